using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dashling.Engine;

/// <summary>
/// The stored-settings store as one readable JSON file in a data folder:
/// <c>{"version": 1, "values": {"SaveCoin": {"s": "120"}, "SaveVersionCode": {"i": 2}, "Volume": {"f": 0.5}}}</c>.
/// Values live in memory; <see cref="Flush"/> writes them atomically (temp file, fsync, rename) and keeps the
/// previous file as a backup, itself written as a new file swapped in. A damaged file (or backup) is moved aside,
/// never overwritten, and the backup, if sound, is loaded instead. Only a regular file of at most
/// <see cref="MaxFileBytes"/> is read. Nothing here throws on a disk problem: it is logged and the values stay in
/// memory until a flush succeeds.
/// </summary>
public sealed class FileStore : ISettingsStore
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string BrokenSuffix = ".broken-";
    public const string ForeignSuffix = ".foreign-";
    /// <summary>The largest settings file read; a bigger one is treated as damaged.</summary>
    public const int MaxFileBytes = 4 << 20;
    public const int FormatVersion = 1;

    readonly SortedDictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    bool dirty;
    bool failing;
    // the file on disk is one this store read or wrote whole, so it may become the backup
    bool fileSound;

    /// <param name="readOnly">Another copy of the program owns the folder: read it, but never write, move or delete a file there.</param>
    public FileStore(string dataFolder, bool readOnly = false)
    {
        ReadOnly = readOnly;
        DataFolder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        Open();
    }

    public string DataFolder { get; }
    public string FilePath { get; }
    string BackupPath => FilePath + BackupSuffix;
    string TempPath => FilePath + TempSuffix;
    string BackupTempPath => BackupPath + TempSuffix;

    /// <summary>Values as read or set, by key.</summary>
    public IReadOnlyDictionary<string, StoredValue> Values => values;

    /// <summary>True when the last flush could not write the file.</summary>
    public bool LastFlushFailed => failing;

    /// <summary>Flushes write nothing: the values live in memory only (another copy owns the folder).</summary>
    public bool ReadOnly { get; }

    public IEnumerable<string> Keys => values.Keys;

    // ---- the store -------------------------------------------------------------------------

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Text ?? fallback : fallback;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => Set(key, StoredValue.Of(value ?? ""));

    void Set(string key, StoredValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && Same(old, v)) return;
        values[key] = v;
        dirty = true;
    }

    static bool Same(StoredValue a, StoredValue b) =>
        a.Kind == b.Kind && a.Int == b.Int && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float) &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Writes the values when they changed since the last good write. Never throws.</summary>
    public void Flush()
    {
        if (!dirty || ReadOnly) return;
        byte[] bytes = Serialize(values);
        try
        {
            Directory.CreateDirectory(DataFolder);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (fileSound && File.Exists(FilePath)) WriteBackup();
            File.Move(TempPath, FilePath, true);
            fileSound = true;
            dirty = false;
            if (failing) Log.Warn($"{FileName}: written again");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // keep the values in memory and try again at the next flush; report once per failing streak
            if (!failing) Log.Warn($"{FileName}: cannot write to the data folder ({e.Message}); keeping the settings in memory");
            failing = true;
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
        }
    }

    /// <summary>The current file becomes the backup: copied to a new file, synced, then swapped in.</summary>
    void WriteBackup()
    {
        using (var source = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var target = new FileStream(BackupTempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(target);
            target.Flush(true);
        }
        File.Move(BackupTempPath, BackupPath, true);
    }

    /// <summary>
    /// Moves the file and its backup aside untouched (a save this program cannot read as its own) and starts with
    /// no values. Returns the name the file was kept under, or null when there was none.
    /// </summary>
    public string? KeepAside()
    {
        string? kept = null;
        foreach (var path in new[] { FilePath, BackupPath })
        {
            if (ReadOnly || !Exists(path)) continue;
            string aside = MoveAside(path, ForeignSuffix);
            kept ??= aside != path ? Path.GetFileName(aside) : null;
        }
        values.Clear();
        dirty = true;
        fileSound = false;
        return kept;
    }

    // ---- opening ---------------------------------------------------------------------------

    void Open()
    {
        if (!ReadOnly)
        {
            // left by a write that was cut short
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
        }
        string? problem = TryLoad(FilePath, values);
        if (problem == null)
        {
            fileSound = true;
            // a damaged backup is kept aside now, before a flush would replace it
            var probe = new SortedDictionary<string, StoredValue>(StringComparer.Ordinal);
            string? backup = TryLoad(BackupPath, probe);
            if (backup != null && backup != Missing) KeepBroken(BackupPath, FileName + BackupSuffix, backup);
            return;
        }
        values.Clear();
        if (problem != Missing) KeepBroken(FilePath, FileName, problem);
        string? backupProblem = TryLoad(BackupPath, values);
        if (backupProblem == null)
        {
            Log.Warn($"{FileName}: restored from {FileName}{BackupSuffix}");
            dirty = true;
            return;
        }
        values.Clear();
        if (backupProblem != Missing) KeepBroken(BackupPath, FileName + BackupSuffix, backupProblem);
        if (problem != Missing) Log.Warn($"{FileName}: no usable backup ({backupProblem}); starting with no saved settings");
    }

    void KeepBroken(string path, string name, string problem)
    {
        if (ReadOnly)
        {
            Log.Warn($"{name}: {problem}; left in place");
            return;
        }
        string aside = MoveAside(path, BrokenSuffix);
        Log.Warn($"{name}: {problem}; kept as {Path.GetFileName(aside)}");
    }

    /// <summary>Something is at <paramref name="path"/>, be it a file, a link (even a dangling one) or a folder.</summary>
    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    const string Missing = "missing";

    /// <summary>Whether the file at <paramref name="path"/> is a sound settings file: null when it is, else what is wrong.</summary>
    public static string? CheckFile(string path) => TryLoad(path, new SortedDictionary<string, StoredValue>(StringComparer.Ordinal));

    /// <summary>Reads a settings file into <paramref name="into"/>; returns null on success, else what is wrong.</summary>
    static string? TryLoad(string path, SortedDictionary<string, StoredValue> into)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            bool link = info.LinkTarget != null;
            if (!link && !info.Exists) return Directory.Exists(path) ? "not a file" : Missing;
            string? problem = ReadRegularFile(info, MaxFileBytes, out bytes);
            if (problem != null) return problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable (" + e.Message + ")";
        }
        if (bytes.Length == 0) return "empty";
        try
        {
            return Parse(bytes, into);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return "not valid JSON (" + e.Message + ")";
        }
    }

    /// <summary>
    /// Reads a file that is (or links to) a regular file of at most <paramref name="maxBytes"/>; anything else
    /// (a device, a pipe, a folder, a dangling link, a bigger file) is refused without reading it whole.
    /// </summary>
    public static string? ReadRegularFile(FileInfo info, int maxBytes, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        FileSystemInfo target = info;
        if (info.LinkTarget != null)
        {
            target = info.ResolveLinkTarget(true) ?? info;
            if (!target.Exists) return target is DirectoryInfo ? "not a file" : "a link to nothing";
            if (target is DirectoryInfo) return "not a file";
        }
        var file = (FileInfo)target;
        // a device, a pipe or a socket reports no length: nothing of it is read
        if (file.Length == 0) return "empty or not a regular file";
        if (file.Length > maxBytes) return $"larger than {maxBytes} bytes";
        using var fs = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[file.Length + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > file.Length) return "changed while read";
        bytes = buffer.AsSpan(0, total).ToArray();
        return null;
    }

    static string? Parse(ReadOnlySpan<byte> bytes, SortedDictionary<string, StoredValue> into)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        using var doc = JsonDocument.ParseValue(ref reader);
        if (reader.Read()) return "data after the end";
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return "not an object";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number ||
            !version.TryGetInt32(out int v) || v != FormatVersion)
            return "unknown version";
        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object) return "no values";
        foreach (var entry in list.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value)) return $"bad value for '{entry.Name}'";
            into[entry.Name] = value;
        }
        return null;
    }

    static bool TryReadValue(JsonElement e, out StoredValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        int count = 0;
        foreach (var kind in e.EnumerateObject())
        {
            if (++count > 1) return false;
            var v = kind.Value;
            switch (kind.Name)
            {
                case "s" when v.ValueKind == JsonValueKind.String:
                    value = StoredValue.Of(v.GetString() ?? "");
                    break;
                case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                    value = StoredValue.Of(i);
                    break;
                case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                    value = StoredValue.Of(f);
                    break;
                case "f" when v.ValueKind == JsonValueKind.String && TryNamedFloat(v.GetString(), out float nf):
                    value = StoredValue.Of(nf);
                    break;
                default:
                    return false;
            }
        }
        return count == 1;
    }

    static bool TryNamedFloat(string? s, out float f)
    {
        switch (s)
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: f = 0f; return false;
        }
    }

    // ---- writing ---------------------------------------------------------------------------

    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // keep letters of every language readable in the file; the file is never embedded in a page
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static byte[] Serialize(SortedDictionary<string, StoredValue> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, v) in values)
            {
                w.WriteStartObject(Sanitize(key));
                switch (v.Kind)
                {
                    case StoredKind.Int:
                        w.WriteNumber("i", v.Int);
                        break;
                    case StoredKind.Float:
                        if (float.IsFinite(v.Float)) w.WriteNumber("f", v.Float);
                        else w.WriteString("f", float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("s", Sanitize(v.Text ?? ""));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>A lone surrogate cannot be written as UTF-8; it becomes U+FFFD.</summary>
    static string Sanitize(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            var chars = s.ToCharArray();
            for (int k = i; k < chars.Length; k++)
            {
                if (!char.IsSurrogate(chars[k])) continue;
                if (char.IsHighSurrogate(chars[k]) && k + 1 < chars.Length && char.IsLowSurrogate(chars[k + 1])) { k++; continue; }
                chars[k] = '\uFFFD';
            }
            return new string(chars);
        }
        return s;
    }

    string MoveAside(string path, string suffix)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + suffix + stamp;
        for (int n = 1; Exists(target); n++) target = path + suffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            // a rename moves a link itself, never what it points to
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName}: cannot move the damaged file aside ({e.Message})");
            return path;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
