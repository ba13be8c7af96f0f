/*
 * Follows missions and letter challenges from a stored offer string to the paid reward. The offer
 * in force lives in static fields of Modules and is kept in a store, so a second GameHarness over
 * the same MemoryStore acts as a relaunch. Tests write an offer, save it, and then reset or boot
 * the game so that it is read before a run starts; TakeFromTrack then supplies the items one by
 * one. The last group needs no run: it checks the authored lists and the parser's fault messages
 * through MissionContent.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>Missions and letter challenges through the real scenes: the dialogs, the run's panels, collection and rewards, damaged saves.</summary>
[Collection(SerialCollection.Name)]
public class MissionTests
{
    /// <summary>
    /// Needs a harness that has reached the menu, since the page and its boxes are dereferenced
    /// without a check.
    /// </summary>
    static MissionsController Missions(GameHarness h) => h.MainPage!.missionsBox!.GetComponent<MissionsController>()!;
    static ChallengeController Challenge(GameHarness h) => h.MainPage!.challengeBox!.GetComponent<ChallengeController>()!;

    /// <summary>
    /// Looks at the text's own flag, so it tells what the dialog would show and not whether the
    /// dialog is open.
    /// </summary>
    static bool NoContentShown(ProgressDialog d) => d.textNoContent!.Object.ActiveSelf;

    /// <summary>A run on a stopped terrain, with the item of <paramref name="kind"/> handed to the hero as a contact does.</summary>
    static void TakeFromTrack(HeroController hero, TypeItems kind)
    {
        var item = PickupModels.Build(kind);
        // Laid 40 units along Z from the hero, so that the item is taken by the PickUp call below
        // and not by touch.
        item.Position = hero.Object.Position + new Vector3(0, 0.9f, 40f);
        hero.World.Add(item);
        var info = item.GetComponent<ItemInformation>()!;
        // Makes the item choose what to show from the current mission or word. It has to come
        // before PickUp, and startNow stays false when nothing is needed.
        info.CallStart();
        Assert.True(info.startNow, $"a {kind} item is shown while its mission or challenge is on");
        Assert.True(info.PickUp(hero));
    }

    [Fact]
    public void A_first_launch_accepts_the_first_mission_and_challenge_and_the_dialogs_show_them_with_cancel()
    {
        var h = new GameHarness().BootToMenu();
        // With nothing stored, boot accepts entry 0 of each list by itself, without a press of
        // Apply.
        Assert.Equal(Modules.missionList[0].MissionToData(), Modules.dataMissionsUse);
        Assert.Equal(Modules.challengeList[0].ChallengeToData(), Modules.dataChallengeUse);
        h.MainPage!.ButtonMissionsClick();
        h.Frames(2);
        var m = Missions(h);
        Assert.True(m.ShowsActive);
        Assert.False(NoContentShown(m));
        Assert.Equal(AllLanguages.Text(AllLanguages.menuCancel), m.textApplyCancel!.Text);
        Assert.Equal("x" + Modules.missionList[0].numReqire, m.numRequire!.Text);
        // The item kind is used as an index into listMissions, so the order of that list must
        // follow the enum's values.
        Assert.Same(Modules.listMissions[(int)Modules.missionList[0].require].icon, m.iconRequire!.Texture);
        m.ButtonCloseClick();
        // Gives the closing dialog a second to go before the other one is opened.
        h.Wait(1f);
        h.MainPage.ButtonChallengeClick();
        h.Frames(2);
        Assert.True(Challenge(h).ShowsActive);
        Assert.Equal(Modules.challengeList[0].textValue, Challenge(h).textValueText!.Text);
    }

    [Fact]
    public void A_run_counts_the_items_on_its_panel_and_the_last_pays_at_once_then_the_next_mission_waits_for_apply()
    {
        var store = new MemoryStore();
        var h = new GameHarness(store).BootToMenu();
        // The pieces are id, day, item kind, count, reward kind and amount: here three items of
        // kind 2 for 250 of reward 0, which is coins.
        Modules.dataMissionsUse = "1;day;2;3;0;250";
        Modules.SaveDataMissions();
        // Boot has already read the offer it accepted itself, so the game is reset to take up the
        // string written above.
        h.MainPage!.ResetGame();
        var hero = StoppedRun.Start(h, "NO");
        var panel = Modules.panelMissions!;
        Assert.True(panel.ActiveSelf, "the mission panel is up at the run's start");
        // The panel has a TextMissions child with another of the same name inside it, and the
        // inner one carries the label.
        var count = Modules.GetChildObject(Modules.GetChildObject(panel, "TextMissions"), "TextMissions")!.GetComponent<UiLabel>()!;
        Assert.Equal("0/3", count.Text);
        Assert.Same(Modules.listMissions[2].icon, Modules.GetChildObject(panel, "IconMissions")!.GetComponent<UiImage>()!.Texture);
        int coins = Modules.totalCoin;
        TakeFromTrack(hero, TypeItems.missions);
        TakeFromTrack(hero, TypeItems.missions);
        Assert.Equal("2/3", count.Text);
        TakeFromTrack(hero, TypeItems.missions);
        // 250 coins are paid as 200, stored at once, on the banner; the panel goes
        Assert.Equal(coins + 200, Modules.totalCoin);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("x200", Modules.GetChildObject(Modules.panelBonus, "Amount")!.GetComponent<UiLabel>()!.Text);
        // The stored tag is the number of missions completed and so also the index of the next one
        // to offer.
        Assert.Equal(1, store.GetInt(Modules.KeyMissionTag, 0));
        Assert.Equal("", Modules.dataMissionsUse);
        // A new harness on the same store plays the part of a relaunch, which shows that the coins
        // were written to the store and not only held in memory.
        var again = new GameHarness(store);
        again.BootToMenu();
        Assert.Equal(coins + 200, Modules.totalCoin);
        // a relaunch offers the second mission and takes it at once; in the same process it would wait for Apply
        Assert.Equal(Modules.missionList[1].MissionToData(), Modules.dataMissionsUse);
    }

    [Fact]
    public void After_a_completion_the_menu_offers_the_next_mission_and_apply_accepts_it()
    {
        var h = new GameHarness().BootToMenu();
        var hero = StoppedRun.Start(h, "NO");
        for (int i = 0; i < Modules.totalItemMissions; i++) TakeFromTrack(hero, TypeItems.missions);
        Assert.Equal("", Modules.dataMissionsUse);
        // Back at the menu the dialog shows the next mission, but the stored offer stays empty
        // until it is accepted.
        h.MainPage!.ResetGame();
        var m = Missions(h);
        Assert.False(m.ShowsActive);
        Assert.False(NoContentShown(m), "the next mission is offered");
        Assert.Equal("", Modules.dataMissionsUse);
        // One button handler serves for both Apply and Cancel. What it does depends on the state
        // of the dialog: here an offer is waiting, so it accepts.
        m.ButtonApplyCancelClick();
        Assert.True(m.ShowsActive);
        Assert.Equal(Modules.missionList[1].MissionToData(), Modules.dataMissionsUse);
        Assert.Equal(Modules.missionList[1].numReqire, Modules.totalItemMissions);
    }

    [Fact]
    public void Cancel_leaves_no_mission_until_the_next_launch_whatever_the_button_reads()
    {
        var store = new MemoryStore();
        var h = new GameHarness(store).BootToMenu();
        var m = Missions(h);
        // Kept for the end of the test, where the relaunch must bring back this same offer.
        string offered = Modules.dataMissionsUse;
        // a language added later labels the button its own way: the dialog still knows it is a cancel
        m.textApplyCancel!.Text = "Stornieren?";
        m.ButtonApplyCancelClick();
        Assert.Equal("", Modules.dataMissionsUse);
        Assert.True(NoContentShown(m));
        Assert.False(m.ShowsActive);
        h.MainPage!.ButtonMissionsClick();
        h.Frames(2);
        Assert.True(NoContentShown(m), "reopened in the same launch: no mission");
        // pressing the button on the no-mission text closes the dialog and accepts nothing
        m.ButtonApplyCancelClick();
        h.Wait(1f);
        Assert.False(h.MainPage.missionsBox!.ActiveSelf);
        Assert.Equal("", Modules.dataMissionsUse);
        var hero = StoppedRun.Start(h, "NO");
        Assert.False(Modules.panelMissions!.ActiveSelf);
        var item = PickupModels.Build(TypeItems.missions);
        h.World.Add(item);
        // With no mission on, the item switches itself off at its start and so never appears on
        // the track.
        item.GetComponent<ItemInformation>()!.CallStart();
        Assert.False(item.ActiveSelf, "no mission items on the track");
        _ = hero;
        // Cancelling does not raise the stored count of completed missions, so the next launch
        // offers the same entry again.
        new GameHarness(store).BootToMenu();
        Assert.Equal(offered, Modules.dataMissionsUse);
    }

    /// <summary>
    /// Each string breaks one rule of the six-piece form. In the case with "d;ay" the separator
    /// inside the day makes seven pieces and shifts all that follow, and 999999999999 is larger
    /// than an int can hold.
    /// </summary>
    public static TheoryData<string> DamagedMissions => new()
    {
        "4;day;2;5",            // too few pieces
        "4;day;2;5;0;500;9",    // too many
        "4;day;7;5;0;500",      // no such item kind
        "4;day;2;0;0;500",      // a count that is never reached
        "4;day;2;5;9;500",      // no such reward
        "4;day;-2;5;0;500",     // a sign
        "4;day;2;5x;0;500",     // not a number
        "4;d;ay;2;5;0;500",
        "4;day;2;999999999999;0;500",
    };

    [Theory]
    [MemberData(nameof(DamagedMissions))]
    public void A_damaged_stored_mission_is_no_mission_and_the_list_goes_on(string stored)
    {
        var store = new MemoryStore();
        // This first boot makes the store the one that the save calls below write to.
        new GameHarness(store).BootToMenu();
        // Two completed missions mean that entry 2 is next, so the damaged string must give way to
        // that entry and not send the player back to the start of the list.
        store.SetInt(Modules.KeyMissionTag, 2);
        Modules.dataMissionsUse = stored;
        Modules.SaveDataMissions();
        var h = new GameHarness(store).BootToMenu();
        Assert.Equal(Modules.missionList[2].MissionToData(), Modules.dataMissionsUse);
        h.MainPage!.ButtonMissionsClick();
        h.Frames(2);
        Assert.True(Missions(h).ShowsActive);
        Missions(h).ButtonCloseClick();
        h.Wait(1f);
        var hero = StoppedRun.Start(h, "NO");
        for (int i = 0; i < Modules.missionList[2].numReqire; i++) TakeFromTrack(hero, TypeItems.missions);
        // Finishing entry 2 moves the count from 2 to 3, so the damage has cost no progress and
        // skipped nothing.
        Assert.Equal(3, store.GetInt(Modules.KeyMissionTag, 0));
        // A damaged save is an expected case and must not be logged as an error.
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pieces are id, day, word, reward kind and a coin range. Only the capitals A to Z have
    /// models, so lower case, an accent, a space or an empty word void the challenge. So does a
    /// range without two parts, with a sign, or with its start above its end.
    /// </summary>
    public static TheoryData<string> DamagedChallenges => new()
    {
        "7;day;RUN",            // too few pieces
        "7;day;R\u00dcN;0;300,600", // a letter with no model
        "7;day;run;0;300,600",
        "7;day;R N;0;300,600",
        "7;day;;0;300,600",
        "7;day;RUN;1;300,600",  // no such reward
        "7;day;RUN;0;600,300",  // an empty range
        "7;day;RUN;0;300",
        "7;day;RUN;0;-300,600",
    };

    [Theory]
    [MemberData(nameof(DamagedChallenges))]
    public void A_damaged_stored_challenge_is_no_challenge_and_the_list_goes_on(string stored)
    {
        var store = new MemoryStore();
        new GameHarness(store).BootToMenu();
        Modules.dataChallengeUse = stored;
        Modules.SaveDataChallenge();
        var h = new GameHarness(store).BootToMenu();
        Assert.Equal(Modules.challengeList[0].ChallengeToData(), Modules.dataChallengeUse);
        StoppedRun.Start(h, "NO");
        // One required letter per character shows that the replacement word was really set up for
        // the run and not just stored.
        Assert.Equal(Modules.challengeList[0].textValue.Length, Modules.listTextRequire.Count);
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    // stored count of completed missions, the mission then offered (-1: none)
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(1000, -1)]
    [InlineData(int.MaxValue, -1)]
    public void A_stored_mission_count_out_of_range_starts_the_list_again_or_offers_none(int tag, int offered)
    {
        var store = new MemoryStore();
        new GameHarness(store).BootToMenu();
        // Both offers are cleared so that boot has to choose by the stored count instead of
        // continuing an offer already accepted.
        Modules.dataMissionsUse = Modules.dataChallengeUse = "";
        Modules.SaveDataMissions();
        Modules.SaveDataChallenge();
        store.SetInt(Modules.KeyMissionTag, tag);
        store.SetInt(Modules.KeyChallengeTag, tag);
        var h = new GameHarness(store).BootToMenu();
        // A count below zero starts again at entry 0, while one past the end means that the list
        // is finished and the offer stays empty.
        string expected = offered < 0 ? "" : Modules.missionList[offered].MissionToData();
        Assert.Equal(expected, Modules.dataMissionsUse);
        h.MainPage!.ButtonMissionsClick();
        h.Frames(2);
        Assert.Equal(offered < 0, NoContentShown(Missions(h)));
        Assert.Equal(offered < 0 ? "" : Modules.challengeList[0].ChallengeToData(), Modules.dataChallengeUse);
    }

    [Fact]
    public void A_repeated_letter_needs_both_in_order_and_the_panel_colours_the_letters_collected()
    {
        var h = new GameHarness().BootToMenu();
        // The word has the same letter twice in a row, so letters must be tracked by position and
        // not by value alone.
        Modules.dataChallengeUse = "7;day;SPEED;0;300,301";
        Modules.SaveDataChallenge();
        h.MainPage!.ResetGame();
        var hero = StoppedRun.Start(h, "NO");
        Assert.True(Modules.panelChallenge!.ActiveSelf);
        var content = Modules.GetChildObject(Modules.panelChallenge, "Content")!;
        // an item laid now shows the first E; it is picked up only after the second letter, when the next is the other E
        var stale = PickupModels.Build(TypeItems.challenge);
        h.World.Add(stale);
        int coins = Modules.totalCoin;
        TakeFromTrack(hero, TypeItems.challenge);
        TakeFromTrack(hero, TypeItems.challenge);
        TakeFromTrack(hero, TypeItems.challenge);
        var staleInfo = stale.GetComponent<ItemInformation>()!;
        // S, P and the first E have been collected by now, so the item takes position 3, counted
        // from zero, which is the second E.
        staleInfo.CallStart();
        Assert.Equal(("E", 3), (staleInfo.valueText, staleInfo.indexText));
        TakeFromTrack(hero, TypeItems.challenge);
        Assert.Equal(new[] { "S", "P", "E", "E" }, Modules.listTextColect);
        // the stale item, still showing the second E, is taken without effect once the D is next
        Assert.True(staleInfo.PickUp(hero));
        // PickUp returned true, so the item is used up, but it stands for position 3 while
        // position 4 is next, and the four collected letters stay as they are.
        Assert.Equal(4, Modules.listTextColect.Count);

        // Only active children count, so unused labels left in the panel do not enter the word.
        var letters = new List<UiLabel>();
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).ActiveSelf && content.GetChild(i).GetComponent<UiLabel>() is { } l) letters.Add(l);
        Assert.Equal("SPEED", string.Concat(letters.Select(l => l.Text)));
        Assert.Equal(new[] { true, true, true, true, false }, letters.Select(l => l.Color == Modules.LetterDoneColour));
        // Each label is paired with its right-hand neighbour, and strictly growing X values also
        // rule out two letters on the same spot.
        Assert.True(letters.Zip(letters.Skip(1)).All(p => p.First.AnchoredPosition.X < p.Second.AnchoredPosition.X), "the letters read left to right");

        TakeFromTrack(hero, TypeItems.challenge);
        // a range of 300,301 draws 300, paid as 300 at once
        Assert.Equal(coins + 300, Modules.totalCoin);
        Assert.Equal("", Modules.dataChallengeUse);
        Assert.False(Modules.panelChallenge.ActiveSelf);
        // The harness was made without a store of its own here, so the count is read through the
        // store that the game itself uses.
        Assert.Equal(1, SaveLoadData.store.GetInt(Modules.KeyChallengeTag, 0));
    }

    [Fact]
    public void Opening_the_dialog_on_an_active_challenge_starts_the_word_again_and_draws_its_reward_again()
    {
        // The fixed seed makes the six draws below the same in each run of the test.
        var h = new GameHarness(seed: 11).BootToMenu();
        Modules.dataChallengeUse = "7;day;RUN;0;300,100000";
        Modules.SaveDataChallenge();
        var drawn = new HashSet<int>();
        for (int i = 0; i < 6; i++)
        {
            // A letter is put in directly, without a run, so that there is progress for the
            // opening dialog to clear.
            Modules.listTextColect.Add("R");
            Challenge(h).StartShowMessage(false);
            Assert.Empty(Modules.listTextColect);
            // The upper end of the range is exclusive: with 300,100000 the largest amount is
            // 99999.
            Assert.InRange(Modules.totalBonusChallenge, 300, 99999);
            drawn.Add(Modules.totalBonusChallenge);
        }
        Assert.True(drawn.Count > 1, "a new amount is drawn at each opening");
    }

    // ---- the authored lists -------------------------------------------------------------------------

    [Fact]
    public void The_shipped_lists_read_without_a_fault_and_ramp_from_easy_to_hard()
    {
        var content = MissionContent.LoadFolder(MissionContent.Folder);
        Assert.Empty(content.Errors);
        Assert.True(content.Missions.Count >= 40, $"{content.Missions.Count} missions");
        Assert.True(content.Challenges.Count >= 30, $"{content.Challenges.Count} challenges");
        // Comparing the distinct kinds with all enum values means that each item kind is asked for
        // by at least one mission.
        Assert.Equal(Enum.GetValues<MissionData.ItemRequire>().Order(), content.Missions.Select(m => m.require).Distinct().Order());
        var counts = content.Missions.Select(m => m.numReqire).ToList();
        // Each count is paired with the one after it. Equal neighbours are allowed, a drop is not.
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.Second >= p.First), "mission counts never fall: " + string.Join(",", counts));
        Assert.True(counts[0] <= 5 && counts[^1] >= 20, "from a few items to many");
        foreach (var m in content.Missions)
        {
            // An accepted mission is saved as this string and read back at the next launch, so
            // each authored entry must survive the round trip unchanged.
            Assert.True(MissionData.TryParse(m.MissionToData(), out var back, out var fault), fault);
            Assert.Equal(m.MissionToData(), back.MissionToData());
        }
        // the coins of a mission grow with its count
        var coinMissions = content.Missions.Where(m => m.result == MissionData.ItemBonus.Coins).ToList();
        Assert.True(coinMissions.Zip(coinMissions.Skip(1)).All(p => p.Second.numResult >= p.First.numResult), "coin rewards never fall");
        foreach (var c in content.Challenges)
        {
            Assert.InRange(c.textValue.Length, MissionContent.MinWord, MissionContent.MaxWord);
            Assert.True(ChallengeData.TryParse(c.ChallengeToData(), out _, out var fault), fault);
        }
        // longer words pay more: every range of a longer word starts at or above and ends above those of shorter ones
        var byLength = content.Challenges.GroupBy(c => c.textValue.Length).OrderBy(g => g.Key).ToList();
        // Starts at 1 because each group is compared with the next shorter one. Comparing
        // neighbours is enough, as the order carries over from group to group.
        for (int i = 1; i < byLength.Count; i++)
        {
            Assert.True(byLength[i].Min(c => c.minResult) >= byLength[i - 1].Max(c => c.minResult), $"{byLength[i].Key} letters start lower");
            // The ends must rise strictly: if the ranges of one length end at 600 at most, those
            // of the next must all end above 600.
            Assert.True(byLength[i].Min(c => c.maxResult) > byLength[i - 1].Max(c => c.maxResult), $"{byLength[i].Key} letters end lower");
        }
    }

    /// <summary>
    /// Each line has one fault to find. An item must be given by name, so the number 2 is refused.
    /// A semicolon in the day would split the stored string, 300..300 leaves no amount to draw
    /// because the end is exclusive, and 300,600 uses the stored form's comma where the list needs
    /// two dots. RUNNINGS1 is reported for its length, not for its digit.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "mission 1 item=Hydration count=3 reward=Coins", "missing amount=" },
        { "mission 1 item=Water count=3 reward=Coins amount=100", "unknown item \"Water\"" },
        { "mission 1 item=2 count=3 reward=Coins amount=100", "unknown item \"2\"" },
        { "mission 1 item=Hydration count=0 reward=Coins amount=100", "count=0" },
        { "mission 1 item=Hydration count=3 reward=Gems amount=100", "unknown reward \"Gems\"" },
        { "mission 1 item=Hydration count=3 reward=Coins amount=-5", "amount=-5" },
        { "mission 1 item=Hydration count=3 reward=Coins amount=100 day=a;b", "day=a;b" },
        { "mission 1 item=Hydration count=3 reward=Coins amount=100 colour=red", "unknown setting \"colour\"" },
        { "mission x item=Hydration count=3 reward=Coins amount=100", "needs an id" },
        { "challenge 1 word=GO coins=100..200", "has 2 letters" },
        { "challenge 1 word=RUNNINGS1 coins=100..200", "has 9 letters" },
        { "challenge 1 word=Run coins=100..200", "'u' is not a capital letter" },
        { "challenge 1 word=RUN coins=300..300", "coins=300..300" },
        { "challenge 1 word=RUN coins=300,600", "coins=300,600" },
        { "quest 1 word=RUN", "unknown statement \"quest\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_line_is_reported_with_its_file_and_line_and_left_out(string line, string fault)
    {
        var content = MissionContent.Parse("missions/test.txt", "# a list\nmission 9 item=Hydration count=3 reward=Coins amount=300\n" + line + "\n");
        var error = Assert.Single(content.Errors);
        Assert.StartsWith("missions/test.txt:3: ", error);
        Assert.Contains(fault, error);
        // The sound mission before the fault is kept: a bad line costs only itself and not the
        // whole list.
        Assert.Single(content.Missions);
        Assert.Empty(content.Challenges);
    }

    [Fact]
    public void An_id_given_twice_is_a_fault()
    {
        var content = MissionContent.Parse("m.txt", "mission 3 item=Hydration count=3 reward=Coins amount=300\nmission 3 item=Hydration count=4 reward=Key amount=1\n");
        Assert.Contains("m.txt:2: mission id 3 is used twice", content.Errors);
        Assert.Single(content.Missions);
    }

    [Fact]
    public void Every_item_kind_and_letter_has_its_own_model_and_picture()
    {
        // Booting fills the static lists read below, so the harness itself need not be kept.
        new GameHarness().BootToMenu();
        Assert.Equal(MissionData.KindCount, Modules.listMissions.Count);
        // Repeats are dropped before counting, so two kinds sharing a mesh would make the number
        // too small.
        Assert.Equal(MissionData.KindCount, Modules.listMissions.Select(k => k.model!.GetComponent<MeshRenderer>()!.Mesh).Distinct().Count());
        Assert.Equal(MissionData.KindCount, Modules.listMissions.Select(k => k.icon).Distinct().Count());
        Assert.Equal(26, Modules.listChallenge.Count);
        Assert.Equal(26, Modules.listChallenge.Select(l => l.model!.GetComponent<MeshRenderer>()!.Mesh).Distinct().Count());
        // The order counts as well as the content: entry 0 is A and entry 25 is Z.
        Assert.Equal(Enumerable.Range('A', 26).Select(c => ((char)c).ToString()), Modules.listChallenge.Select(l => l.value));
    }
}
