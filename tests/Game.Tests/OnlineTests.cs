/*
 * Drives the online box and its neighbouring dialogs as a player would: a test boots a GameHarness
 * to the menu, presses buttons on the page or dialog, lets frames or seconds pass, then reads the
 * scene, the Modules state and the saved data. The ranking tests start a FakeScoreServer and set
 * Modules.serverBaseAddress after the boot and before the press; NetSteps runs frames until the
 * load has settled. Modules, OnlineRaceHook and Platform.Current are static, so these tests must
 * not run side by side, which the shared collection ensures.
 */
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>The online box, the rival panel and the rate, share and invite dialogs, through the real scenes.</summary>
[Collection(SerialCollection.Name)]
public sealed class OnlineTests
{
    static MessageNetwork Box(GameHarness h) => h.Find("MessageNetwork").GetComponent<MessageNetwork>()!;

    /// <summary>
    /// Opens the box through the menu button, so the page's own opening code runs, and gives it two
    /// frames before a test touches it.
    /// </summary>
    static MessageNetwork OpenBox(GameHarness h)
    {
        h.MainPage!.ButtonOnlineClick();
        h.Frames(2);
        return Box(h);
    }

    /// <summary>
    /// Compared for exact equality, so a flash in another shade of red fails the tests.
    /// </summary>
    static readonly Color4 Red = new(1f, 0f, 0f, 1f);

    // ---- names -----------------------------------------------------------------------------------

    public static TheoryData<string, string> NameCases => new()
    {
        { "  Ann  ", "Ann" },
        { "Ann Lee", "AnnLee" },                                  // stored without spaces, as read back
        { "A\tn\u0007n\r\n", "Ann" },                             // control characters
        { "a;b", "a,b" },                                         // the lists' field separator
        { "\u202Eevil\u200B", "evil" },                           // direction override, zero-width space
        { "   ", "" },
        { new string('x', 30), new string('x', 24) },
        { new string('x', 23) + "\U0001F600", new string('x', 23) },   // a character is not split at the cut
        { "Zoë", "Zoë" },
    };

    /// <summary>
    /// The limit of 24 counts UTF-16 units. Thirty x's are cut to 24, but 23 x's and an emoji of
    /// two units make 25, and a cut at 24 would leave half a surrogate pair, so the whole emoji
    /// goes and 23 remain.
    /// </summary>
    [Theory, MemberData(nameof(NameCases))]
    public void Typed_names_are_trimmed_of_what_a_list_cannot_show_and_cut(string typed, string kept) =>
        Assert.Equal(kept, OnlineNames.Clean(typed));

    /// <summary>
    /// The player's name is checked first. When it is empty the room is neither flashed nor stored,
    /// although "Room1" is valid; when only the room is empty, the player's name is kept all the
    /// same.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string?, string?> CreateCases => new()
    {
        // player, room typed; which field flashes; what is stored then
        { "  ", "Room1", true, false, null, null },
        { "Ann", " ", false, true, "Ann", null },
        { " Ann\t", "Hall\u0001", false, false, "Ann", "Hall" },
    };

