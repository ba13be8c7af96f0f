using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A content file of "NAME VALUE" lines ('#' starts a comment; blank lines do not count), as the hero's tuning and
/// the shop's prices are written. Faults go to a list as "file:line: message".
/// </summary>
public static class NameValueFile
{
    /// <summary>
    /// Hands each line's name and value to <paramref name="take"/> with a way to report a fault on that line; a
    /// line that is not two words and a name given again are reported here (the first value stands).
    /// </summary>
    public static void Read(string file, string text, List<string> errors, string valueWord, Action<string, string, Action<string>> take)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int n = 1; n <= lines.Length; n++)
        {
            var line = lines[n - 1];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            int at = n;
            void Fault(string message) => errors.Add($"{file}:{at}: {message}");
            if (words.Length != 2) { Fault($"write: NAME {valueWord}"); continue; }
            if (!seen.Add(words[0])) { Fault($"'{words[0]}' is set twice"); continue; }
            take(words[0], words[1], Fault);
        }
    }

    /// <summary>
    /// Reads the shipped file <paramref name="relative"/> under the content folder beside the program, or
    /// <paramref name="fallback"/> when it is missing; every fault is logged under <paramref name="area"/>.
    /// </summary>
    public static T LoadShipped<T>(string relative, string area, Func<string, string, List<string>, T> parse, T fallback)
    {
        var errors = new List<string>();
        string path = Path.Combine(AppContext.BaseDirectory, "content", relative);
        T result;
        if (File.Exists(path)) result = parse(relative, File.ReadAllText(path), errors);
        else
        {
            result = fallback;
            errors.Add(relative + ":0: the file is missing");
        }
        foreach (var e in errors) Log.Error(area + ": " + e);
        return result;
    }
}
