/*
 * Turns text lines into mission and challenge records, gathering faults as text instead of
 * stopping at the first bad line. LoadFolder runs the files through one instance and Parse does
 * the same for a single text; both go through Read, which strips comments and hands each line to
 * ReadMission or ReadChallenge. These check the id first, then the name=value settings, then each
 * value, and add a record only when all of it holds. Shipped keeps one loaded instance for the
 * whole process.
 */
using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The authored missions and letter challenges, read from the files of content/missions (format in FORMAT.md there)
/// and checked at start: every fault names its file and line, and a faulty line is left out.
/// </summary>
public sealed class MissionContent
{
    /// <summary>
    /// Records stand in reading order. The field is readonly but the list is not, and Shipped gives
    /// every caller the same instance, so a change made by one is seen by all.
    /// </summary>
    public readonly List<MissionData> Missions = new();
    public readonly List<ChallengeData> Challenges = new();
    public readonly List<string> Errors = new();

    /// <summary>Shortest and longest authored challenge word.</summary>
    public const int MinWord = 3, MaxWord = 8;

    /// <summary>
    /// Built from the program's own directory, so the working directory it is started from does not
    /// matter.
    /// </summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "missions");

    static MissionContent? shipped;
    static readonly object gate = new();

    /// <summary>The shipped lists, read at the first use; faults are logged as errors once.</summary>
    public static MissionContent Shipped
    {
        get
        {
            // Loading inside the lock makes a second thread wait for the finished lists rather
            // than read the files again. Later calls return from within the lock, so only the call
            // that loaded goes on to log. If loading throws, the field stays null and the next use
            // tries again.
            lock (gate)
            {
                if (shipped != null) return shipped;
                shipped = LoadFolder(Folder);
            }
            foreach (var e in shipped.Errors) Log.Error("missions: " + e);
            Log.Info($"missions: {shipped.Missions.Count} missions, {shipped.Challenges.Count} challenges");
            return shipped;
        }
    }

    public static MissionContent LoadFolder(string folder)
    {
        var content = new MissionContent();
        if (!Directory.Exists(folder)) { content.Errors.Add($"{folder}: no such folder"); return content; }
        var files = Directory.GetFiles(folder, "*.txt");
        // GetFiles promises no order. Sorting by ordinal fixes the order of the records, and which
        // of two lines with the same id is kept, on every machine.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files) content.Read("missions/" + Path.GetFileName(f), File.ReadAllText(f));
        return content;
    }

    public static MissionContent Parse(string file, string text)
    {
        var content = new MissionContent();
        content.Read(file, text);
        return content;
    }

    /// <summary>
    /// Missions and challenges count their ids apart, so mission 1 and challenge 1 can both exist.
    /// The sets belong to the instance, which makes ids unique across all files of a folder.
    /// </summary>
    readonly HashSet<int> missionIds = new(), challengeIds = new();

