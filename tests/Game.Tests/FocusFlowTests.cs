/*
 * Plays stretches of the game with keys and gamepad buttons, and checks where the focus goes and
 * what the game's state becomes. Press holds a key for one frame, MoveTo repeats a key until the
 * wanted widget has the focus, and WaitUntil lets the game's own transitions end before the next
 * key. The state is read from static members of Modules, not from the harness, and the coins, keys
 * and tutorial setting a test depends on are written there after the boot. What has to last is
 * read back through SaveLoadData or by booting a second harness on the same Store.
 */
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>
/// The game played without the pointer: the real scenes booted by the harness, keys and gamepad buttons written
/// into the input as the backend writes them (held for a frame, then let go).
/// </summary>
public class FocusFlowTests
{
    static FocusNavigator Focus(GameHarness h) => FocusNavigator.Of(h.World);

    /// <summary>
    /// The key is down for exactly one frame, and its release is first seen in the frames that
    /// follow. With framesAfter at 0 the caller looks at the state right after the frame of the
    /// press, and the release waits for the next frame that is run.
    /// </summary>
    static GameHarness Press(GameHarness h, Key key, int framesAfter = 1)
    {
        h.World.Input.SetKey(key, true);
        h.Frames(1);
        h.World.Input.SetKey(key, false);
        return h.Frames(framesAfter);
    }

    static string? Focused(GameHarness h) => Focus(h).Current?.Name;

    /// <summary>Presses <paramref name="key"/> until the widget named <paramref name="name"/> has the focus.</summary>
    static void MoveTo(GameHarness h, string name, Key key = Key.Tab)
    {
        // No key is sent if the widget already has the focus. The limit of 30 keeps a focus that
        // never arrives from looping for ever, and the assert then tells where it stopped.
        for (int i = 0; i < 30 && Focused(h) != name; i++) Press(h, key);
        Assert.Equal(name, Focused(h));
    }

    /// <summary>Confirm and back on each device: the keyboard's and the gamepad's.</summary>
    public static TheoryData<Key, Key> Devices => new()
    {
        { Key.Enter, Key.Escape },
        { Key.GamepadSouth, Key.GamepadEast },
    };

    [Theory, MemberData(nameof(Devices))]
    public void From_the_loading_screen_to_a_revive_and_the_results_without_the_pointer(Key confirm, Key back)
    {
        var h = new GameHarness();
        h.WaitUntil(() => h.Loader?.LoadingComplete == true, 30f, "the loading screen to finish");
        Press(h, confirm);
        // The one press both puts the focus on PlayButton and starts the way to the main scene: no
        // other key is sent before the wait.
        Assert.Equal("PlayButton", Focused(h));
        // The status is static and could still hold menu from an earlier game, so the page and the
        // active scene are asked for as well.
        h.WaitUntil(() => h.MainPage != null && Modules.statusGame == StatusGame.menu && h.World.Scenes.ActiveScene == GameBoot.MainScene, 15f, "the main scene");
        h.Frames(2);
        // The tutorial runs when this is "YES"; empty, it stays out of the run.
        Modules.gameGuide = "";
        Modules.bonusFirst = 1;
        // Saving the hero costs one key, so these three leave the 2 that are checked after the
        // revive.
        Modules.totalKey = 3;
        Modules.SaveKey();

        Press(h, confirm);                           // the menu's first focus is the play area
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 6f, "the run to start");
        // During a run no widget holds the focus and the keys go to the game, so that the arrows
        // steer the hero instead of moving between buttons.
        Assert.True(Focus(h).KeysToGame);
        Assert.Null(Focus(h).Current);

        var hero = Modules.mainCharacter!.GetComponent<HeroController>()!;
        // The crash is made by calling the collision handler directly, so the test need not depend
        // on which obstacles the track brings.
        hero.ColliderWithBarrier(TypeFalling.front);
        var offer = Modules.mesSaveMeBox!.GetComponent<MessageSaveMe>()!;
        h.WaitUntil(() => offer.mesShow, 3f, "the save-me offer");
        // the focus comes to the offer within a few frames of its opening
        h.WaitUntil(() => Focused(h) != null, 0.2f, "the focus on the offer");
        Assert.Equal("ButtonSaveMe", Focused(h));
        Press(h, confirm);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(2, Modules.totalKey);

