using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Dashling.Game;

/// <summary>A fault in a language file: the file, its line, the key and what is wrong.</summary>
public sealed record LanguageError(string File, int Line, string Key, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Key}: {Message}";
}

/// <summary>
/// Reads the language files (content/l10n/*.txt, described in content/l10n/FORMAT.md): one file per language
/// of <c>key = text</c> lines. English is the reference: every other file must have exactly its keys, and each
/// text the same colour tags, line breaks, numbers and placeholders as the English one. A faulty or missing
/// text is reported and left out, so that the English text shows in its place.
/// </summary>
public static partial class LanguageFiles
{
    /// <summary>The file of each language, in the order of the language table.</summary>
    public static readonly string[] FileNames = { "en", "ru", "fr", "de", "es", "pt", "ar", "ja", "ko", "zh", "vi" };

    /// <summary>The placeholders a text may hold; they are replaced when the table is filled.</summary>
    public static readonly string[] Placeholders = { "gameName", "invite" };

    /// <summary>One text as written in its file, escapes resolved, placeholders still in place.</summary>
    public readonly record struct Entry(string Text, int Line);

    /// <summary>A file read line by line: its texts by key and the faults of its lines.</summary>
    public sealed class Parsed
    {
        public required string File;
        public readonly Dictionary<string, Entry> Texts = new();
        public readonly List<LanguageError> Errors = new();
        public int LineCount;
        public bool Unreadable;
    }

    /// <summary>The texts of every language by key (English first) and every fault found.</summary>
    public sealed class Loaded
    {
        public required Dictionary<string, Entry>[] Texts;
        public readonly List<LanguageError> Errors = new();
    }

    /// <summary>
    /// The texts of <paramref name="key"/> over <paramref name="count"/> languages, each passed through
    /// <paramref name="compose"/>; a language without a sound text for the key gets the English one, and a key
    /// English lacks shows its own name.
    /// </summary>
    public static List<string> Row(Loaded loaded, string key, int count, Func<string, string> compose)
    {
        string english = loaded.Texts.Length > 0 && loaded.Texts[0].TryGetValue(key, out var en) ? compose(en.Text) : key;
        var row = new List<string>(count);
        for (int i = 0; i < count; i++)
            row.Add(i > 0 && i < loaded.Texts.Length && loaded.Texts[i].TryGetValue(key, out var text) ? compose(text.Text) : english);
        return row;
    }

