/*
 * Checks who owns the game's state when several games share a process. Modules and SaveLoadData
 * act on the session that is current, so the first test switches between two games with Use() or
 * by running their frames, and looks for values leaking across. The second test fills a bare
 * session by hand and checks what ResetRegistry puts back and what it leaves alone.
 */
using Dashling.Engine;

namespace Dashling.Game.Tests;

public class GameSessionTests
{
    [Fact]
    public void Two_games_in_one_process_keep_their_own_state()
    {
        var a = new GameHarness(seed: 3).BootToMenu();
        var b = new GameHarness(seed: 5).BootToMenu();
        Assert.NotSame(a.Session, b.Session);
        Assert.Same(a.World, a.Session.world);
        Assert.Same(b.World, b.Session.world);

        a.Use();
        // past the tutorial, so that the run scores
        Modules.gameGuide = "NO";
        Modules.totalCoin = 120;
        Modules.SaveCoin();
        b.Use();
        Modules.totalCoin = 7;
        Modules.SaveCoin();

        a.StartRun();
        // Use() is not called in this loop: running a frame has to make that world's session the
        // current one, and the asserts after each Frames call rely on it.
        for (int i = 0; i < 90; i++)
        {
            a.Frames(1);
            Assert.NotEqual(StatusGame.menu, Modules.statusGame);
            Assert.Same(a.World, Modules.world);
            b.Frames(1);
            Assert.Equal(StatusGame.menu, Modules.statusGame);
            Assert.Same(b.World, Modules.world);
            Assert.Equal(0f, Modules.scorePlayer);
        }

        Assert.True(a.Session.Run.scorePlayer > 0f);
        Assert.True(b.Session.Profile.guideOn);
        Assert.Equal(120, a.Session.Profile.totalCoin);
        Assert.Equal(7, b.Session.Profile.totalCoin);
        a.Use();
        Assert.Equal("120", SaveLoadData.LoadData("SaveCoin", true));
        Assert.Same(a.World, Modules.MainPage?.WorldOrNull);
        b.Use();
        Assert.Equal("7", SaveLoadData.LoadData("SaveCoin", true));
        Assert.Same(b.World, Modules.MainPage?.WorldOrNull);
    }

    [Fact]
    public void A_reset_registry_starts_from_the_defaults_and_keeps_the_page_references()
    {
        // This session is never tied to a world, not even the one the page is made in, so its
        // world is still null at the end.
        var s = new GameSession();
        var page = new World().Create("page");
        s.Scene.containMainGame = page;
        s.Profile.totalCoin = 50;
        s.Run.useMagnet = true;
        s.Tuning.maxLevelItem = 3;
        s.Scene.listHeroUse.Add(page);

        s.ResetRegistry();

        Assert.Equal(FirstLaunch.coins, s.Profile.totalCoin);
        Assert.False(s.Run.useMagnet);
        Assert.Equal(10, s.Tuning.maxLevelItem);
        Assert.Empty(s.Scene.listHeroUse);
        Assert.Same(page, s.Scene.containMainGame);
        Assert.Null(s.world);
    }
}
