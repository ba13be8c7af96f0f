using System.Security.Cryptography;
using System.Text;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The identifiers of one data folder: the id posted to the score server and the key that scrambles the save.
/// Both are derived, under different labels, from a random secret made once, at the first launch, and kept in
/// the data folder, so the folder reads back on any machine and neither identifier reveals the other.
/// </summary>
public sealed record DeviceKeys(string UserId, string ScrambleKey, string? LegacyScrambleKey = null);

public static class DeviceId
{
    public const string ApplicationKey = "Dashling";
    /// <summary>The data folder's secret: 32 lowercase hex digits and a line break.</summary>
    public const string SecretFileName = "data-id";
    /// <summary>The random id older builds kept in the data folder on a machine without a machine id.</summary>
    public const string FallbackFileName = "device-id";
    const int SecretBytes = 16;
    const int ScrambleKeyLength = 16;
    const int LegacyKeyLength = 5;

    static readonly string[] machineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };

    /// <summary>The id posted as the player's device; set at boot.</summary>
    public static string Current { get => GameSession.Current.deviceId; set => GameSession.Current.deviceId = value; }

    /// <summary>The save's scrambling key; set at boot.</summary>
    public static string ScrambleKey { get => GameSession.Current.scrambleKey; set => GameSession.Current.scrambleKey = value; }

    /// <summary>The key older builds took from this machine's id, to read their saves; null when there is none.</summary>
    public static string? LegacyScrambleKey { get => GameSession.Current.legacyScrambleKey; set => GameSession.Current.legacyScrambleKey = value; }

    public static void Use(DeviceKeys keys)
    {
        Current = keys.UserId;
        ScrambleKey = keys.ScrambleKey;
        LegacyScrambleKey = keys.LegacyScrambleKey;
    }

    /// <summary>The keys of a data folder, making its secret at the first launch.</summary>
    public static DeviceKeys Open(string dataFolder, bool mayWrite = true) => Open(dataFolder, machineIdFiles, mayWrite);

    internal static DeviceKeys Open(string dataFolder, string[] machineIdPaths, bool mayWrite = true)
    {
        var keys = FromSecret(Secret(dataFolder, mayWrite));
        return keys with { LegacyScrambleKey = LegacyKey(dataFolder, machineIdPaths) };
    }

    /// <summary>The two identifiers of a secret: neither can be told from the other.</summary>
    public static DeviceKeys FromSecret(string secret) =>
        new(Label(secret, "score server user id"), Label(secret, "save scrambling key")[..ScrambleKeyLength]);

    static string Label(string secret, string label) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(label)));

    /// <summary>The identifier older builds derived from a machine id.</summary>
    public static string Derive(string machineId)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(ApplicationKey), Encoding.UTF8.GetBytes(machineId));
        return Convert.ToHexStringLower(mac);
    }

    static string? LegacyKey(string dataFolder, string[] machineIdPaths)
    {
        string? source = null;
        foreach (var path in machineIdPaths)
        {
            source = ReadSmallText(path);
            if (source != null) break;
        }
        source ??= ReadSmallText(Path.Combine(dataFolder, FallbackFileName));
        return source == null ? null : Derive(source)[..LegacyKeyLength];
    }

    /// <summary>The folder's secret; made and kept at the first launch, or one for this session when it cannot be kept.</summary>
    static string Secret(string dataFolder, bool mayWrite)
    {
        string path = Path.Combine(dataFolder, SecretFileName);
        string? kept = ReadSmallText(path);
        if (kept != null && IsSecret(kept)) return kept;
        string fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SecretBytes));
        if (!mayWrite) return fresh;
        try
        {
            Directory.CreateDirectory(dataFolder);
            if (kept != null || new FileInfo(path).LinkTarget != null || File.Exists(path))
            {
                string aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
                File.Move(path, aside);
                Log.Warn($"{SecretFileName}: not an identifier; kept as {Path.GetFileName(aside)}");
            }
            // made beside and moved in without replacing, so two first launches agree on one secret
            string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(Encoding.ASCII.GetBytes(fresh + "\n"));
                fs.Flush(true);
            }
            try
            {
                File.Move(temp, path, false);
                return fresh;
            }
            catch (IOException)
            {
                File.Delete(temp);
                string? other = ReadSmallText(path);
                if (other != null && IsSecret(other)) return other;
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{SecretFileName}: cannot keep the data folder's identifier ({e.Message}); saves of this session will not read back");
            return fresh;
        }
    }

    static bool IsSecret(string s) => s.Length == 2 * SecretBytes && s.All(char.IsAsciiHexDigitLower);

    /// <summary>The trimmed text of a small regular file, or null.</summary>
    static string? ReadSmallText(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && info.LinkTarget == null) return null;
            if (FileStore.ReadRegularFile(info, 4096, out var bytes) != null) return null;
            var text = Encoding.UTF8.GetString(bytes).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