    void Read(string file, string text)
    {
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            // A # starts a comment anywhere in the line, so no value can contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits at any white space, which also drops the \r left by Windows
            // line ends.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string where = $"{file}:{n + 1}";
            switch (words[0])
            {
                case "mission": ReadMission(where, words); break;
                case "challenge": ReadChallenge(where, words); break;
                default: Errors.Add($"{where}: unknown statement \"{words[0]}\" (mission or challenge)"); break;
            }
        }
    }

    /// <summary>The settings of a line after its statement and id, each name=value once, only the known names.</summary>
    Dictionary<string, string>? Settings(string where, string[] words, params string[] known)
    {
        var s = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 2; i < words.Length; i++)
        {
            int eq = words[i].IndexOf('=');
            // Refuses "=5" and "item=" alike, so every stored value has at least one character;
            // the item[0] and reward[0] tests in ReadMission rely on that.
            if (eq <= 0 || eq == words[i].Length - 1) { Errors.Add($"{where}: \"{words[i]}\" is not name=value"); return null; }
            string name = words[i][..eq];
            if (Array.IndexOf(known, name) < 0) { Errors.Add($"{where}: unknown setting \"{name}\" (known: {string.Join(", ", known)})"); return null; }
            if (!s.TryAdd(name, words[i][(eq + 1)..])) { Errors.Add($"{where}: \"{name}\" given twice"); return null; }
        }
        return s;
    }

    bool Id(string where, string[] words, HashSet<int> ids, out int id)
    {
        id = 0;
        if (words.Length < 2 || !MissionData.Digits(words[1], out id) || id < 1) { Errors.Add($"{where}: {words[0]} needs an id, a whole number from 1"); return false; }
        // The id is taken before the rest of the line is checked, so a line rejected later still
        // holds its id.
        if (!ids.Add(id)) { Errors.Add($"{where}: {words[0]} id {id} is used twice"); return false; }
        return true;
    }

    string? Need(string where, Dictionary<string, string> s, string name)
    {
        if (s.TryGetValue(name, out var v)) return v;
        Errors.Add($"{where}: missing {name}=");
        return null;
    }

    void ReadMission(string where, string[] words)
    {
        if (!Id(where, words, missionIds, out int id)) return;
        var s = Settings(where, words, "item", "count", "reward", "amount", "day");
        if (s == null) return;
        // All four are looked up before the null test, so one pass reports every missing setting.
        string? item = Need(where, s, "item"), count = Need(where, s, "count"), reward = Need(where, s, "reward"), amount = Need(where, s, "amount");
        if (item == null || count == null || reward == null || amount == null) return;
        // Enum.TryParse also accepts numbers. IsDefined refuses values without a name, and the
        // digit test refuses item=2 even where 2 is a defined value. Case must match.
        if (!Enum.TryParse(item, false, out MissionData.ItemRequire kind) || !Enum.IsDefined(kind) || char.IsDigit(item[0]))
        {
            Errors.Add($"{where}: unknown item \"{item}\" (known: {string.Join(", ", Enum.GetNames<MissionData.ItemRequire>())})");
            return;
        }
        if (!Enum.TryParse(reward, false, out MissionData.ItemBonus bonus) || !Enum.IsDefined(bonus) || char.IsDigit(reward[0]))
        {
            Errors.Add($"{where}: unknown reward \"{reward}\" (known: {string.Join(", ", Enum.GetNames<MissionData.ItemBonus>())})");
            return;
        }
        if (!MissionData.Digits(count, out int c) || c < 1 || c > MissionData.MaxRequire) { Errors.Add($"{where}: count={count} is not 1 to {MissionData.MaxRequire}"); return; }
        if (!MissionData.Digits(amount, out int a) || a < 1 || a > MissionData.MaxAmount) { Errors.Add($"{where}: amount={amount} is not 1 to {MissionData.MaxAmount}"); return; }
        // The day is optional and becomes the label "day" when left out.
        string day = s.GetValueOrDefault("day", "day");
        if (!MissionData.Label(day)) { Errors.Add($"{where}: day={day} may hold only letters, digits, - and _ (up to 24)"); return; }
        Missions.Add(new MissionData { id = id, missionDay = day, require = kind, numReqire = c, result = bonus, numResult = a });
    }

    void ReadChallenge(string where, string[] words)
    {
        if (!Id(where, words, challengeIds, out int id)) return;
        var s = Settings(where, words, "word", "coins", "day");
        if (s == null) return;
        string? word = Need(where, s, "word"), coins = Need(where, s, "coins");
        if (word == null || coins == null) return;
        if (word.Length < MinWord || word.Length > MaxWord) { Errors.Add($"{where}: word={word} has {word.Length} letters, not {MinWord} to {MaxWord}"); return; }
        foreach (char ch in word)
            if (ch < 'A' || ch > 'Z') { Errors.Add($"{where}: word={word}: '{ch}' is not a capital letter A to Z"); return; }
        // For coins=10..50 dots is 2, giving lo 10 and hi 50. The dots test comes first because
        // slicing needs a found separator; "50" gives -1 and "..50" gives 0, both refused. Equal
        // bounds are refused too.
        int dots = coins.IndexOf("..", StringComparison.Ordinal);
        if (dots <= 0 || !MissionData.Digits(coins[..dots], out int lo) || !MissionData.Digits(coins[(dots + 2)..], out int hi) || lo < 1 || hi <= lo ||
            hi > MissionData.MaxAmount)
        {
            Errors.Add($"{where}: coins={coins} is not lower..upper with 0 < lower < upper <= {MissionData.MaxAmount}");
            return;
        }
        string day = s.GetValueOrDefault("day", "day");
        if (!MissionData.Label(day)) { Errors.Add($"{where}: day={day} may hold only letters, digits, - and _ (up to 24)"); return; }
        // The range is stored twice, as the text "10,50" and as two numbers, so a change to one
        // must be made to the other.
        Challenges.Add(new ChallengeData
        {
            id = id, challengeDay = day, textValue = word, result = ChallengeData.ChallengeItemBonus.Coins,
            numResult = lo.ToString(CultureInfo.InvariantCulture) + "," + hi.ToString(CultureInfo.InvariantCulture), minResult = lo, maxResult = hi,
        });
    }
}
