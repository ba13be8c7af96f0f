using System.Globalization;

namespace Dashling.Game;

/// <summary>
/// The race counters sent with the next score post (<see cref="Modules.winNow"/>, <see cref="Modules.loseNow"/>,
/// <see cref="Modules.failNow"/>). Each change is stored at once, so a race decided before the game closes is still
/// posted after the next launch; a post the server took clears them.
/// </summary>
public static class RaceCounters
{
    public const string Key = "SaveRaceCounts";

    public static void Load()
    {
        var parts = SaveLoadData.LoadData(Key, true).Split(';');
        Modules.winNow = Part(parts, 0);
        Modules.loseNow = Part(parts, 1);
        Modules.failNow = Part(parts, 2);
    }

    public static void AddWin() { Modules.winNow = Modules.AddCapped(Modules.winNow, 1); Save(); }
    public static void AddLoss() { Modules.loseNow = Modules.AddCapped(Modules.loseNow, 1); Save(); }
    public static void AddFail() { Modules.failNow = Modules.AddCapped(Modules.failNow, 1); Save(); }

    /// <summary>The counters went with a post the server took.</summary>
    public static void Clear()
    {
        Modules.winNow = Modules.loseNow = Modules.failNow = 0;
        Save();
    }

    static void Save() => SaveLoadData.SaveData(Key,
        string.Create(CultureInfo.InvariantCulture, $"{Modules.winNow};{Modules.loseNow};{Modules.failNow}"), true);

    static int Part(string[] parts, int i) =>
        i < parts.Length && int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
