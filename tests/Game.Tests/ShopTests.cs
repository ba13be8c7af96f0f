/*
 * Plays the shop through its real pages: a click goes to a scene button, and the result is read
 * from the static Modules counters, the stored values and the labels, which must agree. OpenShop
 * prepares the common start by booting, setting coins and levels, storing them and then opening
 * the page. Buying a chest box or finishing a run with boxes leads to the box page, where OpenOne
 * takes one box through its opening. Since Modules and GameSettings.Current are shared by the
 * whole process, every test sets what it depends on after creating its harness. Price parsing,
 * prize amounts and prize odds are tested directly, without a game.
 */
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The shop, its upgrades and consumables, the character attributes and the box page, played through the real pages.</summary>
[Collection(SerialCollection.Name)]
public class ShopTests
{
    /// <summary>
    /// The order matters. setUp runs after the boot, because the boot loads the stored values into
    /// Modules and would replace what was set earlier. SaveAll then brings the store into line, and
    /// the shop is opened last so that its labels and rows are built from the prepared values.
    /// </summary>
    static GameHarness OpenShop(Action? setUp = null)
    {
        var h = new GameHarness();
        GameSettings.Current.AdsEnabled = false;
        h.BootToMenu();
        setUp?.Invoke();
        SaveAll();
        h.Click(h.Find("ContainUIMenu").FindDeep("ButtonShop")!);
        h.Frames(2);
        Assert.True(Modules.containShopItem!.ActiveSelf, "the shop is open");
        return h;
    }

    /// <summary>Stores what a test set, as the game would have.</summary>
    static void SaveAll()
    {
        Modules.SaveCoin(); Modules.SaveKey(); Modules.SaveSkis(); Modules.SaveHeadStart(); Modules.SaveScoreBooster();
        Modules.SaveLevelRocket(); Modules.SaveLevelMagnet(); Modules.SaveLevelPower();
    }

    /// <summary>
    /// These accessors look the objects up on every use, so after a new harness they lead to the
    /// objects of the newest game. An object missing from the scene ends in a null reference in the
    /// test.
    /// </summary>
    static SceneObject Shop => Modules.containShopItem!;
    static SceneObject BoxPage => Modules.containOpenBox!;
    static PageOpenMysteryBox Boxes => BoxPage.Find(Pages.CameraName)!.GetComponent<PageOpenMysteryBox>()!;
    static SceneObject UpgradeRow(int code) => Shop.FindDeep("Upgrade" + code)!;
    static SceneObject BuyRow(int code) => Shop.FindDeep("BuyItem" + code)!;
    static SceneObject BuyButton(SceneObject row) => row.FindDeep("ButtonBuy")!;
    static UiLabel Label(SceneObject o, string name) => o.FindDeep(name)!.GetComponent<UiLabel>()!;
    static string Stored(string key) => SaveLoadData.LoadData(key, true);

    // ---- upgrades --------------------------------------------------------------------------------