        h.Wait(0.6f);
        hero.ColliderWithBarrier(TypeFalling.front);
        h.WaitUntil(() => offer.mesShow, 3f, "the second offer");
        h.Frames(2);
        Press(h, back);                              // declines
        // The run may end on the new best page or go straight to the results, so either one ends
        // the wait; the branch below then brings both ways to the results page.
        h.WaitUntil(() => h.Find("ContainAchievement").ActiveSelf || h.Find("ContainHighScore").ActiveSelf, 5f, "a page after the run");
        h.Frames(3);
        if (h.Find("ContainHighScore").ActiveSelf)
        {
            Press(h, confirm);                       // the new best page: the key continues
            h.WaitUntil(() => h.Find("ContainAchievement").ActiveSelf, 5f, "the results page");
            h.Frames(3);
        }
        Assert.NotNull(Focus(h).Current);
        Assert.True(Focus(h).Current!.Object.IsChildOf(h.Find("ContainAchievement")), $"the focus is on {Focused(h)}");
        MoveTo(h, "ButtonHome");
        Press(h, confirm);
        h.WaitUntil(() => Modules.statusGame == StatusGame.menu && h.Find("ContainUIMenu").ActiveInHierarchy, 5f, "the menu again");
    }

    /// <summary>Presses <paramref name="key"/> until <paramref name="target"/> has the focus.</summary>
    static void MoveTo(GameHarness h, SceneObject target, Key key = Key.Tab)
    {
        // Compares the object and not its name, since a name such as ButtonBuy can belong to more
        // than one widget.
        for (int i = 0; i < 60 && Focus(h).Current?.Object != target; i++) Press(h, key);
        Assert.True(Focus(h).Current?.Object == target, $"the focus is on {Focused(h)}, not on {target.Name}");
    }

    [Theory, MemberData(nameof(Devices))]
    public void The_shop_and_the_character_page_buy_by_keys_and_what_is_bought_is_stored(Key confirm, Key back)
    {
        var h = new GameHarness();
        GameSettings.Current.AdsEnabled = false;
        h.BootToMenu();
        Modules.gameGuide = "";
        int heroPrice = (int)HeroCatalogue.Shipped.Hero("002")!.Cost;
        // The sum is exact: the upgrade takes 500 and leaves the hero's price, and the hero then
        // leaves 0, so a wrong price in either purchase shows up in the coins.
        Modules.totalCoin = 500 + heroPrice;
        Modules.SaveCoin();
        var menu = h.Find("ContainUIMenu");

        // the shop: the upgrades tab, the jetpack's level 0 to 1 for 500
        MoveTo(h, menu.FindDeep("ButtonShop")!);
        Press(h, confirm, 2);
        var shop = Modules.containShopItem!;
        Assert.True(shop.ActiveSelf, "the shop is open");
        MoveTo(h, shop.FindDeep("TabUpgrades")!);
        Press(h, confirm, 2);
        var jetpack = shop.FindDeep("Upgrade" + UpgradesController.KindJetpack)!;
        MoveTo(h, jetpack.FindDeep("ButtonBuy")!);
        Press(h, confirm);
        Assert.Equal(1, Modules.levelUpgradeRocket);
        Assert.Equal(heroPrice, Modules.totalCoin);
        // The save is read besides the static field, because a level changed only in memory would
        // be gone at the next start.
        Assert.Equal("1", SaveLoadData.LoadData("SaveLevelRocket", true));
        Press(h, back, 2);
        Assert.False(shop.ActiveSelf, "back leaves the shop");
        h.WaitUntil(() => menu.ActiveInHierarchy, 2f, "the menu again");

        // the character page: hero 002 for its catalogue price
        MoveTo(h, menu.FindDeep("ButtonHero")!);
        Press(h, confirm, 2);
        var heroes = h.Find("ContainHeroConstruct");
        Assert.True(heroes.ActiveSelf, "the character page is open");
        var thumbs = new List<ChangeImageClick>();
        heroes.GetComponentsInChildren(thumbs);
        // The thumbnail is found by the hero's code, and it is this very object that must get the
        // focus.
        var thumb = thumbs.First(c => c.codeObject == "002").Object;
        MoveTo(h, thumb);
        Press(h, confirm);
        // Confirming the thumbnail picks the hero, and the purchase itself is a second confirm on
        // the coin button of the panel.
        MoveTo(h, heroes.FindDeep("PanelBuyHero")!.FindDeep("ButtonCoin")!);
        Press(h, confirm);
        Assert.Equal(0, Modules.totalCoin);
        // Buying also puts the hero into use, so both the current code and the unlocked list must
        // change.
        Assert.Equal("002", Modules.codeHeroUse);
        Assert.Contains("002", Modules.listHeroUnlock);
        Assert.Equal("0", SaveLoadData.LoadData("SaveCoin", true));
    }

    [Fact]
    public void The_settings_and_the_language_list_are_worked_by_keys_and_what_changes_is_stored()
    {
        var h = new GameHarness().BootToMenu();
        // The starting values are noted because the checks are relative: the music switch goes
        // between 0 and 1, hence 1 - music, and the sensitivity has to rise by 10 from wherever it
        // stood.
        int music = Modules.volumeBackground, sensitivity = Modules.valueSensitivity;
        Press(h, Key.Escape);                        // the menu's back key opens the settings
        var settings = h.Find("MessageSetting");
        h.Frames(3);
        Assert.True(settings.ActiveSelf);
        Assert.Equal("ButtonLanguage", Focused(h));

        Press(h, Key.Down);
        Assert.Equal("ButtonVolumeBG", Focused(h));
        Press(h, Key.Space);
        Assert.Equal(1 - music, Modules.volumeBackground);
        MoveTo(h, "SliderSensitivity", Key.Down);
        // On a slider Right changes the value and does not move the focus: two presses add 10, so
        // 5 each. Tab still leaves the slider for the next widget.
        Press(h, Key.Right); Press(h, Key.Right);
        Assert.Equal(sensitivity + 10, Modules.valueSensitivity);
        Press(h, Key.Tab, 0);
        Assert.Equal("ButtonCountryEnemy", Focused(h));

        // the language list: its rows scroll into view as the focus goes down
        MoveTo(h, "ButtonLanguage", Key.Up);
        Press(h, Key.Enter, 3);
        var list = h.Find("MessageListLanguage");
        Assert.True(list.ActiveSelf);
        Assert.True(Focus(h).Current!.Object.IsChildOf(list), $"the focus is on {Focused(h)}");
        for (int i = 0; i < 10; i++) Press(h, Key.Down);
        var row = Focus(h).Current!;
        var view = list.GetComponentInChildren<UiScrollView>()!;
        // The layout is worked out again by hand, so that the row and the view are compared at the
        // positions they have after the last scroll.
        UiSystem.Of(h.World).Layout(h.World.Input.ScreenWidth, h.World.Input.ScreenHeight);
        Assert.InRange(row.CanvasCenter.Y, view.CanvasBounds.Min.Y, view.CanvasBounds.Max.Y);
        int language = Modules.indexLanguage;
        Press(h, Key.Enter, 5);
        // Which language sits ten rows down is left open; the test only needs it to differ from
        // the one before.
        Assert.NotEqual(language, Modules.indexLanguage);

        // back closes the list first, then the settings; the focus comes back to the menu
        for (int i = 0; i < 3 && settings.ActiveSelf; i++) { Press(h, Key.Escape, 30); }
        Assert.False(settings.ActiveSelf);
        // The expression is null both when nothing has the focus and when the focus is elsewhere,
        // so this fails only if the focus was left inside the closed settings.
        Assert.Null(Focus(h).Current is { } c && c.Object.IsChildOf(settings) ? c : null);

        // A second game on the same store stands for a restart, so the values have to survive its
        // loading.
        var again = new GameHarness(h.Store).BootToMenu();
        Assert.Equal((1 - music, sensitivity + 10), (Modules.volumeBackground, Modules.valueSensitivity));
        Assert.NotEqual(language, Modules.indexLanguage);
    }

    [Fact]
    public void The_pause_dialog_takes_the_focus_and_resumes_by_keys()
    {
        var h = new GameHarness().BootToMenu();
        Modules.gameGuide = "";
        h.StartRun();
        Press(h, Key.P, 3);
        var pause = h.Find("MessagePauseGame");
        Assert.True(pause.ActiveSelf);
        Assert.False(Focus(h).KeysToGame);
        Assert.True(Focus(h).Current!.Object.IsChildOf(pause), $"the focus is on {Focused(h)}");
        MoveTo(h, "ButtonResume");
        Press(h, Key.Enter);
        // The status and the clock are both waited for, since the run goes on only once time moves
        // again.
        h.WaitUntil(() => Modules.statusGame == StatusGame.play && h.World.Clock.TimeScale > 0f, 6f, "the run to resume");
        h.Wait(0.5f);                                // the dialog's closing
        Assert.True(Focus(h).KeysToGame);
    }

    [Fact]
    public void The_last_device_used_is_known_and_the_pointer_hides_the_focus()
    {
        var h = new GameHarness().BootToMenu();
        // A game that has had no input yet counts as played by pointer.
        Assert.Equal(InputDevice.Pointer, Focus(h).LastDevice);
        Press(h, Key.Down);
        Assert.Equal((InputDevice.Keyboard, true), (Focus(h).LastDevice, Focus(h).Visible));
        Press(h, Key.GamepadDown);
        Assert.Equal(InputDevice.Gamepad, Focus(h).LastDevice);
        // Moving the pointer is enough, without a click, to change the device and hide the focus.
        h.World.Input.MovePointer(new System.Numerics.Vector2(100, 300));
        h.Frames(1);
        Assert.Equal((InputDevice.Pointer, false), (Focus(h).LastDevice, Focus(h).Visible));
    }

    [Fact]
    public void The_prompts_name_the_key_or_the_gamepad_button_the_player_uses()
    {
        var h = new GameHarness().BootToMenu();
        var caption = h.Find("TextTapToPlay").GetComponent<UiLabel>()!;
        h.Frames(1);
        Assert.Equal("Tap to play", caption.Text);
        Press(h, Key.Down);
        Assert.Equal("Press Enter to play", caption.Text);
        Press(h, Key.GamepadNorth);                  // a button that moves nothing
        // The device alone decides the wording, so even a button without effect on the menu
        // changes Enter to A.
        Assert.Equal("Press A to play", caption.Text);
        h.World.Input.MovePointer(new System.Numerics.Vector2(200, 200));
        h.Frames(1);
        Assert.Equal("Tap to play", caption.Text);

        // the tutorial's steps, made by keys, are told in keys, and the extra line of keys under them goes
        Modules.gameGuide = "YES";
        Press(h, Key.Enter);
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 6f, "the run to start");
        var guide = Modules.panelGameGuide!;
        var text = guide.Find("TextGuide")!.GetComponent<UiLabel>()!;
        var keys = guide.Find("TextKeys")!.GetComponent<UiLabel>()!;
        h.Frames(2);
        // The run was started with Enter, so the first step is already worded for keys and the
        // extra line is empty.
        Assert.Equal((AllLanguages.Text(AllLanguages.keySwipeLeft), ""), (text.Text, keys.Text));
        // The 40 frames give the finished step time to make way for the next one.
        Press(h, Key.Left, 40);
        Assert.Equal(AllLanguages.Text(AllLanguages.keySwipeRight), text.Text);
        Press(h, Key.GamepadRight, 40);
        // The right swipe was made on the gamepad, so the step after it is worded for the gamepad.
        Assert.Equal(AllLanguages.Text(AllLanguages.padSwipeUp), text.Text);
        h.World.Input.MovePointer(new System.Numerics.Vector2(300, 500));
        h.Frames(2);
        // Moving the pointer finishes no step: the same upward swipe is told again in pointer
        // words, and the line of keys under it returns.
        Assert.Equal((AllLanguages.Text(AllLanguages.playSwipeUp), AllLanguages.Text(AllLanguages.playKeysUp)), (text.Text, keys.Text));
    }

    /// <summary>
    /// An attribute takes only constants, so the expected list is given by its field's name and
    /// fetched by reflection.
    /// </summary>
    [Theory]
    [InlineData(InputDevice.Pointer, "menuTapToPlay")]
    [InlineData(InputDevice.Keyboard, "keyTapToPlay")]
    [InlineData(InputDevice.Gamepad, "padTapToPlay")]
    public void Every_language_has_the_device_words_of_a_prompt(InputDevice device, string key)
    {
        var words = DevicePrompt.For(AllLanguages.menuTapToPlay, device);
        // For the pointer the list passed in comes back itself; the keyboard and the gamepad each
        // get a list of their own.
        Assert.Same(typeof(AllLanguages).GetField(key)!.GetValue(null), words);
        // One entry for each language keeps a language's index valid in whichever list is chosen.
        Assert.Equal(AllLanguages.listLangShort.Count, words.Count);
        Assert.All(words, w => Assert.False(string.IsNullOrWhiteSpace(w)));
        // A text without device words, such as this one, is handed back unchanged for all three
        // devices.
        Assert.Same(AllLanguages.menuSetting, DevicePrompt.For(AllLanguages.menuSetting, device));
    }
}
