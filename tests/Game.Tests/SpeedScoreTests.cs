/*
 * Tests the speed ramp, the score and rival panel, the count-up effect, the bending world with its
 * sky and spinning quads, and the web requests with their PNG reader. Much of the game state is
 * static in Modules, so tests start from a fresh harness or reset the registry before they set
 * values. Game time passes only when a test runs frames, while downloads finish in real time, so
 * waiting for a picture needs both. PngWriter supplies pictures to the rival panel tests and to
 * the reader tests. A test that installs an HTTP handler takes it out again in a finally block,
 * because later requests would otherwise still reach it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>The speed ramp, the score of a run and its display, and the rival panel.</summary>
[Collection(SerialCollection.Name)]
public class SpeedScoreTests
{
    static GameHarness InRun(bool tutorial = false)
    {
        var h = new GameHarness().BootToMenu();
        // The flag is set after the boot and before the run starts, so the run begins with the
        // tutorial state that was asked for.
        Modules.gameGuide = tutorial ? "YES" : "NO";
        return h.StartRun();
    }

    static TerrainController Terrain(GameHarness h) => h.Find("CamContent").GetComponent<TerrainController>()!;

    // ---- speed ramp ----------------------------------------------------------------------------

    [Fact]
    public void The_ramp_passes_the_limit_on_the_720th_step_and_the_721st_clamps_it_and_ends_the_ramp()
    {
        var h = InRun();
        var terrain = Terrain(h);
        // 0.78 + 720 * 0.001 is 1.5 on paper, but adding a rounded float 720 times ends near
        // 1.50002. The 720th step therefore lands just above the limit, and the next call finds
        // the speed too high.
        terrain.stepSpeedMove = 0.001f;
        Modules.speedGame = 0.78f;
        for (int i = 1; i <= 720; i++)
        {
            // A call of UpdateSpeedMap schedules its successor. Cancelling the pending one first
            // keeps the count of steps exact and proves that the timer seen afterwards comes from
            // this very call.
            terrain.CancelInvoke("UpdateSpeedMap");
            terrain.UpdateSpeedMap();
            Assert.True(terrain.IsInvoking("UpdateSpeedMap"), $"step {i} schedules the next");
            if (i == 719) Assert.True(Modules.speedGame <= 1.5f);
        }
        Assert.Equal(1.50002f, Modules.speedGame, 5);
        Assert.True(Modules.speedGame > 1.5f);

        terrain.CancelInvoke("UpdateSpeedMap");
        terrain.UpdateSpeedMap();
        Assert.Equal(1.5f, Modules.speedGame);
        Assert.False(terrain.IsInvoking("UpdateSpeedMap"), "the ramp has ended");
        // Two whole periods pass, so a timer left over from the ramp would show itself as a change
        // of speed.
        h.Wait(2 * terrain.timeChangeSpeed);
        Assert.Equal(1.5f, Modules.speedGame);
    }

    [Fact]
    public void A_speed_exactly_at_the_limit_takes_one_more_step_then_is_clamped()
    {
        var h = InRun();
        var terrain = Terrain(h);
        terrain.CancelInvoke("UpdateSpeedMap");
        // Being at the limit is not being above it. The call still adds a step, and only the
        // following call sees a speed over the limit, sets it back to 1.5 and schedules nothing
        // more.
        Modules.speedGame = Modules.maxSpeedGame;
        terrain.UpdateSpeedMap();
        Assert.Equal(Modules.maxSpeedGame + terrain.stepSpeedMove, Modules.speedGame, 5);
        terrain.CancelInvoke("UpdateSpeedMap");
        terrain.UpdateSpeedMap();
        Assert.Equal(1.5f, Modules.speedGame);
        Assert.False(terrain.IsInvoking("UpdateSpeedMap"));
    }

    [Theory]
    [InlineData(StatusGame.menu)]
    [InlineData(StatusGame.start)]
    [InlineData(StatusGame.flyScene)]
    [InlineData(StatusGame.over)]
    [InlineData(StatusGame.bonusEffect)]
    public void Outside_play_the_ramp_leaves_the_speed_alone_but_keeps_running(StatusGame status)
    {
        var h = InRun();
        var terrain = Terrain(h);
        terrain.CancelInvoke("UpdateSpeedMap");
        Modules.statusGame = status;
        Modules.speedGame = 2f;       // above the limit: in play this would end the ramp
        terrain.UpdateSpeedMap();
        Assert.Equal(2f, Modules.speedGame);
        // The old timer was cancelled above, so this one was set by the call itself. The ramp
        // idles outside play and can go on when play returns.
        Assert.True(terrain.IsInvoking("UpdateSpeedMap"));
    }

    [Fact]
    public void In_play_the_speed_grows_one_step_per_ramp_period()
    {
        var h = InRun();
        var terrain = Terrain(h);
        const float period = 0.4f;
        float step = terrain.stepSpeedMove;
        terrain.timeChangeSpeed = period;
        terrain.CancelInvoke("UpdateSpeedMap");
        // The pending timer was set with the former period, so it is replaced by one of 0.4 s. The
        // checks then fall at 0.2 s, before the first step, at 0.44 s, after it, and at 0.84 s,
        // after the second.
        terrain.Invoke("UpdateSpeedMap", period);
        float before = Modules.speedGame;
        h.Wait(period * 0.5f);
        Assert.Equal(before, Modules.speedGame);
        h.Wait(period * 0.6f);
        // Steps count only in play, so a hero who crashed during the wait would make the speed
        // check fail for another reason; this line tells the two apart.
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(before + step, Modules.speedGame, 5);
        h.Wait(period);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(before + 2 * step, Modules.speedGame, 5);
    }

    // ---- score -------------------------------------------------------------------------------

    [Theory]
    // distance, multiplier, points per unit, tutorial, reverse bonus road, expected gain
    [InlineData(2f, 1, 1f, false, false, 2f)]
    [InlineData(2f, 3, 1f, false, false, 6f)]
    [InlineData(2f, 2, 0.5f, false, false, 2f)]
    [InlineData(2f, 4, 1f, true, false, 0f)]
    [InlineData(2f, 4, 1f, false, true, 0f)]
    public void Score_grows_by_distance_times_multiplier_except_in_the_tutorial_and_on_the_reverse_bonus_road(
        float distance, int multiplier, float points, bool tutorial, bool reverse, float gain)
    {
        var h = InRun();
        var terrain = Terrain(h);
        Modules.scorePlayer = 10f;
        Modules.xPointPlayer = multiplier;
        terrain.pointBySpeed = points;
        // InRun started the run with the tutorial off, so ScoreStep has to read the flag at the
        // time of the call. A value remembered from the start of the run would fail the fourth
        // case.
        Modules.gameGuide = tutorial ? "YES" : "NO";
        terrain.runFront = reverse ? -1 : 1;
        // The gain is the product of the three factors: 2 units * multiplier 2 * 0.5 points make
        // 2. Calling the step directly lets no game time pass that could add points.
        terrain.ScoreStep(distance);
        Assert.Equal(10f + gain, Modules.scorePlayer, 4);
    }

    [Fact]
    public void Over_a_run_the_score_is_the_distance_the_world_moved_times_the_multiplier()
    {
        var h = InRun();
        var terrain = Terrain(h);
        // Stops the ramp so that the speed stays at 1.2 and each fixed step covers the same
        // distance.
        terrain.CancelInvoke("UpdateSpeedMap");
        Modules.xPointPlayer = 2;
        Modules.speedGame = 1.2f;
        float score0 = Modules.scorePlayer;
        // The steps are counted from the clock, because a wait of one second need not give a fixed
        // number of them. The expected score is that count times the distance, points and
        // multiplier of a single step.
        long steps0 = h.World.Clock.FixedStepCount;
        h.Wait(1f);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        long steps = h.World.Clock.FixedStepCount - steps0;
        float d = terrain.numEditSpeed * 1.2f * Modules.speedAddMoreUse * h.World.Clock.FixedDeltaTime;
        Assert.Equal(score0 + steps * d * terrain.pointBySpeed * 2, Modules.scorePlayer, 2);
        Assert.Equal(TerrainController.Whole(Modules.scorePlayer).ToString("D7"), Modules.textScorePlay!.Text);
    }

    [Fact]
    public void In_the_tutorial_the_world_moves_but_the_score_stays_at_zero()
    {
        var h = InRun(tutorial: true);
        var terrain = Terrain(h);
        var first = terrain.listShowTerrain[0];
        float z = first.Position.Z;
        h.Wait(0.5f);
        // Running forward lowers Z. The movement is checked so that a score of zero cannot simply
        // mean that the world stood still.
        Assert.True(first.Position.Z < z - 0.2f, "the terrain slides towards the hero");
        Assert.Equal(0f, Modules.scorePlayer);
        Assert.Equal("0000000", Modules.textScorePlay!.Text);
    }

    [Fact]
    public void While_the_bonus_road_runs_backwards_the_world_moves_and_the_score_stands()
    {
        var h = InRun();
        var terrain = Terrain(h);
        Modules.scorePlayer = 321f;
        Modules.statusGame = StatusGame.bonusEffect;
        terrain.SetBonusScene();
        // Fetched after SetBonusScene, so the chunk watched is one that is shown in the bonus
        // scene.
        var chunk = terrain.listShowTerrain[0];
        float z = chunk.Position.Z;
        h.Wait(2.5f);                                        // the reverse run speeds up after a pause
        Assert.Equal(-1, terrain.runFront);
        // Z grows here, the opposite of forward running, where the terrain slides towards lower Z.
        Assert.True(chunk.Position.Z > z + 1f, "the bonus road slides backwards");
        Assert.Equal(321f, Modules.scorePlayer);
        Assert.Equal("0000321", Modules.textScorePlay!.Text);
    }

    [Theory]
    [InlineData(0f, "0000000")]
    [InlineData(1234f, "0001234")]
    [InlineData(1234.5f, "0001234")]     // halves go to even
    [InlineData(1235.5f, "0001236")]
    [InlineData(9999999f, "9999999")]
    [InlineData(12345678f, "12345678")]
    public void The_score_shows_seven_digits_with_leading_zeros(float score, string shown)
    {
        var h = InRun();
        Modules.scorePlayer = score;
        // A step of distance 0 adds no points but still refreshes the text. Seven digits are a
        // minimum and not a cut: 12345678 keeps all eight.
        Terrain(h).ScoreStep(0f);
        Assert.Equal(shown, Modules.textScorePlay!.Text);
    }

    // ---- rival panel ---------------------------------------------------------------------------

    sealed class Rivals
    {
        public readonly GameHarness H;
        public readonly TerrainController Terrain;
        public readonly SceneObject Panel;
        public readonly UiImage Avatar;
        public readonly UiLabel Name;
        public readonly SceneObject Container;
        /// <summary>
        /// Two by two RGBA pixels take 16 bytes. The two textures are separate objects with the
        /// same content, so the tests compare them by reference to tell which one is shown.
        /// </summary>
        public readonly Texture OwnPicture = new("own", 2, 2, new byte[16]);
        public readonly Texture Placeholder = new("placeholder", 2, 2, new byte[16]);

        /// <summary>
        /// Starts a run and sets the panel to the last rival given. The three lists in Modules run
        /// in parallel, one index per rival, and the game takes rivals from the end, so they must
        /// be passed from the highest score down to the lowest. With no rivals the score to beat is
        /// 100.
        /// </summary>
        public Rivals(params (float Score, string Name, string Picture)[] rivals)
        {
            H = InRun();
            Terrain = SpeedScoreTests.Terrain(H);
            Panel = Modules.panelHighScoreNow!;
            // the panel's picture and name, as the score-to-beat panel has them
            Avatar = Modules.GetChildObject(Panel, "Avatar")?.GetComponent<UiImage>() ?? H.World.Create("Avatar", Panel).AddComponent<UiImage>();
            Name = Modules.GetChildObject(Panel, "TextHighScore")?.GetComponent<UiLabel>() ?? H.World.Create("TextHighScore", Panel).AddComponent<UiLabel>();
            Avatar.Texture = OwnPicture;
            Modules.iconAvatarNull = Placeholder;

            // The template has the two named children that the tests look up in the effects made
            // from it. It is built with plain constructors and not through the world, so it does
            // not appear in the scene itself.
            var template = new SceneObject("EffectAvatar");
            template.AddComponent<UiElement>();
            new SceneObject("Avatar").SetParent(template, false);
            template.Find("Avatar")!.AddComponent<UiImage>();
            new SceneObject("TextHighScore").SetParent(template, false);
            template.Find("TextHighScore")!.AddComponent<UiLabel>();
            Terrain.effectAvatar = template;
            Container = H.World.Create("ContainEffectAvatar", H.Find("ContainUIPlay"));
            Container.AddComponent<UiElement>();
            Terrain.containEffectAvatar = Container;

            // The lists are static and could hold rivals from elsewhere; leftovers would shift
            // which one counts as last.
            Modules.fbHighScore.Clear(); Modules.fbNameEnemy.Clear(); Modules.fbAvatarEnemy.Clear();
            foreach (var r in rivals)
            {
                Modules.fbHighScore.Add(r.Score);
                Modules.fbNameEnemy.Add(r.Name);
                Modules.fbAvatarEnemy.Add(r.Picture);
            }
            // Score and name on the panel must belong to the last list entry, as that is the one
            // dropped when it is beaten.
            Modules.totalScoreNow = rivals.Length > 0 ? rivals[^1].Score : 100f;
            Name.Text = rivals.Length > 0 ? rivals[^1].Name.ToUpperInvariant() : "ME";
            Panel.SetActive(true);
        }

        /// <summary>
        /// Puts the score at an exact value and runs a step of distance 0, so the comparison with
        /// the score to beat happens at once, without game time or extra points.
        /// </summary>
        public void At(float score)
        {
            Modules.scorePlayer = score;
            Terrain.ScoreStep(0f);
        }

        /// <summary>
        /// Leaves out children that are already destroyed, so the result counts living effects even
        /// while the container still lists a dead one.
        /// </summary>
        public SceneObject[] Effects()
        {
            var list = new List<SceneObject>();
            for (int i = 0; i < Container.ChildCount; i++) if (!Container.GetChild(i).IsDestroyed) list.Add(Container.GetChild(i));
            return list.ToArray();
        }
    }

    [Theory]
    [InlineData(50f, "50")]
    [InlineData(99.5f, "0")]       // 0.5 missing: halves go to even
    [InlineData(98.5f, "2")]
    public void Below_the_score_to_beat_the_points_still_missing_are_shown(float score, string missing)
    {
        // The score to beat is 100 here. At 98.5 there are 1.5 points missing, and that half goes
        // up to the even 2.
        var r = new Rivals();
        r.At(score);
        Assert.Equal(missing, Modules.textHighScore!.Text);
        Assert.True(r.Panel.ActiveSelf);
        Assert.Empty(r.Effects());
    }

    [Fact]
    public void Beating_the_own_best_with_no_rivals_shows_the_effect_and_hides_the_panel()
    {
        var r = new Rivals();
        // Reaching the score is enough; it need not be exceeded.
        r.At(100f);
        Assert.False(r.Panel.ActiveSelf);
        var effect = Assert.Single(r.Effects());
        Assert.Same(r.OwnPicture, effect.Find("Avatar")!.GetComponent<UiImage>()!.Texture);
        Assert.Equal("HIGH SCORE", effect.Find("TextHighScore")!.GetComponent<UiLabel>()!.Text);
        // The effect lives for about a second: it is still there after 0.9 s and gone after 1.1 s.
        r.H.Wait(0.9f);
        Assert.Single(r.Effects());
        r.H.Wait(0.2f);
        Assert.Empty(r.Effects());
    }

    [Fact]
    public void Beating_the_next_rival_moves_the_panel_to_the_one_before_it()
    {
        var r = new Rivals((900f, "zoe", "Null"), (300f, "max", "Null"));
        r.At(310f);
        Assert.True(r.Panel.ActiveSelf);
        var effect = Assert.Single(r.Effects());
        Assert.Equal("MAX", effect.Find("TextHighScore")!.GetComponent<UiLabel>()!.Text);
        // The effect carries the picture the panel held up to this moment, so it has to be taken
        // before the panel changes to the next rival.
        Assert.Same(r.OwnPicture, effect.Find("Avatar")!.GetComponent<UiImage>()!.Texture);
        // The next rival's picture entry is "Null", so nothing is downloaded and the placeholder
        // stays.
        Assert.Same(r.Placeholder, r.Avatar.Texture);
        Assert.Equal("ZOE", r.Name.Text);
        Assert.Equal(900f, Modules.totalScoreNow);
        // The beaten rival leaves all three lists together. If one list kept its entry, scores,
        // names and pictures would no longer match by index.
        Assert.Equal(new[] { 900f }, Modules.fbHighScore);
        Assert.Equal(new[] { "zoe" }, Modules.fbNameEnemy);
        Assert.Single(Modules.fbAvatarEnemy);

        // The missing points now refer to the next rival: 900 - 320 = 580.
        r.At(320f);
        Assert.Equal("580", Modules.textHighScore!.Text);
    }

    [Fact]
    public void Beating_the_last_rival_hides_the_panel()
    {
        var r = new Rivals((300f, "max", "Null"));
        // An equal score beats the rival, and with the lists then empty there is nobody left for
        // the panel to show.
        r.At(300f);
        Assert.False(r.Panel.ActiveSelf);
        Assert.Single(r.Effects());
        Assert.Empty(Modules.fbHighScore);
        Assert.Empty(Modules.fbNameEnemy);
        Assert.Empty(Modules.fbAvatarEnemy);
    }

    [Fact]
    public void Two_overtakings_within_a_fifth_of_a_second_show_only_the_first_effect()
    {
        var r = new Rivals((900f, "zoe", "Null"), (400f, "ann", "Null"), (300f, "max", "Null"));
        r.At(310f);
        r.H.Frames(3);
        r.At(410f);                               // "ann" is passed 0.05 s later
        Assert.Single(r.Effects());
        Assert.Equal("ZOE", r.Name.Text);         // the panel moves on all the same
        // This brings the time since the first effect to about 0.3 s, past the pause of a fifth of
        // a second but within the effect's life of about a second. The new effect therefore joins
        // the first, which makes two.
        r.H.Wait(0.25f);
        r.Terrain.CreateEffectAvatar(null, "later");
        Assert.Equal(2, r.Effects().Length);
    }

    [Fact]
    public void The_score_step_allocates_nothing()
    {
        var r = new Rivals();
        // The target is out of reach, so no overtaking happens in the loop; creating an effect
        // would allocate.
        Modules.totalScoreNow = 1e7f;
        var score = Modules.textScorePlay!;
        var missing = Modules.textHighScore!;
        // Warm-up: what is allocated only once, such as text buffers on first use, must be done
        // before the counter is read.
        for (int i = 0; i < 10; i++)
        {
            r.Terrain.ScoreStep(0.3f);
            score.LayoutText();
            missing.LayoutText();
        }
        // The counter covers the current thread only, so work on other threads does not disturb
        // the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            r.Terrain.ScoreStep(0.3f);
            score.LayoutText();
            missing.LayoutText();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // 2010 steps of 0.3 make 603 points at multiplier 1 and one point per unit. This shows
        // that the measured calls really scored and did not return early.
        Assert.True(Modules.scorePlayer > 600f);
    }

    // ---- rival pictures --------------------------------------------------------------------------

    sealed class FakeServer : HttpMessageHandler
    {
        /// <summary>
        /// Maps a full address to the body of its answer. An address that is not listed gets a 404.
        /// </summary>
        public readonly Dictionary<string, byte[]> Files = new();
        public readonly List<string> Asked = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string url = request.RequestUri!.ToString();
            // The lock keeps the list whole if requests arrive on different threads.
            lock (Asked) Asked.Add(url);
            var answer = Files.TryGetValue(url, out var bytes)
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) }
                : new HttpResponseMessage(HttpStatusCode.NotFound);
            return Task.FromResult(answer);
        }
    }

    /// <summary>An RGBA PNG whose pixel (x, y) is (x, y, 7, 255).</summary>
    static byte[] Png(int width, int height) =>
        PngWriter.Write(width, height, 6, (x, y) => new[] { (byte)x, (byte)y, (byte)7, (byte)255 });

    /// <summary>
    /// Alternates game frames with short real pauses: the download needs real time, while the
    /// routine that picks up its result advances only with frames. After ten real seconds it fails
    /// with the name of what was awaited, so a lost answer cannot hang the run.
    /// </summary>
    static void WaitFor(GameHarness h, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new Xunit.Sdk.XunitException("no " + what);
            h.Frames(1);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_next_rivals_picture_is_downloaded_and_cut_to_128_pixels()
    {
        var server = new FakeServer();
        // Larger than 128 in both directions, so both the width and the height have to be cut.
        server.Files["http://pictures.test/zoe.png"] = Png(200, 150);
        WebRequest.UseHandler(server);
        try
        {
            var r = new Rivals((900f, "zoe", "http://pictures.test/zoe.png"), (300f, "max", "Null"));
            r.At(310f);
            Assert.Same(r.Placeholder, r.Avatar.Texture);
            WaitFor(r.H, () => r.Avatar.Texture != r.Placeholder, "picture");
            var t = r.Avatar.Texture!;
            Assert.Equal((128, 128), (t.Width, t.Height));
            // Four bytes per pixel, row by row: (127 * 128 + 127) * 4 = 65532. As red holds x and
            // green holds y, the value 127, 127 proves a cut from the top left corner; a scaled
            // picture would show something near 199, 149.
            int i = (127 * 128 + 127) * 4;                           // the bottom-right pixel of the cut
            Assert.Equal(new byte[] { 127, 127, 7, 255 }, t.Pixels[i..(i + 4)]);
            int j = (2 * 128 + 5) * 4;                               // pixel (5, 2)
            Assert.Equal(new byte[] { 5, 2, 7, 255 }, t.Pixels[j..(j + 4)]);
            Assert.Equal(new[] { "http://pictures.test/zoe.png" }, server.Asked);
        }
        finally { WebRequest.UseHandler(null); }
    }

    [Fact]
    public void A_failed_picture_download_leaves_the_placeholder_and_logs_one_line()
    {
        var server = new FakeServer();
        WebRequest.UseHandler(server);
        try
        {
            var r = new Rivals((900f, "zoe", "http://pictures.test/missing.png"), (300f, "max", "Null"));
            r.At(310f);
            WaitFor(r.H, () => r.H.LogLines.Any(l => l.Contains("missing.png")), "log line");
            // More frames after the first log line would bring out a second line or a late change
            // of the picture.
            r.H.Wait(0.3f);
            Assert.Same(r.Placeholder, r.Avatar.Texture);
            var line = Assert.Single(r.H.LogLines, l => l.Contains("missing.png"));
            Assert.DoesNotContain('\n', line);
            Assert.Contains("404", line);
        }
        finally { WebRequest.UseHandler(null); }
    }

    [Fact]
    public void A_picture_load_within_a_fifth_of_a_second_of_the_last_is_ignored()
    {
        var server = new FakeServer();
        server.Files["http://pictures.test/a.png"] = Png(4, 4);
        server.Files["http://pictures.test/b.png"] = Png(6, 6);
        WebRequest.UseHandler(server);
        try
        {
            var r = new Rivals();
            r.Avatar.Texture = r.Placeholder;
            // Both routines start with no frame in between, so for the game no time lies between
            // the two loads.
            r.Terrain.StartRoutine(r.Terrain.LoadImage("http://pictures.test/a.png"));
            r.Terrain.StartRoutine(r.Terrain.LoadImage("http://pictures.test/b.png"));
            // The first answer gets game time, real time and game time again in which to arrive
            // and be handled. Without them the check that the picture did not change could pass
            // just because it came too early.
            r.H.Wait(0.5f);
            Thread.Sleep(50);
            r.H.Wait(0.3f);
            Assert.Equal(new[] { "http://pictures.test/a.png" }, server.Asked);
            // the second call superseded the first: the first rival's picture does not land on the panel
            Assert.Same(r.Placeholder, r.Avatar.Texture);

            // More than a fifth of a second of game time has passed, so the same address is now
            // accepted. The width of 6 identifies b.png, as a.png is 4 wide.
            r.Terrain.StartRoutine(r.Terrain.LoadImage("http://pictures.test/b.png"));
            WaitFor(r.H, () => r.Avatar.Texture != r.Placeholder, "picture");
            Assert.Equal(6, r.Avatar.Texture!.Width);
        }
        finally { WebRequest.UseHandler(null); }
    }
}

/// <summary>The count-up effect of the result numbers.</summary>
public class EffectUpScoreTests
{
    sealed class Fixture
    {
        public readonly World World = new(5);
        public readonly UiLabel Label;
        public readonly EffectUpScore Effect;

        /// <summary>
        /// Sets up a grey label of size 30 with the effect on the same object. "steps" is the
        /// length of the count in frames and "addSize" the font points gained at the peak; the
        /// tests expect size and colour to be back at these starting values in the end.
        /// </summary>
        public Fixture(int steps, int addSize)
        {
            Modules.ResetRegistry();
            var canvas = World.Create("Canvas").AddComponent<Canvas>();
            var o = World.Create("TextScore", canvas.Object);
            Label = o.AddComponent<UiLabel>();
            Label.FontSize = 30f;
            Label.Color = new Color4(0.2f, 0.2f, 0.2f, 1f);
            Label.Text = "0";
            Effect = o.AddComponent<EffectUpScore>();
            Effect.timeEffect = steps;
            Effect.addSizeFont = addSize;
            Effect.colorEffect = new Color4(1f, 0.8f, 0.2f, 1f);
        }

        /// <summary>
        /// One frame of 0.02 s advances the count by one step, so a count of 10 is over after ten
        /// calls.
        /// </summary>
        public void Step(int n = 1) { for (int i = 0; i < n; i++) World.Frame(0.02f); }
    }

    [Fact]
    public void The_number_counts_up_while_the_text_swells_to_the_peak_and_shrinks_back()
    {
        var f = new Fixture(10, 10);
        // Each of the ten steps adds 1000 / 10 = 100. The size gains 10 / 5 = 2 for five steps and
        // loses 2 for the other five, which brings it from 30 to 40 and back.
        f.Effect.StartEffect(1000f);                 // in the frame the page opens, before the first update
        Assert.True(f.Effect.mesEffect);
        Assert.Equal(5, f.Effect.timeHalfEffect);
        var shown = new List<string>();
        var sizes = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            f.Step();
            shown.Add(f.Label.Text);
            sizes.Add(f.Label.FontSize);
        }
        Assert.Equal(new[] { "100", "200", "300", "400", "500", "600", "700", "800", "900", "1000" }, shown);
        Assert.Equal(new[] { 32f, 34f, 36f, 38f, 40f, 38f, 36f, 34f, 32f, 30f }, sizes);
        Assert.False(f.Effect.mesEffect);
        Assert.Equal(new Color4(0.2f, 0.2f, 0.2f, 1f), f.Label.Color);
        // Further frames must leave the finished number alone.
        f.Step(5);
        Assert.Equal("1000", f.Label.Text);
    }

    [Fact]
    public void At_the_peak_the_text_has_the_effect_colour_and_the_whole_added_size()
    {
        var f = new Fixture(60, 10);                  // a third of a point per step: the size still grows
        // Here a frame runs before the start, whereas the test above starts before the first
        // update; the effect has to work in both orders.
        f.Step();
        f.Effect.StartEffect(12345f);
        f.Step(30);
        Assert.Equal(40f, f.Label.FontSize);
        Assert.Equal(1f, f.Label.Color.R, 4);
        Assert.Equal(0.8f, f.Label.Color.G, 4);
        Assert.Equal(0.2f, f.Label.Color.B, 4);
        // Half of 60 steps are done, so the effect has already turned from swelling to shrinking.
        Assert.False(f.Effect.runUp);
        f.Step(30);
        Assert.Equal("12345", f.Label.Text);
        Assert.Equal(30f, f.Label.FontSize);
        Assert.False(f.Effect.mesEffect);
    }

    /// <summary>
    /// The half is a whole number: 7 / 2 = 3, so the count runs 6 steps. Six sevenths of 10 would
    /// be only about 8.6, which is why the total has to be written exactly at the end.
    /// </summary>
    [Theory]
    [InlineData(7, 10f, 6)]        // odd: two halves of 3 steps, then the exact total
    [InlineData(1, 10f, 0)]        // no half to run: the total at once
    [InlineData(0, 10f, 0)]
    public void Short_counts_end_on_the_exact_total(int steps, float score, int stepsToEnd)
    {
        var f = new Fixture(steps, 6);
        f.Step();
        f.Effect.StartEffect(score);
        // For 1 and 0 steps this runs no frame at all, so StartEffect itself must have set the
        // total.
        f.Step(stepsToEnd);
        Assert.False(f.Effect.mesEffect);
        Assert.Equal("10", f.Label.Text);
        Assert.Equal(30f, f.Label.FontSize);
    }

    [Fact]
    public void A_new_start_during_a_count_starts_over_from_the_remembered_look()
    {
        var f = new Fixture(10, 10);
        f.Effect.StartEffect(50f);
        f.Step(4);
        // After four steps the size is 38. If the second start took that as its base, the label
        // would end at 38 and keep part of the effect colour.
        f.Effect.StartEffect(200f);
        Assert.Equal(30f, f.Label.FontSize);
        f.Step(10);
        Assert.Equal("200", f.Label.Text);
        Assert.Equal(30f, f.Label.FontSize);
        Assert.Equal(new Color4(0.2f, 0.2f, 0.2f, 1f), f.Label.Color);
    }
}

/// <summary>The wandering bend of the curved world, the turning sky and the spinning decorations.</summary>
public class CurvedWorldAndSkyTests
{
    static World NewWorld()
    {
        // The reset comes before the new world is stored in Modules, so nothing set here can be
        // undone by it.
        Modules.ResetRegistry();
        var w = new World(11);
        Modules.world = w;
        return w;
    }

    [Fact]
    public void In_play_each_bend_value_wanders_between_its_bounds()
    {
        var w = NewWorld();
        var cam = w.Create("CamContent");
        var o = CurvedController.Install(cam);
        var c = o.GetComponent<CurvedController>()!;
        var bend = o.GetComponent<CurvedWorldController>()!;
        Modules.statusGame = StatusGame.play;
        Modules.speedGame = 1.5f;
        w.Frame(0.02f);
        Assert.Same(bend, w.Render.Curved);

        var seen = new (float Min, float Max)[4];
        // Starts with the range turned inside out, so the first value seen replaces both ends.
        for (int k = 0; k < 4; k++) seen[k] = (float.MaxValue, float.MinValue);
        // 30000 frames of 0.02 s are ten minutes of game time, enough for each value to drift to
        // both of its bounds.
        for (int i = 0; i < 30000; i++)
        {
            w.Frame(0.02f);
            float[] v = { bend.HorizontalOffset, bend.VerticalOffset, bend.HorizontalSize, bend.VerticalSize };
            for (int k = 0; k < 4; k++) seen[k] = (MathF.Min(seen[k].Min, v[k]), MathF.Max(seen[k].Max, v[k]));
        }
        (float Min, float Max)[] bounds =
        {
            (c.minXBend, c.maxXBend), (c.minYBend, c.maxYBend), (c.minXBias, c.maxXBias), (c.minYBias, c.maxYBias),
        };
        for (int k = 0; k < 4; k++)
        {
            // Staying inside is only half of the claim. The two checks below compare for equality,
            // so a drift must stop on the bound itself and not merely near it.
            Assert.True(seen[k].Min >= bounds[k].Min && seen[k].Max <= bounds[k].Max, $"value {k} stays inside its bounds");
            Assert.Equal(bounds[k].Min, seen[k].Min);       // a drift ends exactly on a bound
            Assert.Equal(bounds[k].Max, seen[k].Max);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_drift_rate_is_drawn_from_a_hundredth_either_way_times_the_speed_and_outside_play_the_bend_stands(float speed)
    {
        var w = NewWorld();
        var o = CurvedController.Install(w.Create("CamContent"));
        var c = o.GetComponent<CurvedController>()!;
        var bend = o.GetComponent<CurvedWorldController>()!;
        Modules.statusGame = StatusGame.play;
        Modules.speedGame = speed;

        // every step with no drift under way draws a new rate: end the drifts each step to see many draws
        var low = new float[4];
        var high = new float[4];
        for (int i = 0; i < 400; i++)
        {
            c.mesRunXBend = c.mesRunYBend = c.mesRunXBias = c.mesRunYBias = false;
            w.Frame(0.02f);
            float[] drawn = { c.valueXBend, c.valueYBend, c.valueXBias, c.valueYBias };
            for (int k = 0; k < 4; k++) { low[k] = MathF.Min(low[k], drawn[k]); high[k] = MathF.Max(high[k], drawn[k]); }
        }
        // At speed 1.5 the limit is 0.015. The 400 draws must stay within it, apart from float
        // rounding, and pass 0.0135 in both directions, so a range that is too narrow or one-sided
        // fails as well.
        float limit = 0.01f * speed;
        for (int k = 0; k < 4; k++)
        {
            Assert.True(low[k] >= -limit - 1e-6f && high[k] <= limit + 1e-6f, $"value {k}: rates {low[k]}..{high[k]} beyond \u00b1{limit}");
            Assert.True(low[k] < -0.9f * limit && high[k] > 0.9f * limit, $"value {k}: rates {low[k]}..{high[k]} do not fill \u00b1{limit}");
        }

        // a drift under way moves its value by the drawn rate each step
        w.Frame(0.02f);
        float x = bend.HorizontalOffset;
        w.Frame(0.02f);
        Assert.Equal(x + c.valueXBend, bend.HorizontalOffset, 5);

        Modules.statusGame = StatusGame.menu;
        var before = (bend.HorizontalOffset, bend.VerticalOffset, bend.HorizontalSize, bend.VerticalSize);
        for (int i = 0; i < 100; i++) w.Frame(0.02f);
        // The comparison is exact: after 100 frames in the menu not even a rounding difference is
        // accepted.
        Assert.Equal(before, (bend.HorizontalOffset, bend.VerticalOffset, bend.HorizontalSize, bend.VerticalSize));
    }

    [Fact]
    public void With_the_setting_off_the_world_never_bends()
    {
        var w = NewWorld();
        // The setting is already 0 when Install runs, so the object must be inactive and no bend
        // may reach the renderer, even though the game is in play.
        Modules.curvedWorld = 0;
        Modules.statusGame = StatusGame.play;
        var o = CurvedController.Install(w.Create("CamContent"));
        for (int i = 0; i < 50; i++) w.Frame(0.02f);
        Assert.False(o.ActiveSelf);
        Assert.Null(w.Render.Curved);

        // the settings dialog switches it on again by activating the object
        Modules.curvedWorld = 1;
        o.SetActive(true);
        w.Frame(0.02f);
        Assert.Same(o.GetComponent<CurvedWorldController>(), w.Render.Curved);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_sky_turns_with_game_time_except_at_the_low_effects_level(int level, bool turns)
    {
        var w = NewWorld();
        var sky = RotateSkyBox.Install(w.Create("CamContent"));
        sky.speed = 2f;
        for (int i = 0; i < 30; i++) w.Frame(0.02f);
        float start = w.Render.SkyMaterial.GetFloat("_Rotation");
        // The angle follows from the clock: 30 frames are 0.6 s, and at speed 2 that gives 1.2. It
        // is not summed up frame by frame, so after a pause at level 2 it jumps straight to where
        // the clock puts it.
        Assert.Equal((float)w.Clock.Time * 2f, start, 3);

        Modules.reducedEffect = level;
        for (int i = 0; i < 50; i++) w.Frame(0.02f);
        float now = w.Render.SkyMaterial.GetFloat("_Rotation");
        if (turns) Assert.Equal((float)w.Clock.Time * 2f, now, 3);
        else Assert.Equal(start, now);

        // back to a high level: the angle of the current game time, at once
        Modules.reducedEffect = 0;
        w.Frame(0.02f);
        Assert.Equal((float)w.Clock.Time * 2f, w.Render.SkyMaterial.GetFloat("_Rotation"), 3);
    }

    [Fact]
    public void Quads_spin_about_their_own_z_axis()
    {
        var w = NewWorld();
        var o = w.Create("Quad");
        o.LocalEulerAngles = new Vector3(0, 90, 0);          // own z points along world x
        o.AddComponent<RotateQuads>().speedRotate = 90f;
        var axis = Vector3.Transform(Vector3.UnitZ, o.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, o.Rotation);
        for (int i = 0; i < 50; i++) w.Frame(0.02f);      // one second: a quarter turn
        var axisAfter = Vector3.Transform(Vector3.UnitZ, o.Rotation);
        var upAfter = Vector3.Transform(Vector3.UnitY, o.Rotation);
        // The quad was turned first, so its own z axis differs from the world's. A spin about the
        // world's z axis would swing this vector around and fail here.
        Assert.True(Vector3.Distance(axis, axisAfter) < 1e-3f, "the own z axis stays put");
        // The dot product of two unit vectors is the cosine of the angle between them, so 0 means
        // a right angle.
        Assert.Equal(0f, Vector3.Dot(up, upAfter), 2);    // turned by 90 degrees
    }
}

/// <summary>A PNG writer for tests: 8-bit rows whose filter cycles through all five kinds.</summary>
static class PngWriter
{
    /// <summary>
    /// Builds a whole PNG in memory. "pixel" must return one byte per channel of the colour type:
    /// grey 1, RGB 3, palette index 1, grey with alpha 2, RGBA 4. "depth" and "interlace" go only
    /// into the header; the rows are written as plain 8-bit ones in any case, which is enough to
    /// see whether a reader refuses such a picture.
    /// </summary>
    public static byte[] Write(int width, int height, int colorType, Func<int, int, byte[]> pixel,
        byte[]? palette = null, byte[]? transparency = null, int depth = 8, int interlace = 0)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // The unfiltered rows are all kept, because the filters predict from the true bytes to the
        // left and above, not from filtered ones.
        var rows = new byte[height][];
        for (int y = 0; y < height; y++)
        {
            rows[y] = new byte[stride];
            for (int x = 0; x < width; x++) pixel(x, y).CopyTo(rows[y], x * channels);
        }
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Rows cycle through none, left, above, average and Paeth, so a picture needs at least
            // five rows to use all of them.
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left. Outside the picture they count as 0, as the PNG format demands.
                int a = i >= channels ? rows[y][i - channels] : 0;
                int b = y > 0 ? rows[y - 1][i] : 0;
                int c = y > 0 && i >= channels ? rows[y - 1][i - channels] : 0;
                int predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The cast wraps at 256: 3 - 250 = -247 is stored as 9, and a reader that adds 250
                // gets 259, which wraps back to 3.
                raw.WriteByte((byte)(rows[y][i] - predicted));
            }
        }
        var packed = new MemoryStream();
        // The stream has to be disposed before "packed" is read, since only then are the last
        // compressed bytes written. The final argument keeps "packed" open through that.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, true))
            z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Writes the length with the highest byte first, then the type and the body. The length
        // counts the body alone, without the type or the four closing bytes.
        void Chunk(string type, byte[] body)
        {
            png.Write(new[] { (byte)(body.Length >> 24), (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length });
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(body);
            png.Write(new byte[4]);                               // the reader does not check sums
        }
        // Width and height are four bytes each, and the upper two are fixed at 0, so sizes up to
        // 65535 can be written.
        Chunk("IHDR", new byte[] { 0, 0, (byte)(width >> 8), (byte)width, 0, 0, (byte)(height >> 8), (byte)height,
            (byte)depth, (byte)colorType, 0, 0, (byte)interlace });
        // The format wants the palette before the transparency table and both before the pixel
        // data.
        if (palette != null) Chunk("PLTE", palette);
        if (transparency != null) Chunk("tRNS", transparency);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 15 the estimate is 15, so
    /// c wins. On a tie a goes before b and b before c, and a reader has to use the same order or
    /// the bytes come out wrong.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>Web requests and the PNG reader of downloaded pictures.</summary>
[Collection(SerialCollection.Name)]
public class WebRequestTests
{
    /// <summary>
    /// Answers with the method and the body it received, so a test can read from the reply what was
    /// really sent. The path /broken gives status 500.
    /// </summary>
    sealed class EchoServer : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            if (request.RequestUri!.AbsolutePath == "/broken") return new HttpResponseMessage(HttpStatusCode.InternalServerError);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(request.Method + " " + body) };
        }
    }

    /// <summary>
    /// Waits in real time and runs no game frame, so a request must finish without help from the
    /// game loop. After ten seconds the check fails instead of waiting for ever.
    /// </summary>
    static void Await(WebRequest r)
    {
        var clock = Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Requests_finish_on_their_own_and_report_failures_in_one_line()
    {
        WebRequest.UseHandler(new EchoServer());
        try
        {
            // Form encoding turns the ë into its two UTF-8 bytes, %C3%AB, and the space into a
            // plus sign.
            var post = WebRequest.PostForm("http://score.test/PostScoreBS.php", new Dictionary<string, string> { ["name"] = "Zoë K", ["score"] = "12" });
            var get = WebRequest.Get("http://score.test/GetScoreBS.php");
            var broken = WebRequest.Get("http://score.test/broken");
            var notWeb = WebRequest.Get("file:///etc/hosts");
            Assert.True(notWeb.IsDone);                              // refused at once, without a request
            foreach (var r in new[] { post, get, broken }) Await(r);
            Assert.Equal("POST name=Zo%C3%AB+K&score=12", post.Text);
            Assert.Equal("GET ", get.Text);
            Assert.True(get.Succeeded);
            Assert.Equal("HTTP 500", broken.Error);
            Assert.False(broken.Succeeded);
            Assert.Equal("", broken.Text);
            Assert.Equal("not an http(s) address", notWeb.Error);
            // The server answers this with status 200 and text, so the error must come from
            // reading the body as a picture and not from the transfer.
            var picture = WebRequest.GetPicture("http://score.test/not-a-picture");
            Await(picture);
            Assert.Null(picture.Picture);
            Assert.Equal("not a picture this game reads", picture.Error);
        }
        finally { WebRequest.UseHandler(null); }
    }

    // a pattern that makes every filter do something: (x, y) mixes into each channel differently
    static byte V(int x, int y, int k) => (byte)(x * 37 + y * 91 + k * 53 + x * y * 7);

    [Theory]
    [InlineData(0)]    // grey
    [InlineData(2)]    // RGB
    [InlineData(4)]    // grey with alpha
    [InlineData(6)]    // RGBA
    public void Every_filter_and_colour_type_reads_back_as_rgba(int colorType)
    {
        // Eleven rows take each filter through at least two rows, and unequal sides would expose
        // swapped axes.
        const int w = 9, h = 11;
        byte[] Pixel(int x, int y) => colorType switch
        {
            0 => new[] { V(x, y, 0) },
            2 => new[] { V(x, y, 0), V(x, y, 1), V(x, y, 2) },
            4 => new[] { V(x, y, 0), V(x, y, 3) },
            _ => new[] { V(x, y, 0), V(x, y, 1), V(x, y, 2), V(x, y, 3) },
        };
        var t = PngPicture.Decode(PngWriter.Write(w, h, colorType, Pixel))!;
        Assert.Equal((w, h), (t.Width, t.Height));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = Pixel(x, y);
                // The reader's result has four channels whatever the source: grey is repeated in
                // red, green and blue, and a missing alpha becomes 255.
                byte[] expected = colorType switch
                {
                    0 => new[] { p[0], p[0], p[0], (byte)255 },
                    2 => new[] { p[0], p[1], p[2], (byte)255 },
                    4 => new[] { p[0], p[0], p[0], p[1] },
                    _ => p,
                };
                int i = (y * w + x) * 4;
                Assert.Equal(expected, t.Pixels[i..(i + 4)]);
            }
    }

    [Fact]
    public void A_palette_picture_takes_its_colours_and_transparency_from_the_tables()
    {
        // Three entries of three bytes: red, green, blue. The alpha table is shorter than the
        // palette, and the entries it does not cover must come out opaque.
        var palette = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255 };
        var alpha = new byte[] { 128 };                            // only the first entry is see-through
        var t = PngPicture.Decode(PngWriter.Write(3, 2, 3, (x, y) => new[] { (byte)((x + y) % 3) }, palette, alpha))!;
        // Row 0 has the indices 0, 1, 2. Its three pixels fill bytes 0 to 11, so byte 12 begins
        // row 1, whose first index is (0 + 1) % 3 = 1, green.
        Assert.Equal(new byte[] { 255, 0, 0, 128, 0, 255, 0, 255, 0, 0, 255, 255 }, t.Pixels[0..12]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, t.Pixels[12..16]);
    }

    [Fact]
    public void What_it_cannot_read_gives_no_picture()
    {
        byte[] Rgba(int x, int y) => new byte[] { 1, 2, 3, 4 };
        // The intact picture is read first, so the refusals below can be put down to what was
        // changed in each case.
        var good = PngWriter.Write(4, 4, 6, Rgba);
        Assert.NotNull(PngPicture.Decode(good));
        Assert.Null(PngPicture.Decode(System.Text.Encoding.ASCII.GetBytes("<html>not found</html>")));
        Assert.Null(PngPicture.Decode(good[..(good.Length / 2)]));                        // cut short
        Assert.Null(PngPicture.Decode(PngWriter.Write(4, 4, 6, Rgba, depth: 16)));
        Assert.Null(PngPicture.Decode(PngWriter.Write(4, 4, 6, Rgba, interlace: 1)));
        // Three palette bytes make one entry, so 0 is the only valid index.
        Assert.Null(PngPicture.Decode(PngWriter.Write(2, 2, 3, (x, y) => new byte[] { 5 }, new byte[] { 1, 2, 3 })));   // index past the palette
        Assert.Null(PngPicture.Decode(Array.Empty<byte>()));
    }
}
