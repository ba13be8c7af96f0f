/*
 * Runs the terrain pool, and the controller that lays its chunks, in a bare world advanced by hand
 * in steps of 0.02 s. Most tests build a Fixture, which resets the static Modules state, fills a
 * pool from lists of chunk codes and steps until the cloning is complete; they then call
 * ResetTerrain, set status and speed, and step. Modules and SaveLoadData.store are shared static
 * state, so a test writes its own values after building the fixture, not before. The last class
 * checks the saved road through the real menu and game-over pages.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>Terrain streaming on a small pool of plain chunks, stepped by fixed steps.</summary>
public class TerrainStreamingTests
{
    const float Length = 10f;

    sealed class Fixture
    {
        public readonly World World = new(3);
        public readonly List<string> Log = new();
        public readonly CreatePoolTerrains Pool;
        public readonly TerrainController Terrain;

        /// <summary>
        /// The scenes are lists of chunk codes. Without normal, every scene index counts as a
        /// normal scene; without bonus, there are no bonus scenes. A scene left out of both lists
        /// is still cloned into the pool.
        /// </summary>
        public Fixture(string[][] scenes, Action<string, TerrainInformation>? tweak = null, int[]? normal = null, int[]? bonus = null)
        {
            // Clearing comes before assigning: Modules is static, so a world or scene reference
            // from an earlier test would otherwise carry over.
            Modules.ResetRegistry();
            Modules.ClearSceneReferences();
            Modules.world = World;
            Modules.gameGuide = "";
            Engine.Log.Sink = Log.Add;
            var store = new MemoryStore();
            store.SetInt("SaveVersionCode", 2);
            // The store must be in place before LoadDataSave, so that loading reads this in-memory
            // store, which holds just the version code, and not one left by an earlier test.
            SaveLoadData.store = store;
            DeviceId.Use(DeviceId.FromSecret("0f1e2d3c4b5a"));
            Modules.LoadDataSave();
            // Set again because loading can write this value too; the saved-progress test likewise
            // sets it after its own load.
            Modules.gameGuide = "";
            var poolObj = new SceneObject("PoolTerrains");
            Pool = poolObj.AddComponent<CreatePoolTerrains>();
            // One template per code is enough, even when a code stands at several positions: the
            // pool clones it for each of them.
            var codes = scenes.SelectMany(s => s).Distinct().ToList();
            foreach (var code in codes)
            {
                var t = new SceneObject("T" + code);
                var info = t.AddComponent<TerrainInformation>();
                info.codeTerrain = code;
                info.lengthTerrain = Length;
                // Runs after the defaults, so it can override the code or length, and before the
                // pool starts cloning the template.
                tweak?.Invoke(code, info);
                var body = t.AddComponent<Body>();
                body.IsKinematic = true;
                Pool.listTypeTerrain.Add(t);
            }
            foreach (var s in scenes) Pool.listSceneTerrain.Add(new ListCodeTerrain(s.ToList()));
            World.Add(poolObj);
            Modules.poolTerrains = poolObj;
            // Cloning takes one fixed step per position, so two scenes of eight codes need 16
            // steps. The controller is added only after that, when it can find all its chunks.
            Pool.CallStart();
            while (!Pool.IsComplete) World.Frame(0.02f);

            var cam = new SceneObject("CamContent");
            Terrain = cam.AddComponent<TerrainController>();
            Terrain.listIndexScenesNormal = (normal ?? Enumerable.Range(0, scenes.Length).ToArray()).ToList();
            Terrain.listIndexScenesBonus = (bonus ?? Array.Empty<int>()).ToList();
            Terrain.destanShowMore = 5f;
            World.Add(cam);
            World.Frame(0.02f);
        }

        public void Step(int n = 1) { for (int i = 0; i < n; i++) World.Frame(0.02f); }

        /// <summary>
        /// A lazy query: it reads the list anew at each enumeration. Take a ToList copy to compare
        /// with a later state.
        /// </summary>
        public IEnumerable<string> LaidCodes => Terrain.listShowTerrain.Select(o => o.GetComponent<TerrainInformation>()!.codeTerrain);
    }

    /// <summary>
    /// Codes("A", 3) gives A00, A01, A02.
    /// </summary>
    static string[] Codes(string prefix, int n) => Enumerable.Range(0, n).Select(i => prefix + i.ToString("00")).ToArray();

    /// <summary>
    /// The scenes hold 3 + 1 = 4 positions. Z has no template but still counts and uses up a step,
    /// so the percentage goes 0.25, 0.5, 0.75, 1.
    /// </summary>
    [Fact]
    public void The_pool_clones_one_instance_per_position_one_per_fixed_step()
    {
        var world = new World(1);
        Modules.ResetRegistry();
        Modules.world = world;
        var poolObj = new SceneObject("pool");
        var pool = poolObj.AddComponent<CreatePoolTerrains>();
        var t = new SceneObject("tA");
        t.AddComponent<TerrainInformation>().codeTerrain = "A";
        pool.listTypeTerrain.Add(t);
        pool.listSceneTerrain.Add(new ListCodeTerrain(new() { "A", "A", "Z" }));
        pool.listSceneTerrain.Add(new ListCodeTerrain(new() { "A" }));
        world.Add(poolObj);
        var log = new List<string>();
        // The sink is static, so the finally block points it back to the error stream even when an
        // assertion fails.
        Log.Sink = log.Add;
        try
        {
            pool.CallStart();
            Assert.Equal(4, pool.totalObject);
            for (int i = 1; i <= 4; i++)
            {
                world.Frame(0.02f);
                Assert.Equal(i, pool.runTime);
                Assert.Equal(i / 4f, pool.GetPercent(), 4);
            }
        }
        finally { Log.Sink = line => Console.Error.WriteLine(line); }
        Assert.Equal(2, pool.listUseTerrain.Count);
        var first = pool.listUseTerrain[0].listTerrain;
        // A code that occurs twice in a scene needs two instances, since both positions can be on
        // show together.
        Assert.NotSame(first[0], first[1]);
        Assert.Null(first[2]); // a code without a template leaves an empty entry, and says so
        Assert.Contains(log, l => l.Contains("'Z'"));
        Assert.All(first.Where(o => o != null), o => Assert.False(o!.ActiveSelf));
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void Forward_streaming_lays_each_chunk_exactly_one_length_ahead_with_no_drift_over_ten_thousand_recycles()
    {
        var f = new Fixture(new[] { Codes("A", 8), Codes("B", 8) });
        f.Terrain.ResetTerrain();
        Modules.statusGame = StatusGame.play;
        Modules.speedGame = 7.3f; // about 0.11 units a step, so 10,000 recycles take about 900,000 steps
        int recycles = 0;
        // A recycle is counted whenever a different instance becomes the first in the list.
        var firstBefore = f.Terrain.listShowTerrain[0];
        float worst = 0f;
        while (recycles < 10_000)
        {
            f.Step();
            var laid = f.Terrain.listShowTerrain;
            if (laid[0] != firstBefore) { recycles++; firstBefore = laid[0]; }
            // Gaps are measured during one recycle in 500, on each step of it. As 10,000 is a
            // multiple of 500, the final state is measured too.
            if (recycles % 500 == 0)
                for (int i = 1; i < laid.Count; i++)
                    worst = MathF.Max(worst, MathF.Abs(laid[i].LocalPosition.Z - laid[i - 1].LocalPosition.Z - Length));
        }
        Assert.True(worst < 1e-3f, $"gap or overlap of {worst}");
        Assert.Equal(f.Terrain.maxShowTerrainFront, f.Terrain.listShowTerrain.Count);
    }

    [Fact]
    public void An_alternative_is_never_laid_twice_at_once()
    {
        // every position may be replaced by chunk X, whose only instance is at position 6
        var scene = new[] { "A", "B", "C", "D", "E", "F", "X", "G" };
        var f = new Fixture(new[] { scene }, (code, info) =>
        {
            // At 100 percent each position asks for X, so the check that X is already on show is
            // put to work constantly. X itself gets no alternative.
            if (code != "X") { info.listTerrainRan = new() { "X" }; info.percentRan = 100; }
        });
        f.Terrain.ResetTerrain();
        Modules.statusGame = StatusGame.play;
        Modules.speedGame = 10f;
        for (int i = 0; i < 4000; i++)
        {
            f.Step();
            Assert.True(f.LaidCodes.Count(c => c == "X") <= 1, string.Join(",", f.LaidCodes));
            // Distinct compares object references, so this catches any instance laid twice, not
            // just X.
            Assert.Equal(f.Terrain.listShowTerrain.Count, f.Terrain.listShowTerrain.Distinct().Count());
        }
    }

    [Fact]
    public void With_the_bonus_road_on_the_scene_end_lays_nothing_and_the_world_stops_when_empty()
    {
        var f = new Fixture(new[] { Codes("A", 6) });
        f.Terrain.ResetTerrain();
        Modules.statusGame = StatusGame.play;
        Modules.useBonus = true;
        Modules.speedGame = 10f;
        // Checked at the end, so that the test cannot pass on a road that was empty from the
        // start.
        int before = f.Terrain.listShowTerrain.Count;
        for (int i = 0; i < 3000; i++) f.Step();
        Assert.Empty(f.Terrain.listShowTerrain);
        Assert.True(before > 0);
    }

    [Fact]
    public void The_reverse_run_speed_climbs_to_ten_and_a_half()
    {
        var f = new Fixture(new[] { Codes("A", 6), Codes("B", 6) }, normal: new[] { 0 }, bonus: new[] { 1 });
        f.Terrain.ResetTerrain();
        // A speed other than zero beforehand shows that SetBonusScene itself brings it to 0; the
        // climb then has 300 steps, or 6 s.
        Modules.speedGame = 1f;
        f.Terrain.SetBonusScene();
        Assert.Equal(-1, f.Terrain.runFront);
        Assert.Equal(0f, Modules.speedGame);
        Assert.Equal(-1, f.Terrain.runFront);
        for (int i = 0; i < 300; i++) f.Step();
        Assert.Equal(10.5f, Modules.speedGame, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saved_progress_restores_the_same_chunks_for_the_menu(bool tutorial)
    {
        var scene = new[] { "A", "B", "C", "D", "E", "F", "G", "H", "I", "J" };
        var f = new Fixture(new[] { scene, Codes("K", 10) }, (code, info) =>
        {
            // With J laid in place of C, the laid codes differ from the scene's order, so
            // restoring by position alone would not be enough.
            if (code == "C") { info.listTerrainRan = new() { "J" }; info.percentRan = 100; }
        });
        Modules.gameGuide = tutorial ? "YES" : "";
        f.Terrain.ResetTerrain();
        Modules.statusGame = StatusGame.play;
        Modules.speedGame = 3f;
        f.Step(437);
        var laid = f.LaidCodes.ToList();
        float firstZ = f.Terrain.listShowTerrain[0].LocalPosition.Z;
        Modules.SaveTerrainProgress(f.Terrain);

        // a new launch reads the stored values, and the menu lays the same chunks at the same place
        var store = (MemoryStore)SaveLoadData.store!;
        // The reset drops the values in memory, so what the menu lays afterwards has to come from
        // the store, which was kept aside and is put back.
        Modules.ResetRegistry();
        SaveLoadData.store = store;
        Modules.LoadDataSave();
        Modules.gameGuide = tutorial ? "YES" : "";
        Modules.statusGame = StatusGame.menu;
        f.Terrain.ResetTerrain();
        Assert.Equal(laid, f.LaidCodes.ToList());
        // stored as thousandths
        Assert.InRange(f.Terrain.listShowTerrain[0].LocalPosition.Z - firstZ, -0.0006f, 0.0006f);
        // In the tutorial the road may show only codes from the first maxShowTerrainFront
        // positions, or J, which replaces C.
        if (tutorial) Assert.All(f.LaidCodes, c => Assert.Contains(c, scene.Take(f.Terrain.maxShowTerrainFront).Append("J")));
    }

    [Fact]
    public void A_save_taken_in_a_bonus_scene_stores_the_start_of_scene_zero()
    {
        var f = new Fixture(new[] { Codes("A", 8), Codes("B", 8) }, normal: new[] { 0 }, bonus: new[] { 1 });
        // Values other than the defaults, so that the zeros and the empty text below prove that
        // the save overwrote them.
        Modules.indexTypeTerrain = 0; Modules.indexRunTerrain = 5; Modules.pointRunTerrain = -3f; Modules.listCodeTerrain = "A05";
        f.Terrain.ResetTerrain();
        f.Terrain.SetBonusScene();
        Modules.SaveTerrainProgress(f.Terrain);
        Assert.Equal(0, Modules.indexTypeTerrain);
        Assert.Equal(0, Modules.indexRunTerrain);
        Assert.Equal(0f, Modules.pointRunTerrain);
        Assert.Equal(0f, Modules.pointHeroTerrain);
        Assert.Equal("", Modules.listCodeTerrain);
    }

    [Fact]
    public void A_save_whose_first_chunk_and_all_earlier_ones_cannot_start_the_menu_keeps_the_old_progress()
    {
        // No template may start the menu, so the save finds no usable chunk at or before the first
        // one laid and must leave index 2 and offset -4 alone.
        var f = new Fixture(new[] { Codes("A", 8) }, (code, info) => info.supportMenu = false);
        Modules.indexTypeTerrain = 0; Modules.indexRunTerrain = 2; Modules.pointRunTerrain = -4f;
        f.Terrain.ResetTerrain();
        Modules.statusGame = StatusGame.play;
        Modules.speedGame = 3f;
        f.Step(300);
        Modules.SaveTerrainProgress(f.Terrain);
        Assert.Equal(2, Modules.indexRunTerrain);
        Assert.Equal(-4f, Modules.pointRunTerrain);
    }
}

/// <summary>
/// Takes the restore through the whole game: boot, run, game over, and the home button back to the
/// menu, with no direct call to save or to lay the road.
/// </summary>
public class TerrainMenuRestoreTests
{
    [Fact]
    public void After_a_game_over_the_menu_shows_the_chunks_where_the_run_ended()
    {
        var h = new GameHarness().BootToMenu().StartRun();
        Modules.gameGuide = "";
        h.Wait(6f);
        var terrain = h.MainPage!.GetComponent<TerrainController>()!;
        // Copied now, because returning to the menu lays the list anew.
        var laid = terrain.listShowTerrain.Select(o => o.GetComponent<TerrainInformation>()!.codeTerrain).ToList();
        float z = terrain.listShowTerrain[0].LocalPosition.Z;
        Modules.statusGame = StatusGame.over;
        Modules.runGameOverEffect = true; // no slide-back in this test
        Modules.HandleGameOver();
        h.Frames(2);
        h.Click(h.Find("ContainAchievement").FindDeep("ButtonHome")!);
        h.Frames(2);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.Equal(laid, terrain.listShowTerrain.Select(o => o.GetComponent<TerrainInformation>()!.codeTerrain).ToList());
        // Rounding to thousandths moves the offset by up to 0.0005; the rest of the tolerance is
        // for float error.
        Assert.InRange(terrain.listShowTerrain[0].LocalPosition.Z - z, -0.0006f, 0.0006f);
    }
}
