namespace Dashling.Engine;

/// <summary>Persistent int, float and string values under string keys.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes what was set to lasting storage.</summary>
    void Flush();

    /// <summary>Every key held.</summary>
    IEnumerable<string> Keys => Array.Empty<string>();
    /// <summary>True while what was set cannot be written; flushes keep trying.</summary>
    bool LastFlushFailed => false;
    /// <summary>True when nothing set is ever written (another copy of the program owns the storage).</summary>
    bool ReadOnly => false;
    /// <summary>
    /// Keeps what is stored aside, untouched, and starts with no values: a save that is not this program's own.
    /// Returns the name it was kept under, or null when nothing could be kept.
    /// </summary>
    string? KeepAside() { DeleteAll(); return null; }
}

/// <summary>A store value: one of the three kinds.</summary>
public readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue Of(int v) => new(StoredKind.Int, v, 0f, null);
    public static StoredValue Of(float v) => new(StoredKind.Float, 0, v, null);
    public static StoredValue Of(string v) => new(StoredKind.String, 0, 0f, v);
}

public enum StoredKind { Int, Float, String }

/// <summary>A store in memory only: tests and the benchmark.</summary>
public class MemoryStore : ISettingsStore
{
    protected readonly SortedDictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, StoredValue> Values => values;
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Values set aside by <see cref="KeepAside"/>, oldest first.</summary>
    public List<IReadOnlyDictionary<string, StoredValue>> KeptAside { get; } = new();

    /// <summary>While set, flushes fail (a data folder that cannot be written).</summary>
    public bool FailFlushes { get; set; }
    public bool LastFlushFailed { get; private set; }
    public bool ReadOnly { get; set; }

    public string? KeepAside()
    {
        KeptAside.Add(new SortedDictionary<string, StoredValue>(values, StringComparer.Ordinal));
        values.Clear();
        return "memory-" + KeptAside.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    // A value of another kind reads as the fallback, as a typed store does.
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Text ?? fallback : fallback;

    public void SetInt(string key, int value) => values[key] = StoredValue.Of(value);
    public void SetFloat(string key, float value) => values[key] = StoredValue.Of(value);
    public void SetString(string key, string value) => values[key] = StoredValue.Of(value ?? "");
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public virtual void Flush()
    {
        FlushCount++;
        LastFlushFailed = FailFlushes && !ReadOnly;
    }
}
