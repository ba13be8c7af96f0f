/*
 * Checks what a terrain chunk carries: how its contents are indexed and sorted, reset at once or
 * over several frames, shown by chance and game state, moved, sounded and put back when the chunk
 * is laid again. Most tests build small chunks in code with TestChunk, place them in a World of
 * their own and advance it by exact fixed steps or frames. HornFixture, StreamingFixture and
 * RoadFixture prepare the larger setups. NewWorld has to come first, since it clears the static
 * Modules state that the components read. A last class repeats the indexing and reset checks on
 * the game's own chunks.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>Chunk contents: indexing, the reset on laying, barrier appearance, alternatives, motion, horn, road pieces, lights.</summary>
[Collection(SerialCollection.Name)]
public class ChunkContentTests
{
    // ---- fixtures ----------------------------------------------------------------------------

    static World NewWorld(StatusGame status = StatusGame.play)
    {
        // Modules is static, so registrations and references of the previous test would otherwise
        // reach into this one. They are cleared before the new world is stored.
        Modules.ResetRegistry();
        Modules.ClearSceneReferences();
        var w = new World(11);
        Modules.world = w;
        Modules.gameGuide = "";
        Modules.statusGame = status;
        Modules.speedGame = 1f;
        return w;
    }

    /// <summary>Runs exactly <paramref name="n"/> fixed steps, one frame each.</summary>
    static void Steps(World w, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Asserting one step per frame lets the tests below multiply a speed by a step count
            // and expect exact positions.
            long before = w.Clock.FixedStepCount;
            w.Frame(0.02f);
            Assert.Equal(before + 1, w.Clock.FixedStepCount);
        }
    }

    /// <summary>A chunk built in code: containers for displays, alternatives and coin groups.</summary>
    sealed class TestChunk
    {
        public readonly SceneObject Root;
        public readonly TerrainInformation Info;
        public readonly SceneObject Displays, Insteads, CoinDisplays, CoinInsteads;

        public TestChunk(string code = "C", float length = 25f)
        {
            // The containers are wired up by reference, as the index reads them through these
            // fields. The kinematic body without gravity leaves the chunk's movement to the test.
            Root = new SceneObject("Terrain" + code) { Layer = Layers.Terrain };
            Info = Root.AddComponent<TerrainInformation>();
            Info.codeTerrain = code;
            Info.lengthTerrain = length;
            var body = Root.AddComponent<Body>();
            body.IsKinematic = true;
            body.UseGravity = false;
            Displays = Child(Root, "Displays");
            Insteads = Child(Root, "Insteads");
            CoinDisplays = Child(Root, "CoinDisplays");
            CoinInsteads = Child(Root, "CoinInsteads");
            Info.containDisplays = Displays;
            Info.containInsteads = Insteads;
            Info.coinDisplays = CoinDisplays;
            Info.coinInsteads = CoinInsteads;
        }

        public static SceneObject Child(SceneObject parent, string name, Vector3 at = default)
        {
            var o = new SceneObject(name);
            // The parent is set before the local position, so the position given counts from the
            // parent wherever that stands.
            o.SetParent(parent, false);
            o.LocalPosition = at;
            return o;
        }

        /// <summary>
        /// z is the barrier's centre, so its near end lies half a length closer: z 20 with length
        /// 30 gives 5. A negative speed moves it towards the hero; a show chance of 100 or 0 fixes
        /// the outcome of the roll.
        /// </summary>
        public static BarrierController Barrier(SceneObject parent, string name, float z, float length = 1f, int show = 100, float speed = 0f)
        {
            var o = Child(parent, name, new Vector3(0, 0, z));
            o.Layer = Layers.Barrier;
            var b = o.AddComponent<BarrierController>();
            b.lengthBarrier = length;
            b.percentShow = show;
            b.speedMove = speed;
            return b;
        }

        /// <summary>Into the world at <paramref name="z"/>, indexed as the pool does.</summary>
        public TestChunk Place(World w, float z = 0f)
        {
            // GetStart records the contents with their current local positions as the authored
            // ones, so a chunk has to be filled before it is placed.
            Root.LocalPosition = new Vector3(0, 0, z);
            w.Add(Root);
            Info.GetStart();
            return this;
        }
    }

    // ---- indexing ----------------------------------------------------------------------------

    [Fact]
    public void Indexing_collects_displays_and_alternatives_in_order_with_their_authored_positions()
    {
        var w = NewWorld();
        var c = new TestChunk();
        TestChunk.Barrier(c.Displays, "d0", 10);
        TestChunk.Barrier(c.Displays, "d1", 20);
        TestChunk.Barrier(c.Insteads, "i0", 30);
        // The coin containers hold groups. The index takes the members of a group and not the
        // group, so lineA appears in no list but d2 and d3 do.
        var lineA = TestChunk.Child(c.CoinDisplays, "lineA");
        TestChunk.Barrier(lineA, "d2", 1);
        TestChunk.Barrier(lineA, "d3", 2);
        var lineB = TestChunk.Child(c.CoinDisplays, "lineB");
        TestChunk.Barrier(lineB, "d4", 3);
        var coinsAlt = TestChunk.Child(c.CoinInsteads, "coinsAlt");
        TestChunk.Child(coinsAlt, "i1", new Vector3(1, 2, 3));
        var single = TestChunk.Barrier(c.Root, "d5", 40).Object;           // a barrier itself
        var group = TestChunk.Child(c.Root, "group");                        // otherwise its children
        TestChunk.Barrier(group, "d6", 41);
        TestChunk.Child(group, "stray", new Vector3(0, 0, 42));
        // Three cases in one list: an object that is a barrier is taken itself, a null entry is
        // skipped, and anything else contributes its children.
        c.Info.listObjectChilds = new() { single, null, group };
        var log = new List<string>();
        // Captures the log for the last assertion; the finally block sends later messages to the
        // error stream again, even if placing throws.
        Log.Sink = log.Add;
        try { c.Place(w, 50f); }
        finally { Log.Sink = line => Console.Error.WriteLine(line); }

        Assert.Equal(new[] { "d0", "d1", "d2", "d3", "d4", "d5", "d6", "stray" }, c.Info.listDisplays.Select(o => o.Name));
        Assert.Equal(new[] { "i0", "i1" }, c.Info.listInsteads.Select(o => o.Name));
        // The chunk stands at 50 and the recorded values don't include it, because they are local
        // to the parent. Laying a chunk elsewhere therefore doesn't invalidate them.
        Assert.Equal(new[] { 10f, 20f, 1f, 2f, 3f, 40f, 41f, 42f }, c.Info.listOriginPointDisplays.Select(p => p.Z));
        Assert.Equal(new[] { new Vector3(0, 0, 30), new Vector3(1, 2, 3) }, c.Info.listOriginPointInsteads);
        // a display with neither a barrier nor an item is an authoring error, said at loading
        Assert.Single(log, l => l.Contains("'stray'"));
    }

    [Fact]
    public void Sorting_puts_approaching_barriers_first_then_the_rest_by_near_end_and_keeps_positions_with_their_objects()
    {
        var w = NewWorld();
        var c = new TestChunk();
        TestChunk.Barrier(c.Displays, "still30", 30, length: 2);
        TestChunk.Barrier(c.Displays, "moving50", 50, length: 10, speed: -0.2f);
        TestChunk.Barrier(c.Displays, "still10", 10, length: 2);
        TestChunk.Barrier(c.Displays, "away5", 5, length: 2, speed: 0.3f); // moving away does not count as approaching
        TestChunk.Barrier(c.Displays, "moving20", 20, length: 30, speed: -0.1f);   // near end 5
        c.Place(w);
        c.Info.SortListDisplays();
        // Near ends of the approaching pair are 5 and 45, of the others 4, 9 and 29. away5 has the
        // nearest end of all but still comes third, since the approaching group goes first.
        Assert.Equal(new[] { "moving20", "moving50", "away5", "still10", "still30" }, c.Info.listDisplays.Select(o => o.Name));
        // The two lists run in parallel, so sorting one without the other would send barriers to
        // each other's places at the next reset.
        for (int i = 0; i < c.Info.listDisplays.Count; i++)
            Assert.Equal(c.Info.listDisplays[i].LocalPosition, c.Info.listOriginPointDisplays[i]);
        Assert.True(c.Info.CheckMoveObject(c.Info.listDisplays[0]));
        Assert.Equal(5f, c.Info.GetPointObject(c.Info.listDisplays[0]), 4);
    }

    // ---- the reset ---------------------------------------------------------------------------

    /// <summary>
    /// Each frame of an incremental reset as "alternatives switched off / displays started", "!" on the frame whose
    /// last step ends the reset. The switch from alternatives to displays takes one step; the end takes none of the
    /// frame's budget only when the budget is not used up.
    /// </summary>
    [Theory]
    [InlineData(25, 12, 10, "10/0 20/0 25/4 25/12!")]
    [InlineData(0, 0, 10, "0/0!")]
    [InlineData(10, 0, 10, "10/0 10/0!")]
    [InlineData(9, 0, 10, "9/0 9/0!")]
    [InlineData(5, 3, 10, "5/3!")]
    [InlineData(5, 4, 10, "5/4 5/4!")]
    [InlineData(0, 25, 10, "0/9 0/19 0/25!")]
    [InlineData(3, 4, 2, "2/0 3/0 3/2 3/4 3/4!")]
    public void An_incremental_reset_spreads_over_frames_as_counted(int alternatives, int displays, int perFrame, string expected)
    {
        // Trace of 25 alternatives and 12 displays at 10 steps a frame: 10 off, 10 off, then 5 off
        // plus the switch plus 4 displays, then the last 8 and the end. With 5 and 4, the sum 5 +
        // 1 + 4 uses up the budget, so the end waits for one more frame.
        var w = NewWorld();
        var c = new TestChunk();
        // authored the other way round, so that each step shows
        for (int i = 0; i < alternatives; i++) TestChunk.Barrier(c.Insteads, "i" + i, 40 + i);
        var shown = new List<BarrierController>();
        for (int i = 0; i < displays; i++)
        {
            var b = TestChunk.Barrier(c.Displays, "d" + i, 40 + i);
            b.Object.SetActive(false);
            shown.Add(b);
        }
        c.Place(w);
        // The number of steps a frame may take; it is set after indexing and before the reset
        // starts.
        c.Info.handelPerTime = perFrame;
        c.Info.Restart(true);
        Assert.True(c.Info.startReset);

        var frames = new List<string>();
        // The limit of 20 frames makes a reset that never ends show up as a wrong string instead
        // of a hang.
        for (int f = 0; f < 20 && c.Info.startReset; f++)
        {
            w.Frame(GameHarness.FrameTime);
            int off = c.Info.listInsteads.Count(o => !o.ActiveSelf);
            // Counts a display once it is both active and started, since switching the object on
            // alone would leave its barrier idle.
            int on = shown.Count(b => b.startNow && b.Object.ActiveSelf);
            frames.Add($"{off}/{on}" + (c.Info.startReset ? "" : "!"));
        }
        Assert.Equal(expected, string.Join(" ", frames));
        // Both progress counters are back at 0, so the next incremental reset starts from the
        // first alternative.
        Assert.Equal(0, c.Info.runReset);
        Assert.Equal(0, c.Info.typeReset);
    }

    [Fact]
    public void A_reset_at_once_does_everything_and_supersedes_an_incremental_one_under_way()
    {
        var w = NewWorld();
        var c = new TestChunk();
        for (int i = 0; i < 15; i++) TestChunk.Barrier(c.Insteads, "i" + i, 40);
        for (int i = 0; i < 15; i++) TestChunk.Barrier(c.Displays, "d" + i, 40).Object.SetActive(false);
        c.Place(w);
        // One frame isn't enough for 15 alternatives and 15 displays, so the immediate reset below
        // meets one that is half done.
        c.Info.Restart(true);
        w.Frame(GameHarness.FrameTime);
        Assert.True(c.Info.startReset);

        // Finishes before it returns: the checks that follow run without another frame.
        c.Info.Restart(false);
        Assert.False(c.Info.startReset);
        Assert.All(c.Info.listInsteads, o => Assert.False(o.ActiveSelf));
        Assert.All(c.Info.listDisplays, o => Assert.True(o.GetComponent<BarrierController>()!.startNow));

        // nothing left over to redo in the next frames: a barrier switched off since stays off
        c.Info.listDisplays[14].SetActive(false);
        w.Frame(GameHarness.FrameTime);
        w.Frame(GameHarness.FrameTime);
        Assert.False(c.Info.listDisplays[14].ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void Side_decorations_are_hidden_only_at_the_most_reduced_effects_level(int reducedEffect, bool handleSafe)
    {
        var w = NewWorld();
        var c = new TestChunk();
        var side = TestChunk.Child(c.Root, "TwoSide");
        // Starts in the state opposite to the expected one, so the reset has to change it for the
        // test to pass.
        side.SetActive(reducedEffect != 2 ? false : true);
        c.Info.objectTwoSide = side;
        c.Place(w);
        Modules.reducedEffect = reducedEffect;
        c.Info.Restart(handleSafe);
        // Checked without running a frame, so the decorations are set at once even when the rest
        // of the reset is spread over frames.
        Assert.Equal(reducedEffect != 2, side.ActiveSelf);
    }

    // ---- barrier appearance ------------------------------------------------------------------

    [Theory]
    // in play nothing is too near
    [InlineData(StatusGame.play, false, "", false, false, 5f, 2f, true)]
    // where a run starts or resumes, no barrier at or within the take-off range
    [InlineData(StatusGame.menu, false, "", false, false, 30f, 2f, false)]
    [InlineData(StatusGame.menu, false, "", false, false, 30.5f, 2f, true)]
    [InlineData(StatusGame.start, false, "", false, false, 29f, 6f, false)]
    [InlineData(StatusGame.start, false, "", false, false, 31f, 6f, true)]
    [InlineData(StatusGame.flyScene, false, "", false, false, 30f, 2f, false)]
    [InlineData(StatusGame.flyScene, false, "", false, false, 60f, 2f, true)]
    // the bonus leap skips the test while the bonus road is on
    [InlineData(StatusGame.bonusEffect, true, "", false, false, 10f, 2f, true)]
    [InlineData(StatusGame.bonusEffect, false, "", false, false, 10f, 2f, false)]
    [InlineData(StatusGame.bonusEffect, false, "", false, false, 40f, 2f, true)]
    // any other phase shows nothing
    [InlineData(StatusGame.over, false, "", false, false, 60f, 2f, false)]
    [InlineData(StatusGame.pause, false, "", false, false, 60f, 2f, false)]
    [InlineData(StatusGame.stop, false, "", false, false, 60f, 2f, false)]
    // the tutorial has no barriers
    [InlineData(StatusGame.play, false, "YES", false, false, 60f, 2f, false)]
    // during a flight only long barriers
    [InlineData(StatusGame.play, false, "", true, false, 60f, 3f, false)]
    [InlineData(StatusGame.play, false, "", true, false, 60f, 3.5f, true)]
    [InlineData(StatusGame.play, false, "", false, true, 60f, 2f, false)]
    [InlineData(StatusGame.play, false, "", false, true, 60f, 8f, true)]
    public void Barrier_appearance_follows_the_game_state(StatusGame status, bool useBonus, string guide, bool rocket, bool cable,
        float nearEnd, float length, bool shown)
    {
        var w = NewWorld(status);
        Modules.useBonus = useBonus;
        Modules.gameGuide = guide;
        Modules.useRocket = rocket;
        Modules.useCable = cable;
        var c = new TestChunk();
        // the chunk stands 20 ahead, the barrier 10 further ahead of the chunk's centre at its near end
        var b = TestChunk.Barrier(c.Displays, "b", nearEnd - 20f + 0.5f * length, length);
        var lights = TestChunk.Child(b.Object, "Lights");
        b.listLights = lights;
        // Preset to true so that the reset has something to clear; the barrier must come back
        // ready for its next horn test.
        b.statusPlay = true;
        c.Place(w, 20f);
        // Guards the arithmetic of the placement. For a near end of 30 and length 2 the local
        // centre is 11, the world centre 31 and the near end 30 again.
        Assert.Equal(nearEnd, b.NearEnd, 4);
        c.Info.Restart(false);
        Assert.Equal(shown, b.Object.ActiveSelf);
        Assert.Equal(shown, b.startNow);
        // A barrier that stays off isn't started, so its lights and horn state are checked for
        // shown ones alone.
        if (shown)
        {
            Assert.False(lights.ActiveSelf);
            Assert.False(b.statusPlay);
        }
    }

    [Theory]
    [InlineData(StatusGame.play, "", false, 60f, true)]     // only a failed roll shows the alternative
    [InlineData(StatusGame.play, "YES", false, 60f, false)]
    [InlineData(StatusGame.menu, "", false, 20f, false)]
    [InlineData(StatusGame.play, "", true, 60f, false)]
    [InlineData(StatusGame.over, "", false, 60f, false)]
    public void A_barrier_switched_off_before_its_roll_leaves_its_alternative_off(StatusGame status, string guide, bool rocket, float z, bool otherShown)
    {
        var w = NewWorld(status);
        Modules.gameGuide = guide;
        Modules.useRocket = rocket;
        var c = new TestChunk();
        // With a show chance of 0 the roll is sure to fail if it takes place. In the other rows
        // the state, the tutorial, the flight or the distance switches the barrier off first.
        var b = TestChunk.Barrier(c.Displays, "b", z, 2f, show: 0);
        // Long enough to be allowed during a flight by itself. In the rocket row it stays off
        // because its barrier never got as far as the roll, not because of its own length.
        var other = TestChunk.Barrier(c.Insteads, "other", z, 8f);
        b.objectOther = other.Object;
        c.Place(w);
        c.Info.Restart(false);
        Assert.False(b.Object.ActiveSelf);
        Assert.Equal(otherShown, other.Object.ActiveSelf);
        Assert.Equal(otherShown, other.startNow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_barrier_and_its_alternative_are_never_shown_together(bool handleSafe)
    {
        var w = NewWorld();
        var c = new TestChunk();
        var pairs = new List<(BarrierController b, BarrierController o)>();
        for (int i = 0; i < 6; i++)
        {
            // A chance of 50 makes both outcomes frequent. Six pairs over 60 rounds give 360
            // rolls, about 180 for each side, and the limits of 120 and 240 leave wide room for
            // chance.
            var b = TestChunk.Barrier(c.Displays, "b" + i, 40 + i, 2f, show: 50);
            var o = TestChunk.Barrier(c.Insteads, "o" + i, 40 + i, 2f);
            b.objectOther = o.Object;
            pairs.Add((b, o));
        }
        c.Place(w);
        int barriers = 0, others = 0;
        for (int round = 0; round < 60; round++)
        {
            // An immediate reset leaves startReset false, so the loop below is skipped; an
            // incremental one is run to its end before the pairs are compared.
            c.Info.Restart(handleSafe);
            while (c.Info.startReset) w.Frame(GameHarness.FrameTime);
            foreach (var (b, o) in pairs)
            {
                // Unequal flags mean exactly one of the two is on: both on would overlap, both off
                // would leave the position empty.
                Assert.NotEqual(b.Object.ActiveSelf, o.Object.ActiveSelf);
                if (b.Object.ActiveSelf) barriers++; else others++;
            }
        }
        Assert.InRange(barriers, 120, 240);
        Assert.InRange(others, 120, 240);
    }

    [Fact]
    public void A_failed_roll_hands_on_through_an_alternative_barrier_to_a_group_and_an_empty_position_stays_empty()
    {
        var w = NewWorld();
        var c = new TestChunk();
        var first = TestChunk.Barrier(c.Displays, "first", 50, 2f, show: 0);
        var second = TestChunk.Barrier(c.Insteads, "second", 50, 2f, show: 0);
        var line = TestChunk.Child(c.CoinInsteads, "line");
        for (int i = 0; i < 4; i++) TestChunk.Child(line, "coin" + i, new Vector3(0, 1, 45 + i));
        // The chain runs from first to second to the coin line. Both barriers have a chance of 0,
        // so the position passes through two failed rolls before the group is shown.
        first.objectOther = second.Object;
        second.objectOther = line;
        // Has no alternative, so its failed roll must leave the position empty without disturbing
        // the other chain.
        var lonely = TestChunk.Barrier(c.Displays, "lonely", 60, 2f, show: 0);
        c.Place(w);
        c.Info.Restart(false);

        Assert.False(first.Object.ActiveSelf);
        Assert.False(second.Object.ActiveSelf);
        Assert.True(line.ActiveSelf);
        // Showing the group has to switch on its members too, since the start of the reset had
        // switched each of them off as an indexed alternative.
        Assert.All(c.Info.listInsteads.Where(o => o.Parent == line), o => Assert.True(o.ActiveSelf));
        Assert.False(lonely.Object.ActiveSelf);

        // the next reset switches the group's members off again before the roll
        first.percentShow = 100;
        c.Info.Restart(false);
        Assert.True(first.Object.ActiveSelf);
        Assert.All(c.Info.listInsteads, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Alternatives_that_lead_back_to_themselves_end_switched_off_instead_of_looping_forever()
    {
        var w = NewWorld();
        var c = new TestChunk();
        var a = TestChunk.Barrier(c.Displays, "a", 50, 2f, show: 0);
        var b = TestChunk.Barrier(c.Insteads, "b", 50, 2f, show: 0);
        var self = TestChunk.Barrier(c.Displays, "self", 60, 2f, show: 0);
        // Builds a ring of two and a barrier that points at itself. All three fail their roll, so
        // following the alternatives without a stop would never end.
        a.objectOther = b.Object;
        b.objectOther = a.Object;
        self.objectOther = self.Object;
        var log = new List<string>();
        Log.Sink = log.Add;
        try { c.Place(w).Info.Restart(false); }
        finally { Log.Sink = line => Console.Error.WriteLine(line); }
        Assert.False(a.Object.ActiveSelf);
        Assert.False(b.Object.ActiveSelf);
        Assert.False(self.Object.ActiveSelf);
        // The ring is reported in the log as well as broken, so a wrongly authored chunk can be
        // found.
        Assert.Contains(log, l => l.Contains("loops"));
    }

    // ---- barrier motion ----------------------------------------------------------------------

    [Theory]
    [InlineData(150f, StatusGame.play, true, 0f)]        // far ahead: waits
    [InlineData(100.5f, StatusGame.play, true, 0f)]
    [InlineData(100f, StatusGame.play, true, -1f)]       // within range: speedMove × speedGame per step
    [InlineData(40f, StatusGame.play, true, -1f)]
    [InlineData(40f, StatusGame.menu, true, 0f)]         // only in play
    [InlineData(40f, StatusGame.bonusEffect, true, 0f)]
    [InlineData(40f, StatusGame.play, false, 0f)]        // only while live
    public void A_moving_barrier_moves_each_fixed_step_only_live_in_play_and_within_range(float nearEnd, StatusGame status, bool live, float perStep)
    {
        var w = NewWorld();
        // With speedMove at -0.5 this gives -1 per step, the value in the rows. A step that
        // ignored the game speed would show as -0.5.
        Modules.speedGame = 2f;
        var c = new TestChunk();
        // The barrier is 4 long, so a centre 2 beyond nearEnd puts its near end exactly there.
        var b = TestChunk.Barrier(c.Displays, "car", nearEnd + 2f, 4f, speed: -0.5f);
        c.Place(w);
        c.Info.Restart(false);
        Assert.True(b.startNow);
        // Clears the live state while the object stays in the world, which separates that
        // condition from status and range.
        if (!live) b.ResetBarrier();
        // Changed after the reset, because the reset consults the status too and could have hidden
        // the barrier before its motion was tested.
        Modules.statusGame = status;
        float z0 = b.Object.Position.Z;
        Steps(w, 1);
        Assert.Equal(z0 + perStep, b.Object.Position.Z, 4);
    }

    [Fact]
    public void A_moving_barrier_far_ahead_stays_still_until_the_world_brings_it_within_range()
    {
        var w = NewWorld();
        var c = new TestChunk();
        var b = TestChunk.Barrier(c.Displays, "car", 10f, 4f, speed: -0.25f);
        c.Place(w, 100f); // near end at 108
        c.Info.Restart(false);
        int firstMove = -1;
        // Local position, so the chunk's own slide isn't mistaken for movement of the barrier.
        float last = b.Object.LocalPosition.Z;
        for (int i = 0; i < 20; i++)
        {
            // the chunk slides one unit a step, as the terrain would move it
            c.Root.LocalPosition -= new Vector3(0, 0, 1f);
            // Read after the slide and before the step, since this is the distance the barrier's
            // range test sees in that step.
            float nearBefore = b.NearEnd;
            Steps(w, 1);
            float moved = b.Object.LocalPosition.Z - last;
            last = b.Object.LocalPosition.Z;
            if (nearBefore <= Modules.rangeRunObj) Assert.Equal(-0.25f, moved, 4);
            else Assert.Equal(0f, moved);
            if (moved != 0f && firstMove < 0) firstMove = i;
        }
        // The near end starts at 108 and is 107 - i after the slide of round i. It reaches 100,
        // which is still within range, at i = 7.
        Assert.Equal(7, firstMove);
    }

    /// <summary>
    /// Both rows use farMoreHide 2 and length 4. The limit itself counts as far enough: -16
    /// switches the barrier off, -15.9 doesn't.
    /// </summary>
    [Theory]
    [InlineData(-15.9f, true)]
    [InlineData(-16f, false)]
    public void A_barrier_is_switched_off_once_far_enough_behind_the_hero(float nearEnd, bool stays)
    {
        var w = NewWorld();
        var c = new TestChunk();
        var b = TestChunk.Barrier(c.Displays, "long", 40f, 4f);
        b.farMoreHide = 2f;
        c.Place(w);
        c.Info.Restart(false);
        // Moves the whole chunk after the reset. The barrier's centre is 40 inside it, so for -16
        // the chunk goes to -54, the centre to -14 and the near end to -16.
        c.Root.LocalPosition = new Vector3(0, 0, nearEnd + 2f - 40f);
        Steps(w, 1);
        Assert.Equal(stays, b.Object.ActiveSelf);
    }

    /// <summary>
    /// Notes which clips are started and ignores the rest, so tests can count the horns and compare
    /// the clip by reference.
    /// </summary>
    sealed class CountingAudio : IAudioOutput
    {
        public readonly List<AudioClip> Played = new();
        public void Play(AudioPlayer player, AudioClip clip, float volume, float pitch, bool loop) => Played.Add(clip);
        public void Stop(AudioPlayer player) { }
        public void Update(AudioPlayer player, float volume, float pitch) { }
    }

    sealed class HornFixture
    {
        public readonly World World;
        public readonly TestChunk Chunk = new();
        public readonly BarrierController Train;
        public readonly SceneObject Lights, Hero;
        public readonly CountingAudio Audio = new();
        public readonly AudioClip Horn = new("horn", new short[4410]);

        /// <summary>
        /// Sets up a live train 71.5 ahead that moves 0.5 a step. The world's audio, a registered
        /// player and the hero are in place before the reset, so the first steps can already use
        /// them.
        /// </summary>
        public HornFixture(int percentPlay = 100)
        {
            World = NewWorld();
            World.Audio = Audio;
            var speakers = World.Create("Speakers");
            Modules.audioSource.Add(speakers.AddComponent<AudioPlayer>());
            Hero = World.Create("Hero");
            Modules.mainCharacter = Hero;
            Train = TestChunk.Barrier(Chunk.Displays, "train", 0f, 20f, speed: -0.5f);
            Train.audioHorn = Horn;
            Train.percentPlay = percentPlay;
            Lights = TestChunk.Child(Train.Object, "Lights");
            Train.listLights = Lights;
            // The train's centre is at 0 in the chunk, so its world Z is 71.5 and three steps
            // bring it to 70. Its near end, at 61.5, is already within the moving range.
            Chunk.Place(World, 71.5f);
            Chunk.Info.Restart(false);
        }
    }

    /// <summary>
    /// Both limits exclude their own value: 4.9 sideways and 6.9 up still sound the horn, while 5
    /// or 7 on either axis is too far. The sign of the offset doesn't matter.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(4.9f, 6.9f, true)]
    [InlineData(-4.9f, -6.9f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(0f, 7f, false)]
    [InlineData(-5f, 0f, false)]
    public void The_horn_sounds_once_per_reset_when_the_hero_is_close_sideways_and_vertically(float heroX, float heroY, bool horn)
    {
        var f = new HornFixture();
        f.Hero.Position = new Vector3(heroX, heroY, 0);
        Steps(f.World, 1);  // 71.5 -> 71
        Steps(f.World, 1);  // 71 -> 70.5
        Assert.False(f.Train.statusPlay);
        Assert.Empty(f.Audio.Played);
        Steps(f.World, 1);  // reaches 70: the test happens now
        // Set even when the hero is too far away, so the test is used up for this reset whatever
        // its result.
        Assert.True(f.Train.statusPlay);
        Assert.Equal(horn ? 1 : 0, f.Audio.Played.Count);
        Assert.Equal(horn, f.Lights.ActiveSelf);

        // once per reset, even if the hero comes close later
        f.Hero.Position = Vector3.Zero;
        // Switched off by hand as a tell-tale: a second horn during the ten steps would switch the
        // lights on again.
        f.Lights.SetActive(false);
        Steps(f.World, 10);
        Assert.Equal(horn ? 1 : 0, f.Audio.Played.Count);
        Assert.False(f.Lights.ActiveSelf);

        // a new reset allows it again and switches the lights off
        f.Lights.SetActive(true);
        f.Chunk.Info.Restart(false);
        Assert.False(f.Lights.ActiveSelf);
        // The reset has put the train back at 71.5, so three steps reach 70 once more. The hero
        // now stands at the origin, so the horn sounds in all rows and adds one to the count.
        Steps(f.World, 3);
        Assert.Equal(horn ? 2 : 1, f.Audio.Played.Count);
        Assert.Same(f.Horn, f.Audio.Played[^1]);
    }

    [Fact]
    public void A_horn_whose_chance_fails_stays_silent_for_the_rest_of_the_reset()
    {
        var f = new HornFixture(percentPlay: 0);
        // Forty steps take the train from 71.5 to 51.5, well past 70, so a test repeated after the
        // failed roll would have had many chances.
        Steps(f.World, 40);
        Assert.True(f.Train.statusPlay);
        Assert.Empty(f.Audio.Played);
        Assert.False(f.Lights.ActiveSelf);
    }

    // ---- streaming: reset to authored positions --------------------------------------------

    /// <summary>A pool and a terrain controller streaming chunks that carry moving barriers, alternatives, a sinking road and a light.</summary>
    sealed class StreamingFixture
    {
        public readonly World World;
        public readonly TerrainController Terrain;
        public readonly CreatePoolTerrains Pool;
        public readonly SceneObject Hero;
        public readonly List<string> Log = new();

        public StreamingFixture(int chunks = 6)
        {
            // Starts in the menu state so that pool and terrain are set up before play; StartRun
            // switches the status.
            World = NewWorld(StatusGame.menu);
            // Written with its namespace because the fixture's own Log list hides the class of
            // that name.
            Engine.Log.Sink = Log.Add;
            var poolObj = new SceneObject("PoolTerrains");
            Pool = poolObj.AddComponent<CreatePoolTerrains>();
            var codes = new List<string>();
            for (int k = 0; k < chunks; k++)
            {
                string code = "S" + k;
                codes.Add(code);
                Pool.listTypeTerrain.Add(Template(code));
            }
            // Puts all codes into the one scene at index 0, which the terrain controller is told
            // to use further down.
            Pool.listSceneTerrain.Add(new ListCodeTerrain(codes));
            World.Add(poolObj);
            Modules.poolTerrains = poolObj;
            // Building the pool is spread over frames, so the world has to run until it reports
            // completion. Until then the chunks can't all be laid.
            Pool.CallStart();
            while (!Pool.IsComplete) World.Frame(0.02f);

            Hero = World.Create("Hero");
            Hero.Layer = Layers.Player;
            // The box is 1.6 high around 0.8, so it reaches down to the road and overlaps the
            // triggers of pieces passing under it.
            Hero.Position = new Vector3(0, 0.8f, 0);
            var hb = Hero.AddComponent<Body>();
            hb.IsKinematic = true;
            hb.UseGravity = false;
            var hc = Hero.AddComponent<BoxCollider>();
            hc.Size = new Vector3(0.6f, 1.6f, 0.6f);
            hc.IsTrigger = true;
            Modules.mainCharacter = Hero;
            Modules.audioSource.Add(World.Create("Speakers").AddComponent<AudioPlayer>());

            var cam = new SceneObject("CamContent");
            Terrain = cam.AddComponent<TerrainController>();
            Terrain.listIndexScenesNormal = new() { 0 };
            World.Add(cam);
            World.Frame(0.02f);
        }

        static SceneObject Template(string code)
        {
            var c = new TestChunk(code);
            // The order of creation matters: the tests read the car as display 0, the fence as
            // display 1 and the wall as alternative 0. Sorting keeps it, since the car approaches
            // and the fence's near end at -4.5 comes before the block's at 1.5.
            var car = TestChunk.Barrier(c.Displays, "car", 8f, 4f, speed: -0.05f);
            car.listLights = TestChunk.Child(car.Object, "Lights");
            car.audioHorn = new AudioClip("horn", new short[441]);
            var fence = TestChunk.Barrier(c.Displays, "fence", -4f, 1f, show: 50);
            var wall = TestChunk.Barrier(c.Insteads, "wall", -4f, 6f);
            // One barrier leads to another barrier and the block to a coin line, so both kinds of
            // alternative go through the recycling.
            fence.objectOther = wall.Object;
            var block = TestChunk.Barrier(c.Displays, "block", 2f, 1f, show: 50);
            var line = TestChunk.Child(c.CoinInsteads, "line");
            for (int i = 0; i < 3; i++) TestChunk.Child(line, "coin" + i, new Vector3(2.5f, 1, i));
            block.objectOther = line;

            // a road piece that sinks under the hero in the middle lane
            var road = TestChunk.Child(c.Root, "Road", new Vector3(0, 0, -9f));
            var piece = TestChunk.Child(road, "Piece", new Vector3(0, 0.5f, 0));
            var trigger = piece.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f, 1f, 2f);
            trigger.IsTrigger = true;
            var sink = piece.AddComponent<BonusRoadDown>();
            // The trigger sits on the piece, but the object that sinks is the road above it, which
            // is why the tests look at the road's position.
            sink.parentTran = road;

            var signal = TestChunk.Child(c.Root, "Signal", new Vector3(-4, 3, 0));
            signal.AddComponent<MeshRenderer>();
            var light = signal.AddComponent<ChangeLightFence>();
            light.lightRed = new Material("red", Color4.White);
            light.lightGreen = new Material("green", Color4.White);
            light.lightYellow = new Material("yellow", Color4.White);
            return c.Root;
        }

        /// <summary>Lays the menu terrain, then runs at a steady 0.3 units a fixed step (no speed ramp).</summary>
        public void StartRun()
        {
            Terrain.ResetTerrain();
            // Comes after ResetTerrain, so a call scheduled there is cancelled too and can't
            // change the fixed speed set below.
            Terrain.CancelInvoke("UpdateSpeedMap");
            Modules.statusGame = StatusGame.play;
            Modules.speedGame = 20f;
        }
    }

    [Fact]
    public void A_chunk_laid_again_has_its_contents_back_at_their_authored_places()
    {
        var f = new StreamingFixture();
        f.StartRun();
        // The chunks on show before a step. One found later that isn't in here was laid during
        // that step.
        var laidBefore = new HashSet<SceneObject>(f.Terrain.listShowTerrain);
        int relaid = 0, displacedAtRecycle = 0, fallenAtRecycle = 0;
        var used = new HashSet<SceneObject>();
        // At 0.3 units a step this covers 1800 units, or 72 chunks of length 25, so the six
        // templates come round many times.
        for (int step = 0; step < 6000; step++)
        {
            // note what the chunk about to be recycled looks like
            var first = f.Terrain.listShowTerrain[0];
            // Taken before the step, because a recycled chunk has left the list afterwards and
            // could no longer be found by its index.
            var info = first.GetComponent<TerrainInformation>()!;
            Steps(f.World, 1);
            // Switched off by this step means recycled. Its contents are still as the run left
            // them and haven't been put back yet.
            if (!first.ActiveSelf)
            {
                var car = info.listDisplays[0];
                if (car.LocalPosition != info.listOriginPointDisplays[0]) displacedAtRecycle++;
                // A road that has fallen away ends far below -50, whereas the short dip doesn't
                // get near that depth.
                if (first.Find("Road")!.LocalPosition.Y < -50f) fallenAtRecycle++;
            }
            foreach (var chunk in f.Terrain.listShowTerrain)
            {
                if (laidBefore.Contains(chunk)) continue;
                // laid in this frame's fixed step, reset by this frame's update
                var ci = chunk.GetComponent<TerrainInformation>()!;
                Assert.False(ci.startReset);
                for (int i = 0; i < ci.listDisplays.Count; i++) Assert.Equal(ci.listOriginPointDisplays[i], ci.listDisplays[i].LocalPosition);
                for (int i = 0; i < ci.listInsteads.Count; i++) Assert.Equal(ci.listOriginPointInsteads[i], ci.listInsteads[i].LocalPosition);
                Assert.Equal(new Vector3(0, 0, -9f), chunk.Find("Road")!.LocalPosition);
                var fence = ci.listDisplays[1];
                // Exactly one of fence and wall may be on after the new roll, also when the
                // previous laying ended with the other one.
                Assert.NotEqual(fence.ActiveSelf, ci.listInsteads[0].ActiveSelf);
                // Add returns false for a chunk already in the set, so the first laying seen here
                // isn't counted and later ones are.
                if (!used.Add(chunk)) relaid++;
            }
            laidBefore.Clear();
            foreach (var chunk in f.Terrain.listShowTerrain) laidBefore.Add(chunk);
        }
        Assert.True(relaid > 20, $"only {relaid} chunks were laid again");
        // These two counts prove that the chunks really were disturbed when they were taken away;
        // otherwise finding them in place would mean nothing.
        Assert.True(displacedAtRecycle > 20, "the oncoming barriers never moved");
        Assert.True(fallenAtRecycle > 20, "the road pieces never fell");
        Assert.DoesNotContain(f.Log, l => l.Contains("[error]"));
    }

    [Fact]
    public void Steady_streaming_allocates_nothing_per_frame()
    {
        var f = new StreamingFixture();
        f.StartRun();
        // Warm-up: lists grow to their final size and first-use costs fall before measuring
        // starts.
        for (int i = 0; i < 3000; i++) f.World.Frame(GameHarness.FrameTime);
        // a steady cost shows in every window; a one-off (a first use the warm-up missed) only in one of them
        long first = Window(f), second = Window(f);
        Assert.True(first == 0 || second == 0, $"{first} B, then {second} B over 1500 frames of streaming");
    }

    /// <summary>
    /// The counter adds up what this thread allocates and isn't lowered by a collection, so the
    /// difference is the full amount even if garbage was collected in between.
    /// </summary>
    static long Window(StreamingFixture f)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1500; i++) f.World.Frame(GameHarness.FrameTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // ---- the sinking road piece --------------------------------------------------------------

    sealed class RoadFixture
    {
        public const float Dt = 1f / 32f; // exact in binary, so phase lengths are whole frames
        public readonly World World;
        public readonly SceneObject Chunk, Road, Other;
        public readonly BonusRoadDown Sink;

        public RoadFixture(int percentPlay = 100, int otherLayer = Layers.Player)
        {
            World = NewWorld();
            Chunk = new SceneObject("Chunk");
            var body = Chunk.AddComponent<Body>();
            body.IsKinematic = true;
            body.UseGravity = false;
            // The road starts 20 ahead of the other body, so nothing touches until Touch brings
            // them together.
            Road = TestChunk.Child(Chunk, "Road", new Vector3(0, 0, 20));
            var piece = TestChunk.Child(Road, "Piece", new Vector3(0, 0.5f, 0));
            var trigger = piece.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2, 1, 2);
            trigger.IsTrigger = true;
            Sink = piece.AddComponent<BonusRoadDown>();
            Sink.parentTran = Road;
            Sink.percentPlay = percentPlay;
            // In frames of 1/32 s these are 8 frames down, 16 frames up and 32 frames of falling.
            Sink.timeDownStart = 0.25f;
            Sink.timeDownEnd = 0.5f;
            Sink.timeDownTrap = 1f;
            World.Add(Chunk);
            Other = World.Create("Other");
            Other.Layer = otherLayer;
            Other.Position = new Vector3(0, 0.8f, 0);
            var ob = Other.AddComponent<Body>();
            ob.IsKinematic = true;
            ob.UseGravity = false;
            var oc = Other.AddComponent<BoxCollider>();
            oc.Size = new Vector3(0.6f, 1.6f, 0.6f);
            oc.IsTrigger = true;
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) World.Frame(Dt); }

        /// <summary>Puts the other body onto the piece and runs one frame.</summary>
        public void Touch()
        {
            // Half the body's height above the road, so its lower edge is level with the road and
            // its box overlaps the trigger.
            Other.Position = Road.Position + new Vector3(0, 0.8f, 0);
            Frames(1);
        }
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void The_road_piece_dips_by_the_same_depth_and_comes_back_to_its_height_at_any_frame_rate(float fps)
    {
        var f = new RoadFixture();
        // Touch already uses 1/32 s of the 0.2 s, which leaves 10.125 frames at 60 a second. The
        // last frame has to be cut at the end of the phase: eleven whole ones would reach about
        // -3.43 instead of -3.2.
        f.Sink.timeDownStart = 0.2f;
        f.Sink.timeDownEnd = 0.4f;
        f.Touch();
        float low = 0f;
        // A pending StartTrap marks the end of the dip, so the loop stops there, or after one
        // second if it never comes.
        for (int i = 0; i < fps && !f.Sink.IsInvoking("StartTrap"); i++)
        {
            f.World.Frame(1f / fps);
            low = MathF.Min(low, f.Road.LocalPosition.Y);
        }
        Assert.True(f.Sink.IsInvoking("StartTrap"), "the dip is over within a second");
        // 16 a second for 0.2 s down, 8 a second for 0.4 s up
        Assert.Equal(-3.2f, low, 3);
        Assert.Equal(0f, f.Road.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_road_piece_dips_comes_back_pauses_and_falls_away_under_the_hero()
    {
        var f = new RoadFixture();
        // The phases follow one another through startRunStart, startRunEnd, a pending StartTrap
        // and startRunTrap. statusRun stays set throughout and blocks a second start.
        f.Touch();
        Assert.True(f.Sink.statusRun);
        Assert.True(f.Sink.startRunStart);
        float y0 = 0f;
        float low = f.Road.LocalPosition.Y;
        // the touching frame already ran the first dip frame: 8 frames of 16 × 1/32 take it down 4
        f.Frames(7);
        Assert.Equal(y0 - 4f, f.Road.LocalPosition.Y, 4);
        f.Frames(1); // phase change
        Assert.True(f.Sink.startRunEnd);
        f.Frames(16); // 16 frames of 8 × 1/32 bring it back up 4
        Assert.Equal(y0, f.Road.LocalPosition.Y, 4);
        f.Frames(1);
        Assert.False(f.Sink.startRunEnd);
        Assert.True(f.Sink.IsInvoking("StartTrap"));
        Assert.True(low < 0f);

        // a pause of 0.1 to 0.5 s, then a fall of 70 per second for a second
        f.Frames(2); // 0.0625 s: still waiting
        Assert.False(f.Sink.startRunTrap);
        f.Frames(15); // 0.53 s in all
        // Accepts either sign of the fall, its flag or its running time, because the random pause
        // makes the exact start frame unknown.
        Assert.True(f.Sink.startRunTrap || f.Sink.runTrap > 0f);
        f.Frames(40);
        Assert.False(f.Sink.startRunTrap);
        // Forty frames are 1.25 s, longer than the fall, so the depth must stop at 70 × 1 s and
        // not keep growing.
        Assert.Equal(y0 - 70f, f.Road.LocalPosition.Y, 3);

        // a second touch does nothing until it is enabled again, which also brings the road back up
        f.Touch();
        Assert.False(f.Sink.startRunStart);
        // Switching the chunk off and on enables the piece again, as a new laying would, and that
        // is what makes it ready for another touch.
        f.Chunk.SetActive(false);
        f.Chunk.SetActive(true);
        Assert.False(f.Sink.statusRun);
        Assert.Equal(new Vector3(0, 0, 20), f.Road.LocalPosition);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: the player's layer with a chance of 0,
    /// then a chance of 100 with another layer.
    /// </summary>
    [Theory]
    [InlineData(0, Layers.Player)]
    [InlineData(100, Layers.Barrier)]
    public void The_road_piece_ignores_other_objects_and_a_failed_chance(int percentPlay, int layer)
    {
        var f = new RoadFixture(percentPlay, layer);
        f.Touch();
        f.Frames(30);
        Assert.False(f.Sink.statusRun);
        Assert.Equal(0f, f.Road.LocalPosition.Y);
    }

    [Fact]
    public void Enabling_the_road_piece_cancels_a_pending_fall()
    {
        var f = new RoadFixture();
        // Equal ends turn the random pause into exactly 0.5 s. The dip ends after about 26 frames,
        // so the fall is surely still pending after the 31 run here.
        f.Sink.timeFall = new Vector2(0.5f, 0.5f);
        f.Touch();
        f.Frames(30);
        Assert.True(f.Sink.IsInvoking("StartTrap"));
        f.Chunk.SetActive(false);
        f.Chunk.SetActive(true);
        Assert.False(f.Sink.IsInvoking("StartTrap"));
        // 1.25 s, more than the rest of the pause, so a call that survived the switching would
        // have run and moved the road by now.
        f.Frames(40);
        Assert.False(f.Sink.startRunTrap);
        Assert.Equal(0f, f.Road.LocalPosition.Y);
    }

    // ---- the signal light ---------------------------------------------------------------------

    [Theory]
    [InlineData(true, "red green yellow red green yellow red")]
    [InlineData(false, "red green red green red green red")]
    public void The_signal_light_cycles_at_random_intervals(bool withYellow, string cycle)
    {
        var w = NewWorld();
        var o = w.Create("Signal");
        var r = o.AddComponent<MeshRenderer>();
        // A different material at the start shows that the light sets red within the first frame;
        // otherwise "authored" would head the list.
        r.Material = new Material("authored", Color4.White);
        var light = o.AddComponent<ChangeLightFence>();
        light.lightRed = new Material("red", Color4.White);
        light.lightGreen = new Material("green", Color4.White);
        if (withYellow) light.lightYellow = new Material("yellow", Color4.White);
        const float dt = 0.05f;
        var seen = new List<string>();
        var times = new List<double>();
        Material? last = null;
        while (seen.Count < 7)
        {
            w.Frame(dt);
            // Compares references, so an entry is added when the material changes and not on each
            // frame it is shown.
            if (r.Material != last)
            {
                last = r.Material;
                seen.Add(last!.Name);
                times.Add(w.Clock.Time);
            }
            // Seven colours at no more than 10 s each need about 70 s, so 200 means the light is
            // stuck, and the loop ends with a failure.
            Assert.True(w.Clock.Time < 200);
        }
        Assert.Equal(cycle, string.Join(" ", seen));
        // A change is noticed at the end of a frame, so an interval may look one frame longer than
        // 10 s. The 1e-4 on both sides covers rounding.
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 5 - 1e-4, 10 + dt + 1e-4);
    }

    // ---- barrier colliders -------------------------------------------------------------------

    [Fact]
    public void A_barrier_collider_names_its_own_object_as_the_one_to_clear_unless_another_is_set()
    {
        var w = NewWorld();
        var template = new SceneObject("Barrier");
        var own = TestChunk.Child(template, "Own").AddComponent<BarrierInformation>();
        var set = TestChunk.Child(template, "Set").AddComponent<BarrierInformation>();
        set.parentBarrier = template;
        Assert.Equal(TypeBarrier.normal, own.typeBarrier);
        Assert.Equal(TypeFalling.back, own.typeFalling);
        var clone = w.Instantiate(template);
        // Left unset, the reference falls to the collider's own object in the clone. The one set
        // to the template's root has to point to the clone's root instead, or clearing a hit
        // barrier would act on the template.
        Assert.Same(clone.Find("Own"), clone.Find("Own")!.GetComponent<BarrierInformation>()!.parentBarrier);
        Assert.Same(clone, clone.Find("Set")!.GetComponent<BarrierInformation>()!.parentBarrier);
    }
}

/// <summary>The chunk contents of the game's own terrain, as the loading screen builds them.</summary>
public class ChunkContentSceneTests
{
    [Fact]
    public void Every_pool_chunk_indexes_only_barriers_and_items_and_laid_chunks_settle_during_a_run()
    {
        var h = new GameHarness().BootToMenu();
        var pool = h.Find("PoolTerrains").GetComponent<CreatePoolTerrains>()!;
        // Collects the chunks of all scenes in the pool and leaves out empty entries.
        var chunks = pool.listUseTerrain.SelectMany(s => s.listTerrain).Where(o => o != null).Select(o => o!).ToList();
        Assert.NotEmpty(chunks);
        foreach (var chunk in chunks)
        {
            var info = chunk.GetComponent<TerrainInformation>()!;
            // Positions are looked up by the index of their object, so both pairs of lists must
            // have equal lengths.
            Assert.Equal(info.listDisplays.Count, info.listOriginPointDisplays.Count);
            Assert.Equal(info.listInsteads.Count, info.listOriginPointInsteads.Count);
            foreach (var d in info.listDisplays)
                Assert.True(d.GetComponent<BarrierController>() != null || d.GetComponent<ItemInformation>() != null,
                    $"chunk {info.codeTerrain}: '{d.Name}' is neither a barrier nor an item");
        }

        var terrain = h.MainPage!.GetComponent<TerrainController>()!;
        // Set after the menu terrain was laid, so chunks already on show may still have their
        // decorations. They are remembered below and excluded from the final check.
        Modules.reducedEffect = 2;
        var laidBefore = new HashSet<SceneObject>(terrain.listShowTerrain);
        h.StartRun();
        Modules.gameGuide = "";
        // Long enough for the run to lay new chunks. Their resets may still be under way then, so
        // the next line waits for them before anything is judged.
        h.Wait(5f);
        h.WaitUntil(() => terrain.listShowTerrain.All(c => !c.GetComponent<TerrainInformation>()!.startReset), 1f, "the laid chunks' resets");
        foreach (var chunk in terrain.listShowTerrain)
        {
            var side = chunk.GetComponent<TerrainInformation>()!.objectTwoSide;
            if (side != null && !laidBefore.Contains(chunk)) Assert.False(side.ActiveSelf);
        }
    }
}
