using System.Security.Cryptography;
using System.Text;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// This device's identifier for this application: HMAC-SHA256 keyed by the application over the machine id,
/// as lowercase hex. Stable on one machine, different for every application, and the machine id itself is
/// never stored or sent. Without a machine id, a random id kept in the data folder stands in for it.
/// </summary>
public static class DeviceId
{
    public const string ApplicationKey = "Dashling";
    public const string FallbackFileName = "device-id";

    static readonly string[] machineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };

    static string? current;

    /// <summary>The identifier in use. The boot code sets it with <see cref="Compute"/>; tests set a fixed one.</summary>
    public static string Current
    {
        get => current ??= Compute(null);
        set => current = value;
    }

    /// <summary>The identifier for this machine; <paramref name="dataFolder"/> keeps the fallback id when there is no machine id.</summary>
    public static string Compute(string? dataFolder) => Compute(dataFolder, machineIdFiles);

    internal static string Compute(string? dataFolder, string[] machineIdPaths) =>
        Derive(ReadMachineId(machineIdPaths) ?? FallbackId(dataFolder));

    /// <summary>The application-specific identifier derived from a machine id.</summary>
    public static string Derive(string machineId)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(ApplicationKey), Encoding.UTF8.GetBytes(machineId));
        return Convert.ToHexStringLower(mac);
    }

    static string? ReadMachineId(string[] paths)
    {
        foreach (var path in paths)
        {
            try
            {
                if (!File.Exists(path)) continue;
                var id = File.ReadAllText(path).Trim();
                if (id.Length > 0) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>A random id kept in the data folder, made on first use; one for this session when it cannot be kept.</summary>
    static string FallbackId(string? dataFolder)
    {
        string fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (string.IsNullOrEmpty(dataFolder)) return fresh;
        string path = Path.Combine(dataFolder, FallbackFileName);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length > 0) return kept;
            }
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(path, fresh + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"device id: cannot keep {FallbackFileName} in the data folder ({e.Message}); scrambled values will not read back after this session");
        }
        return fresh;
    }
}