    public static readonly TheoryData<int, int, int, int, string?> UpgradeCases = new()
    {
        // coins, level before, coins after, level after, the note shown (null: none)
        { 500, 0, 0, 1, null },
        { 499, 0, 499, 0, "Not enough coin" },
        { 256000, 9, 0, 10, null },
        { 300000, 10, 300000, 10, "Maximum level" },
        // at the top with too few coins the coin test comes first
        { 100, 10, 100, 10, "Not enough coin" },
    };

    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void An_upgrade_charges_its_price_once_and_stores_coins_and_level(int coins, int level, int coinsAfter, int levelAfter, string? note)
    {
        var h = OpenShop(() => { Modules.totalCoin = coins; Modules.levelUpgradeRocket = level; });
        h.Click(Shop.FindDeep("TabUpgrades")!);
        var row = UpgradeRow(UpgradesController.KindJetpack);
        var up = row.GetComponent<UpgradesController>()!;
        // The price doubles with the level: 250 << 1 = 500 at level 0, 250 << 9 = 128000 at level
        // 8, 250 << 10 = 256000 at level 9. Level 10 still shows 256000 although nothing is left
        // to buy.
        Assert.Equal(level >= 9 ? 256000 : 250 << (level + 1), up.Price);
        Assert.Equal(up.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(row, "TextCost").Text);

        h.Click(BuyButton(row));
        Assert.Equal(coinsAfter, Modules.totalCoin);
        Assert.Equal(levelAfter, Modules.levelUpgradeRocket);
        // Memory, store and label are checked separately, since a purchase that updates only one
        // of them would be lost at a restart or show a wrong total.
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveCoin"));
        Assert.Equal(levelAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveLevelRocket"));
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(Shop, "TextTotalCoins").Text);
        var fill = row.FindDeep("Fill")!.GetComponent<UiImage>()!;
        // Ten levels fill the bar, so one level is a tenth of it.
        Assert.Equal(levelAfter / 10f, fill.FillAmount, 3);

        var error = Label(row, "TextNote");
        var bar = row.FindDeep("ProgressBox")!;
        if (note == null)
        {
            Assert.False(error.Object.ActiveSelf);
            return;
        }
        Assert.True(error.Object.ActiveSelf);
        // The note takes the place of the progress bar for one second; the wait of 1.1 seconds
        // below goes just past it, and then the two must have changed places again.
        Assert.False(bar.ActiveSelf);
        Assert.Equal(note, error.Text);
        Assert.Equal(new Color4(1f, 0f, 0f, 1f), error.Color);
        h.Wait(1.1f);
        Assert.False(error.Object.ActiveSelf);
        Assert.True(bar.ActiveSelf);
    }

    [Fact]
    public void A_top_upgrade_shows_a_full_bar_and_every_further_press_reports_the_maximum()
    {
        // Coins for two top upgrades: the first takes 256000 and the other 256000 remain, so the
        // later presses can be refused only for the level.
        var h = OpenShop(() => { Modules.totalCoin = 256000 * 2; Modules.levelUpgradeMagnet = 9; });
        h.Click(Shop.FindDeep("TabUpgrades")!);
        var row = UpgradeRow(UpgradesController.KindMagnet);
        var button = BuyButton(row);
        h.Click(button);
        Assert.Equal(10, Modules.levelUpgradeMagnet);
        Assert.Equal(256000, Modules.totalCoin);
        Assert.Equal(1f, row.FindDeep("Fill")!.GetComponent<UiImage>()!.FillAmount, 3);
        for (int i = 0; i < 2; i++)
        {
            h.Click(button);
            Assert.Equal("Maximum level", Label(row, "TextNote").Text);
            Assert.Equal(256000, Modules.totalCoin);
        }
    }

    [Fact]
    public void A_second_press_during_the_error_note_keeps_it_up_a_full_second_from_that_press()
    {
        var h = OpenShop(() => Modules.totalCoin = 10);
        h.Click(Shop.FindDeep("TabUpgrades")!);
        var row = UpgradeRow(UpgradesController.KindSneaker);
        var error = Label(row, "TextNote");
        h.Click(BuyButton(row));
        h.Wait(0.6f);
        h.Click(BuyButton(row));
        // By now 1.2 seconds have passed since the first press but only 0.6 since the second. A
        // timer left running from the first press would have hidden the note already.
        h.Wait(0.6f);
        Assert.True(error.Object.ActiveSelf, "the second press restarted the second");
        Assert.Equal("Not enough coin", error.Text);
        // This reaches 1.1 seconds after the second press, just past its full second.
        h.Wait(0.5f);
        Assert.False(error.Object.ActiveSelf);
        Assert.Equal(10, Modules.totalCoin);
    }

