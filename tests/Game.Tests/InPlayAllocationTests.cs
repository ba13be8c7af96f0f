using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>
/// Memory spent by the frames of play around a pick-up, a pause and resume and the start of a run. Each is done
/// once to warm up (first uses of code and of clips), and then must allocate nothing at all.
/// </summary>
[Collection(SerialCollection.Name)]
public class InPlayAllocationTests
{
    /// <summary>
    /// A launch without adverts: their providers answer from worker threads on real time, and the requests that follow
    /// an answer are made on the main thread whenever it comes, which would land in a measured frame now and then.
    /// </summary>
    static GameHarness QuietHarness()
    {
        var h = new GameHarness();
        GameSettings.Current.AdsEnabled = false;
        return h.BootToMenu();
    }

    /// <summary>A run on a flat floor with the terrain stopped, every power-up lasting one second.</summary>
    static (GameHarness h, HeroController hero) Stage()
    {
        var h = QuietHarness();
        var hero = StoppedRun.Start(h, "NO");
        var floor = h.World.Create("TestFloor");
        floor.Layer = Layers.Ground;
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.LocalScale = new Vector3(40, 1, 400);
        floor.AddComponent<BoxCollider>();
        Modules.timeUseMagnet = Modules.timeUsePower = Modules.timeUseRocket = Modules.timeUseXPoint = new Vector2(1f, 1f);
        h.Frames(10);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        return (h, hero);
    }

    /// <summary>A pickup of <paramref name="kind"/> where the hero stands, made before anything is measured.</summary>
    static ItemInformation Pickup(GameHarness h, HeroController hero, TypeItems kind)
    {
        var item = PickupModels.Build(kind);
        var p = hero.Object.Position;
        item.Position = new Vector3(p.X, p.Y + WorldFormat.DefaultHeight((int)kind), 0f);
        h.World.Add(item);
        return item.GetComponent<ItemInformation>()!;
    }

    static bool Over(TypeItems kind, HeroController hero) =>
        Modules.FindPanel(kind) == null && !Modules.useMagnet && !Modules.usePower && !Modules.useRocket && !Modules.useXPoint &&
        Modules.statusGame == StatusGame.play && hero.View.Status == StatusHero.run && !hero.View.Falling && hero.View.JumpDone;

    /// <summary>What a pick-up was seen to do a few frames in.</summary>
    readonly record struct Seen(bool Panel, bool Gear, bool Label);

    /// <summary>Bytes allocated over a pick-up and the frames of its whole life: panel, gear, label, the end and the landing.</summary>
    static long PickUpAndLive(GameHarness h, HeroController hero, TypeItems kind, string? model, ItemInformation item, out Seen seen)
    {
        Func<bool> over = () => Over(kind, hero);
        var labels = Modules.containEffectAddPoint!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(item.PickUp(hero));
        h.Frames(3);
        bool label = false;
        for (int i = 0; i < labels.ChildCount; i++) label |= labels.GetChild(i).ActiveInHierarchy;
        seen = new Seen(Modules.FindPanel(kind) != null, model == null || Modules.GetChildObject(hero.Object, model) != null, label);
        h.WaitUntil(over, 8f);
        h.Frames(30);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(TypeItems.magnet, HeroPowerUps.ModelMagnet)]
    [InlineData(TypeItems.sneaker, HeroPowerUps.ModelShoeLeft)]
    [InlineData(TypeItems.xpoint, null)]
    [InlineData(TypeItems.jetpack, HeroPowerUps.ModelRocket)]
    public void A_second_pick_up_of_a_power_up_allocates_nothing(TypeItems kind, string? model)
    {
        var (h, hero) = Stage();
        var first = Pickup(h, hero, kind);
        PickUpAndLive(h, hero, kind, model, first, out var warm);
        Assert.Equal(new Seen(true, true, kind == TypeItems.xpoint), warm);
        h.World.Destroy(first.Object);
        h.Frames(2);

        var second = Pickup(h, hero, kind);
        long spent = PickUpAndLive(h, hero, kind, model, second, out var seen);
        Assert.Equal(warm, seen);
        Assert.Equal(0, spent);
    }

    /// <summary>Bytes allocated by a pause, a while paused, the resume and its count-down to play.</summary>
    static long PauseAndResume(GameHarness h, PageMainGame page, MessagePauseGame pause)
    {
        Func<bool> running = () => h.World.Clock.TimeScale == 1f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        page.ButtonPauseGameClick();
        h.Frames(20);
        float paused = h.World.Clock.TimeScale;
        pause.ButtonCloseClick();
        h.WaitUntil(running, 6f);
        h.Frames(10);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0f, paused);
        return spent;
    }

    [Fact]
    public void A_pause_and_resume_allocates_nothing_after_the_first()
    {
        var (h, _) = Stage();
        var page = h.MainPage!;
        var pause = page.mesPauseGame!.GetComponent<MessagePauseGame>()!;
        Assert.True(PauseAndResume(h, page, pause) > 0, "the first one makes the count-down number");
        var number = page.mesCountTime!.GetComponent<MessageTimeCount>()!.Current;
        Assert.Equal(0, PauseAndResume(h, page, pause));
        Assert.Same(number, page.mesCountTime!.GetComponent<MessageTimeCount>()!.Current);
        Assert.Equal(StatusGame.play, Modules.statusGame);
    }

    [Fact]
    public void The_first_seconds_of_a_second_run_allocate_nothing()
    {
        var h = QuietHarness();
        Modules.gameGuide = "NO";
        var page = h.MainPage!;
        for (int run = 0; run < 2; run++)
        {
            page.ClickPlayGame(true);
            var frames = new long[240];
            for (int f = 0; f < frames.Length; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                h.Frames(1);
                frames[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            if (run == 1)
            {
                var spent = new List<string>();
                for (int f = 0; f < frames.Length; f++) if (frames[f] != 0) spent.Add($"frame {f}: {frames[f]} B");
                Assert.True(spent.Count == 0, string.Join("\n", spent));
            }
            // back to the menu through the pause dialog's home button
            h.WaitUntil(() => Modules.statusGame == StatusGame.play || Modules.statusGame == StatusGame.over, 6f);
            if (Modules.statusGame == StatusGame.play)
            {
                page.ButtonPauseGameClick();
                h.Frames(5);
                page.mesPauseGame!.GetComponent<MessagePauseGame>()!.ButtonHomeClick();
            }
            h.WaitUntil(() => Modules.statusGame == StatusGame.menu && page.CheckNoMessageShow(), 20f, "the menu");
            h.Frames(30);
        }
    }
}
