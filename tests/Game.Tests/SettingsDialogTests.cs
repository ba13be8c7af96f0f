/*
 * Drives the settings and language dialogs by clicks and keys on a booted game, then reads the
 * outcome from the static Modules fields, the labels and the scene objects. A restart is played by
 * building a second GameHarness on the first one's Store and booting it, which loads the stored
 * values into Modules again. OpenSettings is the way in for the dialog tests; the locale and
 * launch-language tests look at the boot alone. Modules is shared by all harnesses, so after a
 * second boot its values belong to the newer game.
 */
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The settings and language dialogs on the real menu: each row's effect, what is stored, and the device language at the first launch.</summary>
public class SettingsDialogTests
{
    /// <summary>
    /// Boots a new game unless one is handed in, so it can reopen the dialog in a running game or
    /// open it after a restart. The half second gives the dialog time to open before it is used.
    /// </summary>
    static (GameHarness h, MessageSetting m) OpenSettings(GameHarness? h = null)
    {
        h ??= new GameHarness().BootToMenu();
        h.Click(h.Find("ButtonSetting")).Wait(0.5f);
        var dialog = h.Find("MessageSetting");
        Assert.True(dialog.ActiveSelf);
        return (h, dialog.GetComponent<MessageSetting>()!);
    }

    static string Label(GameHarness h, string button) => h.Find(button).Find("Value")!.GetComponent<UiLabel>()!.Text;