    [Fact]
    public void A_jetpack_upgrade_makes_the_next_runs_jetpack_last_three_seconds_longer()
    {
        // 500 coins pay exactly for the first jetpack level, the one whose effect is measured.
        var h = OpenShop(() => { Modules.totalCoin = 500; Modules.guideOn = false; });
        // Read before the purchase, because the same call would give the longer time afterwards.
        float before = Modules.GetTimeItemUse(TypeItems.jetpack).X;
        h.Click(Shop.FindDeep("TabUpgrades")!);
        h.Click(BuyButton(UpgradeRow(UpgradesController.KindJetpack)));
        h.Click(Shop.FindDeep("ButtonHome")!);
        Assert.True(Modules.containMainGame!.ActiveSelf);
        Modules.gameGuide = "";
        h.StartRun();
        var hero = Modules.mainCharacter!.GetComponent<HeroController>()!;
        hero.RunFunctionItem(TypeItems.jetpack, hero.Object.Position.X, false);
        h.Frames(2);
        var panel = Modules.FindPanel(TypeItems.jetpack);
        Assert.NotNull(panel);
        // timeUseItem.X must still hold the full time after two frames: at three decimals even one
        // frame of countdown would make the comparison fail.
        Assert.Equal(before + 3f, panel!.timeUseItem.X, 3);
    }

    // ---- consumables -----------------------------------------------------------------------------

    public static readonly TheoryData<int, int, int, bool> ConsumableCases = new()
    {
        // kind, count before, coins, bought
        { BuyItemController.KindHoverboard, 5, 300, true },
        { BuyItemController.KindHoverboard, 9999, 5000, false },
        { BuyItemController.KindHeadStart, 9, 2000, true },
        { BuyItemController.KindHeadStart, 10, 5000, false },
        { BuyItemController.KindScoreBooster, 6, 3000, true },
        { BuyItemController.KindScoreBooster, 7, 5000, false },
        { BuyItemController.KindScoreBooster, 0, 2999, false },
    };

    static int Count(int kind) => BuyItemController.Count(kind);

    /// <summary>
    /// Any kind other than the first two sets the score boosters, so a new kind needs a branch of
    /// its own here.
    /// </summary>
    static void SetCount(int kind, int n)
    {
        if (kind == BuyItemController.KindHoverboard) Modules.totalSkis = n;
        else if (kind == BuyItemController.KindHeadStart) Modules.totalHeadStart = n;
        else Modules.totalScoreBooster = n;
    }