    [GeneratedRegex(@"^([A-Za-z_][A-Za-z0-9_]*)(?:\[(\d+)\])?$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@"<color=([^>]*)>|</color>")]
    private static partial Regex ColourTag();

    [GeneratedRegex(@"\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"[0-9]+")]
    private static partial Regex Number();

    /// <summary>Reads every language file of <paramref name="folder"/> and checks it against English.</summary>
    /// <param name="rowKeys">the keys of single texts</param>
    /// <param name="tableKeys">the keys of item tables, whose rows are written <c>key[N]</c></param>
    public static Loaded Load(string folder, IReadOnlySet<string> rowKeys, IReadOnlySet<string> tableKeys)
    {
        var files = new Parsed[FileNames.Length];
        for (int i = 0; i < files.Length; i++)
        {
            string name = FileNames[i] + ".txt";
            string path = Path.Combine(folder, name);
            string? content = null;
            string? failure = null;
            try { content = File.ReadAllText(path, Encoding.UTF8); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; }
            files[i] = content != null ? Parse(name, content) : new Parsed { File = name, Unreadable = true };
            if (failure != null) files[i].Errors.Add(new LanguageError(name, 0, "-", "cannot be read: " + failure));
        }
        return Check(files, rowKeys, tableKeys);
    }

    /// <summary>Checks parsed files (English first) against the keys and against English.</summary>
    public static Loaded Check(Parsed[] files, IReadOnlySet<string> rowKeys, IReadOnlySet<string> tableKeys)
    {
        var loaded = new Loaded { Texts = new Dictionary<string, Entry>[files.Length] };
        foreach (var f in files) loaded.Errors.AddRange(f.Errors);
        var english = files[0];
        CheckEnglish(english, rowKeys, tableKeys, loaded.Errors);
        loaded.Texts[0] = english.Texts;
        for (int i = 1; i < files.Length; i++)
        {
            CheckAgainst(english, files[i], loaded.Errors);
            loaded.Texts[i] = files[i].Texts;
        }
        return loaded;
    }

    /// <summary>Splits a file into its texts; a faulty line is reported and skipped.</summary>
    public static Parsed Parse(string file, string content)
    {
        var parsed = new Parsed { File = file };
        if (content.Length > 0 && content[0] == '\uFEFF') content = content[1..];
        var lines = content.Split('\n');
        parsed.LineCount = lines.Length;
        for (int n = 0; n < lines.Length; n++)
        {
            int line = n + 1;
            string raw = lines[n].TrimEnd('\r');
            string trimmed = raw.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            int eq = raw.IndexOf('=');
            if (eq < 0)
            {
                parsed.Errors.Add(new LanguageError(file, line, trimmed.Split(' ', '\t')[0], "no '=' between key and text"));
                continue;
            }
            string key = raw[..eq].Trim();
            if (!KeyPattern().IsMatch(key))
            {
                parsed.Errors.Add(new LanguageError(file, line, key.Length > 0 ? key : "-", "not a key (letters, digits and _, optionally [N])"));
                continue;
            }
            if (!Unescape(raw[(eq + 1)..].Trim(), out string text, out string? fault))
            {
                parsed.Errors.Add(new LanguageError(file, line, key, fault!));
                continue;
            }
            if (text.Length == 0)
            {
                parsed.Errors.Add(new LanguageError(file, line, key, "empty text"));
                continue;
            }
            if (parsed.Texts.TryGetValue(key, out var first))
            {
                parsed.Errors.Add(new LanguageError(file, line, key, $"given twice (first at line {first.Line})"));
                continue;
            }
            if (!TagsBalanced(text))
            {
                parsed.Errors.Add(new LanguageError(file, line, key, "a <color=...> is not closed by </color>, or a </color> has no opening"));
                continue;
            }
            var unknown = Placeholder().Matches(text).Select(m => m.Groups[1].Value).FirstOrDefault(p => !Placeholders.Contains(p));
            if (unknown != null)
            {
                parsed.Errors.Add(new LanguageError(file, line, key, "unknown placeholder {" + unknown + "}"));
                continue;
            }
            parsed.Texts[key] = new Entry(text, line);
        }
        return parsed;
    }

    /// <summary>Resolves <c>\n</c> and <c>\\</c>; any other backslash is a fault.</summary>
    private static bool Unescape(string s, out string text, out string? fault)
    {
        fault = null;
        if (s.IndexOf('\\') < 0) { text = s; return true; }
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            char next = i + 1 < s.Length ? s[i + 1] : '\0';
            if (next == 'n') sb.Append('\n');
            else if (next == '\\') sb.Append('\\');
            else
            {
                text = "";
                fault = next == '\0' ? "a backslash ends the text (write \\\\ for a backslash)" : $"unknown escape \\{next} (only \\n and \\\\)";
                return false;
            }
            i++;
        }
        text = sb.ToString();
        return true;
    }

    private static bool TagsBalanced(string text)
    {
        int depth = 0;
        foreach (Match m in ColourTag().Matches(text))
        {
            depth += m.Value == "</color>" ? -1 : 1;
            if (depth < 0) return false;
        }
        return depth == 0;
    }

    private static void CheckEnglish(Parsed english, IReadOnlySet<string> rowKeys, IReadOnlySet<string> tableKeys, List<LanguageError> errors)
    {
        int end = Math.Max(1, english.LineCount);
        var rows = new Dictionary<string, SortedSet<int>>();
        foreach (var (key, entry) in english.Texts.ToList())
        {
            var m = KeyPattern().Match(key);
            string name = m.Groups[1].Value;
            bool indexed = m.Groups[2].Success;
            bool known = indexed ? tableKeys.Contains(name) : rowKeys.Contains(name);
            if (!known)
            {
                errors.Add(new LanguageError(english.File, entry.Line, key,
                    indexed || !tableKeys.Contains(name) ? "unknown key" : "an item table: write its rows as " + name + "[0], " + name + "[1], ..."));
                english.Texts.Remove(key);
                continue;
            }
            if (indexed)
            {
                if (!rows.TryGetValue(name, out var set)) rows[name] = set = new SortedSet<int>();
                set.Add(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
        }
        foreach (var key in rowKeys.Order(StringComparer.Ordinal))
            if (!english.Texts.ContainsKey(key))
                errors.Add(new LanguageError(english.File, end, key, "missing"));
        foreach (var table in tableKeys.Order(StringComparer.Ordinal))
        {
            if (!rows.TryGetValue(table, out var set)) { errors.Add(new LanguageError(english.File, end, table + "[0]", "missing")); continue; }
            // the table is as long as its rows run unbroken from 0; a row past a gap is reported and dropped
            int count = 0;
            while (set.Contains(count)) count++;
            foreach (int n in set.Where(n => n > count))
            {
                string key = $"{table}[{n}]";
                errors.Add(new LanguageError(english.File, english.Texts[key].Line, key, $"row {count} is missing before it"));
                english.Texts.Remove(key);
            }
        }
    }

    private static void CheckAgainst(Parsed english, Parsed other, List<LanguageError> errors)
    {
        if (other.Unreadable) return;
        int end = Math.Max(1, other.LineCount);
        var reported = other.Errors.Select(e => e.Key).ToHashSet();
        foreach (var (key, entry) in other.Texts.ToList())
        {
            if (!english.Texts.TryGetValue(key, out var reference))
            {
                errors.Add(new LanguageError(other.File, entry.Line, key, "unknown key (not in " + english.File + ")"));
                other.Texts.Remove(key);
                continue;
            }
            string? fault = Compare(reference.Text, entry.Text, key.EndsWith(']'));
            if (fault != null)
            {
                errors.Add(new LanguageError(other.File, entry.Line, key, fault + $" ({english.File} line {reference.Line})"));
                other.Texts.Remove(key);
                reported.Add(key);
            }
        }
        foreach (var (key, reference) in english.Texts.OrderBy(e => e.Value.Line))
            if (!other.Texts.ContainsKey(key) && !reported.Contains(key))
                errors.Add(new LanguageError(other.File, end, key, $"missing ({english.File} line {reference.Line})"));
    }

    /// <summary>What makes <paramref name="text"/> unfit to stand for <paramref name="english"/>; null when it fits.</summary>
    internal static string? Compare(string english, string text, bool itemRow)
    {
        int enLines = english.AsSpan().Count('\n') + 1, trLines = text.AsSpan().Count('\n') + 1;
        if (enLines != trLines)
            return $"{trLines} line(s) where English has {enLines}";
        // most texts carry no tag, placeholder or number: nothing more to compare
        if (english.AsSpan().IndexOfAny(Marks) < 0 && text.AsSpan().IndexOfAny(Marks) < 0) return null;
        var en = english.Split('\n');
        var tr = text.Split('\n');
        if (!SameBag(Tags(english), Tags(text)))
            return "colour tags differ from English (" + List(Tags(english)) + ")";
        if (!SameBag(Placeholder().Matches(english).Select(m => m.Value), Placeholder().Matches(text).Select(m => m.Value)))
            return "placeholders differ from English";
        if (itemRow)
        {
            // item rows keep their line structure: each line carries the numbers of its English line
            for (int i = 0; i < en.Length; i++)
                if (!SameBag(Numbers(en[i]), Numbers(tr[i])))
                    return $"line {i + 1} of the text has other numbers than English ({List(Numbers(en[i]))})";
        }
        else if (!SameBag(Numbers(english), Numbers(text)))
            return "numbers differ from English (" + List(Numbers(english)) + ")";
        return null;
    }

    private static readonly System.Buffers.SearchValues<char> Marks = System.Buffers.SearchValues.Create("<{0123456789");

    private static string List(IEnumerable<string> items) => items.Any() ? string.Join(" ", items) : "none";

    private static IEnumerable<string> Tags(string text) => ColourTag().Matches(text).Select(m => m.Value).Where(t => t != "</color>");

    private static IEnumerable<string> Numbers(string text) => Number().Matches(text).Select(m => m.Value);

    private static bool SameBag(IEnumerable<string> a, IEnumerable<string> b) =>
        a.Order(StringComparer.Ordinal).SequenceEqual(b.Order(StringComparer.Ordinal), StringComparer.Ordinal);
}
