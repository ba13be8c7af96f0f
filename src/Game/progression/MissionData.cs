using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// One mission: collect <see cref="numReqire"/> items of kind <see cref="require"/> within a run for the reward
/// <see cref="result"/> × <see cref="numResult"/>. Its text form (<see cref="MissionToData"/>) is what the save keeps:
/// id;day;require;count;result;amount, e.g. 4;day;2;5;0;500.
/// </summary>
public sealed class MissionData : IProgressEntry
{
    public enum ItemRequire { Hydration = 0, LeprechaunHat = 1, DavudovorDrink = 2, SportsGlasses = 3, SymbolOfLife = 4 }

    public enum ItemBonus { Coins = 0, Key = 1, Hoverboard = 2, Headstarter = 3, ScoreBooster = 4 }

    public const int KindCount = 5, BonusCount = 5;
    /// <summary>Most items one mission may ask for, and the largest reward amount of any kind.</summary>
    public const int MaxRequire = 50, MaxAmount = 100000;

    public int id;
    public string missionDay = "";
    public ItemRequire require;
    public int numReqire;
    public ItemBonus result;
    public int numResult;

    public string MissionToData() => string.Join(';', id.ToString(CultureInfo.InvariantCulture), missionDay,
        ((int)require).ToString(CultureInfo.InvariantCulture), numReqire.ToString(CultureInfo.InvariantCulture),
        ((int)result).ToString(CultureInfo.InvariantCulture), numResult.ToString(CultureInfo.InvariantCulture));

    int IProgressEntry.Id => id;
    string IProgressEntry.ToData() => MissionToData();

    /// <summary>
    /// Reads a text form, from the save or the content: six pieces, plain decimal numbers, a known item and reward kind,
    /// a count from 1 to <see cref="MaxRequire"/> and an amount from 1 to <see cref="MaxAmount"/>. Anything else is no mission.
    /// </summary>
    public static bool TryParse(string? text, out MissionData mission, out string fault)
    {
        mission = new MissionData();
        fault = "";
        if (string.IsNullOrEmpty(text)) { fault = "empty"; return false; }
        var p = text.Split(';');
        if (p.Length != 6) { fault = $"{p.Length} pieces, not 6"; return false; }
        if (!Digits(p[0], out int id)) { fault = "id is not a number"; return false; }
        if (!Label(p[1])) { fault = "the day label has other characters than letters, digits, - and _"; return false; }
        if (!Digits(p[2], out int kind) || kind >= KindCount) { fault = $"unknown item kind \"{p[2]}\""; return false; }
        if (!Digits(p[3], out int count) || count < 1 || count > MaxRequire) { fault = $"item count \"{p[3]}\" is not 1 to {MaxRequire}"; return false; }
        if (!Digits(p[4], out int bonus) || bonus >= BonusCount) { fault = $"unknown reward kind \"{p[4]}\""; return false; }
        if (!Digits(p[5], out int amount) || amount < 1 || amount > MaxAmount) { fault = $"reward amount \"{p[5]}\" is not 1 to {MaxAmount}"; return false; }
        mission.id = id;
        mission.missionDay = p[1];
        mission.require = (ItemRequire)kind;
        mission.numReqire = count;
        mission.result = (ItemBonus)bonus;
        mission.numResult = amount;
        return true;
    }

    /// <summary>1 to 9 plain decimal digits (no sign, no spaces), so the value always fits.</summary>
    internal static bool Digits(string s, out int value)
    {
        value = 0;
        if (s.Length == 0 || s.Length > 9) return false;
        foreach (char c in s)
        {
            if (c < '0' || c > '9') return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }

    internal static bool Label(string s)
    {
        if (s.Length == 0 || s.Length > 24) return false;
        foreach (char c in s) if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }
}

/// <summary>
/// One letter challenge: spell <see cref="textValue"/> by collecting its letters in order within a run, for coins drawn
/// from <see cref="numResult"/> ("lower,upper", upper excluded). Text form (<see cref="ChallengeToData"/>):
/// id;day;word;result;lower,upper, e.g. 7;day;RUN;0;300,600.
/// </summary>
public sealed class ChallengeData : IProgressEntry
{
    public enum ChallengeItemBonus { Coins = 0 }

    /// <summary>Longest word a stored challenge may have.</summary>
    public const int MaxLetters = 16;

    public int id;
    public string challengeDay = "";
    public string textValue = "";
    public ChallengeItemBonus result;
    public string numResult = "";
    public int minResult, maxResult;

    public string ChallengeToData() => string.Join(';', id.ToString(CultureInfo.InvariantCulture), challengeDay, textValue,
        ((int)result).ToString(CultureInfo.InvariantCulture), numResult);

    int IProgressEntry.Id => id;
    string IProgressEntry.ToData() => ChallengeToData();

    /// <summary>
    /// Reads a text form: five pieces, a word of letters A to Z (each has its model on the track), reward kind 0 and a
    /// range "lower,upper" with 0 &lt; lower &lt; upper &lt;= <see cref="MissionData.MaxAmount"/>. Anything else is no challenge.
    /// </summary>
    public static bool TryParse(string? text, out ChallengeData challenge, out string fault)
    {
        challenge = new ChallengeData();
        fault = "";
        if (string.IsNullOrEmpty(text)) { fault = "empty"; return false; }
        var p = text.Split(';');
        if (p.Length != 5) { fault = $"{p.Length} pieces, not 5"; return false; }
        if (!MissionData.Digits(p[0], out int id)) { fault = "id is not a number"; return false; }
        if (!MissionData.Label(p[1])) { fault = "the day label has other characters than letters, digits, - and _"; return false; }
        if (p[2].Length == 0 || p[2].Length > MaxLetters) { fault = $"the word has {p[2].Length} letters, not 1 to {MaxLetters}"; return false; }
        foreach (char c in p[2]) if (c < 'A' || c > 'Z') { fault = $"'{c}' in \"{p[2]}\" has no letter model (A to Z only)"; return false; }
        if (p[3] != "0") { fault = $"unknown reward kind \"{p[3]}\""; return false; }
        var range = p[4].Split(',');
        if (range.Length != 2 || !MissionData.Digits(range[0], out int lo) || !MissionData.Digits(range[1], out int hi) || lo < 1 || hi <= lo ||
            hi > MissionData.MaxAmount)
        {
            fault = $"reward range \"{p[4]}\" is not lower,upper with 0 < lower < upper <= {MissionData.MaxAmount}";
            return false;
        }
        challenge.id = id;
        challenge.challengeDay = p[1];
        challenge.textValue = p[2];
        challenge.result = ChallengeData.ChallengeItemBonus.Coins;
        challenge.numResult = p[4];
        challenge.minResult = lo;
        challenge.maxResult = hi;
        return true;
    }
}

/// <summary>A mission item kind: its picture in the dialog and the run overlay, and the model its items show on the track.</summary>
public sealed class ListMissionsClass
{
    public Texture? icon;
    public SceneObject? model;
}

/// <summary>A challenge letter and the model its items show on the track.</summary>
public sealed class ListChallengeClass
{
    public string value = "";
    public SceneObject? model;
}