    /// <summary>
    /// Presses create once, checks colours, saved names and message box right away, then steps past
    /// the end of the flash.
    /// </summary>
    [Theory, MemberData(nameof(CreateCases))]
    public void Create_saves_the_names_at_once_or_flashes_the_empty_field_red_for_a_second(string player, string room, bool playerRed, bool roomRed,
        string? storedPlayer, string? storedRoom)
    {
        var h = new GameHarness().BootToMenu();
        var box = OpenBox(h);
        // Read before the press, because the flash replaces the colour and the end of the test
        // compares against this one.
        var normal = box.inputNamePlay!.TextColor;
        box.inputNamePlay.Text = player;
        box.inputNameRoom!.Text = room;
        box.ButtonCreateRoom();

        Assert.Equal(playerRed, box.inputNamePlay.TextColor == Red);
        Assert.Equal(roomRed, box.inputNameRoom.TextColor == Red);
        // A name that was not stored reads back as an empty string, hence the fallback for null.
        Assert.Equal(storedPlayer ?? "", SaveLoadData.LoadData("NetworkNamePlay", true));
        Assert.Equal(storedRoom ?? "", SaveLoadData.LoadData("NetworkNameRoom", true));
        // the player's name is the one the lists show
        if (storedPlayer != null) Assert.Equal(storedPlayer, Modules.fbName);
        else Assert.Equal("No name", Modules.fbName);
        // The message box appears only when both names got through; a flashing field is the whole
        // answer otherwise.
        bool saved = storedPlayer != null && storedRoom != null;
        Assert.Equal(saved, box.quickMessageBox!.ActiveSelf);
        // with the names saved, create races the best run; none is kept here
        if (saved) Assert.Equal(AllLanguages.Text(AllLanguages.raceNoBest), box.textContentMessage!.Text);

        // The two waits bracket the second: still red at 0.9 s, back to normal at 1.1 s. In the
        // row where both names are valid neither field was red, and the comparison holds as false
        // on both sides.
        h.Wait(0.9f);
        Assert.Equal(playerRed || roomRed, box.inputNamePlay.TextColor == Red || box.inputNameRoom.TextColor == Red);
        h.Wait(0.2f);
        Assert.Equal(normal, box.inputNamePlay.TextColor);
        Assert.Equal(normal, box.inputNameRoom.TextColor);
    }

    [Fact]
    public void A_chosen_name_is_read_back_at_the_next_launch_and_posted_as_the_players_name()
    {
        var h = new GameHarness().BootToMenu();
        var box = OpenBox(h);
        box.inputNamePlay!.Text = "Runner7";
        Assert.True(box.CheckAndSavePlay());

        // A second harness on the same store plays the next launch: the name has to come back from
        // what was saved.
        var again = new GameHarness(h.Store).BootToMenu();
        Assert.Equal("Runner7", Modules.namePlayOnline);
        Assert.Equal("Runner7", Modules.fbName);
        Assert.Equal("Runner7", OpenBox(again).inputNamePlay!.Text);
    }

    [Fact]
    public void Create_hands_over_to_the_race_hook_once_both_names_are_saved()
    {
        var h = new GameHarness().BootToMenu();
        int created = 0;
        // The hook is static, so the finally block clears it; a hook left set would change what
        // create does in later tests.
        OnlineRaceHook.Create = () => created++;
        try
        {
            var box = OpenBox(h);
            // An empty player name stops the press before the hook, so the count stays at 0.
            box.inputNamePlay!.Text = "";
            box.ButtonCreateRoom();
            Assert.Equal(0, created);
            box.inputNamePlay.Text = "Ann";
            box.inputNameRoom!.Text = "Hall";
            box.ButtonCreateRoom();
            Assert.Equal(1, created);
            // With a hook in place create shows no message; without one, the same press opens the
            // box with the no-best-run text.
            Assert.False(box.quickMessageBox!.ActiveSelf);
        }
        finally { OnlineRaceHook.Create = null; }
    }

    [Fact]
    public void The_results_page_friends_tab_sets_the_name_the_lists_show()
    {
        var h = new GameHarness().BootToMenu();
        h.MainPage!.ButtonRankingClick();
        h.Frames(2);
        var page = h.Find("ContainAchievement").Find("MainCamera")!.GetComponent<PageAchievement>()!;
        page.ButtonTopFacebookClick();
        h.Frames(1);
        var panel = h.Find("PanelFBLogin").GetComponent<PlayerNamePanel>()!;
        Assert.Equal("No name", page.fbName!.Text);
        // Blanks and a control character clean down to nothing, so this counts as an empty name
        // although something was typed: the field flashes and nothing is stored.
        panel.inputName!.Text = " \u0007 ";
        panel.ButtonSaveClick();
        Assert.Equal(Red, panel.inputName.TextColor);
        Assert.Equal("", SaveLoadData.LoadData("NetworkNamePlay", true));

        // The panel cleans the name by the same rule as the online box and saves it under the same
        // key, so a name set in either place serves both.
        panel.inputName.Text = "Mia Ko";
        panel.ButtonSaveClick();
        Assert.Equal("MiaKo", SaveLoadData.LoadData("NetworkNamePlay", true));
        Assert.Equal("MiaKo", page.fbName.Text);
        Assert.Equal("MiaKo", Modules.fbName);
        // nothing here offers a log-in or a bonus
        Assert.Null(h.World.FindObject("ButtonLoginFB"));
        Assert.Null(h.World.FindObject("TextNoteBonus"));
    }

