using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The scrambled key-value layer over the stored-settings store. A scrambled value K is kept twice: as plain
/// text under K and scrambled with the device key under K + "mh"; it reads back only when both agree.
/// </summary>
public static class SaveLoadData
{
    /// <summary>The stored-settings store; set by the boot code (a file store) or a test (a memory store).</summary>
    public static ISettingsStore store { get => GameSession.Current.settingsStore; set => GameSession.Current.settingsStore = value; }

    /// <summary>The scrambling key, derived from the data folder's identifier (<see cref="DeviceId.ScrambleKey"/>). Never stored.</summary>
    public static string khoaBiMat { get => GameSession.Current.saveKey; set => GameSession.Current.saveKey = value; }

    /// <summary>Where a save that was not this data folder's own was kept, once found at this launch; else null.</summary>
    public static string? keptAside { get => GameSession.Current.keptAside; set => GameSession.Current.keptAside = value; }

    /// <summary>Starts a launch on <paramref name="settings"/>.</summary>
    public static void Use(ISettingsStore settings)
    {
        store = settings;
        keptAside = null;
        StoreNotice.told = StoreNotice.Kind.None;
    }

    /// <summary>Fewest values failing their check, and more than those passing, that mark a save as another's.</summary>
    public const int ForeignFailures = 3;

    /// <summary>
    /// Takes the scrambling key and checks the save against it before anything is read: values scrambled the old
    /// way on this machine are rewritten with the new key; a save whose values mostly fail the check was made
    /// elsewhere, and is kept aside, untouched, while the game starts afresh. Returns the number of values rewritten.
    /// </summary>
    public static int Open()
    {
        khoaBiMat = DeviceId.ScrambleKey;
        string? legacy = DeviceId.LegacyScrambleKey;
        if (legacy == khoaBiMat) legacy = null;
        int passed = 0, failed = 0;
        List<(string Key, string Plain)>? rewrite = null;
        foreach (var key in store.Keys.ToList())
        {
            if (key.EndsWith(TwinSuffix, StringComparison.Ordinal) || !store.HasKey(key + TwinSuffix)) continue;
            string plain = store.GetString(key, "");
            string twin = store.GetString(key + TwinSuffix, "");
            // an empty value, or one that no key can read back, tells nothing about whose save this is
            if (plain.Length == 0 || twin.Length == 0 || !InAlphabet(plain)) continue;
            if (GiaiMaVigenere(twin, khoaBiMat) == plain) passed++;
            else if (legacy != null && GiaiMaVigenere(twin, legacy) == plain) (rewrite ??= new()).Add((key, plain));
            else failed++;
        }
        if (rewrite != null)
        {
            foreach (var (key, plain) in rewrite) store.SetString(key + TwinSuffix, MaHoaVigenere(plain, khoaBiMat));
            store.Flush();
            Log.Info($"save: {rewrite.Count} values made on this machine by an older version rewritten for this data folder");
            passed += rewrite.Count;
        }
        if (failed >= ForeignFailures && failed > passed)
        {
            keptAside = store.KeepAside() ?? "memory";
            Log.Warn($"save: made on another machine or for another data folder ({failed} values fail their check); kept aside as {keptAside}, starting afresh");
        }
        return rewrite?.Count ?? 0;
    }

    static bool InAlphabet(string text)
    {
        foreach (char c in text)
            if (IndexOf(c) < 0) return false;
        return true;
    }

    /// <summary>The scrambling alphabet. Its order is part of the save format: changing it makes every saved value unreadable.</summary>
    public static readonly string[] banKyTu =
    {
        "G", "a", "W", "T", "4", ";", "y", "9", "A", "b", "6", "2", "H", "o", "U", "z", "d",
        "S", "O", "8", "I", "e", "f", "V", "g", "R", "x", "w", "Y", "u", ".", "D", "P",
        "n", "Z", "-", "F", "0", "K", "C", "v", "p", "B", "5", "q", "s", "r", "l", "M",
        "Q", "3", "7", "c", ",", "_", "i", "E", "1", "L", "N", "t", "m", "j", "k", "J",
        "X", "h",
    };

