using System.Security.Cryptography;
using System.Text;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The promotion list's files in a folder of the data folder: the descriptor "adsMore.json" and one file per icon,
/// named by a hash of the icon's address so that no name from outside chooses where a file goes. Files are written
/// to a temporary name and moved over the old one, so a write cut off midway leaves the previous file. Reads are
/// bounded; a missing folder (headless runs) caches nothing.
/// </summary>
public sealed class MoreAppsCache
{
    public const string FolderName = "moreapps";
    public const string DescriptorName = "adsMore.json";
    const string IconPrefix = "icon-", IconSuffix = ".img";
    /// <summary>Largest icon file kept or read.</summary>
    public const int MaxIconBytes = 512 * 1024;

    readonly string? folder;

    public MoreAppsCache(string? dataFolder) => folder = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FolderName);

    public string? Folder => folder;
    public string? DescriptorPath => folder == null ? null : Path.Combine(folder, DescriptorName);

    public bool HasDescriptor => DescriptorPath is { } p && File.Exists(p);

    public string? ReadDescriptor()
    {
        var bytes = ReadBounded(DescriptorPath, MoreAppsDescriptor.MaxBytes);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    public bool WriteDescriptor(string text) => WriteAtomic(DescriptorPath, Encoding.UTF8.GetBytes(text));

    /// <summary>The file of the icon at <paramref name="address"/>.</summary>
    public string? IconPath(string address) => folder == null ? null : Path.Combine(folder, IconFileName(address));

    public static string IconFileName(string address)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(address));
        return IconPrefix + Convert.ToHexStringLower(hash, 0, 16) + IconSuffix;
    }

    public bool HasIcon(string address) => IconPath(address) is { } p && File.Exists(p);

    public byte[]? ReadIcon(string address) => ReadBounded(IconPath(address), MaxIconBytes);

    public bool WriteIcon(string address, byte[] bytes) => bytes.Length <= MaxIconBytes && WriteAtomic(IconPath(address), bytes);

    /// <summary>Deletes the cached icons that none of <paramref name="keep"/> (addresses) names; returns how many went.</summary>
    public int DeleteIconsExcept(IEnumerable<string> keep)
    {
        if (folder == null || !Directory.Exists(folder)) return 0;
        var wanted = new HashSet<string>(keep.Select(IconFileName), StringComparer.Ordinal);
        int n = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, IconPrefix + "*" + IconSuffix))
            {
                if (wanted.Contains(Path.GetFileName(path))) continue;
                try { File.Delete(path); n++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"more apps: could not delete an old icon: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"more apps: {e.Message}"); }
        return n;
    }

    static byte[]? ReadBounded(string? path, int max)
    {
        if (path == null) return null;
        try
        {
            var info = new FileInfo(path);
            // a regular file only, and a small one
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.ReparsePoint) || info.Length > max) return null;
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[Math.Min(info.Length, max)];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = s.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            return read == buffer.Length ? buffer : buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    bool WriteAtomic(string? path, byte[] bytes)
    {
        if (path == null || folder == null) return false;
        string temp = path + ".new";
        try
        {
            Directory.CreateDirectory(folder);
            using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                s.Write(bytes);
                s.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"more apps: could not write {Path.GetFileName(path)}: {e.Message}");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