    // ---- the ranking panel -------------------------------------------------------------------------

    static int ListClones(MessageNetwork box)
    {
        // Counts the lists still alive in the box's content area. Destroyed children are skipped,
        // since they can still be among the children, and the prefix match allows for a suffix on
        // a copy's name.
        int n = 0;
        var area = box.contentFullB!;
        for (int i = 0; i < area.ChildCount; i++)
            if (!area.GetChild(i).IsDestroyed && area.GetChild(i).Name.StartsWith("ListTopMultiPlayer", StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// One player per line, fields split by semicolons. The tests rely on the first field as the
    /// name, the third as the wins and the last as the score: Ann has 4 wins and 9000 points.
    /// </summary>
    const string RaceReply = "Ann;Null;4;1;0;9000\nBob;Null;0;0;0;300\n";

    [Fact]
    public void Pressing_ranking_twice_shows_one_list_of_the_race_table()
    {
        // The post has to be answered with "Done", because the box asks for the table only after
        // that; other paths get the table.
        using var server = new FakeScoreServer((path, _) => FakeReply.Text(path == "/PostScoreBS.php" ? "Done" : RaceReply));
        var h = new GameHarness().BootToMenu();
        Modules.serverBaseAddress = server.BaseAddress;
        var box = OpenBox(h);
        box.ButtonRanking();
        NetSteps.Until(h, () => box.panelTopMultiPlayer != null, 600, "first list", () => 0);
        // Pressed when the first list is already up, so the new list has to replace it rather than
        // join it.
        box.ButtonRanking();
        // Checked with no frame in between: the press itself brings the loading text back.
        Assert.True(box.loadingTextB!.ActiveSelf);
        NetSteps.Until(h, () => !box.Loading, 600, "second list", () => 0);
        // Two more frames before counting, so that a list added just after the load would be
        // noticed.
        NetSteps.Frames(h, 2, () => 0);

        Assert.Equal(1, ListClones(box));
        Assert.Equal(2, box.ShownRows);
        var content = box.panelTopMultiPlayer!.FindDeep("Content")!;
        string Cell(int row, string name) => content.GetChild(row).FindDeep(name)!.GetComponent<UiLabel>()!.Text;
        Assert.Equal(("Ann", "4", "9000"), (Cell(0, "Name"), Cell(0, "Wins"), Cell(0, "Score")));
        Assert.Equal(("Bob", "0", "300"), (Cell(1, "Name"), Cell(1, "Wins"), Cell(1, "Score")));
        Assert.False(box.loadingTextB.ActiveSelf);
        // Two presses make two requests: the table is fetched anew and not kept from the first
        // press.
        Assert.Equal(2, server.Count("/GetDataMultiplayerBS.php"));
    }

    /// <summary>
    /// The two ways a post can fail: an error status, and a success status whose body is not the
    /// expected word.
    /// </summary>
    public static TheoryData<string, string> FailedPostCases => new()
    {
        { "refused", "Error: bad request" },
        { "not Done", "Nope" },
    };

    [Theory, MemberData(nameof(FailedPostCases))]
    public void A_failed_post_ends_the_load_without_asking_for_the_list(string what, string answer)
    {
        // The first value only labels the case in the test results; the discard marks it as used.
        _ = what;
        // The status follows from the text: an answer starting with "Error" goes out as 400, so
        // "Nope" arrives as 200 and must be refused for its body alone.
        using var server = new FakeScoreServer((path, _) => path == "/PostScoreBS.php" ? FakeReply.Text(answer, answer.StartsWith("Error") ? 400 : 200)
            : FakeReply.Text(RaceReply));
        var h = new GameHarness().BootToMenu();
        Modules.serverBaseAddress = server.BaseAddress;
        var box = OpenBox(h);
        box.ButtonRanking();
        NetSteps.Until(h, () => !box.Loading, 600, "end of the load", () => 0);
        // Runs on for 180 frames after the load has ended, so a late request or a delayed retry
        // has time to show before the checks for none.
        NetSteps.Frames(h, 180, () => 0);

        Assert.Equal(0, server.Count("/GetDataMultiplayerBS.php"));
        // PostDataMultiplayer can be scheduled by name; nothing pending means the failed post is
        // not tried again by itself.
        Assert.False(box.IsInvoking(nameof(MessageNetwork.PostDataMultiplayer)));
        Assert.Null(box.panelTopMultiPlayer);
        // After a failure the loading text stays up, whereas a load that succeeds hides it.
        Assert.True(box.loadingTextB!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_box_ends_its_load_and_its_timers()
    {
        // Holds back the answer to the post, so the box can be closed for certain while its load
        // is still waiting.
        var gate = new TaskCompletionSource();
        using var server = new FakeScoreServer((path, _) => path == "/PostScoreBS.php" ? FakeReply.After(gate.Task, "Done") : FakeReply.Text(RaceReply));
        var h = new GameHarness().BootToMenu();
        Modules.serverBaseAddress = server.BaseAddress;
        var box = OpenBox(h);
        box.ButtonRanking();
        NetSteps.Frames(h, 90, () => 1);
        Assert.True(box.Loading);
        box.ButtonCloseBox();
        h.Wait(1f);
        // The answer arrives a second after the close. A load that had survived would now read
        // "Done" and ask for the table, which the request count below would reveal.
        gate.SetResult();
        NetSteps.Frames(h, 180, () => 0);

        Assert.False(box.Object.ActiveSelf);
        Assert.False(box.Loading);
        // Called without a name it covers every delayed call of the box, not just the post.
        Assert.False(box.IsInvoking());
        Assert.Equal(0, server.Count("/GetDataMultiplayerBS.php"));
        Assert.Null(box.panelTopMultiPlayer);
    }

    // ---- the rival panel -------------------------------------------------------------------------

    [Fact]
    public void Without_rivals_the_panel_shows_the_own_best_about_five_seconds_into_the_run()
    {
        var h = new GameHarness().BootToMenu();
        // The player's own best, which becomes the target when the rival lists are empty.
        Modules.totalScore = 4000f;
        h.StartRun();
        var panel = Modules.panelHighScoreNow!;
        // The two waits bracket the moment: hidden at 5.5 s, shown by 6.5 s.
        h.Wait(5.5f);
        Assert.False(panel.ActiveSelf);
        h.Wait(1f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(4000f, Modules.totalScoreNow);
        Assert.Same(Modules.iconAvatarNull, Modules.GetChildObject(panel, "Avatar")!.GetComponent<UiImage>()!.Texture);
        Assert.Equal("HIGH SCORE", Modules.GetChildObject(panel, "TextHighScore")!.GetComponent<UiLabel>()!.Text);
        // The label holds the points still missing, not the target. At a score of 150 it should
        // read about 3850.
        long missing = long.Parse(Modules.textHighScore!.Text);
        // The upper bound works out as 4000 minus the whole-number score. Together with the sum
        // check below it allows one point for rounding between the label and the score.
        Assert.InRange(missing, 1, 3999 - (long)Modules.scorePlayer + 1);
        Assert.True(missing + (long)Modules.scorePlayer is >= 3999 and <= 4001, $"{missing} missing at {Modules.scorePlayer}");
    }

    [Fact]
    public void A_known_rival_shows_at_once_with_its_name_and_score()
    {
        var h = new GameHarness().BootToMenu();
        Modules.totalScore = 100f;
        h.StartRun();
        // The three lists run in parallel, one index per rival, so they have to grow together. The
        // nearer rival comes second on purpose: 700 must be picked over 9000 by its score, not by
        // its place in the list.
        Modules.fbHighScore.AddRange(new[] { 9000f, 700f });
        Modules.fbNameEnemy.AddRange(new[] { "far", "next one" });
        Modules.fbAvatarEnemy.AddRange(new[] { "Null", "Null" });
        // Far less than the five seconds and more that the panel takes when there are no rivals.
        h.Wait(1.2f);
        var panel = Modules.panelHighScoreNow!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(700f, Modules.totalScoreNow);
        // The panel shows the name in capitals, so "next one" becomes "NEXT ONE".
        Assert.Equal("NEXT ONE", Modules.GetChildObject(panel, "TextHighScore")!.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void The_rival_retries_end_with_the_run()
    {
        var h = new GameHarness().BootToMenu();
        h.StartRun();
        h.Wait(2f);
        // With no rival known the check keeps being scheduled; this makes sure there is something
        // for the end of the run to cancel.
        Assert.True(h.MainPage!.IsInvoking(nameof(PageMainGame.CheckAvatarEnemy)));
        // Ends the run directly instead of staging a crash; the status is set before the handler
        // is called.
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        Assert.False(h.MainPage.IsInvoking(nameof(PageMainGame.CheckAvatarEnemy)));
        Assert.Equal(0, h.MainPage.Runtime);
        Assert.False(Modules.panelHighScoreNow!.ActiveSelf);
    }

    [Fact]
    public void The_menu_set_up_starts_the_rivals_anew()
    {
        var h = new GameHarness().BootToMenu();
        // One entry in each parallel list. Clearing some and not others would pair the next
        // rivals' scores with the wrong names or avatars.
        Modules.fbHighScore.Add(5f);
        Modules.fbNameEnemy.Add("x");
        Modules.fbAvatarEnemy.Add("Null");
        h.MainPage!.ResetGame();
        Assert.Empty(Modules.fbHighScore);
        Assert.Empty(Modules.fbNameEnemy);
        Assert.Empty(Modules.fbAvatarEnemy);
    }

    // ---- rate, share, invite ---------------------------------------------------------------------

    [Fact]
    public void Rate_opens_the_store_page_once_and_the_prompt_never_comes_back()
    {
        var store = new MemoryStore();
        // Stored before the boot, so the game starts with a use count at which the prompt can come
        // up.
        store.SetInt("SaveTotalUseGame", 5);
        var h = new GameHarness(store).BootToMenu();
        var rate = h.Find("MessageRate");
        // Each round sets the menu up again and waits 1.1 s for the delayed prompt, stopping once
        // it is open. The limit of six turns a prompt that never comes into a failed check instead
        // of an endless loop.
        for (int i = 0; i < 6 && !rate.ActiveSelf; i++) { h.MainPage!.ResetGame(); h.Wait(1.1f); }
        Assert.True(rate.ActiveSelf);
        var texts = rate.GetComponent<MessageRate>()!;
        Assert.Equal(("REVIEW", "RATE"), (texts.textTitle!.Text, texts.textButton!.Text));

        // a second click while the dialog closes opens nothing more
        texts.ButtonRateClick();
        texts.ButtonRateClick();
        // The whole list is compared, so a second opened page would fail here.
        Assert.Equal(new[] { Platform.Current.StoreLink }, Platform.Current.OpenedUrls);
        Assert.StartsWith("https://", Platform.Current.OpenedUrls[0]);
        Assert.Equal(1, Modules.clickRate);
        h.Wait(1f);
        Assert.False(rate.ActiveSelf);

        var again = new GameHarness(h.Store).BootToMenu();
        Assert.Equal(1, Modules.clickRate);
        var rateAgain = again.Find("MessageRate");
        // Thirteen rounds, more than twice what the first launch was allowed, with a check after
        // each: the stored click keeps the prompt away after a restart too.
        for (int i = 0; i < 13; i++) { again.MainPage!.ResetGame(); again.Wait(1.1f); Assert.False(rateAgain.ActiveSelf); }
    }

    [Fact]
    public void The_rate_dialog_does_not_open_during_a_run_or_over_another_dialog()
    {
        var h = new GameHarness().BootToMenu();
        h.MainPage!.ButtonSettingClick();
        h.MainPage.ShowRateBox();
        Assert.False(h.Find("MessageRate").ActiveSelf);
        // Hidden before the run starts, so that the second refusal can come only from the run and
        // not from the open dialog.
        h.Find("MessageSetting").SetActive(false);
        h.StartRun();
        h.MainPage.ShowRateBox();
        Assert.False(h.Find("MessageRate").ActiveSelf);
    }

    public static TheoryData<string> OfferCases => new() { "share", "invite" };

    /// <summary>
    /// Both offers share MessageOffer and go through the same checks; only the button that opens
    /// them and the one that confirms differ.
    /// </summary>
    [Theory, MemberData(nameof(OfferCases))]
    public void Share_and_invite_copy_the_invitation_say_so_and_pay_nothing(string which)
    {
        var h = new GameHarness().BootToMenu();
        // the share offer opens even when its old reward is owned: it promises none
        Modules.listHeroUnlock.Add(Modules.codeHeroReward);
        // Taken before the press, so any payment would show as a difference at the end.
        int coins = Modules.totalCoin;
        var page = h.MainPage!;
        if (which == "share") page.ButtonShareFacebook(); else page.ButtonInviteFacebook();
        var dialog = h.Find(which == "share" ? "MessageShare" : "MessageInvite");
        Assert.True(dialog.ActiveSelf);
        var offer = dialog.GetComponent<MessageOffer>()!;
        Assert.DoesNotContain("coin", offer.textNote!.Text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("unlock", offer.textNote.Text, StringComparison.OrdinalIgnoreCase);

        // The confirm button is declared on the two subclasses and not on the shared base, hence
        // the type test.
        if (offer is MessageShareFB share) share.ButtonShareClick(); else ((MessageInviteFB)offer).ButtonInviteClick();
        h.Frames(1);
        // Single fails on no share as well as on two, and hands back the one recorded; its second
        // part is the text.
        var (_, text) = Assert.Single(Platform.Current.Shares);
        Assert.Contains(Platform.Current.StoreLink, text);
        Assert.Equal("Invitation copied to the clipboard.", h.Find(ShareNotice.ObjectName).GetComponent<ShareNotice>()!.Showing);
        Assert.Equal(coins, Modules.totalCoin);
        // Three seconds cover both the notice running out and the dialog closing.
        h.Wait(3f);
        Assert.Null(h.Find(ShareNotice.ObjectName).GetComponent<ShareNotice>()!.Showing);
        Assert.False(dialog.ActiveSelf);
    }

    public static TheoryData<string> DialogCases => new() { "MessageRate", "MessageShare", "MessageInvite", "MessageNetwork" };

    /// <summary>
    /// Opens each dialog by its own menu button, so the back key meets the state a player would be
    /// in.
    /// </summary>
    [Theory, MemberData(nameof(DialogCases))]
    public void The_back_key_closes_each_online_dialog_and_opens_nothing_else(string name)
    {
        var h = new GameHarness().BootToMenu();
        var page = h.MainPage!;
        switch (name)
        {
            case "MessageRate": page.ButtonRateClick(); break;
            case "MessageShare": page.ButtonShareFacebook(); break;
            case "MessageInvite": page.ButtonInviteFacebook(); break;
            // The remaining name is MessageNetwork. A name added to the cases without a branch
            // here would open the online box and then fail the check that its own dialog is shown.
            default: page.ButtonOnlineClick(); break;
        }
        var dialog = h.Find(name);
        h.Frames(2);
        Assert.True(dialog.ActiveSelf);
        h.Back();
        h.Wait(1f);
        Assert.False(dialog.ActiveSelf);
        // The key press must be used up by the dialog: it may not reach the settings, the store
        // page or a share.
        Assert.False(page.mesSetting!.ActiveSelf);
        Assert.Empty(Platform.Current.OpenedUrls);
        Assert.Empty(Platform.Current.Shares);
    }

    [Fact]
    public void The_offer_dialogs_follow_the_language()
    {
        var h = new GameHarness().BootToMenu();
        // The index is looked up from the short code, so the test does not depend on the order of
        // the languages. It is set before the dialog opens, which is when the texts are filled in.
        Modules.indexLanguage = AllLanguages.listLangShort.IndexOf("FR");
        h.MainPage!.ButtonShareFacebook();
        var offer = h.Find("MessageShare").GetComponent<MessageOffer>()!;
        Assert.Equal(AllLanguages.menuShare[Modules.indexLanguage], offer.textTitle!.Text);
        Assert.Equal(AllLanguages.onlineNoteShare[Modules.indexLanguage], offer.textNote!.Text);
        // The font changes with the language too, and it has to be the very instance from the
        // list.
        Assert.Same(AllLanguages.listFontLangB[Modules.indexLanguage], offer.textNote.Font);
    }
}
