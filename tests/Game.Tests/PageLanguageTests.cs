/*
 * Looks for captions left in English while the game runs in another language. AssertNoEnglish
 * takes the labels visible at that moment and reports those holding a Latin word that the Russian
 * texts do not contain themselves, so a test brings up one page after another and checks each
 * while it is open. The last test switches the language in a running game and compares captions
 * directly.
 */
using System.Text.RegularExpressions;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>What the player sees is in the chosen language: no English caption is left on a shown page.</summary>
public class PageLanguageTests
{
    /// <summary>
    /// Two letters or more, so a multiplier such as "x6" or a lone letter is no word.
    /// </summary>
    static readonly Regex Word = new("[A-Za-z]{2,}");

    /// <summary>
    /// Leaves out labels that are hidden, disabled or blank: only what the player can read is
    /// judged.
    /// </summary>
    static List<UiLabel> VisibleLabels(GameHarness h)
    {
        var all = new List<UiLabel>();
        foreach (var root in h.World.Roots) root.GetComponentsInChildren(all);
        return all.Where(l => l.Object.ActiveInHierarchy && l.Enabled && !string.IsNullOrWhiteSpace(l.Text)).ToList();
    }

    /// <summary>
    /// Builds the path from the root down by recursion, so a failure message tells equally named
    /// labels apart.
    /// </summary>
    static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    // Latin words a Russian text may hold: the names that stay as they are, taken from the Russian texts themselves.
    static HashSet<string> NamesKeptInRussian()
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(AllLanguages).GetFields())
        {
            // Texts come in two shapes: one list with an entry per language, or a table of such
            // rows. Index 1 is Russian in both. A list of another length is not per language and
            // adds nothing.
            var texts = f.GetValue(null) switch
            {
                List<string> row when row.Count == AllLanguages.LanguageCount => new[] { row[1] },
                List<List<string>> table => table.Select(r => r[1]).ToArray(),
                _ => Array.Empty<string>(),
            };
            // Colour tags are stripped first; otherwise "color" itself would become an allowed
            // word.
            foreach (var t in texts)
                foreach (Match m in Word.Matches(Regex.Replace(t, "</?color[^>]*>", "")))
                    words.Add(m.Value);
        }
        return words;
    }

    static void AssertNoEnglish(GameHarness h, string where)
    {
        var allowed = NamesKeptInRussian();
        // One word outside the allowed set is enough to report a label, even if the rest of it is
        // Russian.
        var english = VisibleLabels(h)
            .Where(l => Word.Matches(l.Text).Any(m => !allowed.Contains(m.Value)))
            .Select(l => $"{PathOf(l.Object)}: \"{l.Text}\"").ToList();
        Assert.True(english.Count == 0, $"English on the {where} in Russian:\n" + string.Join("\n", english));
    }

    [Fact]
    public void Menu_run_and_their_dialogs_show_no_english_in_russian()
    {
        var h = new GameHarness(language: SystemLanguage.Russian);
        // Stops at the loading screen before going on to the menu, since that screen has captions
        // of its own.
        h.WaitUntil(() => h.Loader?.LoadingComplete == true, 30f, "the loading screen");
        // NamesKeptInRussian reads index 1, so the check means nothing unless Russian is there.
        Assert.Equal(1, Modules.indexLanguage);
        AssertNoEnglish(h, "loading screen");
        h.BootToMenu();
        AssertNoEnglish(h, "menu");

        // Dialogs are switched on directly and off again after the check, so the labels of one are
        // not counted against the next.
        foreach (var dialog in new[] { "MessageSetting", "MessageMissions", "MessageShare" })
        {
            var d = h.Find(dialog);
            d.SetActive(true);
            h.Frames(30);
            AssertNoEnglish(h, dialog);
            d.SetActive(false);
        }

        // Turns the tutorial on, so its captions are on screen along with the run overlay.
        Modules.gameGuide = "YES";
        h.StartRun();
        h.Frames(30);
        AssertNoEnglish(h, "run overlay and tutorial");
        h.MainPage!.ButtonPauseGameClick();
        h.Frames(30);
        AssertNoEnglish(h, "pause dialog");
    }

    [Fact]
    public void Save_me_results_and_adverts_show_no_english_in_russian()
    {
        var h = new GameHarness(language: SystemLanguage.Russian).BootToMenu();
        Modules.gameGuide = "";
        Modules.bonusFirst = 1;
        h.StartRun();
        h.Frames(10);
        var offer = Modules.mesSaveMeBox!.GetComponent<MessageSaveMe>()!;
        // The crash is called on the hero directly, which spares steering into a real obstacle.
        Modules.mainCharacter!.GetComponent<HeroController>()!.ColliderWithBarrier(TypeFalling.front);
        h.WaitUntil(() => offer.mesShow, 3f, "the save-me offer");
        h.Frames(20);
        AssertNoEnglish(h, "save-me dialog");
        // The offer is left unanswered and runs out by itself; either of the two result pages may
        // follow.
        h.WaitUntil(() => h.Find("ContainAchievement").ActiveSelf || h.Find("ContainHighScore").ActiveSelf, 6f, "the results");
        h.Frames(30);
        AssertNoEnglish(h, "results");

        // The advert screen may be inactive, so hidden objects are searched; First throws if no
        // root has one.
        var advert = h.World.Roots.Select(r => r.GetComponentInChildren<HouseAdvertScreen>(true)).First(a => a != null)!;
        Assert.True(advert.Play(AdKind.Rewarded, _ => { }));
        h.Frames(30);
        AssertNoEnglish(h, "advert");
        advert.Close();
    }

    [Fact]
    public void A_change_of_language_turns_the_shown_captions_at_once()
    {
        var h = new GameHarness().BootToMenu();
        var tap = h.Find("TextTapToPlay").GetComponent<UiLabel>()!;
        Assert.Equal("Tap to play", tap.Text);
        // The language index is static, so the finally block puts it back for the tests that
        // follow.
        try
        {
            Modules.indexLanguage = 2;
            // Setting the index alone does not touch captions already on screen; this call
            // rewrites them.
            h.MainPage!.ChangeAllLanguage();
            Assert.Equal("Touche pour jouer", tap.Text);
            Assert.Contains(VisibleLabels(h), l => l.Text == "BOUTIQUE");
            // a dialog shown later comes up in the language of that moment
            Modules.indexLanguage = 3;
            var missions = h.Find("MessageMissions");
            missions.SetActive(true);
            h.Frames(2);
            Assert.Equal("MISSIONEN", missions.FindDeep("TextTitle")!.GetComponent<UiLabel>()!.Text);
            // The index moved on to German without ChangeAllLanguage, so the menu keeps its French
            // caption while the newly opened dialog is in German.
            Assert.Equal("Touche pour jouer", tap.Text);
        }
        finally { Modules.indexLanguage = 0; }
    }
}
