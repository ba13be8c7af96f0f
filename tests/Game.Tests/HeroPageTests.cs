/*
 * Drives the hero and board shop through a booted game and checks what ends up on screen, in the
 * purse, in the saved choice and on the hero that runs. Open boots to the menu, sets the purse and
 * opens the page, and Page fetches the component whose button handlers the tests call directly.
 * Coins, owned lists and codes in use are static members of Modules, so a test sets them after
 * booting and before the press that reads them. Saving is checked by booting another harness on
 * the same store.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The character-and-board page through the real scenes: browsing, buying, choosing and what the run then uses.</summary>
public class HeroPageTests
{
    /// <summary>
    /// Looks the page up by its root object, which h.Find also returns while it is hidden, so the
    /// reference works whether or not the page is open.
    /// </summary>
    static PageConstructHero Page(GameHarness h) => h.Find("ContainHeroConstruct").Find("MainCamera")!.GetComponent<PageConstructHero>()!;

    /// <summary>
    /// The purse is set after the boot and before the page opens. The half second then lets the
    /// page start filling its list, so a test that must watch the list from its first thumbnail
    /// opens the page itself instead.
    /// </summary>
    static (GameHarness H, PageConstructHero P) Open(int coins, MemoryStore? store = null)
    {
        var h = new GameHarness(store).BootToMenu();
        Modules.totalCoin = coins;
        h.MainPage!.ButtonHeroClick();
        h.Wait(0.5f);
        return (h, Page(h));
    }

    /// <summary>
    /// Cost is a float while the purse is an int, so callers cast the result before comparing or
    /// paying with it.
    /// </summary>
    static float PriceOf(string code) => HeroCatalogue.Shipped.Hero(code)!.Cost;
    static float BoardPriceOf(string code) => HeroCatalogue.Shipped.Board(code)!.Cost;

    [Fact]
    public void The_page_shows_the_hero_in_use_and_builds_one_thumbnail_per_fixed_step()
    {
        // Opened without any waiting, so the loop below sees the list grow from its start.
        var h = new GameHarness().BootToMenu();
        h.MainPage!.ButtonHeroClick();
        var p = Page(h);
        Assert.True(h.Find("ContainHeroConstruct").ActiveSelf);
        Assert.Equal("SELECTED", p.textValueHero!.Text);
        Assert.StartsWith("Name: PanPan", p.textNoteHero!.Text);
        Assert.Equal("001", p.heroChooseShow!.GetComponent<HeroController>()!.idHero);
        Assert.Null(p.heroChooseShow.GetComponent<Body>());
        Assert.NotNull(h.Find("AttributesSlot"));

        // the list fills one thumbnail per fixed step, at any frame rate
        var before = h.World.Clock.FixedStepCount;
        int last = p.contentHero!.ChildCount;
        while (p.mesLoadListHero)
        {
            h.Frames(1);
            long steps = h.World.Clock.FixedStepCount - before;
            // There can be no more thumbnails than fixed steps since the page opened. One rendered
            // frame may run several fixed steps, which is why up to three may appear between two
            // looks.
            Assert.InRange(p.contentHero.ChildCount, 0, (int)steps);
            Assert.InRange(p.contentHero.ChildCount - last, 0, 3);
            last = p.contentHero.ChildCount;
        }
        var codes = Enumerable.Range(0, p.contentHero.ChildCount).Select(i => p.contentHero.GetChild(i).GetComponent<ChangeImageClick>()!.codeObject).ToList();
        // Compares order as well as content: thumbnails stand in the order of
        // CharacterRig.HeroCodes, with none missing or repeated.
        Assert.Equal(CharacterRig.HeroCodes, codes);
        // each thumbnail carries its own animated hero; only the one in use is highlighted
        foreach (var button in Enumerable.Range(0, p.contentHero.ChildCount).Select(p.contentHero.GetChild))
        {
            // The second child of a thumbnail is its hero model, so the order of the button's
            // children matters here.
            var model = button.GetChild(1);
            Assert.Equal(button.GetComponent<ChangeImageClick>()!.codeObject, model.GetComponent<HeroController>()!.idHero);
            Assert.Equal(HeroClips.IdleMenu, model.GetComponent<Animator>()!.CurrentState);
            Assert.Equal(button.GetComponent<ChangeImageClick>()!.codeObject == "001", button.GetComponent<ChangeImageClick>()!.isOpen);
        }
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 0 extra pays with the last coin, 250 must leave
    /// exactly 250, and -1 is one coin short and must buy nothing.
    /// </summary>
    public static TheoryData<string, int, bool> Purchases => new()
    {
        // hero, coins beyond its price (negative: short), bought
        { "002", 0, true },
        { "013", 250, true },
        { "002", -1, false },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void Buying_a_hero_charges_the_catalogue_price_or_shows_not_enough_in_red_for_a_second(string code, int extra, bool bought)
    {
        int price = (int)PriceOf(code);
        var (h, p) = Open(price + extra);
        p.ButtonHeroClick(code);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), p.textValueHero!.Text);
        // the label is never read back as the price
        p.textValueHero.Text = "1";
        // With the label now reading 1, a charge taken from it would leave price + extra - 1 coins
        // instead of extra, and the short purse would wrongly be enough.
        p.ButtonCoinHeroClick();
        if (bought)
        {
            Assert.Equal(extra, Modules.totalCoin);
            Assert.Equal("SELECTED", p.textValueHero.Text);
            Assert.Equal(code, Modules.codeHeroUse);
            Assert.Contains(code, Modules.listHeroUnlock);
            Assert.Equal(StatusGame.over, Modules.statusGame);
            // stored at once: a launch on the same store plays the bought hero
            var again = new GameHarness(h.Store).BootToMenu();
            Assert.Equal(code, Modules.codeHeroUse);
            Assert.Contains(code, Modules.listHeroUnlock);
            Assert.Equal(extra, Modules.totalCoin);
            Assert.Equal(code, Modules.mainCharacter!.GetComponent<HeroController>()!.idHero);
            return;
        }
        // Only the short row gets here, and a refused purchase must leave the purse untouched.
        Assert.Equal(price + extra, Modules.totalCoin);
        Assert.Equal("NOT ENOUGH", p.textValueHero.Text);
        Assert.Equal(p.colorError, p.textValueHero.Color);
        Assert.True(p.showErrorHero);
        // a second press while it shows is ignored, even with the coins now there
        Modules.totalCoin = price;
        // The purse now holds exactly the price, so an unchanged purse shows that the message
        // blocks the press, not a lack of coins.
        p.ButtonCoinHeroClick();
        Assert.Equal(price, Modules.totalCoin);
        Assert.Equal("001", Modules.codeHeroUse);
        // Slightly longer than the second the message lasts, after which the price and the normal
        // colour must be back.
        h.Wait(1.1f);
        Assert.False(p.showErrorHero);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), p.textValueHero.Text);
        Assert.NotEqual(p.colorError, p.textValueHero.Color);
        // The same press now goes through and leaves price - price = 0, so the block ends together
        // with the message.
        p.ButtonCoinHeroClick();
        Assert.Equal(0, Modules.totalCoin);
        Assert.Equal(code, Modules.codeHeroUse);
    }

    [Fact]
    public void An_owned_hero_is_chosen_without_charge_and_the_next_run_uses_it()
    {
        var (h, p) = Open(500);
        // Ownership is added before the hero is clicked, because the click decides whether the
        // label shows a price or UNLOCKED.
        Modules.listHeroUnlock.Add("004");
        // Taken before the click to hold the line of the hero shown on opening, which the next
        // click must replace.
        var voice = p.audioSource!.Clip;
        p.ButtonHeroClick("004");
        // each hero says its own line
        Assert.NotNull(voice);
        Assert.NotSame(voice, p.audioSource.Clip);
        Assert.Same(p.audioHero[ListCharacterUse.HeroIndex("004")], p.audioSource.Clip);
        // The count stays the same after removing duplicates, so no two heroes share a clip.
        Assert.Equal(p.audioHero.Count, p.audioHero.Distinct().Count());
        Assert.Equal("UNLOCKED", p.textValueHero!.Text);
        p.ButtonCoinHeroClick();
        Assert.Equal(500, Modules.totalCoin);
        Assert.Equal("SELECTED", p.textValueHero.Text);
        Assert.Equal("004", Modules.codeHeroUse);
        // the hero in use again: only re-saved
        p.ButtonCoinHeroClick();
        Assert.Equal(500, Modules.totalCoin);
        Assert.Equal("SELECTED", p.textValueHero.Text);

        p.ButtonPlayClick();
        Assert.False(h.Find("ContainHeroConstruct").ActiveSelf);
        // The run starts some time after the press, so the hero is checked only once the status
        // reaches play, with 6 seconds as the limit.
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 6f, "the run");
        Assert.Equal("004", Modules.mainCharacter!.GetComponent<HeroController>()!.idHero);
    }

    [Fact]
    public void The_board_tab_shows_the_chosen_hero_riding_and_the_gifts_board_is_usable_then_ridden_in_the_run()
    {
        var (h, p) = Open(0);
        Modules.ShowBonusFirst();
        h.Find("MessageBonusFirst").SetActive(false);
        // Emptied again after the bonus, so the board can be taken only because it is owned and
        // not because it was paid for.
        Modules.totalCoin = 0;
        p.ButtonBuySkisClick(false);
        Assert.True(p.panelBuySkis!.ActiveSelf);
        Assert.False(p.panelBuyHero!.ActiveSelf);
        h.Wait(0.4f);
        Assert.Equal(CharacterRig.HeroCodes.Count > 0 ? Modules.listSkisUse.Count : 0, p.contentSkis!.ChildCount);
        p.ButtonSkisClick("002");
        // The preview's board hangs under the hero's props node, so it is looked up by path from
        // the hero and not from the page.
        var board = p.heroChooseShow!.Find(CharacterRig.PropsName + "/Skis");
        Assert.NotNull(board);
        Assert.Equal("002", board!.GetComponent<SkisController>()!.idSkis);
        Assert.Equal("aniRunSkis", p.heroChooseShow.GetComponent<Animator>()!.CurrentState);
        Assert.StartsWith("Outspace SL", p.textNoteSkis!.Text);
        Assert.Equal("UNLOCKED", p.textValueSkis!.Text);
        p.ButtonCoinSkisClick();
        Assert.Equal(0, Modules.totalCoin);
        Assert.Equal("002", Modules.codeSkisUse);

        p.ButtonGoHomeClick();
        Modules.guideOn = false;
        h.StartRun();
        // One board in stock is what UseSkis spends; it is set once the run has started and before
        // the call.
        Modules.totalSkis = 1;
        h.Wait(0.5f);
        Modules.mainCharacter!.GetComponent<HeroController>()!.UseSkis();
        h.Frames(3);
        Assert.True(Modules.useSkis);
        var ridden = Modules.mainCharacter.GetComponent<HeroController>()!.View.Board;
        Assert.Equal("002", ridden!.GetComponent<SkisController>()!.idSkis);
    }

    [Fact]
    public void A_board_bought_with_exact_coins_leaves_none_and_keeps_the_hero_preview_at_its_scale()
    {
        int price = (int)BoardPriceOf("005");
        var (h, p) = Open(price);
        // Hero 003 is only previewed, never bought, so the board tab has to carry the preview over
        // without choosing it.
        p.ButtonHeroClick("003");
        p.ButtonBuySkisClick(true);
        p.ButtonSkisClick("005");
        Assert.Equal("003", p.heroChooseShow!.GetComponent<HeroController>()!.idHero);
        // scaleShowSkis is indexed by the hero's place in the list, not by the board's, so
        // changing the board must not change the scale.
        Assert.Equal(p.scaleShowSkis[ListCharacterUse.HeroIndex("003")], p.heroChooseShow.LocalScale);
        p.ButtonCoinSkisClick();
        Assert.Equal(0, Modules.totalCoin);
        Assert.Equal("005", Modules.codeSkisUse);
        Assert.Contains("005", Modules.listSkisUnlock);
        // Buying a board leaves the hero in use alone, even while another hero is on show.
        Assert.Equal("001", Modules.codeHeroUse);
    }

    /// <summary>
    /// In the first two rows an unknown code falls back to 001, each of hero and board on its own:
    /// 999 is replaced while board 001 stays. In the last row 007 is known but not in the owned
    /// list, so it is kept and added to that list.
    /// </summary>
    public static TheoryData<string, string, string[], string, string> StoredChoices => new()
    {
        // stored hero, board, owned heroes -> hero used, board used
        { "999", "001", new[] { "001" }, "001", "001" },
        { "abc", "42", new[] { "001" }, "001", "001" },
        { "007", "003", new[] { "001" }, "007", "003" },
    };

    [Theory, MemberData(nameof(StoredChoices))]
    public void A_stored_choice_the_catalogue_lacks_falls_back_to_001_and_one_in_use_is_owned(string hero, string board, string[] owned, string heroUsed, string boardUsed)
    {
        var first = new GameHarness().BootToMenu();
        // Each value is set and then saved at once, so the first harness's store holds the odd
        // choice before the next launch reads it.
        Modules.codeHeroUse = hero; Modules.SaveBodyHero();
        Modules.codeSkisUse = board; Modules.SaveSkisHero();
        Modules.listHeroUnlock = owned.ToList(); Modules.SaveListHeroUnlock();
        var h = new GameHarness(first.Store).BootToMenu();
        Assert.Equal((heroUsed, boardUsed), (Modules.codeHeroUse, Modules.codeSkisUse));
        Assert.Contains(heroUsed, Modules.listHeroUnlock);
        Assert.Contains(boardUsed, Modules.listSkisUnlock);
        Assert.Equal(heroUsed, Modules.mainCharacter!.GetComponent<HeroController>()!.idHero);
        // mended in the store too
        var again = new GameHarness(first.Store).BootToMenu();
        Assert.Equal(heroUsed, Modules.codeHeroUse);
        again.MainPage!.ButtonHeroClick();
        Assert.Equal("SELECTED", Page(again).textValueHero!.Text);
        again.MainPage.ClickPlayGame(true);
    }

    [Fact]
    public void The_results_page_leads_to_the_page_and_a_purchase_there_rebuilds_the_run_on_the_way_home()
    {
        var h = new GameHarness().BootToMenu().StartRun();
        // The status is set before HandleGameOver is called, which ends the run without needing a
        // real crash.
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Wait(0.5f);
        Assert.True(h.Find("ContainAchievement").ActiveSelf);
        // Pressed through the scene's own button, so the button's wiring is tested along with the
        // page change.
        h.Click(h.Find("ContainAchievement").Find("Canvas/ButtonHero")!);
        Assert.True(h.Find("ContainHeroConstruct").ActiveSelf);
        Assert.False(h.Find("ContainAchievement").ActiveSelf);
        var p = Page(h);
        // Exactly the price, set after the page is open and before the purchase reads it.
        Modules.totalCoin = (int)PriceOf("006");
        p.ButtonHeroClick("006");
        p.ButtonCoinHeroClick();
        p.ButtonGoHomeClick();
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.True(h.Find("ContainMainGame").ActiveSelf);
        // The run's hero was built as another one before the purchase, so going home has to
        // rebuild it.
        Assert.Equal("006", Modules.mainCharacter!.GetComponent<HeroController>()!.idHero);
    }

    [Fact]
    public void Back_and_rank_leave_the_page()
    {
        var (h, p) = Open(0);
        h.Back();
        Assert.False(h.Find("ContainHeroConstruct").ActiveSelf);
        Assert.True(h.Find("ContainMainGame").ActiveSelf);
        h.MainPage!.ButtonHeroClick();
        h.Wait(0.2f);
        // The component from the first opening is used again, since closing the page only hides
        // it.
        p.ButtonRankClick();
        Assert.False(h.Find("ContainHeroConstruct").ActiveSelf);
        Assert.True(h.Find("ContainAchievement").ActiveSelf);
        // Leaving drops the preview hero, so heroChooseShow must be expected to be null while the
        // page is closed.
        Assert.Null(p.heroChooseShow);
    }
}
