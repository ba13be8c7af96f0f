/*
 * Tests what pickups do to the hero, the counters and the run. Run builds a Stage with a started
 * game, a stopped terrain and a floor; a test then calls Take, which goes straight to the hero's
 * dispatch without a collision, and reads the flags and totals in Modules, the gear on the hero
 * and the state in Hero.View. Timed effects end through their timer panel, so a test that needs
 * one to last or to end gets the panel from the Stage first. Modules is shared static state, so
 * tests set the values they depend on after Run.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// The hero side of the pickups and power-ups, on a stage of their own: a run is started (tutorial done), the
/// terrain stopped and its chunks put away, and a flat floor (top at y = 0) laid under the hero. Timer panels are
/// the run overlay's; where a test needs one to run, it makes sure one is there (<see cref="Stage.Panel"/>).
/// </summary>
public class PowerUpTests
{
    /// <summary>
    /// Distance between lane centres: lanes -1, 0 and 1 lie at x = -2.5, 0 and 2.5.
    /// </summary>
    const float Lane = 2.5f;

    sealed class Stage
    {
        public required GameHarness H;
        public required HeroController Hero;
        public SceneObject Floor = null!;
        /// <summary>
        /// Read from the hero at every use, so it follows the movement.
        /// </summary>
        public Vector3 Pos => Hero.Object.Position;

        public SceneObject Box(string name, Vector3 center, Vector3 size, int layer) => H.Box(name, center, size, layer);

        /// <summary>
        /// Made as a head-on obstacle; neverDestroy marks a piece that has to survive the clearing
        /// of the path.
        /// </summary>
        public BarrierInformation Barrier(string name, Vector3 center, Vector3 size, bool neverDestroy = false)
        {
            var bi = Box(name, center, size, Layers.Barrier).AddComponent<BarrierInformation>();
            bi.typeFalling = TypeFalling.front;
            bi.neverDestroy = neverDestroy;
            return bi;
        }

        public ItemInformation Item(string name, TypeItems kind, Vector3 at)
        {
            var o = H.World.Create(name);
            o.Layer = Layers.Item;
            o.Position = at;
            var visual = new SceneObject("Visual");
            visual.SetParent(o, false);
            // A trigger, so touching the item is noticed without the item standing in the hero's
            // way.
            o.AddComponent<BoxCollider>().IsTrigger = true;
            var info = o.AddComponent<ItemInformation>();
            info.typeItem = kind;
            // The item is live from the start; the board's crash test checks that clearing a coin
            // turns this off.
            info.startNow = true;
            return info;
        }

        /// <summary>The timer panel of <paramref name="kind"/>: the overlay's when it made one, else a fixture one running for <paramref name="seconds"/>.</summary>
        public PanelShowUseItem Panel(TypeItems kind, float seconds = 30f)
        {
            // A panel made by the overlay is preferred, as a second one of the same kind would
            // leave two timers for one effect.
            var found = FindPanel(kind);
            if (found != null) return found;
            var o = new SceneObject("TestPanel" + kind);
            o.SetParent(Modules.containMesItems, false);
            var p = o.AddComponent<PanelShowUseItem>();
            p.codeItemNow = kind;
            p.timeUseItem = new Vector2(seconds, seconds);
            // The length is counted in steps of 0.02 s, so 30 seconds make 1500. A panel has run
            // out once runTimeCool reaches this number.
            p.totalTime = (int)(seconds / 0.02f);
            return p;
        }

        public static PanelShowUseItem? FindPanel(TypeItems kind)
        {
            var holder = Modules.containMesItems!;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var c = holder.GetChild(i);
                // A destroyed panel can still be among the children and must not be taken for a
                // running one.
                if (c.IsDestroyed) continue;
                var p = c.GetComponent<PanelShowUseItem>();
                if (p != null && p.codeItemNow == kind) return p;
            }
            return null;
        }

        /// <summary>
        /// Gear counts as worn while an object of that name can be found on the hero.
        /// </summary>
        public bool Wears(string model) => Modules.GetChildObject(Hero.Object, model) != null;

        /// <summary>
        /// The x position matters for the flights, which pull the hero into the item's lane; useBuy
        /// separates a booster bought from the overlay from one picked up on the road.
        /// </summary>
        public void Take(TypeItems kind, float x = 0f, bool useBuy = false) => Hero.RunFunctionItem(kind, x, useBuy);
    }

    /// <summary>
    /// Starts the run, lays the floor and makes sure the game is still in play before a test
    /// begins.
    /// </summary>
    static Stage Run()
    {
        var h = new GameHarness().BootToMenu();
        var s = new Stage { H = h, Hero = StoppedRun.Start(h) };
        // Wide enough for the three lanes and long enough for the pieces some tests place far
        // ahead.
        s.Floor = s.Box("TestFloor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 400), Layers.Ground);
        // Ten frames let the hero come to rest on the floor.
        h.Frames(10);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        // The chaser starts at distance 2. Tests that watch for its being dropped back set 1
        // first.
        Modules.distanceEnemy = 2;
        return s;
    }

    // ---- the dispatch ------------------------------------------------------------------------------

    [Theory]
    // kind, flag set, model worn, run mode after, chaser distance reset
    [InlineData(TypeItems.sneaker, "power", HeroPowerUps.ModelShoeLeft, TypeAniRun.runNormal)]
    [InlineData(TypeItems.magnet, "magnet", HeroPowerUps.ModelMagnet, TypeAniRun.runMagnet)]
    [InlineData(TypeItems.jetpack, "rocket", HeroPowerUps.ModelRocket, TypeAniRun.runRocket)]
    [InlineData(TypeItems.hoverbike, "cable", HeroPowerUps.ModelCable, TypeAniRun.runCable)]
    [InlineData(TypeItems.trampoline, "jumper", null, TypeAniRun.runJumper)]
    [InlineData(TypeItems.xpoint, "xpoint", null, TypeAniRun.runNormal)]
    public void A_timed_or_flying_power_up_sets_its_flag_its_gear_and_its_run_mode(TypeItems kind, string flag, string? model, TypeAniRun mode)
    {
        var s = Run();
        // Differs from the 2 that a flight resets it to, so a reset can be told from no change.
        Modules.distanceEnemy = 1;
        // Slightly off the lane centre: a hero copying the item's x would end at 2.4, while the
        // snap gives 2.5.
        s.Take(kind, 2.4f);
        bool on = flag switch
        {
            "power" => Modules.usePower, "magnet" => Modules.useMagnet, "rocket" => Modules.useRocket,
            "cable" => Modules.useCable, "jumper" => Modules.useJumper, _ => Modules.useXPoint,
        };
        Assert.True(on);
        if (model != null) Assert.True(s.Wears(model), $"{model} worn");
        // Sneakers are two models, and the test data names just the left one.
        if (kind == TypeItems.sneaker) Assert.True(s.Wears(HeroPowerUps.ModelShoeRight));
        Assert.Equal(mode, s.Hero.View.RunMode);
        bool flight = kind is TypeItems.jetpack or TypeItems.hoverbike or TypeItems.trampoline;
        if (flight)
        {
            // snapped into the item's lane, the chaser dropped back, the world sped up, the sweep doubled
            Assert.Equal(1, s.Hero.View.Lane);
            Assert.Equal(Lane, s.Pos.X);
            Assert.Equal(2, Modules.distanceEnemy);
            // The trampoline adds three quarters of the speed a rocket or a hoverbike adds.
            Assert.Equal(Modules.speedAddUseRocket * (kind == TypeItems.trampoline ? 0.75f : 1f), Modules.speedAddMoreUse);
            Assert.Equal(2f * s.Hero.originScaleX, s.Hero.myCollider!.LocalScale.X);
            Assert.True(s.Hero.View.Rising);
            Assert.False(s.Hero.CheckAniAllowSkis());
        }
        else
        {
            // Power-ups used on the ground leave the chaser and the speed alone.
            Assert.Equal(1, Modules.distanceEnemy);
            Assert.Equal(1f, Modules.speedAddMoreUse);
        }
    }

    [Theory]
    // kind, the counter it adds to, its cap
    [InlineData(TypeItems.hoverboard, "skis", 4)]
    [InlineData(TypeItems.scoreBooster, "booster", 7)]
    [InlineData(TypeItems.headStart, "headStart", 10)]
    [InlineData(TypeItems.mysteryBox, "box", int.MaxValue)]
    [InlineData(TypeItems.key, "key", int.MaxValue)]
    public void A_counted_pickup_adds_one_up_to_its_cap(TypeItems kind, string counter, int cap)
    {
        var s = Run();
        // The hoverboard cap is a setting, fixed here to match the 4 in the test data.
        Modules.maxHoverboard = 4;
        // Returns a reference to the profile field, so the same call sets the counter before the
        // pickups and reads it afterwards.
        ref int Count()
        {
            switch (counter)
            {
                case "skis": return ref Modules.Session.Profile.totalSkis;
                case "booster": return ref Modules.Session.Profile.totalScoreBooster;
                case "headStart": return ref Modules.Session.Profile.totalHeadStart;
                case "box": return ref Modules.Session.Profile.totalMysteryBox;
                default: return ref Modules.Session.Profile.totalKey;
            }
        }
        // A capped counter starts one below its cap, so the first pickup fills it and the second
        // must change nothing: boosters go 6, 7, 7. An uncapped one goes 3, 4, 5.
        int start = cap == int.MaxValue ? 3 : cap - 1;
        Count() = start;
        s.Take(kind);
        Assert.Equal(start + 1, Count());
        s.Take(kind);
        Assert.Equal(cap == int.MaxValue ? start + 2 : cap, Count());
        // Not even the score booster touches the multiplier here, because it was picked up and not
        // bought.
        Assert.Equal(1, Modules.xPointPlayer);
        if (kind == TypeItems.hoverboard)
        {
            // what a later launch reads back
            Modules.LoadDataSave();
            Assert.Equal(4, Modules.totalSkis);
        }
    }

    // ---- the multiplier --------------------------------------------------------------------------

    [Fact]
    public void A_second_multiplier_renews_the_timer_without_doubling_again_and_its_end_takes_back_only_the_first_pickups_amount()
    {
        var s = Run();
        // The first pickup doubles 3 to 6 and remembers the 3 it added. The second adds nothing,
        // the bought booster makes 7, and the end subtracts the remembered 3 to leave 4. Halving
        // at the end would lose part of the booster.
        Modules.xPointPlayer = 3;
        s.Take(TypeItems.xpoint);
        Assert.Equal(6, Modules.xPointPlayer);
        Assert.Equal(3, Modules.numberXpoint);
        // The label follows the value with a short delay, hence the wait before reading it.
        s.H.Wait(0.35f);
        Assert.Equal("x6", Modules.textXPointPlay!.Text);
        s.Take(TypeItems.xpoint);
        Assert.Equal(6, Modules.xPointPlayer);
        // a booster bought from the overlay during it stays for the run
        s.Take(TypeItems.scoreBooster, s.Pos.X, useBuy: true);
        Assert.Equal(7, Modules.xPointPlayer);
        s.Hero.RemoveXPointItem();
        Assert.Equal(4, Modules.xPointPlayer);
        Assert.False(Modules.useXPoint);
        // No wait here: taking the multiplier away writes the label at once.
        Assert.Equal("x4", Modules.textXPointPlay.Text);
        // a second end does nothing
        s.Hero.RemoveXPointItem();
        Assert.Equal(4, Modules.xPointPlayer);
    }

    [Fact]
    public void A_bought_score_booster_raises_the_multiplier_by_one_for_good_and_a_picked_up_one_goes_to_stock()
    {
        var s = Run();
        // Emptied so the two ways can be told apart: buying leaves the stock at 0 and raises the
        // multiplier, picking up does the reverse.
        Modules.totalScoreBooster = 0;
        s.Take(TypeItems.scoreBooster, 0f, useBuy: true);
        Assert.Equal(2, Modules.xPointPlayer);
        Assert.Equal(0, Modules.totalScoreBooster);
        Assert.False(Modules.useXPoint);
        s.H.Wait(0.35f);
        Assert.Equal("x2", Modules.textXPointPlay!.Text);
        s.Take(TypeItems.scoreBooster);
        Assert.Equal(2, Modules.xPointPlayer);
        Assert.Equal(1, Modules.totalScoreBooster);
    }

    // ---- flights -----------------------------------------------------------------------------------

    [Fact]
    public void A_rocket_lifts_the_hero_over_the_obstacles_holds_it_while_its_timer_runs_then_lets_it_fall_back_to_running()
    {
        var s = Run();
        var hero = s.Hero;
        s.Take(TypeItems.jetpack);
        // The rocket lasts as long as this panel runs, so the test makes sure there is one and
        // ends the flight through it later.
        var panel = s.Panel(TypeItems.jetpack);
        // a wall across every lane ahead: flying, the hero passes over it, and a contact would be no crash either
        s.Barrier("Wall", new Vector3(0, 1.5f, 6f), new Vector3(10f, 3f, 1f));
        // The height is approached with a small tolerance; the 4 seconds are a time limit and not
        // the expected duration.
        s.H.WaitUntil(() => s.Pos.Y >= hero.jumpRocketHeight - 0.01f, 4f, "the climb");
        s.H.Wait(1f);
        Assert.Equal(hero.jumpRocketHeight, s.Pos.Y, 2);
        // Rising stays set at the top, and it is what keeps gravity from taking over while time is
        // left.
        Assert.True(hero.View.Rising, "held at the top while the timer runs");
        Assert.Equal(StatusGame.play, Modules.statusGame);
        // swipes up and down do nothing while flying; lanes still change
        hero.MoveUp(false);
        hero.MoveDown(false);
        Assert.False(hero.View.Rolling);
        hero.MoveLeft(false);
        s.H.WaitUntil(() => hero.View.LaneChangeDone, 1f, "the lane change");
        Assert.Equal(-1, hero.View.Lane);

        // Ending the panel ends the rocket indirectly and not within the same call, so the test
        // waits for the flag to drop.
        panel.RemovePanel(true);
        s.H.WaitUntil(() => !Modules.useRocket, 2f, "the end of the rocket");
        Assert.False(s.Wears(HeroPowerUps.ModelRocket));
        Assert.Equal(1f, Modules.speedAddMoreUse);
        Assert.Equal(hero.originScaleX, hero.myCollider!.LocalScale.X);
        Assert.Equal(TypeAniRun.runNormal, hero.View.RunMode);
        // Landed means three things together: running status, the jump finished and the feet at
        // floor level.
        s.H.WaitUntil(() => hero.View.Status == StatusHero.run && hero.View.JumpDone && s.Pos.Y < 0.05f, 6f, "the landing");
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(TypeAniRun.runNormal, hero.View.Clip);
    }

    [Fact]
    public void A_trampoline_during_a_rocket_flight_ends_the_rocket_and_launches_its_own_jump_at_full_flight_speed()
    {
        var s = Run();
        var hero = s.Hero;
        s.Take(TypeItems.jetpack);
        // Kept in a variable, because the test has to look at this panel after the trampoline has
        // replaced the rocket.
        var rocketPanel = s.Panel(TypeItems.jetpack);
        s.H.Wait(0.5f);
        s.Take(TypeItems.trampoline, -2.5f);
        Assert.False(Modules.useRocket);
        Assert.True(Modules.useJumper);
        Assert.False(s.Wears(HeroPowerUps.ModelRocket));
        // The replaced rocket's timer is run to its end. Left running, it would later end a flight
        // that is already over.
        Assert.True(rocketPanel.runTimeCool >= rocketPanel.totalTime, "the rocket's panel is ended");
        Assert.Equal(TypeAniRun.runJumper, hero.View.RunMode);
        Assert.Equal(-1, hero.View.Lane);
        // The trampoline's share replaces the rocket's and is not added to it. The collider
        // likewise ends at twice its original width, not four times.
        Assert.Equal(Modules.speedAddUseRocket * 0.75f, Modules.speedAddMoreUse);
        Assert.Equal(2f * hero.originScaleX, hero.myCollider!.LocalScale.X);
        Assert.Equal(hero.jumpJumperHeight, hero.View.ApexHeight);
        // its hang at the apex, then the fall: the trampoline ends by itself
        s.H.WaitUntil(() => !Modules.useJumper, 8f, "the end of the trampoline");
        // The flag drops at the apex, so the fall that follows already runs at normal speed.
        Assert.True(s.Pos.Y > 10f, "it ends at the top, before the fall");
        Assert.Equal(1f, Modules.speedAddMoreUse);
        s.H.WaitUntil(() => hero.View.JumpDone && s.Pos.Y < 0.05f, 6f, "the landing");
        Assert.Equal(StatusGame.play, Modules.statusGame);
    }

    [Fact]
    public void A_hoverbike_replaces_a_rocket_and_a_rocket_replaces_a_hoverbike()
    {
        var s = Run();
        s.Take(TypeItems.jetpack);
        var rocket = s.Panel(TypeItems.jetpack);
        s.Take(TypeItems.hoverbike);
        Assert.True(Modules.useCable);
        Assert.False(Modules.useRocket);
        Assert.False(s.Wears(HeroPowerUps.ModelRocket));
        Assert.True(s.Wears(HeroPowerUps.ModelCable));
        Assert.True(rocket.runTimeCool >= rocket.totalTime);
        // Set by hand, without the pickup, to see that the rocket's run mode takes a magnet
        // already in use into account.
        Modules.useMagnet = true;
        var bike = s.Panel(TypeItems.hoverbike);
        s.Take(TypeItems.jetpack);
        Assert.False(Modules.useCable);
        Assert.False(s.Wears(HeroPowerUps.ModelCable));
        Assert.True(bike.runTimeCool >= bike.totalTime);
        Assert.Equal(TypeAniRun.runRocketMagnet, s.Hero.View.RunMode);
    }

    /// <summary>
    /// The lane is not simply the nearest one. An item at -1.4 is closer to lane -1 (1.1 away) than
    /// to the middle (1.4 away), yet it gives lane 0, while -1.6 gives -1 and 1.5 gives 1. Beyond
    /// the outer lanes the result stays at the outer lane, as -3.1 shows.
    /// </summary>
    [Theory]
    [InlineData(-3.1f, -1)]
    [InlineData(-1.6f, -1)]
    [InlineData(-1.4f, 0)]
    [InlineData(1.5f, 1)]
    [InlineData(0.5f, 0)]
    [InlineData(2.5f, 1)]
    public void Taking_a_flight_snaps_the_hero_into_the_lane_of_the_item(float itemX, int lane)
    {
        var s = Run();
        s.Hero.SetLaneFollowItem(itemX);
        // The target lane has to move along with the lane, or the hero would start changing back
        // at once.
        Assert.Equal((lane, lane), (s.Hero.View.Lane, s.Hero.View.TargetLane));
        Assert.Equal(lane * Lane, s.Pos.X);
        // The point the hero returns to is moved as well, so it does not lead back to the old
        // lane.
        Assert.Equal(s.Pos, s.Hero.View.ReturnPoint);
    }

    [Fact]
    public void A_clone_of_a_hero_takes_its_templates_settings_and_its_parts_act_on_the_clone_alone()
    {
        var s = Run();
        // The template in the list is matched to the run's hero by id; the hero on the road is
        // itself a copy of it.
        var template = Modules.listHeroUse.First(o => o.GetComponent<HeroController>()!.idHero == s.Hero.idHero);
        var t = template.GetComponent<HeroController>()!;
        Assert.NotSame(t, s.Hero);
        var at = template.Position;
        // Changed before copying, so the copy is shown to take the template's present values and
        // not the defaults.
        t.timeFlying = 2.5f;
        t.valueChallenge = "Q";
        var clone = s.H.World.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity, null).GetComponent<HeroController>()!;
        Assert.Equal((2.5f, "Q"), (clone.timeFlying, clone.valueChallenge));
        // Writing to the copy afterwards must leave the template as it was.
        clone.timeFlying = 1f;
        clone.valueChallenge = "Z";
        Assert.Equal((2.5f, "Q"), (t.timeFlying, t.valueChallenge));

        // a power-up moves the hero that took it: the clone, or the run's hero (itself a clone), never the template
        clone.SetLaneFollowItem(-5f);
        s.Hero.SetLaneFollowItem(5f);
        Assert.Equal((-Lane, Lane), (clone.Object.Position.X, s.Pos.X));
        Assert.Equal((-1, 1), (clone.View.Lane, s.Hero.View.Lane));
        Assert.Equal(at, template.Position);
    }

    // ---- the board ----------------------------------------------------------------------------------

    [Theory]
    [InlineData("no board in stock")]
    [InlineData("flying")]
    [InlineData("bonus road")]
    [InlineData("already on one")]
    public void Putting_on_the_board_is_refused_without_stock_while_flying_on_the_bonus_road_or_when_on_one(string why)
    {
        var s = Run();
        // Three in stock, so a refusal in the other cases cannot come from an empty stock.
        Modules.totalSkis = 3;
        switch (why)
        {
            case "no board in stock": Modules.totalSkis = 0; break;
            case "flying": s.Take(TypeItems.trampoline); break;
            case "bonus road": Modules.useBonus = true; break;
            case "already on one": s.Hero.UseSkis(); break;
        }
        // Read after the case is set up: in the last case the first board has already taken one,
        // leaving 2, and the second attempt must leave it at 2.
        int stock = Modules.totalSkis;
        bool wasOn = Modules.useSkis;
        s.Hero.UseSkis();
        Assert.Equal(stock, Modules.totalSkis);
        Assert.Equal(wasOn, Modules.useSkis);
    }

    [Fact]
    public void The_board_goes_on_from_stock_and_its_end_takes_it_off()
    {
        var s = Run();
        Modules.totalSkis = 2;
        s.Hero.UseSkis();
        Assert.True(Modules.useSkis);
        // Putting the board on uses one up from the stock of two.
        Assert.Equal(1, Modules.totalSkis);
        Assert.True(s.Wears(HeroPowerUps.ModelSkis));
        Assert.NotNull(s.Hero.View.Board);
        Assert.NotNull(s.Hero.View.Board!.GetComponent<PlaySparksSkis>());
        Assert.Equal(TypeAniRun.runSkis, s.Hero.View.RunMode);
        // Takes the board off directly instead of waiting for its panel to run out.
        s.Hero.RemoveSkisItem(true);
        Assert.False(Modules.useSkis);
        Assert.False(s.Wears(HeroPowerUps.ModelSkis));
        Assert.Equal(TypeAniRun.runNormal, s.Hero.View.RunMode);
    }

    [Fact]
    public void A_crash_on_the_board_clears_the_path_but_not_gates_tunnel_marks_or_fixed_pieces_and_costs_the_board()
    {
        // Pieces that should go and pieces that should stay are laid out ahead, the wall nearest,
        // so that one crash decides about them together.
        var s = Run();
        Modules.totalSkis = 1;
        Modules.distanceEnemy = 1;
        s.Hero.UseSkis();
        var wall = s.Barrier("Wall", new Vector3(0, 0.75f, 0.5f), new Vector3(2.1f, 1.5f, 0.6f));
        var far = s.Barrier("FarBarrier", new Vector3(Lane, 0.75f, 20f), new Vector3(2.1f, 1.5f, 1f));
        // A barrier like the others except for neverDestroy, so its survival can be put down to
        // that flag.
        var ramp = s.Barrier("Ramp", new Vector3(-Lane, 0.5f, 15f), new Vector3(2.1f, 1f, 4f), neverDestroy: true);
        var coin = s.Item("Coin", TypeItems.coin, new Vector3(Lane, 1f, 10f));
        var gate = s.Item("Gate", TypeItems.nextGate, new Vector3(0, 1f, 30f));
        var tunnel = s.Item("TunnelStart", TypeItems.startTunner, new Vector3(0, 1f, 25f));
        var tunnelEnd = s.Item("TunnelEnd", TypeItems.endTunner, new Vector3(0, 1f, 35f));

        // Cleared pieces are hidden and not destroyed, which is why the test can go on reading
        // them.
        s.H.WaitUntil(() => !wall.Object.ActiveSelf, 2f, "the crash into the wall");
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.False(far.Object.ActiveSelf);
        Assert.True(ramp.Object.ActiveSelf);
        Assert.False(coin.Object.ActiveSelf);
        // Hiding is not enough for an item; it is switched off as well.
        Assert.False(coin.startNow);
        Assert.True(gate.Object.ActiveSelf);
        Assert.True(tunnel.Object.ActiveSelf);
        Assert.True(tunnelEnd.Object.ActiveSelf);
        // The crash also drops the chaser back from 1 to 2, as a flight does.
        Assert.Equal(2, Modules.distanceEnemy);
        Assert.Equal(StatusHero.run, s.Hero.View.Status);
        Assert.Equal(0f, s.Pos.X);
        // the board's panel is ended, which takes the board off
        s.H.WaitUntil(() => !Modules.useSkis, 2f, "the board to go");
        Assert.False(s.Wears(HeroPowerUps.ModelSkis));
    }

    // ---- ends and the revive ------------------------------------------------------------------------

    [Fact]
    public void The_revive_clean_up_takes_the_gear_off_and_gives_back_the_multipliers_amount()
    {
        var s = Run();
        Modules.totalSkis = 1;
        s.Hero.UseSkis();
        s.Take(TypeItems.sneaker);
        s.Take(TypeItems.magnet);
        s.Take(TypeItems.xpoint);
        // The multiplier starts at 1, so the pickup added 1, and the clean-up must give back just
        // that.
        Assert.Equal(2, Modules.xPointPlayer);
        s.Hero.ResetItemUse();
        // Both shoes are listed, because each is a model of its own and taking off one leaves the
        // other.
        foreach (var m in new[] { HeroPowerUps.ModelSkis, HeroPowerUps.ModelShoeLeft, HeroPowerUps.ModelShoeRight, HeroPowerUps.ModelMagnet })
            Assert.False(s.Wears(m), m);
        Assert.Equal(1, Modules.xPointPlayer);
        Assert.Equal("x1", Modules.textXPointPlay!.Text);
    }

    [Fact]
    public void The_magnet_and_the_sneakers_end_with_their_run_mode_and_gear()
    {
        var s = Run();
        s.Take(TypeItems.magnet);
        // Taken after the magnet without changing the run mode: sneakers have none of their own,
        // so the magnet's stays.
        s.Take(TypeItems.sneaker);
        Assert.Equal(TypeAniRun.runMagnet, s.Hero.View.RunMode);
        s.Hero.RemoveMagnetItem(true);
        Assert.False(Modules.useMagnet);
        Assert.False(s.Wears(HeroPowerUps.ModelMagnet));
        Assert.Equal(TypeAniRun.runNormal, s.Hero.View.RunMode);
        // Ended separately, after the magnet, so neither end relies on the other.
        s.Hero.RemovePowerItem();
        Assert.False(Modules.usePower);
        Assert.False(s.Wears(HeroPowerUps.ModelShoeLeft));
        Assert.False(s.Wears(HeroPowerUps.ModelShoeRight));
    }

    // ---- missions, letters and rewards ---------------------------------------------------------------

    [Fact]
    public void The_last_mission_item_pays_the_reward_at_once_and_clears_the_mission()
    {
        var s = Run();
        // The counters below repeat the 3, 0 and 150 at the end of this text, because the mission
        // is set up by hand and text and counters have to agree.
        Modules.dataMissionsUse = "4;day;2;3;0;150";
        Modules.totalItemMissions = 3;
        Modules.indexBonusMissions = 0;
        Modules.totalBonusMissions = 150;
        Modules.runItemMissions = 0;
        int coins = Modules.totalCoin;
        s.Take(TypeItems.missions);
        s.Take(TypeItems.missions);
        Assert.True(Modules.panelMissions!.ActiveSelf);
        Assert.Equal(2, Modules.runItemMissions);
        s.Take(TypeItems.missions);
        // The reward of 150 is paid as 200: coin rewards are rounded to whole hundreds before they
        // are added.
        Assert.Equal(coins + 200, Modules.totalCoin);
        Assert.Equal("", Modules.dataMissionsUse);
        // The finished mission's text moves to the old slot while the current one is emptied.
        Assert.Equal("4;day;2;3;0;150", Modules.dataMissionsOld);
        Assert.Equal(1, SaveLoadData.store.GetInt("MissionTag", 0));
        Assert.False(Modules.panelMissions.ActiveSelf);
        Assert.True(Modules.panelBonus!.ActiveSelf);
        // The banner shows the amount paid and not the 150 named by the mission.
        Assert.Equal("x200", Modules.GetChildObject(Modules.panelBonus, "Amount")!.GetComponent<UiLabel>()!.Text);
        s.H.Wait(3f);
        Assert.False(Modules.panelBonus.ActiveSelf, "the banner hides itself");
    }

    [Fact]
    public void Challenge_letters_count_only_in_order_and_the_whole_word_pays()
    {
        var s = Run();
        // The word here, the list of required letters and the bonus values are set to match by
        // hand.
        Modules.dataChallengeUse = "1;day;RUN;1;3,4";
        Modules.listTextRequire = new List<string> { "R", "U", "N" };
        Modules.listTextColect = new List<string>();
        Modules.indexBonusChallenge = 1;
        Modules.totalBonusChallenge = 3;
        int keys = Modules.totalKey;
        // The letter and its place in the word are handed over through the hero's fields, so both
        // have to be set before the dispatch runs.
        void Letter(string l, int i) { s.Hero.valueChallenge = l; s.Hero.indexChallenge = i; s.Take(TypeItems.challenge); }
        // U comes before R and is refused. After R, N is refused because U is still missing; only
        // then do U and N complete the word.
        Letter("U", 1);
        Assert.Empty(Modules.listTextColect);
        Letter("R", 0);
        Letter("N", 2);
        Assert.Equal(new[] { "R" }, Modules.listTextColect);
        Assert.True(Modules.panelChallenge!.ActiveSelf);
        Letter("U", 1);
        Letter("N", 2);
        // The three keys are paid with the last letter, with no further step.
        Assert.Equal(keys + 3, Modules.totalKey);
        Assert.Equal("", Modules.dataChallengeUse);
        Assert.False(Modules.panelChallenge.ActiveSelf);
    }

    /// <summary>
    /// Coins go to the nearest hundred, and a half goes to the even one: 250 pays 200 and 350 pays
    /// 400. An amount of 50 pays 100 and not 0. The boosters and head starts are capped, so 9
    /// becomes 7 and 15 becomes 10.
    /// </summary>
    [Theory]
    // kind, amount, paid
    [InlineData(Modules.BonusCoins, 50, 100)]
    [InlineData(Modules.BonusCoins, 250, 200)]
    [InlineData(Modules.BonusCoins, 350, 400)]
    [InlineData(Modules.BonusHoverboard, 15, 15)]
    [InlineData(Modules.BonusHeadstarter, 15, 10)]
    [InlineData(Modules.BonusScoreBooster, 9, 7)]
    public void A_reward_is_rounded_or_capped_and_stored(int kind, int amount, int paid)
    {
        // The run is needed for its overlay, which holds the banner read at the end, although the
        // stage itself is not used.
        var s = Run();
        // Everything starts at zero, so the total afterwards is the amount paid.
        Modules.totalCoin = Modules.totalHeadStart = Modules.totalScoreBooster = 0;
        Modules.totalSkis = 0;
        Modules.BonusMissionsChallenge(kind, "", amount, Vector3.Zero);
        int now = kind switch
        {
            Modules.BonusCoins => Modules.totalCoin, Modules.BonusHoverboard => Modules.totalSkis,
            Modules.BonusHeadstarter => Modules.totalHeadStart, _ => Modules.totalScoreBooster,
        };
        Assert.Equal(paid, now);
        // Reads the totals back from the saved data, which shows that the reward was stored and
        // not just added in memory.
        Modules.LoadDataSave();
        int stored = kind switch
        {
            Modules.BonusCoins => Modules.totalCoin, Modules.BonusHoverboard => Modules.totalSkis,
            Modules.BonusHeadstarter => Modules.totalHeadStart, _ => Modules.totalScoreBooster,
        };
        Assert.Equal(paid, stored);
        Assert.Equal("x" + paid, Modules.GetChildObject(Modules.panelBonus, "Amount")!.GetComponent<UiLabel>()!.Text);
        _ = s;
    }

    [Fact]
    public void A_bonus_box_counts_only_on_the_bonus_road()
    {
        var s = Run();
        // The four stocks are summed, so an addition to any one of them would show.
        int before = Modules.totalKey + Modules.totalSkis + Modules.totalHeadStart + Modules.totalScoreBooster;
        // The stage is an ordinary road, so the box must pay nothing and open no banner.
        s.Take(TypeItems.boxBonus);
        Assert.Equal(before, Modules.totalKey + Modules.totalSkis + Modules.totalHeadStart + Modules.totalScoreBooster);
        Assert.False(Modules.panelBonus!.ActiveSelf);
    }
}