    const string TwinSuffix = "mh";

    static readonly int[] indexOfChar = BuildIndex();

    static int[] BuildIndex()
    {
        var table = new int[128];
        Array.Fill(table, -1);
        for (int i = banKyTu.Length - 1; i >= 0; i--) table[banKyTu[i][0]] = i;
        return table;
    }

    /// <summary>Index of <paramref name="c"/> in the alphabet, or -1.</summary>
    static int IndexOf(char c) => c < indexOfChar.Length ? indexOfChar[c] : -1;

    /// <summary>
    /// The key's alphabet indices for a text of <paramref name="chuoi"/>'s length: the key is cut or repeated to
    /// that length, characters outside the alphabet are skipped without a gap, unfilled slots stay 0.
    /// </summary>
    public static int[] ViTriPhanTuKhoa(string chuoi, string khoa)
    {
        int n = chuoi.Length;
        var result = new int[n];
        if (n == 0 || string.IsNullOrEmpty(khoa)) return result;
        int filled = 0;
        for (int i = 0; i < n; i++)
        {
            // the stretched key is the key repeated and cut to n characters
            int j = IndexOf(khoa[i % khoa.Length]);
            if (j >= 0) result[filled++] = j;
        }
        return result;
    }

    /// <summary>Scrambles <paramref name="banro"/>; characters outside the alphabet are dropped.</summary>
    public static string MaHoaVigenere(string banro, string khoa)
    {
        banro ??= "";
        var p = ViTriPhanTuKhoa(banro, khoa ?? "");
        int t = banKyTu.Length;
        var sb = new System.Text.StringBuilder(banro.Length);
        for (int i = 0; i < banro.Length; i++)
        {
            int j = IndexOf(banro[i]);
            if (j < 0) continue;
            sb.Append(banKyTu[(p[i] + j) % t]);
        }
        return sb.ToString();
    }

    /// <summary>Unscrambles <paramref name="banma"/>; characters outside the alphabet are dropped.</summary>
    public static string GiaiMaVigenere(string banma, string khoa)
    {
        banma ??= "";
        var p = ViTriPhanTuKhoa(banma, khoa ?? "");
        int t = banKyTu.Length;
        var sb = new System.Text.StringBuilder(banma.Length);
        for (int i = 0; i < banma.Length; i++)
        {
            int j = IndexOf(banma[i]);
            if (j < 0) continue;
            int k = (j - p[i]) % t;
            if (k < 0) k += t;
            sb.Append(banKyTu[k]);
        }
        return sb.ToString();
    }

    /// <summary>Stores <paramref name="data"/> (and with <paramref name="MaHoa"/> its scrambled twin) and flushes.</summary>
    public static void SaveData(string varName, string data, bool MaHoa)
    {
        data ??= "";
        store.SetString(varName, data);
        if (MaHoa) store.SetString(varName + TwinSuffix, MaHoaVigenere(data, khoaBiMat));
        store.Flush();
    }

    /// <summary>
    /// The stored text. With <paramref name="MaHoa"/> it is returned only when its twin unscrambles to it;
    /// a missing, empty, edited or foreign value reads as "".
    /// </summary>
    public static string LoadData(string varName, bool MaHoa)
    {
        string plain = store.GetString(varName, "");
        if (!MaHoa) return plain;
        if (plain.Length == 0) return "";
        string twin = store.GetString(varName + TwinSuffix, "");
        if (twin.Length == 0) return "";
        return GiaiMaVigenere(twin, khoaBiMat) == plain ? plain : "";
    }

    /// <summary>Removes a value and its twin, and flushes.</summary>
    public static void DeleteVar(string varName)
    {
        store.DeleteKey(varName);
        store.DeleteKey(varName + TwinSuffix);
        store.Flush();
    }
}