    [Theory]
    [MemberData(nameof(ConsumableCases))]
    public void A_consumable_is_bought_with_exact_coins_and_refused_at_its_cap_or_short_of_coins(int kind, int count, int coins, bool bought)
    {
        var h = OpenShop(() => { Modules.totalCoin = coins; SetCount(kind, count); });
        var row = BuyRow(kind);
        int price = ShopPrices.Shipped.Consumable(kind);
        h.Click(BuyButton(row));
        // This one label shows both the running total and the refusal, so after a refusal the
        // total has to come back once the second is over.
        var note = Label(row, "TextTotal");
        if (bought)
        {
            Assert.Equal(coins - price, Modules.totalCoin);
            Assert.Equal(count + 1, Count(kind));
            Assert.Equal("Total: " + (count + 1), note.Text);
            Assert.Equal((coins - price).ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveCoin"));
            return;
        }
        Assert.Equal(coins, Modules.totalCoin);
        Assert.Equal(count, Count(kind));
        // The expected reason follows from the coins: whoever could pay was stopped by the cap.
        Assert.Equal(coins >= price ? "Maximum number" : "Not enough coin", note.Text);
        Assert.Equal(new Color4(1f, 0f, 0f, 1f), note.Color);
        h.Wait(1.1f);
        Assert.Equal("Total: " + count, note.Text);
    }

    // ---- the box page ----------------------------------------------------------------------------

    static long Holdings() => (long)Modules.totalCoin + Modules.totalKey + Modules.totalSkis + Modules.totalHeadStart + Modules.totalScoreBooster;

    /// <summary>
    /// Compares all five counters, also those a prize did not touch, so each must have been stored
    /// before; OpenShop does that through SaveAll, and other tests have to call it themselves.
    /// </summary>
    static void StoredMatchesHoldings()
    {
        Assert.Equal(Modules.totalCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveCoin"));
        Assert.Equal(Modules.totalKey.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveKey"));
        Assert.Equal(Modules.totalSkis.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveSkis"));
        Assert.Equal(Modules.totalHeadStart.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveHeadStart"));
        Assert.Equal(Modules.totalScoreBooster.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveScoreBooster"));
    }

    /// <summary>Taps the box open, checks that taps during the opening do nothing, and waits for the prize.</summary>
    static void OpenOne(GameHarness h)
    {
        var page = Boxes;
        Assert.False(page.openDone);
        // Needs the box page open with an unopened box in front. The count of waiting boxes is the
        // measure: it must not move during the opening and must drop by one when the prize shows.
        int pending = page.PendingCount;
        h.Click(BoxPage.FindDeep("TapScene")!);
        h.Wait(0.2f);
        // This tap and the back key fall 0.2 seconds into the opening, where neither may skip it,
        // open a second box or leave the page.
        h.Click(BoxPage.FindDeep("TapScene")!);
        h.Back();
        Assert.Equal(pending, page.PendingCount);
        // Counted from the first tap this is 0.7 seconds, past the half second the opening takes.
        h.Wait(0.5f);
        Assert.True(page.openDone, "the prize shows after half a second");
        Assert.Equal(pending - 1, page.PendingCount);
        Assert.True(page.itemBonus != null && page.textTitleItem!.Object.ActiveSelf);
        // The page is left on the prize; the caller's next tap or back key moves on to the next
        // box or out of the page.
        h.Wait(0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_chest_box_is_charged_and_its_prize_stored_at_once_then_opened_and_the_shop_comes_back(int storedBoxes)
    {
        var h = OpenShop(() => { Modules.totalCoin = 1500; Modules.totalSkis = 0; });
        // Boxes the player already had are opened together with the bought one, so with 2 stored
        // the page must hold 3.
        Modules.totalMysteryBox = storedBoxes;
        long before = Holdings();
        h.Click(BuyButton(BuyRow(BuyItemController.KindChestBox)));
        Assert.True(BoxPage.ActiveSelf);
        Assert.False(Shop.ActiveSelf);
        // nothing waits on the tap: the charge and every prize are stored before it
        StoredMatchesHoldings();
        // The charge alone would leave exactly 1500 less than before; any other sum means that a
        // prize was already added.
        Assert.NotEqual(before - 1500, Holdings());
        Assert.Equal(1 + storedBoxes, Boxes.PendingCount);
        // Runs once for the bought box and once for each stored one. The tap after each prize
        // brings the next box, and after the last it closes the page.
        for (int i = 0; i <= storedBoxes; i++)
        {
            OpenOne(h);
            h.Click(BoxPage.FindDeep("TapScene")!);
        }
        Assert.False(BoxPage.ActiveSelf);
        Assert.True(Shop.ActiveSelf, "back to the shop once every box is open");
        // The label must include coin prizes won on the box page, so it has to be refreshed when
        // the shop comes back.
        Assert.Equal(Modules.totalCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(Shop, "TextTotalCoins").Text);
    }

    [Fact]
    public void A_chest_box_bought_and_left_unopened_is_still_the_players_after_a_restart()
    {
        var h = OpenShop(() => Modules.totalCoin = 1600);
        h.Click(BuyButton(BuyRow(BuyItemController.KindChestBox)));
        // Taken before the second harness is built, since its boot loads the same static counters
        // again. Of 1600 coins the box takes 1500, which leaves the 100 asserted at the end.
        long after = Holdings();
        var again = new GameHarness(h.Store);
        again.BootToMenu();
        Assert.Equal(after, Holdings());
        Assert.True(Modules.totalCoin >= 100, "the coins left over and any coin prize are kept");
    }

    [Theory]
    [InlineData(PageOpenMysteryBox.ReturnResults, "ContainAchievement")]
    [InlineData(PageOpenMysteryBox.ReturnShop, "ContainShopItem")]
    [InlineData("Nowhere", "ContainMainGame")]
    public void Boxes_picked_up_in_a_run_open_after_it_and_lead_to_their_return_page(string next, string shown)
    {
        var h = new GameHarness();
        GameSettings.Current.AdsEnabled = false;
        h.BootToMenu();
        Modules.gameGuide = "";
        h.StartRun();
        // Stores all five counters up front, so that StoredMatchesHoldings can read them even if
        // the two prizes touch only one or two kinds.
        SaveAll();
        Modules.totalMysteryBox = 2;
        // A score of 0 is no new best, so no high-score page comes between the run and the box
        // page.
        Modules.scorePlayer = 0f;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        Assert.True(BoxPage.ActiveSelf);
        // The boxes are taken off the counter as soon as the page opens and their prizes are
        // stored then, so leaving early neither loses them nor grants them twice.
        Assert.Equal(0, Modules.totalMysteryBox);
        StoredMatchesHoldings();
        // Set while the page is already open: the target is read when the page is left. A name
        // that matches no page, such as "Nowhere", leads to the main game.
        Modules.nextPageOpenBox = next;
        OpenOne(h);
        h.Click(BoxPage.FindDeep("TapScene")!);
        Assert.True(BoxPage.ActiveSelf, "the second box");
        OpenOne(h);
        // The back key does what the tap does once the prize is shown; with no box waiting it
        // leaves the page.
        h.Back();
        h.Frames(2);
        Assert.False(BoxPage.ActiveSelf);
        Assert.True(h.Find(shown).ActiveSelf, $"{shown} follows the box page");
    }

    /// <summary>
    /// Coins are rounded in hundreds with halves to even: 1.5 gives 200, 2.5 gives 200, 3.5 gives
    /// 400, and anything lower is raised to 100. The other kinds round the same way in ones and
    /// have no such minimum: 2.5 keys give 2, and 0 stays 0.
    /// </summary>
    public static readonly TheoryData<int, float, int> AmountCases = new()
    {
        { PageOpenMysteryBox.KindCoins, 0f, 100 },
        { PageOpenMysteryBox.KindCoins, 149f, 100 },
        { PageOpenMysteryBox.KindCoins, 150f, 200 },
        { PageOpenMysteryBox.KindCoins, 250f, 200 },
        { PageOpenMysteryBox.KindCoins, 350f, 400 },
        { PageOpenMysteryBox.KindKeys, 0f, 0 },
        { PageOpenMysteryBox.KindKeys, 2.5f, 2 },
        { PageOpenMysteryBox.KindHeadStarts, 1.5f, 2 },
    };

    [Theory]
    [MemberData(nameof(AmountCases))]
    public void A_prize_amount_is_whole_with_halves_to_even_and_coins_go_by_hundreds_from_100(int kind, float raw, int amount) =>
        Assert.Equal(amount, PageOpenMysteryBox.Amount(kind, raw));

    [Fact]
    public void Prize_kinds_follow_their_odds_over_many_seeded_draws()
    {
        // Indexed by prize kind, so the order must match what DrawKind returns; the shares add up
        // to 1.
        var shares = new[] { 0.40, 0.20, 0.15, 0.15, 0.10 };
        // Fixed seeds make the draws repeatable, so a result outside the bounds points to changed
        // odds or a changed generator, not to chance.
        foreach (int seed in new[] { 1, 77, 4242 })
        {
            var rng = new GameRandom(seed);
            var counts = new int[5];
            const int draws = 40000;
            for (int i = 0; i < draws; i++) counts[PageOpenMysteryBox.DrawKind(rng)]++;
            for (int k = 0; k < 5; k++)
            {
                // four standard deviations of a binomial share
                double sd = Math.Sqrt(shares[k] * (1 - shares[k]) / draws);
                // For the 0.40 share the deviation is sqrt(0.4 * 0.6 / 40000), about 0.00245, so
                // the measured share must lie between about 0.390 and 0.410.
                Assert.InRange(counts[k] / (double)draws, shares[k] - 4 * sd, shares[k] + 4 * sd);
            }
        }
    }

    /// <summary>
    /// What goes beyond the cap is dropped: 9998 + 3 stops at 9999, 9 + 2 at 10, and 7 + 1 stays at
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(PageOpenMysteryBox.KindHoverboards, 9998, 3, 9999)]
    [InlineData(PageOpenMysteryBox.KindHeadStarts, 9, 2, 10)]
    [InlineData(PageOpenMysteryBox.KindScoreBoosters, 7, 1, 7)]
    public void A_counted_prize_stops_at_its_cap(int kind, int count, int amount, int expected)
    {
        var h = new GameHarness();
        h.BootToMenu();
        // Set after the boot, which loads the counters from the store.
        if (kind == PageOpenMysteryBox.KindHoverboards) Modules.totalSkis = count;
        else if (kind == PageOpenMysteryBox.KindHeadStarts) Modules.totalHeadStart = count;
        else Modules.totalScoreBooster = count;
        PageOpenMysteryBox.Grant(new PageOpenMysteryBox.Prize(kind, amount));
        int now = kind == PageOpenMysteryBox.KindHoverboards ? Modules.totalSkis
            : kind == PageOpenMysteryBox.KindHeadStarts ? Modules.totalHeadStart : Modules.totalScoreBooster;
        Assert.Equal(expected, now);
    }

    // ---- rows ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Opening_a_row_closes_the_open_one_over_the_same_steps_at_any_frame_rate(float fps)
    {
        var h = OpenShop();
        h.AtFrameRate(fps);
        h.Click(Shop.FindDeep("TabUpgrades")!);
        var first = UpgradeRow(0);
        var second = UpgradeRow(1);
        var firstDown = first.FindDeep(ButtonDownItem.ButtonName)!.GetComponent<ButtonDownItem>()!;
        var secondDown = second.FindDeep(ButtonDownItem.ButtonName)!.GetComponent<ButtonDownItem>()!;
        float Height(SceneObject row) => row.GetComponent<UiElement>()!.SizeDelta.Y;

        firstDown.ButtonClick();
        h.Wait(0.1f);
        // After 0.1 seconds the row must be clearly between its two heights at every frame rate,
        // which shows that it moves in steps and does not jump.
        Assert.InRange(Height(first), ShopPage.RowClosed + 1f, ShopPage.RowOpen - 1f);
        // A press while the row is still moving must be ignored; if it counted, the row would not
        // be fully open at the check below.
        firstDown.ButtonClick();
        h.Wait(0.15f);
        Assert.True(firstDown.statusOpen);
        Assert.Equal(ShopPage.RowOpen, Height(first));
        Assert.True(first.FindDeep("TextDetail")!.ActiveSelf, "an open row shows its detail");

        secondDown.ButtonClick();
        h.Wait(0.1f);
        Assert.True(firstDown.mesRun && secondDown.mesRun);
        // One row shrinks by as much as the other grows, so the two heights add up to one closed
        // and one open row throughout, and the list keeps its length.
        Assert.Equal(ShopPage.RowClosed + ShopPage.RowOpen, Height(first) + Height(second), 2);
        // The move is over 0.25 seconds after the press, and only then does statusOpen change
        // hands.
        h.Wait(0.15f);
        Assert.False(firstDown.statusOpen);
        Assert.True(secondDown.statusOpen);
        Assert.Equal(ShopPage.RowClosed, Height(first));
        Assert.Equal(ShopPage.RowOpen, Height(second));
        Assert.False(first.FindDeep("TextDetail")!.ActiveSelf);
    }

    // ---- the way in and out ----------------------------------------------------------------------

    [Fact]
    public void The_back_key_leaves_the_shop_for_the_menu_and_the_results_page_leads_into_it()
    {
        var h = OpenShop();
        h.Back();
        h.Frames(2);
        Assert.False(Shop.ActiveSelf);
        Assert.True(Modules.containMainGame!.ActiveSelf);

        Modules.gameGuide = "";
        h.StartRun();
        // With no boxes and a score of 0, neither the box page nor the high-score page comes up,
        // and the results page with its shop button follows the run directly.
        Modules.totalMysteryBox = 0;
        Modules.scorePlayer = 0f;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Wait(0.5f);
        h.Click(h.Find("ContainAchievement").FindDeep("ButtonShop")!);
        Assert.True(Shop.ActiveSelf);
        h.Click(Shop.FindDeep("ButtonHome")!);
        h.Frames(2);
        // Home must restore the menu state as well as the page, because the game over had left the
        // status at over.
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.True(Modules.containMainGame!.ActiveSelf);
    }

    // ---- the free-video offers --------------------------------------------------------------------

    [Theory]
    [InlineData("OfferCoins", "primary")]
    [InlineData("OfferKey", "primary")]
    [InlineData("OfferCoins", "video")]
    [InlineData("OfferKey", "video")]
    public void The_shops_video_offers_pay_50_coins_or_a_key_after_a_watched_advert(string offer, string provider)
    {
        // The other source is told to have no video, so the one under test has to supply it.
        // OpenShop cannot be used here because it turns the adverts off.
        var h = AdHarness.Boot(s => s.AdNoFill = provider == "primary" ? "video-rewarded" : "rewarded");
        var ads = AdHarness.Ads;
        if (provider == "primary") AdHarness.Await(h, () => ads.IsRewardedAdReady, "a primary video");
        else AdHarness.Await(h, () => ads.isVideoRewardedLoaded(), "a video of the video provider");
        h.Click(h.Find("ContainUIMenu").FindDeep("ButtonShop")!);
        h.Frames(2);
        // the offers are at the end of the consumables' list: scrolled to, as a player would
        h.PressAt(new System.Numerics.Vector2(200, 600));
        // Ten moves of 40 take the pointer from 600 to 200. The second after the release lets the
        // list come to rest before the button is clicked.
        for (int y = 560; y >= 200; y -= 40) h.DragTo(new System.Numerics.Vector2(200, y));
        h.Release();
        h.Wait(1f);
        var panel = Shop.FindDeep(offer)!;
        var watch = panel.FindDeep("ButtonWatch")!;
        Assert.True(watch.ActiveInHierarchy, "the offer shows while a video is ready");
        // Noted just before the click, so the checks compare against what the player had at that
        // moment.
        int coins = Modules.totalCoin, keys = Modules.totalKey;
        h.Click(watch);
        Assert.True(AdHarness.Screen.IsShowing);
        AdHarness.Await(h, () => !AdHarness.Screen.IsShowing, "the advert to end");
        // The reward is checked half a second after the advert has closed, and the other offer's
        // currency must not have changed.
        h.Wait(0.5f);
        bool coinsOffer = offer == "OfferCoins";
        Assert.Equal(coins + (coinsOffer ? 50 : 0), Modules.totalCoin);
        Assert.Equal(keys + (coinsOffer ? 0 : 1), Modules.totalKey);
        if (coinsOffer) Assert.Equal(Modules.totalCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveCoin"));
        else Assert.Equal(Modules.totalKey.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("SaveKey"));
        if (coinsOffer) Assert.Equal(Modules.totalCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(Shop, "TextTotalCoins").Text);
    }

    // ---- character attributes --------------------------------------------------------------------

    public static readonly TheoryData<int, int, int, int> AttributeCases = new()
    {
        // stored level, coins, level after, coins after
        { 1, 1001, 2, 1 },
        // strictly more coins than the price
        { 1, 1000, 1, 1000 },
        // all the marks lit: nothing more to buy
        { ShopPage.AttributeMarks, 1_000_000, ShopPage.AttributeMarks, 1_000_000 },
        // a stored level beyond the marks reads as the last mark
        { 99, 1_000_000, ShopPage.AttributeMarks, 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(AttributeCases))]
    public void A_character_attribute_is_bought_within_its_marks_for_strictly_more_coins_than_its_price(int stored, int coins, int after, int coinsAfter)
    {
        var h = OpenShop(() =>
        {
            Modules.totalCoin = coins;
            // Written straight into the store before the shop opens, because the panel takes its
            // levels from there.
            SaveLoadData.store.SetInt(PlayerAttributes.LevelKey(0, "Magnet"), stored);
        });
        h.Click(Shop.FindDeep("TabAttributes")!);
        var panel = Shop.FindDeep("PanelAttributes")!;
        var a = panel.GetComponent<PlayerAttributes>()!;
        // A stored 99 is read as the highest mark, which is also the level that hides the buy
        // button.
        Assert.Equal(Math.Min(stored, ShopPage.AttributeMarks), a.magnetLevel);
        var buy = panel.FindDeep("AttributeMagnet")!.FindDeep("ButtonBuy")!;
        Assert.Equal(stored < ShopPage.AttributeMarks, buy.ActiveSelf);
        // Called directly, not by a click, because the button is hidden once all marks are lit;
        // the purchase itself must refuse as well.
        a.BuyButtonClicked("Magnet");
        Assert.Equal(after, a.magnetLevel);
        Assert.Equal(coinsAfter, Modules.totalCoin);
        // The store changes only with a purchase: 1 becomes 2 in the first row, while the 99 stays
        // 99 although it is read as the highest mark.
        Assert.Equal(after > Math.Min(stored, ShopPage.AttributeMarks) ? after : stored, SaveLoadData.store.GetInt(PlayerAttributes.LevelKey(0, "Magnet")));
        // Only the row with exactly 1000 coins is refused for money; a full attribute gives no
        // such message.
        Assert.Equal(coins == 1000, panel.FindDeep("UnSufficentCoins")!.ActiveSelf);
        int lit = 0;
        foreach (var m in a.magnetFill) if (m.ActiveSelf) lit++;
        Assert.Equal(after, lit);
    }

    // ---- prices ----------------------------------------------------------------------------------

    [Fact]
    public void The_shipped_prices_file_reads_without_faults()
    {
        var errors = new List<string>();
        var p = ShopPrices.Parse("shop/prices.txt", File.ReadAllText(ShopPrices.FilePath), errors);
        Assert.Empty(errors);
        // The upgrade tests count on these two numbers: doubling 250 ten times gives 256000.
        Assert.Equal(250, p.UpgradeBase);
        Assert.Equal(256000, p.UpgradeMaxCost);
    }

    [Theory]
    [InlineData("hoverboard 300 400", "shop/prices.txt:2: write: NAME PRICE")]
    [InlineData("hoverboard -5", "shop/prices.txt:2: '-5' is not a whole number of coins above 0")]
    [InlineData("hoverboard 0", "shop/prices.txt:2: '0' is not a whole number of coins above 0")]
    [InlineData("hoverboard 1e3", "shop/prices.txt:2: '1e3' is not a whole number of coins above 0")]
    [InlineData("dragon 10", "shop/prices.txt:2: unknown price 'dragon'")]
    [InlineData("chestBox 10", "shop/prices.txt:2: 'chestBox' is set twice")]
    public void A_faulty_price_line_is_named_by_file_and_line_and_changes_nothing(string line, string error)
    {
        var errors = new List<string>();
        var p = ShopPrices.Parse("shop/prices.txt", "chestBox 1200\n" + line + "\n", errors);
        Assert.Equal(new[] { error }, errors);
        Assert.Equal(ShopPrices.Default.Hoverboard, p.Hoverboard);
        // In the chestBox row the second setting is the fault, so the first value, 1200, must
        // stay.
        Assert.Equal(1200, p.ChestBox);
    }
}
