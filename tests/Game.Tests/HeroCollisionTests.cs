/*
 * Exercises the hero's reactions to solid things on two levels. The classification theories call
 * ClassifyContact directly on a detached hero and one collider, without a run or a frame step. The
 * other tests call Run, which boots a harness, starts a stopped run and returns a Stage; they
 * place boxes, issue moves, step time and then read hero.View beside the static Modules state.
 * Since Modules is shared and static, tests set the values they depend on, such as distanceEnemy,
 * after Run and before the contact they provoke. Sounds are checked by counting clips in a
 * recording audio output.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// The hero's contacts with solid things. The classification is checked on a detached hero with the run hero's
/// trigger; the outcomes on a stage of their own: a run is started, the terrain stopped and its chunks put away,
/// a flat floor (top at y = 0) laid under the hero, and small fixture obstacles placed around it.
/// </summary>
public class HeroCollisionTests
{
    /// <summary>
    /// Distance between lane centres: lane 1 lies at x = 2.5 and lane -1 at x = -2.5. Barrier
    /// positions and the expected resting places are worked out from it.
    /// </summary>
    const float Lane = 2.5f;

    // ---- classification ----------------------------------------------------------------------------

    /// <summary>A hero at <paramref name="at"/> with the run hero's trigger (standing or rolling), counted in the lane at <paramref name="oldX"/>.</summary>
    static HeroController DetachedHero(Vector3 at, float oldX, bool rolling)
    {
        var hero = new SceneObject("Hero") { Layer = Layers.Player };
        hero.Position = at;
        var trigger = new SceneObject("ColliderHero") { Layer = Layers.Player };
        trigger.SetParent(hero, false);
        // Relative to the hero's feet the trigger spans x -0.4 to 0.4 and z -0.3 to 0.3. Standing
        // it reaches from y -0.05 to 1.55, rolling from -0.025 to 0.775, so it dips slightly below
        // the feet and overlaps the floor it stands on.
        trigger.LocalScale = new Vector3(0.8f, rolling ? 0.8f : 1.6f, 0.6f);
        trigger.LocalPosition = new Vector3(0f, rolling ? 0.375f : 0.75f, 0f);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        var hc = hero.AddComponent<HeroController>();
        hc.myCollider = trigger;
        hc.MarkUnderWay(roll: rolling);
        // The counted lane is given separately from the position, so a hero at x = 1.2 with a
        // return point at 0 stands for one caught halfway through a lane change.
        hc.SetReturnPoint(new Vector3(oldX, at.Y, 0f));
        return hc;
    }

    /// <summary>A unit box scaled to <paramref name="size"/> (the world's colliders are built so), with barrier facts when <paramref name="type"/> ≥ 0.</summary>
    static Collider Obstacle(Vector3 center, Vector3 size, int type, int wall)
    {
        var o = new SceneObject("Obstacle") { Layer = Layers.Barrier };
        o.Position = center;
        o.LocalScale = size;
        var col = o.AddComponent<BoxCollider>();
        // A plain object carries no BarrierInformation at all, which is a different case from a
        // barrier of normal type.
        if (type < 0) return col;
        var bi = o.AddComponent<BarrierInformation>();
        bi.typeBarrier = (TypeBarrier)type;
        bi.isWallLeft = wall == 1;
        bi.isWallRight = wall == 2;
        return col;
    }

    /// <summary>
    /// Obstacle casts these to TypeBarrier, so they must keep that enum's values. Plain has no enum
    /// member: being negative, it makes Obstacle leave the component off.
    /// </summary>
    const int Plain = -1, Normal = 0, AlwaysFall = 1, NeverFall = 2, SlowSpeed = 3;
    const int NoWall = 0, WallLeft = 1, WallRight = 2;

    /// <summary>
    /// Fixtures overlap the trigger only slightly, so that one side is clearly the touched one. For
    /// "barrier on the right" the trigger covers x 0.8 to 1.6 and the obstacle 1.45 to 3.55, an
    /// overlap of 0.15, and the hero counted in lane 0 gets right. The same boxes with the hero
    /// already counted at 2.5 give front. The low step differs between its two rows only in the
    /// roll: its top at 0.2 is a front hit for the tall trigger and ground for the low one.
    /// </summary>
    [Theory]
    // case, hero x, hero y, counted lane x, rolling, obstacle centre, obstacle size, kind, wall flag, class
    [InlineData("ground underfoot", 0f, 0f, 0f, false, 0f, -0.5f, 0f, 10f, 1f, 40f, Plain, NoWall, TypeCollider.bottom)]
    [InlineData("barrier top underfoot", 0f, 0f, 0f, false, 0f, -0.5f, 0f, 10f, 1f, 40f, Normal, NoWall, TypeCollider.bottom)]
    [InlineData("roof underfoot", 0f, 0f, 0f, false, 0f, -0.5f, 0f, 10f, 1f, 40f, NeverFall, NoWall, TypeCollider.bottom)]
    [InlineData("barrier face ahead", 0f, 0f, 0f, false, 0f, 0.75f, 0.7f, 2.1f, 1.5f, 1f, Normal, NoWall, TypeCollider.front)]
    [InlineData("plain face ahead", 0f, 0f, 0f, false, 0f, 0.75f, 0.7f, 2.1f, 1.5f, 1f, Plain, NoWall, TypeCollider.front)]
    [InlineData("object centred behind the hero", 0f, 0f, 0f, false, 0f, 0.75f, -0.4f, 2.1f, 1.5f, 1f, Normal, NoWall, TypeCollider.bottom)]
    [InlineData("never-fall face ahead in the lane", 0f, 0f, 0f, false, 0f, 0.75f, 0.7f, 2.1f, 1.5f, 1f, NeverFall, NoWall, TypeCollider.bottom)]
    [InlineData("never-fall face ahead in another lane", 1.25f, 0f, 0f, false, 2.5f, 0.75f, 0.7f, 4f, 1.5f, 1f, NeverFall, NoWall, TypeCollider.front)]
    [InlineData("barrier on the right", 1.2f, 0f, 0f, false, 2.5f, 0.75f, 0f, 2.1f, 1.5f, 6f, Normal, NoWall, TypeCollider.right)]
    [InlineData("barrier on the left", -1.2f, 0f, 0f, false, -2.5f, 0.75f, 0f, 2.1f, 1.5f, 6f, Normal, NoWall, TypeCollider.left)]
    [InlineData("plain object on the right", 1.2f, 0f, 0f, false, 2.5f, 0.75f, 0f, 2.1f, 1.5f, 6f, Plain, NoWall, TypeCollider.right)]
    [InlineData("side barrier in the counted lane", 1.2f, 0f, Lane, false, 2.5f, 0.75f, 0f, 2.1f, 1.5f, 6f, Normal, NoWall, TypeCollider.front)]
    [InlineData("low step ahead, standing", 0f, 0f, 0f, false, 0f, 0.1f, 0.6f, 2f, 0.2f, 1f, Normal, NoWall, TypeCollider.front)]
    [InlineData("low step ahead, rolling", 0f, 0f, 0f, true, 0f, 0.1f, 0.6f, 2f, 0.2f, 1f, Normal, NoWall, TypeCollider.bottom)]
    [InlineData("slow-down ahead", 0f, 0f, 0f, false, 0f, 0.75f, 0.7f, 2.1f, 1.5f, 1f, SlowSpeed, NoWall, TypeCollider.slower)]
    [InlineData("slow-down underfoot", 0f, 0f, 0f, false, 0f, -0.5f, 0f, 10f, 1f, 40f, SlowSpeed, WallLeft, TypeCollider.slower)]
    [InlineData("always-fall underfoot", 0f, 0f, 0f, false, 0f, -0.5f, 0f, 10f, 1f, 40f, AlwaysFall, NoWall, TypeCollider.front)]
    [InlineData("always-fall left wall", 0f, 0f, 0f, false, 0f, -0.5f, 0f, 10f, 1f, 40f, AlwaysFall, WallLeft, TypeCollider.left)]
    [InlineData("right wall underfoot", 0f, 0f, 0f, false, 0f, -0.5f, 0f, 10f, 1f, 40f, Normal, WallRight, TypeCollider.right)]
    [InlineData("left wall ahead", 0f, 0f, 0f, false, 0f, 0.75f, 0.7f, 2.1f, 1.5f, 1f, Normal, WallLeft, TypeCollider.left)]
    [InlineData("a wall flag keeps a side contact", 1.2f, 0f, 0f, false, 2.5f, 0.75f, 0f, 2.1f, 1.5f, 6f, Normal, WallLeft, TypeCollider.right)]
    [InlineData("track wall beyond the edge lane", -3.2f, 0f, -Lane, false, -3.9f, 4f, 0f, 0.6f, 8f, 40f, Normal, WallLeft, TypeCollider.left)]
    [InlineData("unflagged wall beyond the edge lane", -3.2f, 0f, -Lane, false, -3.9f, 4f, 0f, 0.6f, 8f, 40f, Normal, NoWall, TypeCollider.front)]
    [InlineData("barrier top underfoot on a roof", 0f, 2.8f, 0f, false, 0f, 2.7f, 0f, 2f, 0.2f, 10f, Normal, NoWall, TypeCollider.bottom)]
    public void A_contact_is_classed_by_where_it_touches_the_trigger_then_by_the_barrier(string @case, float hx, float hy, float oldX, bool rolling,
        float cx, float cy, float cz, float sx, float sy, float sz, int type, int wall, TypeCollider expected)
    {
        var hero = DetachedHero(new Vector3(hx, hy, 0f), oldX, rolling);
        var col = Obstacle(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), type, wall);
        // Guards the data: a box that missed the trigger would still get some class from
        // ClassifyContact, and the row would then prove nothing about contacts.
        Assert.True(col.Bounds.Intersects(hero.myCollider!.GetComponent<Collider>()!.Bounds), $"{@case}: the fixture touches the trigger");
        Assert.Equal(expected, hero.ClassifyContact(col));
    }

    /// <summary>
    /// The hero's feet are at y = 1, on the collider's top. An object top of 4 is 3 above them,
    /// beyond the 1.5 limit, while a top of 2 is only 1 above and counts as ground. Even at 4, the
    /// never-fall barrier and the plain object remain ground.
    /// </summary>
    [Theory]
    // the collider sits 0..1 in y; its object's scale and position put the barrier's top at 4 or at 2
    [InlineData(4f, Normal, TypeCollider.front)]
    [InlineData(4f, AlwaysFall, TypeCollider.front)]
    [InlineData(4f, NeverFall, TypeCollider.bottom)]
    [InlineData(4f, Plain, TypeCollider.bottom)]
    [InlineData(2f, Normal, TypeCollider.bottom)]
    public void Standing_on_a_face_more_than_one_and_a_half_below_the_barrier_top_is_a_head_on_hit(float top, int type, TypeCollider expected)
    {
        var hero = DetachedHero(new Vector3(0f, 1f, 0f), 0f, false);
        var o = new SceneObject("Barrier") { Layer = Layers.Barrier };
        o.Position = new Vector3(0f, top * 0.5f, 0f);
        o.LocalScale = new Vector3(2f, top, 4f);
        var col = o.AddComponent<BoxCollider>();
        // Undoes the object's scale so that the collider stays one unit high. With top = 4 the
        // local height is 0.25, and the local centre is (0.5 - 2) / 4 = -0.375, which scales to
        // -1.5 and, from the object's y of 2, lands at 0.5. The collider thus spans 0 to 1
        // whatever the object's own top is.
        col.Size = new Vector3(1f, 1f / top, 1f);
        col.Center = new Vector3(0f, (0.5f - top * 0.5f) / top, 0f);
        if (type >= 0) o.AddComponent<BarrierInformation>().typeBarrier = (TypeBarrier)type;
        Assert.Equal(1f, col.Bounds.Max.Y, 4);
        Assert.Equal(0f, col.Bounds.Min.Y, 4);
        Assert.Equal(expected, hero.ClassifyContact(col));
    }

    // ---- the stage ----------------------------------------------------------------------------------

    sealed class CountingAudio : IAudioOutput
    {
        /// <summary>
        /// Grows with each Play and is never cleared, so a count covers everything since the
        /// recorder was installed. Stops and updates leave no trace.
        /// </summary>
        public readonly List<AudioClip> Played = new();
        public void Play(AudioPlayer player, AudioClip clip, float volume, float pitch, bool loop) => Played.Add(clip);
        public void Stop(AudioPlayer player) { }
        public void Update(AudioPlayer player, float volume, float pitch) { }
    }

    sealed class Stage
    {
        public required GameHarness H;
        public required HeroController Hero;
        public readonly CountingAudio Audio = new();
        public readonly AudioClip Collider = Clip("collider"), ColliderDie = Clip("colliderDie"), SaveMe = Clip("saveMe"),
            BrokenGlass = Clip("brokenGlass"), DieFront = Clip("dieFront"), DieBack = Clip("dieBack");
        /// <summary>
        /// Filled in by Run right after construction, because building the floor needs the stage's
        /// harness.
        /// </summary>
        public SceneObject Floor = null!;
        public Vector3 Pos => Hero.Object.Position;

        /// <summary>
        /// Each clip gets its own instance and name, so Count can tell them apart by comparing
        /// references from the play list.
        /// </summary>
        static AudioClip Clip(string name) => new(name, new short[441]);

        public int Count(AudioClip clip)
        {
            int n = 0;
            foreach (var c in Audio.Played) if (c == clip) n++;
            return n;
        }

        public SceneObject Box(string name, Vector3 center, Vector3 size, int layer) => H.Box(name, center, size, layer);

        /// <summary>
        /// The falling style matters only when a contact ends in a crash; tests that expect a mere
        /// scrape can leave the default.
        /// </summary>
        public BarrierInformation Barrier(string name, Vector3 center, Vector3 size, TypeBarrier type = TypeBarrier.normal,
            TypeFalling fall = TypeFalling.back)
        {
            var bi = Box(name, center, size, Layers.Barrier).AddComponent<BarrierInformation>();
            bi.typeBarrier = type;
            bi.typeFalling = fall;
            return bi;
        }

        /// <summary>A barrier filling lane +1 for 6 units around the hero: a swipe right scrapes it.</summary>
        public BarrierInformation RightLaneBarrier(float height = 1.5f, float bottom = 0f) =>
            Barrier("RightLane", new Vector3(Lane, bottom + height * 0.5f, 0f), new Vector3(2.1f, height, 6f));

        public EnemyController Chaser => H.MainPage!.createEnemyLeft!.GetComponent<EnemyController>()!;

        /// <summary>
        /// True only when every child of the chaser's object is active. The final child count check
        /// is needed because the loop would pass without looking at anything if there were no
        /// children.
        /// </summary>
        public bool ChaserShown
        {
            get
            {
                var o = H.MainPage!.createEnemyLeft!;
                for (int i = 0; i < o.ChildCount; i++) if (!o.GetChild(i).ActiveSelf) return false;
                return o.ChildCount > 0;
            }
        }

        /// <summary>A swipe right into <see cref="RightLaneBarrier"/>, until the knock-back is over (or the run is).</summary>
        public void Scrape()
        {
            // Two waits are needed: KnockBackDone is already true before the scrape, so waiting
            // for it alone would return at once. Both waits also end when play stops, because a
            // scrape with the chaser close ends the run instead of finishing normally.
            Hero.MoveRight(false);
            H.WaitUntil(() => !Hero.View.KnockBackDone || Modules.statusGame != StatusGame.play, 1f, "the scrape");
            H.WaitUntil(() => Hero.View.KnockBackDone || Modules.statusGame != StatusGame.play, 1f, "the knock-back");
        }
    }

    static Stage Run(bool tutorial = false)
    {
        var h = new GameHarness().BootToMenu();
        var s = new Stage { H = h, Hero = StoppedRun.Start(h, tutorial ? Modules.gameGuide : "") };
        // The slab is one unit thick and centred at -0.5, which puts its top at y = 0, the height
        // from which the tests measure.
        s.Floor = s.Box("TestFloor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 400), Layers.Ground);
        // The recorder and the named clips go in only after the run has started, so sounds of
        // booting and starting are not counted.
        h.World.Audio = s.Audio;
        Modules.audioCollider = s.Collider;
        Modules.audioColliderDie = s.ColliderDie;
        Modules.audioSaveMe = s.SaveMe;
        Modules.audioBrokenGlass = s.BrokenGlass;
        s.Hero.dieFrontAudio = s.DieFront;
        s.Hero.dieBackAudio = s.DieBack;
        // Lets the hero settle on the new floor. The tests place their barriers in absolute
        // coordinates, so the exact zero position asserted below is a precondition for all their
        // geometry.
        h.Frames(10);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(Vector3.Zero, s.Pos);
        return s;
    }

    // ---- side scrapes and stumbles ---------------------------------------------------------------------

    [Fact]
    public void A_side_scrape_stumbles_halts_the_world_and_knocks_the_hero_back_to_its_lane_until_the_chaser_falls_back()
    {
        var s = Run();
        var hero = s.Hero;
        // One scrape takes the distance from 2 to 1, which leaves the run alive, and timeFarEnemy
        // = 1 makes the chaser fall back after one second, short enough to watch here.
        Modules.distanceEnemy = 2;
        Modules.timeFarEnemy = 1;
        s.RightLaneBarrier();

        hero.MoveRight(false);
        // The barrier's near face is at x = 1.45 and the trigger reaches 0.4 to the side, so the
        // contact comes at about x = 1.05, well before lane 1 at 2.5.
        s.H.WaitUntil(() => !hero.View.KnockBackDone, 1f, "the scrape");
        Assert.Equal(TypeCollider.right, hero.View.Contact);
        Assert.Equal(1, Modules.distanceEnemy);
        Assert.Equal(Modules.speedSlowCollider, Modules.speedAddMoreUse);
        Assert.Equal(1, s.Count(s.Collider));
        Assert.True(hero.View.KnockBackStarted);
        Assert.False(hero.View.ChangingLane, "the lane change is dropped");
        // Both are back at 0: the hero had not arrived in lane 1, so the broken-off move must not
        // leave it counted there.
        Assert.Equal((0, 0), (hero.View.Lane, hero.View.TargetLane));
        Assert.Equal(hero.numSpeedAct * hero.speedMoveBack, hero.View.KnockBackSpeed);
        Assert.Equal(-1, hero.View.KnockBackDirection);
        Assert.Contains(s.H.Find("RightLane").GetComponent<Collider>()!, hero.View.KnockBackBarriers);

        // swipes wait for the knock-back
        hero.MoveLeft(true);
        Assert.Equal(1, hero.View.BufferedMove);
        // A move left in the buffer would be carried out once the knock-back ends and would spoil
        // the check that the hero rests at x = 0.
        hero.ClearBufferedMove();

        s.H.WaitUntil(() => hero.View.KnockBackDone, 1f, "the knock-back");
        Assert.Equal(0f, s.Pos.X);
        Assert.Equal(0f, s.Pos.Z);
        Assert.Equal(1f, Modules.speedAddMoreUse);
        Assert.Contains(hero.View.Clip, new[] { TypeAniRun.seeSideLeft, TypeAniRun.seeSideRight });
        Assert.Equal(StatusGame.play, Modules.statusGame);

        // Brackets the recovery: 0.75 s after the knock-back the distance is still 1, and after a
        // full second, counted on top of the knock-back's own time, it is 2 again.
        s.H.Wait(0.75f);
        Assert.Equal(1, Modules.distanceEnemy);
        s.H.Wait(0.25f);
        Assert.Equal(2, Modules.distanceEnemy);
    }

    /// <summary>
    /// Each scrape on foot takes one from the distance, and zero means caught. Starting at 1, a
    /// single scrape is enough; starting at 2, two in a row give 2, 1, 0. With a gap of 1.1 s the
    /// distance recovers to 2 between them and ends at 1. On the board a start of 1 ends at 2
    /// instead of 0.
    /// </summary>
    [Theory]
    // chaser distance at the first scrape, seconds between two scrapes (none: one scrape), board on, caught
    [InlineData(1, -1f, false, true)]
    [InlineData(2, 0f, false, true)]
    [InlineData(2, 1.1f, false, false)]
    [InlineData(1, -1f, true, false)]
    public void Stumbles_close_together_let_the_chaser_catch_the_hero_and_the_catch_is_a_fall_forwards(int distance, float gap, bool skis, bool caught)
    {
        var s = Run();
        var hero = s.Hero;
        Modules.distanceEnemy = distance;
        Modules.timeFarEnemy = 1;
        Modules.useSkis = skis;
        s.RightLaneBarrier();

        s.Scrape();
        // A negative gap stands for no second scrape; zero means a second one straight after the
        // first knock-back.
        if (gap >= 0f)
        {
            s.H.Wait(gap);
            s.Scrape();
        }

        if (!caught)
        {
            Assert.Equal(StatusGame.play, Modules.statusGame);
            Assert.Equal(skis ? 2 : 1, Modules.distanceEnemy);
            Assert.Equal(StatusHero.run, hero.View.Status);
            return;
        }
        Assert.Equal(StatusGame.over, Modules.statusGame);
        Assert.Equal(0, Modules.distanceEnemy);
        Assert.Equal(StatusHero.fallA, hero.View.Status);
        Assert.Equal(TypeAniRun.dieFront, hero.View.Clip);
        Assert.Equal(1, s.Count(s.DieFront));
        // The chaser is looked at only after two more frames, which gives it time to be shown and
        // moved to its near point.
        s.H.Frames(2);
        Assert.True(s.ChaserShown, "the chaser stands at the hero");
        Assert.Equal(s.Chaser.pointZNear, s.Chaser.Object.Position.Z);
        // Just past the one second after which a fall forwards opens the dialog.
        s.H.Wait(1.05f);
        Assert.True(Modules.mesSaveMeBox!.ActiveSelf);
    }

    [Fact]
    public void In_the_tutorial_a_scrape_still_knocks_the_hero_back_but_costs_nothing()
    {
        var s = Run(tutorial: true);
        var hero = s.Hero;
        // Read rather than set, since the claim is only that the scrape leaves the distance as it
        // was.
        int distance = Modules.distanceEnemy;
        s.RightLaneBarrier();
        hero.MoveRight(false);
        s.H.WaitUntil(() => hero.View.KnockBackStarted, 1f, "the knock-back");
        Assert.Equal(distance, Modules.distanceEnemy);
        Assert.Equal(1f, Modules.speedAddMoreUse);
        Assert.Equal(0, s.Count(s.Collider));
        s.H.WaitUntil(() => hero.View.KnockBackDone, 1f, "the return");
        Assert.Equal(0f, s.Pos.X);
        Assert.Equal(StatusGame.play, Modules.statusGame);
    }

    [Fact]
    public void A_slow_down_barrier_halts_the_world_without_a_knock_back_until_the_next_lane_change_ends()
    {
        var s = Run();
        var hero = s.Hero;
        Modules.distanceEnemy = 2;
        // The cones span z 0.2 to 0.8 and the trigger reaches z = 0.3, so they touch the hero
        // where it stands and no move is needed.
        s.Barrier("Cones", new Vector3(0, 0.4f, 0.5f), new Vector3(2f, 0.8f, 0.6f), TypeBarrier.slowSpeed);
        s.H.Frames(2);
        Assert.Equal(TypeCollider.slower, hero.View.Contact);
        Assert.Equal(1, Modules.distanceEnemy);
        Assert.Equal(0f, Modules.speedAddMoreUse);
        Assert.True(hero.View.KnockBackDone);
        // The contact lasts over both frames, yet the sound and the loss of distance must come
        // once, not per frame.
        Assert.Equal(1, s.Count(s.Collider));
        // The halt does not run out by itself: half a second later the speed factor is still 0,
        // and only the finished lane change below restores it to 1.
        s.H.Wait(0.5f);
        Assert.Equal(0f, Modules.speedAddMoreUse);
        Assert.Equal(StatusGame.play, Modules.statusGame);

        hero.MoveLeft(false);
        s.H.WaitUntil(() => hero.View.LaneChangeDone, 1f, "the lane change");
        Assert.Equal(1f, Modules.speedAddMoreUse);
    }

    [Fact]
    public void A_scrape_while_being_knocked_back_crashes_the_hero_out_of_the_scene()
    {
        // A second scrape during the return is a crash even though the distance is still 1.
        // LeftReach keeps the default back style, which on a head-on hit gives fallA and dieBack,
        // so the fallB and dieBackScene expected here come from the double scrape and not from the
        // barrier.
        var s = Run();
        var hero = s.Hero;
        Modules.distanceEnemy = 2;
        s.RightLaneBarrier();
        hero.MoveRight(false);
        s.H.WaitUntil(() => !hero.View.KnockBackDone, 1f, "the scrape");
        // reaches to x = -0.3: the way back to the middle lane runs into it
        s.Barrier("LeftReach", new Vector3(-1.6f, 0.75f, 0f), new Vector3(2.6f, 1.5f, 6f));
        // The trigger's left side is 0.4 from the hero's centre, so it meets the barrier's edge at
        // -0.3 when the hero is at about x = 0.1, just short of its lane.
        s.H.WaitUntil(() => Modules.statusGame == StatusGame.over, 1f, "the crash");
        Assert.Equal(TypeCollider.left, hero.View.Contact);
        Assert.Equal(StatusHero.fallB, hero.View.Status);
        Assert.Equal(TypeAniRun.dieBackScene, hero.View.Clip);
        // Only the first scrape cost distance; the crash itself takes nothing more.
        Assert.Equal(1, Modules.distanceEnemy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steering_off_the_edge_bumps_the_side_wall_and_on_the_board_rides_along_it_then_comes_back(bool skis)
    {
        var s = Run();
        var hero = s.Hero;
        Modules.distanceEnemy = 2;
        // The wall's inner face is at x = -3.6, so a hero in the edge lane at -2.5 is clear of it
        // and touches it only from about x = -3.2 outwards.
        var wall = s.Barrier("WallLeft", new Vector3(-3.9f, 4f, 0f), new Vector3(0.6f, 8f, 40f), fall: TypeFalling.backScene);
        wall.isWallLeft = true;
        wall.supportSkis = true;
        hero.MoveLeft(false);
        s.H.WaitUntil(() => hero.View.LaneChangeDone, 1f, "the move to the edge lane");
        Assert.Equal(-1, hero.View.Lane);
        // Switched on only now, so that both cases reach the edge lane in the same way.
        Modules.useSkis = skis;

        hero.MoveLeft(false);
        // The lane beyond the edge is accepted as a target; the wall contact, not the move itself,
        // turns the hero back.
        Assert.Equal(-2, hero.View.TargetLane);
        s.H.WaitUntil(() => hero.View.Contact == TypeCollider.left, 1f, "the wall");
        if (skis)
        {
            Assert.Equal(1, hero.View.WallRide);
            Assert.Equal(TypeAniRun.wallLeftSkis, hero.View.Clip);
            Assert.True(hero.View.Rising, "the board rides up the wall");
            Assert.True(hero.View.KnockBackDone);
            // On the board the knock-back is put off until the ride reaches its top, so the hero
            // is more than one unit up when it starts. It then runs at half the usual speed and,
            // unlike the bump on foot, costs no distance.
            s.H.WaitUntil(() => !hero.View.KnockBackDone, 2f, "the knock-back at the apex");
            Assert.True(s.Pos.Y > 1f);
            Assert.Equal(0.5f * hero.numSpeedAct * hero.speedMoveBack, hero.View.KnockBackSpeed);
            Assert.Equal(0, hero.View.WallRide);
            Assert.Equal(2, Modules.distanceEnemy);
        }
        else
        {
            Assert.False(hero.View.KnockBackDone);
            Assert.Equal(1, Modules.distanceEnemy);
        }
        s.H.WaitUntil(() => hero.View.KnockBackDone, 2f, "the return");
        // The return ends in the edge lane the hero came from, not in the middle.
        Assert.Equal(-Lane, s.Pos.X);
        Assert.Equal(StatusGame.play, Modules.statusGame);
    }

    [Fact]
    public void A_hero_standing_on_a_barrier_top_is_knocked_back_along_it_without_crashing_into_it()
    {
        var s = Run();
        var hero = s.Hero;
        Modules.distanceEnemy = 2;
        // The block spans x -1.4 to 1.4 with its top at y = 1, and the barrier added later starts
        // at x = 1.45, so the two do not overlap and the hero can scrape one while standing on the
        // other.
        s.Barrier("Block", new Vector3(0f, 0.5f, 0f), new Vector3(2.8f, 1f, 10f));
        s.Floor.SetActive(false);
        hero.Object.Position = new Vector3(0f, 1.5f, 0f);
        // Wait for the drop from 1.5 to finish before adding the barrier, so that the scrape
        // happens from a firm stand on the block.
        s.H.WaitUntil(() => MathF.Abs(s.Pos.Y - 1f) < 1e-4f && hero.View.JumpDone, 2f, "the hero on the block");
        s.RightLaneBarrier(height: 2f, bottom: 0f);
        s.Scrape();
        // Two more frames show that the block underfoot, itself a barrier, does not crash the hero
        // once the knock-back is over.
        s.H.Frames(2);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(0f, s.Pos.X);
        Assert.Equal(1f, s.Pos.Y, 4);
    }

    [Fact]
    public void Being_pushed_back_into_a_barrier_the_contacts_do_not_report_crashes_the_hero()
    {
        var s = Run();
        var hero = s.Hero;
        Modules.distanceEnemy = 2;
        s.RightLaneBarrier();
        // a trigger is no solid contact, but it is a barrier on the way back
        var ghost = s.Box("Ghost", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 2f), Layers.Barrier);
        // The ghost already encloses the hero's position at the start. As a trigger it makes no
        // contact, so the run goes on until the knock-back brings the hero back into it.
        ghost.GetComponent<BoxCollider>()!.IsTrigger = true;
        hero.MoveRight(false);
        s.H.WaitUntil(() => Modules.statusGame == StatusGame.over, 1f, "the crash");
        Assert.Equal(StatusHero.fallB, hero.View.Status);
        // The crash is due when the hero's position passes the ghost's side at x = 0.5. The upper
        // bound adds what a speed of 10 units a second covers in one frame.
        Assert.InRange(s.Pos.X, 0f, 0.5f + 10f * GameHarness.FrameTime);
    }

    // ---- crashes -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(TypeFalling.front, StatusHero.fallA, TypeAniRun.dieFront, 1f)]
    [InlineData(TypeFalling.back, StatusHero.fallA, TypeAniRun.dieBack, 1f)]
    [InlineData(TypeFalling.backScene, StatusHero.fallB, TypeAniRun.dieBackScene, 2f)]
    [InlineData(TypeFalling.policeCatch, StatusHero.fallC, TypeAniRun.dieCatch, 3f)]
    public void A_head_on_hit_crashes_in_the_barrier_style_ends_play_and_opens_the_save_me_dialog_later(TypeFalling fall,
        StatusHero status, TypeAniRun clip, float delay)
    {
        // The four styles share one path and differ in status, clip, sounds, camera follow time
        // and dialog delay. The state set up before the hit, a detour camera and an open challenge
        // panel, exists so that its removal by the crash can be seen.
        var s = Run();
        var hero = s.Hero;
        Modules.distanceEnemy = 2;
        var cam = CameraController.Main!;
        var detour = s.H.World.Create("GateCamera");
        hero.itemCamera = detour;
        cam.objectFollow = detour;
        Modules.panelChallenge!.SetActive(true);
        // Makes sure the probe is running beforehand; otherwise the later check that it stopped
        // would pass for nothing.
        Assert.True(hero.IsInvoking(nameof(HeroController.CheckCeintBlock)));

        // Spans z 0.1 to 1.1, so it overlaps the trigger's front at once and the hit comes within
        // the next frames.
        s.Barrier("Ahead", new Vector3(0f, 0.75f, 0.6f), new Vector3(2.1f, 1.5f, 1f), fall: fall);
        s.H.Frames(2);
        Assert.Equal(TypeCollider.front, hero.View.Contact);
        Assert.Equal(StatusGame.over, Modules.statusGame);
        Assert.Equal(status, hero.View.Status);
        Assert.Equal(clip, hero.View.Clip);
        Assert.Equal(1, s.Count(s.ColliderDie));
        // Front and back falls share one sound, the fall out of the scene has its own, and the
        // catch plays neither.
        Assert.Equal(fall is TypeFalling.front or TypeFalling.back ? 1 : 0, s.Count(s.DieFront));
        Assert.Equal(fall == TypeFalling.backScene ? 1 : 0, s.Count(s.DieBack));
        Assert.False(Modules.panelChallenge.ActiveSelf);
        Assert.False(hero.IsInvoking(nameof(HeroController.CheckCeintBlock)), "the ceiling probe stops");
        Assert.False(hero.IsInvoking(nameof(HeroController.UpdateFarEnemy)));
        Assert.True(detour.IsDestroyed);
        Assert.Null(hero.itemCamera);
        Assert.Same(Modules.mainCharacter, cam.objectFollow);
        if (fall == TypeFalling.backScene) Assert.Equal(0.01f, cam.timeFollow);
        else Assert.Equal(cam.originTimeFollow, cam.timeFollow);
        // Only the catch brings the chaser to the hero and sets the distance to 0. The other
        // styles leave it at 2, so a head-on crash is not also charged as a stumble.
        if (fall == TypeFalling.policeCatch)
        {
            Assert.Equal(0, Modules.distanceEnemy);
            Assert.True(s.ChaserShown);
            Assert.Equal(s.Chaser.pointZNear, s.Chaser.Object.Position.Z);
        }
        else Assert.Equal(2, Modules.distanceEnemy);

        var box = Modules.mesSaveMeBox!;
        // Brackets the delay: for one second the dialog is still shut after 0.9 s and open after
        // 1.05 s, each plus the two frames already stepped.
        s.H.Wait(delay - 0.1f);
        Assert.False(box.ActiveSelf);
        Assert.Equal(0, s.Count(s.SaveMe));
        s.H.Wait(0.15f);
        Assert.True(box.ActiveSelf);
        Assert.Equal(1, s.Count(s.SaveMe));
        Assert.Equal(StatusGame.over, Modules.statusGame);

        // a crash out of the scene cracks the screen late in its clip
        if (fall == TypeFalling.backScene)
        {
            s.H.WaitUntil(() => Modules.panelCrackGlass!.ActiveSelf, 3f, "the cracked glass");
            Assert.Equal(1, s.Count(s.BrokenGlass));
            Assert.Equal(cam.originTimeFollow, cam.timeFollow);
            // The extra half second shows that the glass breaks once and not again on later
            // frames.
            s.H.Wait(0.5f);
            Assert.Equal(1, s.Count(s.BrokenGlass));
        }
        else Assert.False(Modules.panelCrackGlass!.ActiveSelf);
    }

    [Fact]
    public void The_knock_back_that_follows_a_crash_does_not_crash_the_hero_again_in_the_barrier_it_hit()
    {
        var s = Run();
        var hero = s.Hero;
        Modules.distanceEnemy = 2;
        s.RightLaneBarrier();
        // At z = 8 the barrier is far from touching the hero, but the scrape's knock-back still
        // records it among the barriers on the way, which the Contains check confirms.
        var ahead = s.Barrier("Ahead", new Vector3(0f, 0.75f, 8f), new Vector3(2.1f, 1.5f, 1f), fall: TypeFalling.front);
        s.Scrape();
        s.H.Wait(0.3f);
        Assert.Contains(ahead.GetComponent<Collider>()!, hero.View.KnockBackBarriers);
        // Undoes the cost of the scrape. A catch at distance 0 would show the same fallA and
        // dieFront as this crash, so the chaser must be kept out of it.
        Modules.distanceEnemy = 2;

        // a fast barrier whose face is past the hero's feet by the step it is met
        ahead.Object.Position = new Vector3(0f, 0.75f, 0.4f);
        s.H.Frames(2);
        Assert.Equal(StatusGame.over, Modules.statusGame);
        // Time enough for the knock-back to run out against the barrier just hit. A second crash
        // on the way back would change the status to fallB, so fallA shows that it did not happen.
        s.H.Wait(0.5f);
        Assert.Equal(StatusHero.fallA, hero.View.Status);
        Assert.Equal(TypeAniRun.dieFront, hero.View.Clip);
        Assert.True(hero.View.KnockBackDone);
        s.H.Wait(0.55f);
        Assert.True(Modules.mesSaveMeBox!.ActiveSelf);
    }

    [Fact]
    public void The_save_me_dialog_stays_shut_when_the_run_is_no_longer_over_and_a_plain_object_ahead_is_ignored()
    {
        var s = Run();
        var hero = s.Hero;
        // Same place and size as the barrier in the crash test and on the same layer, but without
        // BarrierInformation: it is classed as front and still has no effect.
        s.Box("PlainAhead", new Vector3(0f, 0.75f, 0.6f), new Vector3(2.1f, 1.5f, 1f), Layers.Barrier);
        s.H.Frames(2);
        Assert.Equal(TypeCollider.front, hero.View.Contact);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(0, s.Count(s.ColliderDie));

        // Called directly to get a crash, with its pending dialog, without placing a barrier that
        // would hit the hero again after the revival.
        hero.ColliderWithBarrier(TypeFalling.front);
        Assert.Equal(StatusGame.over, Modules.statusGame);
        // revived before the dialog was due
        Modules.statusGame = StatusGame.play;
        // Longer than the one second delay of a front fall, so the dialog has come due and was
        // held back by the status.
        s.H.Wait(1.2f);
        Assert.False(Modules.mesSaveMeBox!.ActiveSelf);
        Assert.Equal(0, s.Count(s.SaveMe));
    }

    [Theory]
    [InlineData("jumper")]
    [InlineData("rocket")]
    [InlineData("cable")]
    public void A_flying_hero_passes_through_barriers_but_the_contact_still_ends_its_jump_flag(string flight)
    {
        var s = Run();
        var hero = s.Hero;
        // Set to 2 so that a stumble would show as 1.
        Modules.distanceEnemy = 2;
        switch (flight)
        {
            case "jumper": Modules.useJumper = true; break;
            case "rocket": Modules.useRocket = true; break;
            default: Modules.useCable = true; break;
        }
        // Puts the hero in a jump first, so that JumpDone can turn true only through what follows.
        hero.MarkUnderWay(jump: true);
        // The three boxes touch the trigger at the front, on the left and at the back. On foot
        // they would bring a crash, a scrape and a slow-down, so the checks below cover the three
        // outcomes at once.
        s.Barrier("Ahead", new Vector3(0f, 0.75f, 0.6f), new Vector3(2.1f, 1.5f, 1f));
        s.Barrier("Beside", new Vector3(-1.6f, 0.75f, 0f), new Vector3(2.6f, 1.5f, 6f));
        s.Barrier("Cones", new Vector3(0f, 0.75f, -0.6f), new Vector3(2.1f, 1.5f, 1f), TypeBarrier.slowSpeed);
        s.H.Frames(2);
        Assert.True(hero.View.JumpDone);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.True(hero.View.KnockBackDone);
        Assert.Equal(2, Modules.distanceEnemy);
        Assert.Equal(1f, Modules.speedAddMoreUse);
        Assert.Equal(0, s.Count(s.Collider) + s.Count(s.ColliderDie));
    }

    // ---- landing -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    [InlineData(1.2f)]
    [InlineData(1.5f)]
    [InlineData(1.8f)]
    public void A_jump_that_comes_down_on_a_barrier_top_lands_on_it(float top)
    {
        var s = Run();
        var hero = s.Hero;
        hero.MoveUp(false);
        s.H.WaitUntil(() => hero.View.Falling, 2f, "the apex");
        // Added only when the hero has started to fall: its footprint covers the hero's own spot,
        // so from the start it would have enclosed the hero on the floor.
        s.Barrier("Block", new Vector3(0f, top * 0.5f, 0f), new Vector3(2f, top, 6f));
        s.H.WaitUntil(() => !hero.View.Falling, 2f, "the landing");
        s.H.Frames(2);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(TypeCollider.bottom, hero.View.Contact);
        Assert.Equal(StatusHero.run, hero.View.Status);
        Assert.Equal(top, s.Pos.Y, 4);
        // The landing must also be remembered as standing on this very collider, not just give the
        // right height.
        Assert.Equal(s.H.Find("Block").GetComponent<Collider>()!.Id, hero.View.StandingOn);
    }

    // ---- leaving the world, the ceiling --------------------------------------------------------------------

    [Theory]
    [InlineData(0f, -50.5f, true)]
    [InlineData(10.5f, 0f, true)]
    [InlineData(-10.5f, 0f, true)]
    [InlineData(9.5f, 0f, false)]
    [InlineData(0f, -49f, false)]
    public void A_hero_that_leaves_the_world_ends_the_run_at_once_without_a_save_me(float x, float y, bool ends)
    {
        // The rows lie on both sides of the limits: the run goes on at x = 9.5 and ends at 10.5
        // either way, and goes on at y = -49 and ends at -50.5.
        var s = Run();
        int pages = 0;
        void Opened(string _) => pages++;
        Modules.PageOpened += Opened;
        try
        {
            s.Hero.Object.Position = new Vector3(x, y, 0f);
            // A single frame, since the run must end at once and a longer wait would let the hero
            // at -49 fall past the limit.
            s.H.Frames(1);
            Assert.Equal(ends ? StatusGame.over : StatusGame.play, Modules.statusGame);
            Assert.Equal(ends ? 1 : 0, pages);
            if (!ends) return;
            // Longer than three seconds, the longest dialog delay among the crash styles, so a
            // dialog scheduled by mistake would have opened by now.
            s.H.Wait(3.2f);
            Assert.Equal(1, pages);
            Assert.False(Modules.mesSaveMeBox!.ActiveSelf);
        }
        finally { Modules.PageOpened -= Opened; }
    }

    [Fact]
    public void A_hero_falling_through_a_gap_ends_the_run_once_it_is_fifty_below()
    {
        var s = Run();
        int pages = 0;
        void Opened(string _) => pages++;
        Modules.PageOpened += Opened;
        try
        {
            s.Floor.SetActive(false);
            s.H.WaitUntil(() => Modules.statusGame != StatusGame.play, 6f, "the fall");
            Assert.Equal(StatusGame.over, Modules.statusGame);
            // The hero falls in steps and may overshoot the limit before it is noticed, hence a
            // range below -50 and not an exact height.
            Assert.InRange(s.Pos.Y, -60f, -50f);
            Assert.Equal(1, pages);
        }
        finally { Modules.PageOpened -= Opened; }
    }

    /// <summary>
    /// The rows show three results: terrain, barrier or ground overhead forbids the hoverbike, an
    /// empty sky allows it, and a box on the default layer leaves the flag as it was, false or
    /// true. In the tutorial and on the bonus road a terrain ceiling does not take the permission
    /// away.
    /// </summary>
    [Theory]
    // ceiling layer (-1: none), tutorial, bonus road, hoverbike allowed before, allowed after
    [InlineData(Layers.Terrain, false, false, true, false)]
    [InlineData(Layers.Barrier, false, false, true, false)]
    [InlineData(Layers.Ground, false, false, true, false)]
    [InlineData(Layers.Default, false, false, false, false)]
    [InlineData(Layers.Default, false, false, true, true)]
    [InlineData(-1, false, false, false, true)]
    [InlineData(Layers.Terrain, true, false, true, true)]
    [InlineData(Layers.Terrain, false, true, true, true)]
    public void The_ceiling_probe_allows_the_hoverbike_only_under_open_sky(int layer, bool tutorial, bool bonus, bool before, bool after)
    {
        var s = Run();
        // Set after Run, because the probe is already active by then and could overwrite an
        // earlier value.
        Modules.SetAllowHoverbike(before);
        // The box starts at y = 5.75, far above the trigger's top at 1.55, so only the probe can
        // notice it and no contact interferes.
        if (layer >= 0) s.Box("Ceiling", new Vector3(0f, 6f, 0f), new Vector3(8f, 0.5f, 8f), layer);
        Modules.gameGuide = tutorial ? "YES" : "";
        Modules.useBonus = bonus;
        // Gives the probe time to run with the new setup; the row without a ceiling, which goes
        // from false to true, would fail if it had not.
        s.H.Wait(0.55f);
        Assert.Equal(after, Modules.allowUseHoverbike);
    }
}
