using System.Globalization;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The active mission's and challenge's numbers for a run, and their run overlay panels.</summary>
public static partial class Modules
{
    /// <summary>Stored keys of the number of missions and challenges completed (the index of the next offer).</summary>
    public const string KeyMissionTag = "MissionTag", KeyChallengeTag = "ChallengeTag";

    /// <summary>Colour of the challenge letters already collected, and of those still to come.</summary>
    public static readonly Color4 LetterDoneColour = new(1f, 0.9215686f, 0.0156863f, 1f), LetterToComeColour = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Reloads the active mission's numbers and zeroes the run's count. A stored text that does not read as a mission
    /// (too few pieces, an unknown kind, a count of 0...) is dropped: no mission is active, and the list goes on.
    /// </summary>
    public static void ResetMissions()
    {
        runItemMissions = 0;
        if (dataMissionsUse.Length == 0) return;
        if (!MissionData.TryParse(dataMissionsUse, out var m, out string fault))
        {
            Log.Warn($"missions: the stored mission \"{dataMissionsUse}\" is dropped: {fault}");
            dataMissionsUse = "";
            SaveDataMissions();
            indexItemMissions = totalItemMissions = indexBonusMissions = totalBonusMissions = 0;
            panelMissions?.SetActive(false);
            return;
        }
        indexItemMissions = (int)m.require;
        totalItemMissions = m.numReqire;
        indexBonusMissions = (int)m.result;
        totalBonusMissions = m.numResult;
        // the panel's texts of this mission are made now, so a pick-up makes none
        for (int i = 0; i <= m.numReqire; i++) ProgressText(i, m.numReqire);
    }

    /// <summary>
    /// Starts the active challenge's word from its first letter and draws the reward from its range. A stored text that
    /// does not read as a challenge (too few pieces, a character with no letter model, a bad range...) is dropped.
    /// </summary>
    public static void ResetChallenge()
    {
        listTextColect.Clear();
        if (dataChallengeUse.Length == 0) { listTextRequire.Clear(); return; }
        if (!ChallengeData.TryParse(dataChallengeUse, out var c, out string fault))
        {
            Log.Warn($"challenges: the stored challenge \"{dataChallengeUse}\" is dropped: {fault}");
            dataChallengeUse = "";
            SaveDataChallenge();
            listTextRequire.Clear();
            indexBonusChallenge = totalBonusChallenge = 0;
            panelChallenge?.SetActive(false);
            return;
        }
        listTextRequire.Clear();
        foreach (char ch in c.textValue) listTextRequire.Add(LetterText(ch));
        indexBonusChallenge = (int)MissionData.ItemBonus.Coins;
        totalBonusChallenge = world != null ? world.Random.Range(c.minResult, c.maxResult) : c.minResult;
    }

    /// <summary>
    /// The stored count of completed entries, the index of the next offer: a negative one (a damaged save) starts the
    /// list again and is stored so.
    /// </summary>
    public static int CompletedTag(string key)
    {
        var store = SaveLoadData.store;
        int k = store.GetInt(key, 0);
        if (k >= 0) return k;
        Log.Warn($"{key} {k} is not a count: the list starts again");
        store.SetInt(key, 0);
        return 0;
    }

    /// <summary>The mission panel of the run overlay: the item's picture and the count, as in 3/5.</summary>
    public static void UpdateValueMissions()
    {
        var panel = panelMissions;
        if (panel == null) return;
        var parts = panel.GetComponent<Content.MissionPanelParts>();
        if (parts?.icon is { } icon && indexItemMissions >= 0 && indexItemMissions < listMissions.Count) icon.Texture = listMissions[indexItemMissions].icon;
        if (parts?.count is { } label) label.Text = ProgressText(runItemMissions, totalItemMissions);
    }

    /// <summary>
    /// The challenge panel of the run overlay: one label per letter of the word under its "Content", made from the
    /// "Text" label as needed and kept for later words; the letters collected so far in yellow.
    /// </summary>
    public static void UpdateValueChallenge()
    {
        var parts = panelChallenge?.GetComponent<Content.ChallengePanelParts>();
        var content = parts?.content;
        var first = parts?.first;
        if (content == null || first == null) return;
        int n = listTextRequire.Count, done = Math.Min(listTextColect.Count, n);
        // the labels in order: "Text", then the clones
        int have = content.ChildCount;
        for (int i = have; i < n; i++)
        {
            var clone = content.World?.Instantiate(first.Object, content) ?? first.Object;
            clone.Name = "Letter" + i.ToString(CultureInfo.InvariantCulture);
        }
        float step = first.SizeDelta.X;
        // the panel takes the width of the word
        if (panelChallenge!.GetComponent<UiElement>() is { } box)
            box.SizeDelta = new Vector2(n * step + Content.MissionDialogs.ChallengePadding, box.SizeDelta.Y);
        int shown = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            var label = child.GetComponent<UiLabel>();
            if (label == null) continue;
            int at = child == first.Object ? 0 : ++shown;
            if (at >= n) { child.SetActive(false); continue; }
            child.SetActive(true);
            label.Text = listTextRequire[at];
            label.Color = at < done ? LetterDoneColour : LetterToComeColour;
            label.AnchoredPosition = new Vector2((at - (n - 1) * 0.5f) * step, 0f);
        }
    }

    static readonly string[] letterTexts = BuildLetters();

    static string[] BuildLetters()
    {
        var t = new string[26];
        for (int i = 0; i < 26; i++) t[i] = ((char)('A' + i)).ToString();
        return t;
    }

    /// <summary>A letter as a one-character text, the same string every time.</summary>
    public static string LetterText(char c) => c >= 'A' && c <= 'Z' ? letterTexts[c - 'A'] : c.ToString();

    static readonly string?[] progressTexts = new string?[(MissionData.MaxRequire + 1) * (MissionData.MaxRequire + 1)];

    /// <summary>"run/total", made once per pair.</summary>
    static string ProgressText(int run, int total)
    {
        if (run >= 0 && total >= 0 && run <= MissionData.MaxRequire && total <= MissionData.MaxRequire)
            return progressTexts[run * (MissionData.MaxRequire + 1) + total] ??= CountText.Of(run) + "/" + CountText.Of(total);
        return CountText.Of(run) + "/" + CountText.Of(total);
    }
}

public static partial class Modules
{
    /// <summary>The picture of a reward kind (<see cref="MissionData.ItemBonus"/>).</summary>
    public static Texture? RewardIcon(int kind) => BonusIcon(kind);
}