    /// <summary>
    /// Each row lists one full round of presses, so its last entry is also the starting value: the
    /// frame cap goes from 60 to 120, 144, 0 (shown as None) and back to 60. The setting is a
    /// function because it has to be read again after each press.
    /// </summary>
    public static TheoryData<string, Func<int>, string[], int[]> Toggles => new()
    {
        // button, the setting, the value labels press after press, the values
        { "ButtonVolumeBG", () => Modules.volumeBackground, new[] { "Off", "On" }, new[] { 0, 1 } },
        { "ButtonVolumeAT", () => Modules.volumeAction, new[] { "Off", "On" }, new[] { 0, 1 } },
        { "ButtonReducedEffect", () => Modules.reducedEffect, new[] { "Low", "Medium", "High" }, new[] { 2, 1, 0 } },
        { "ButtonCurvedWorld", () => Modules.curvedWorld, new[] { "Off", "On" }, new[] { 0, 1 } },
        { "ButtonCountryEnemy", () => Modules.countryEnemy, new[] { "Country", "Friend" }, new[] { 1, 0 } },
        { "ButtonFullScreen", () => Modules.fullScreen, new[] { "On", "Off" }, new[] { 1, 0 } },
        { "ButtonVSync", () => Modules.vSync, new[] { "On", "Off" }, new[] { 1, 0 } },
        { "ButtonFrameCap", () => Modules.frameRateCap, new[] { "120", "144", "None", "60" }, new[] { 120, 144, 0, 60 } },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_row_cycles_its_value_shows_it_and_stores_it(string button, Func<int> setting, string[] labels, int[] values)
    {
        var (h, _) = OpenSettings();
        for (int i = 0; i < labels.Length; i++)
        {
            h.Click(h.Find(button)).Frames(2);
            Assert.Equal(values[i], setting());
            Assert.Equal(labels[i], Label(h, button));
            // the competitor is set back to friend by every menu set-up, so only the others are read back after a restart
            if (button == "ButtonCountryEnemy" || i != 0) continue;
            // Only the first press is followed by a restart. It has moved the value off its start,
            // so the new game cannot show it merely by falling back to the default.
            var again = new GameHarness(h.Store).BootToMenu();
            Assert.Equal(values[i], setting());
            // The remaining presses go to the restarted game, which carries on from the stored
            // value.
            h = OpenSettings(again).h;
            Assert.Equal(labels[i], Label(h, button));
        }
    }

    [Fact]
    public void Music_off_silences_the_track_at_once_and_curved_world_off_flattens_the_world_at_once()
    {
        var (h, _) = OpenSettings();
        var music = h.MainPage!.GetComponent<AudioPlayer>()!;
        var curved = h.Find("CurvedWorld");
        Assert.True(curved.ActiveSelf);

        h.Click(h.Find("ButtonVolumeBG")).Frames(1);
        Assert.Equal(0f, music.Volume);
        // The clip stays in place while the volume is 0, so switching the music on again only has
        // to raise the volume.
        Assert.Same(Modules.audioBackgrond[0], music.Clip);
        h.Click(h.Find("ButtonVolumeBG")).Frames(1);
        Assert.Equal(1f, music.Volume);

        h.Click(h.Find("ButtonCurvedWorld")).Frames(1);
        Assert.False(curved.ActiveSelf);
        h.Click(h.Find("ButtonCurvedWorld")).Frames(1);
        Assert.True(curved.ActiveSelf);
    }

    /// <summary>
    /// The stored numbers equal the slider times 100 with halves going to the even number: 12.5
    /// gives 12 and 37.5 gives 38. The threshold change equals 10 - 20 * slider, rounded the same
    /// way: 7.5 gives 8 and 2.5 gives 2. A higher sensitivity therefore means a shorter swipe.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12, 8f)]
    [InlineData(0.375f, 38, 2f)]
    [InlineData(1f, 100, -10f)]
    [InlineData(0f, 0, 10f)]
    public void Sensitivity_moves_the_swipe_threshold_and_is_stored(float slider, int stored, float thresholdChange)
    {
        var (h, m) = OpenSettings();
        var page = h.MainPage!;
        m.sliderSensitivity!.Value = slider;
        Assert.Equal(stored, Modules.valueSensitivity);
        // Checked without running a frame: assigning the slider's Value must update the page
        // straight away. The change counts from the origin distances, so repeated moves do not add
        // up.
        Assert.Equal(page.originSwipeDistY + thresholdChange, page.minSwipeDistY);
        Assert.Equal(page.originSwipeDistX + thresholdChange, page.minSwipeDistX);
        new GameHarness(h.Store).BootToMenu();
        Assert.Equal(stored, Modules.valueSensitivity);
    }

    [Fact]
    public void Quit_asks_the_platform_to_close_and_the_back_key_closes_the_dialog()
    {
        var (h, _) = OpenSettings();
        h.Back().Wait(0.6f);
        Assert.False(h.Find("MessageSetting").ActiveSelf);

        // The same game is reused, which also shows that the dialog opens again after the back key
        // closed it.
        OpenSettings(h);
        h.Click(h.Find("ButtonQuitGame")).Frames(1);
        Assert.True(Platform.Current.QuitRequested);
    }

    [Fact]
    public void Choosing_a_language_turns_the_open_dialogs_and_the_menu_at_once_and_survives_a_restart()
    {
        var (h, m) = OpenSettings();
        h.Click(h.Find("ButtonLanguage")).Wait(0.5f);
        var list = h.Find("MessageListLanguage");
        Assert.True(list.ActiveSelf);
        var rows = list.GetComponent<MessageListLanguage>()!.contentList!;
        Assert.Equal(AllLanguages.LanguageCount, rows.ChildCount);
        // each name in its own script and its own font
        for (int i = 0; i < rows.ChildCount; i++)
        {
            var name = rows.GetChild(i).Find("Name")!.GetComponent<UiLabel>()!;
            Assert.Equal(AllLanguages.listLanguage[i], name.Text);
            Assert.Same(LanguageFonts.A(i), name.Font);
        }

        // the back key closes the list and leaves the settings open
        h.Back().Wait(0.6f);
        Assert.False(list.ActiveSelf);
        Assert.True(h.Find("MessageSetting").ActiveSelf);

        h.Click(h.Find("ButtonLanguage")).Wait(0.5f);
        // Row order is language index order, so child 7 is language 7, Japanese; the same index
        // picks the texts and the fonts below.
        h.Click(rows.GetChild(7)).Wait(0.6f);
        Assert.Equal(7, Modules.indexLanguage);
        Assert.False(list.ActiveSelf);
        Assert.Equal("JP", Label(h, "ButtonLanguage"));
        Assert.Same(LanguageFonts.JapaneseA, m.textTitle!.Font);
        Assert.Equal(AllLanguages.menuSetting[7], m.textTitle.Text);
        // the glyphs are asked for when the language is chosen, not when a label first draws them
        Assert.Superset(new HashSet<int>(LanguageFonts.Codepoints(7)), new HashSet<int>(LanguageFonts.JapaneseA.Required));

        new GameHarness(h.Store).BootToMenu();
        Assert.Equal(7, Modules.indexLanguage);
    }

    /// <summary>
    /// The first variable that names a real locale wins, in the order LC_ALL, LC_MESSAGES, LANG.
    /// "C" and an empty text are passed over, so { "C", "", "ja_JP.UTF-8" } reaches LANG and gives
    /// 7. When nothing but C remains, the language is 0.
    /// </summary>
    public static TheoryData<string?, string?, string?, int> Locales => new()
    {
        // LC_ALL, LC_MESSAGES, LANG; the language of the first launch
        { null, null, "fr_FR.UTF-8", 2 },
        { null, null, "ja_JP.UTF-8", 7 },
        { "ja_JP.UTF-8", null, "fr_FR.UTF-8", 7 },
        { null, "fr_FR.UTF-8", "ja_JP.UTF-8", 2 },
        { "C", "", "ja_JP.UTF-8", 7 },
        { null, null, "en_US.UTF-8", 0 },
        { null, null, "C.UTF-8", 0 },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_first_launch_takes_the_desktop_locale(string? all, string? messages, string? lang, int expected)
    {
        // The lookup stands in for the process environment, which stays untouched. The indexer
        // throws for a name outside these three, so reading another variable would fail the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var device = GetCountryPlayer.FromCulture(GetCountryPlayer.LocaleFromEnvironment(v => env[v]));
        var h = new GameHarness(language: device).BootToMenu();
        Assert.Equal(expected, Modules.indexLanguage);
        // once taken, the choice stays when the desktop changes
        if (expected != 0)
        {
            // German as the new device language would change the index if the boot consulted the
            // device again.
            new GameHarness(h.Store, language: SystemLanguage.German).BootToMenu();
            Assert.Equal(expected, Modules.indexLanguage);
        }
    }

    [Fact]
    public void A_launch_language_wins_over_the_stored_one_for_that_launch()
    {
        var store = new MemoryStore();
        var w = GameBoot.Start(new BootOptions { Store = store, Language = "ar", Settings = new GameSettings() });
        // The language is asserted after one frame: "ar" is index 6, and FontA() without an
        // argument follows that index.
        w.Frame(1f / 60f);
        Assert.Equal(6, Modules.indexLanguage);
        Assert.Same(LanguageFonts.ArabicA, AllLanguages.FontA());
    }
}
