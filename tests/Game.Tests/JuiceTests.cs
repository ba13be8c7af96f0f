/*
 * Plays single events in a real run and measures what JuiceEffects shows for them: pops, flying
 * coins, counter bump, flash, shake, wider view, speed lines and bursts. Stage builds the run at a
 * given effects level, a test then triggers an event on the hero or through Modules, steps frames
 * and reads the live values, often through Look. The level is Modules.reducedEffect, where 0 shows
 * everything and 2 the least. Other tests compare frame rates, the game's random numbers and
 * allocated bytes.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>
/// The run's feedback through the real scenes: what each event shows at each effects level, that it never
/// changes the game, that it is the same at any frame rate, and that it costs no memory once warmed up.
/// </summary>
[Collection(SerialCollection.Name)]
public class JuiceTests
{
    /// <summary>A run without adverts (their worker-thread answers would land in measured frames), the terrain stopped.</summary>
    static (GameHarness h, HeroController hero, JuiceEffects juice) Stage(int level, int seed = 7)
    {
        var h = new GameHarness(seed: seed);
        // Must come between creating the harness and booting it, so that the boot already sees
        // adverts turned off.
        GameSettings.Current.AdsEnabled = false;
        h.BootToMenu();
        var hero = StoppedRun.Start(h, "NO");
        var floor = h.World.Create("TestFloor");
        floor.Layer = Layers.Ground;
        // The slab is 1 high and centred at -0.5, which puts its top at y = 0, level with the
        // running hero.
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.LocalScale = new Vector3(40, 1, 400);
        floor.AddComponent<BoxCollider>();
        Modules.reducedEffect = level;
        h.Frames(5);
        return (h, hero, JuiceEffects.Current!);
    }

    static ItemInformation Coin(GameHarness h, HeroController hero)
    {
        var item = PickupModels.Build(TypeItems.coin);
        var p = hero.Object.Position;
        // Placed at the hero's own x and at the default coin height, so the coin is taken where
        // the hero stands.
        item.Position = new Vector3(p.X, p.Y + WorldFormat.DefaultHeight((int)TypeItems.coin), 0f);
        h.World.Add(item);
        var info = item.GetComponent<ItemInformation>()!;
        // shown, as the show-distance test leaves a coin ahead of the hero
        for (int i = 0; i < item.ChildCount; i++) item.GetChild(i).SetActive(true);
        info.checkShowItems = false;
        return info;
    }

    /// <summary>What the effects show a few frames after an event.</summary>
    public readonly record struct Seen(bool Pop, bool Flying, bool Bump, bool Flash, bool Shake, bool Wider);

    static Seen Look(JuiceEffects juice)
    {
        var counter = juice.counter!;
        var cam = juice.view!;
        // The small thresholds keep the last traces of a fading effect from counting as shown; the
        // counter, for example, is bumped only when more than 5% over its size.
        return new Seen(juice.AnyPopPlaying, juice.FlyingCoins > 0, counter.LocalScale.X > 1.05f, juice.FlashAlpha > 0.05f,
            cam.ShakeOffset.Length() > 0.005f, cam.FieldOfViewBoost > 0.5f);
    }

    /// <summary>
    /// Levels 0 and 1 show the same for a coin, and level 2 keeps only the bump of the counter. No
    /// level flashes, shakes or widens the view for a coin.
    /// </summary>
    public static IEnumerable<object[]> CoinCases() => new[]
    {
        new object[] { 0, new Seen(true, true, true, false, false, false) },
        new object[] { 1, new Seen(true, true, true, false, false, false) },
        new object[] { 2, new Seen(false, false, true, false, false, false) },
    };

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void A_coin_taken_pops_flies_to_the_counter_and_bumps_it_as_the_level_allows(int level, Seen expected)
    {
        var (h, hero, juice) = Stage(level);
        int coins = Modules.coinPlayer;
        Assert.True(Coin(h, hero).PickUp(hero));
        h.Frames(3);
        // The coin counts at once and at each level, whether or not one is still flying to the
        // counter.
        Assert.Equal(coins + 1, Modules.coinPlayer);
        Assert.Equal(expected, Look(juice));
        // all of it over within half a second, the counter back to its size
        h.Wait(0.8f);
        Assert.Equal(new Seen(false, false, false, false, false, false), Look(juice));
        // An exact comparison: the scale has to land on one, not merely come near it.
        Assert.Equal(Vector3.One, juice.counter!.LocalScale);
    }

    /// <summary>
    /// The second value is the share of shakeCrash that the level lets through.
    /// </summary>
    public static IEnumerable<object[]> CrashCases() => new[]
    {
        new object[] { 0, 1f },
        new object[] { 1, 0.5f },
        new object[] { 2, 0f },
    };

    [Theory]
    [MemberData(nameof(CrashCases))]
    public void A_crash_flashes_the_view_and_shakes_it_as_hard_as_the_level_allows(int level, float shakeShare)
    {
        var (h, hero, juice) = Stage(level);
        var cam = juice.view!;
        hero.ColliderWithBarrier(TypeFalling.front);
        float largest = 0f;
        // The offset swings, so a single frame could catch it near zero; the largest of 20 frames
        // is what gets judged.
        for (int i = 0; i < 20; i++)
        {
            h.Frames(1);
            largest = MathF.Max(largest, cam.ShakeOffset.Length());
            // Checked on the second frame, while the flash is still strong, and at all three
            // levels, since only the shake is scaled by the level.
            if (i == 1) Assert.True(juice.FlashAlpha > 0.3f, $"flash {juice.FlashAlpha}");
        }
        Assert.Equal(StatusGame.over, Modules.statusGame);
        float full = juice.shakeCrash;
        // At level 1 the peak must lie between 0.25 and 0.725 of shakeCrash. At level 2 both
        // shares are 0, and the 1e-4 leaves room for rounding only.
        Assert.InRange(largest, shakeShare * full * 0.5f, shakeShare * full * 1.45f + 1e-4f);
        h.Wait(0.6f);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.Equal(0f, cam.ShakeRoll);
        Assert.Equal(0f, juice.FlashAlpha);
    }

    [Fact]
    public void A_stumble_shakes_lightly_and_a_crash_right_after_takes_over()
    {
        var (h, hero, juice) = Stage(0);
        // Starting at 2 leaves a step to lose: the stumble brings it to 1 and the run goes on, so
        // a crash can follow.
        Modules.distanceEnemy = 2;
        h.Frames(1);
        hero.ColliderObjectSlowSpeed();
        h.Frames(2);
        Assert.Equal(1, Modules.distanceEnemy);
        float stumble = juice.view!.ShakeOffset.Length();
        Assert.InRange(stumble, 1e-4f, juice.shakeStumble * 1.45f);
        Assert.True(juice.FlashAlpha > 0.05f);
        hero.ColliderWithBarrier(TypeFalling.front);
        float largest = 0f;
        for (int i = 0; i < 12; i++) { h.Frames(1); largest = MathF.Max(largest, juice.view!.ShakeOffset.Length()); }
        // A stumble reaches at most 1.45 times shakeStumble, as checked above, so a peak over 1.5
        // times can only come from the crash having replaced it.
        Assert.True(largest > juice.shakeStumble * 1.5f, $"crash shake {largest}");
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    public void A_step_up_of_the_pace_kicks_the_view_and_the_top_speed_shows_lines(int level, bool wider, bool lines)
    {
        var (h, _, juice) = Stage(level);
        // The view may already be widened a little by the current pace, so the kick is measured as
        // a rise above this value.
        float before = juice.view!.FieldOfViewBoost;
        Modules.speedGame = Modules.maxSpeedGame;
        float peak = 0f;
        for (int i = 0; i < 12; i++) { h.Frames(1); peak = MathF.Max(peak, juice.view!.FieldOfViewBoost); }
        // At least half of fovKick must show within the 12 frames; at level 2 the same comparison
        // has to be false.
        Assert.Equal(wider, peak > before + juice.fovKick * 0.5f);
        h.Wait(1f);
        // the kick is over; the top of the ramp keeps the view wide and the lines on
        Assert.Equal(wider, juice.view!.FieldOfViewBoost > juice.fovRamp * 0.8f);
        Assert.Equal(lines, juice.LinesLevel > 0.5f);
        // Level 1 separates the two effects: the view widens but no line image is switched on.
        Assert.Equal(lines, juice.listLines.Any(l => l.ImageEnabled));
    }

    [Fact]
    public void The_menu_gets_the_plain_view_back()
    {
        var (h, hero, juice) = Stage(0);
        // Top speed and a crash put the wide view, the lines and the shake in play together, so
        // the reset has something to clear.
        Modules.speedGame = Modules.maxSpeedGame;
        h.Wait(0.5f);
        hero.ColliderWithBarrier(TypeFalling.front);
        h.Frames(2);
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.MainPage!.ResetGame();
        h.WaitUntil(() => Modules.statusGame == StatusGame.menu, 5f, "the menu");
        // Time for the effects to run out after the menu is reached, as the checks below ask for
        // exact zeros.
        h.Frames(40);
        var cam = juice.view!;
        Assert.Equal(0f, cam.FieldOfViewBoost);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.DoesNotContain(juice.listLines, l => l.ImageEnabled);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void A_power_up_ends_with_a_burst_round_the_hero(int level, bool burst)
    {
        var (h, hero, juice) = Stage(level);
        Modules.timeUseMagnet = new Vector2(1f, 1f);
        hero.RunFunctionItem(TypeItems.magnet, 0f, false);
        h.Frames(5);
        Assert.True(Modules.useMagnet);
        // Rules out a burst at the start of the power-up, so the one seen later belongs to its
        // end.
        Assert.False(juice.AnyBurstPlaying);
        h.WaitUntil(() => !Modules.useMagnet, 4f, "the magnet to end");
        h.Frames(2);
        Assert.Equal(burst, juice.AnyBurstPlaying);
    }

    /// <summary>The view's offsets over the first 0.3 s of a crash and a kick at <paramref name="fps"/>, sampled every 0.05 s.</summary>
    static List<(float Shake, float Fov)> Curve(int fps)
    {
        var (h, hero, juice) = Stage(0);
        float dt = 1f / fps;
        Modules.speedGame = Modules.maxSpeedGame;
        hero.ColliderWithBarrier(TypeFalling.front);
        var samples = new List<(float, float)>();
        double t = 0, next = 0.05;
        while (t < 0.3 + 1e-6)
        {
            h.World.Frame(dt);
            t += dt;
            // A sample is taken at the first frame at or past its mark, so at 30 fps the first
            // comes at about 0.067 s, not 0.05. The 1e-6 keeps rounding in the summed time from
            // pushing a sample one frame later. At 30, 60 and 144 fps this gives six samples each.
            if (t + 1e-6 >= next)
            {
                samples.Add((juice.view!.ShakeOffset.Length(), juice.view.FieldOfViewBoost));
                next += 0.05;
            }
        }
        return samples;
    }

    [Fact]
    public void The_shake_and_the_kick_follow_time_not_frames()
    {
        var at60 = Curve(60);
        foreach (int fps in new[] { 30, 144 })
        {
            var other = Curve(fps);
            Assert.Equal(at60.Count, other.Count);
            for (int i = 0; i < at60.Count; i++)
            {
                // sampled up to one frame of 30 fps apart
                Assert.InRange(other[i].Fov, at60[i].Fov - 1.2f, at60[i].Fov + 1.2f);
                // The shake swings too fast to match sample by sample, so it is only held below
                // 0.435 here, and the check after the loop makes sure that it happened at all.
                Assert.InRange(other[i].Shake, 0f, 0.3f * 1.45f);
            }
            Assert.Contains(other, s => s.Shake > 0.02f);
        }
    }

    [Fact]
    public void The_effects_never_draw_from_the_games_random_source()
    {
        // the same seeded run with everything on and with everything off draws the same numbers
        uint Draws(int level)
        {
            var (h, hero, juice) = Stage(level, seed: 11);
            // Reseeded after the stage is built, so both levels start counting from the same
            // state, whatever the setup drew.
            h.World.Random.Reseed(99);
            for (int i = 0; i < 3; i++) { juice.CoinTaken(hero.Object.Position); juice.ItemTaken(hero.Object.Position, TypeItems.magnet); }
            juice.PowerUpEnded(TypeItems.magnet);
            juice.Kick();
            h.Frames(30);
            // The next number reveals the position in the sequence: a single extra draw by the
            // effects at level 0 would shift it and the two results would differ.
            return h.World.Random.NextUInt();
        }
        Assert.Equal(Draws(2), Draws(0));
    }

    [Fact]
    public void Coins_a_crash_a_kick_and_a_power_ups_end_allocate_nothing_after_the_first()
    {
        var (h, hero, juice) = Stage(0);
        Modules.timeUseMagnet = new Vector2(1f, 1f);
        long Round()
        {
            var coins = new ItemInformation[3];
            // The coins are built before the counter is read and destroyed after it is read again,
            // because making them allocates and is not part of the effects.
            for (int i = 0; i < coins.Length; i++) coins[i] = Coin(h, hero);
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var c in coins) { c.PickUp(hero); h.Frames(4); }
            // Raising the pace by stepKick is what sets off the kick during the frames that
            // follow.
            Modules.speedGame += juice.stepKick;
            hero.RunFunctionItem(TypeItems.magnet, 0f, false);
            h.WaitUntil(() => !Modules.useMagnet, 4f, "the magnet to end");
            // These waits let each effect run to its end inside the measured span, so the cost of
            // finishing counts too.
            h.Frames(40);
            juice.Crash();
            h.Frames(40);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var c in coins) h.World.Destroy(c.Object);
            h.Frames(2);
            return spent;
        }
        // The first round's bytes are thrown away: first uses of code and of pooled objects may
        // allocate, and only the repeat has to be free.
        Round();
        Assert.Equal(0, Round());
    }
}
