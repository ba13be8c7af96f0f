using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game.Replay;

/// <summary>How a race against a ghost ended.</summary>
public enum RaceResult { None, Won, Lost, Left }

/// <summary>
/// A race against a recorded run. The player's next run starts from the ghost's track (its random state and
/// terrain), while the ghost's recording plays in a headless world of its own (<see cref="ReplayPlayer"/>),
/// stepped after each of the player's frames until it has run as long as the player's run. The ghost is drawn as
/// a translucent copy of its hero where it really was: its lane and height, and ahead or behind by the
/// difference of the distances run; the run overlay shows the gap in points.
/// </summary>
/// <remarks>
/// Passing the ghost's final score wins (counted the moment it happens), a crash below it loses, leaving the run
/// before either fails; each is stored at once (<see cref="RaceCounters"/>). The ghost's world is stepped after
/// the player's frame is over, so neither world's frame runs inside the other's.
/// </remarks>
public sealed class GhostRace : IWorldSystem
{
    /// <summary>Frames the ghost's world may take to boot and reach the start of its run.</summary>
    public const int MaxBootFrames = 60 * 90;
    /// <summary>Ghost frames stepped at most after one of the player's (a long player frame catches up over several).</summary>
    public const int MaxCatchUp = 12;
    public const float GhostAlpha = 0.45f;
    /// <summary>Height of the name above the ghost's feet.</summary>
    const float NameHeight = 2.2f;

    enum Phase { Idle, Booting, Laying, Waiting, Racing }

    readonly World world;
    Phase phase;
    RunRecording? ghost;
    ReplayPlayer? replay;
    GameSession? ghostSession;
    TerrainController? ghostTerrain, terrain;
    PageMainGame? page;
    Camera? camera;
    double playerStart, ghostStart;
    float lastDistance;

    SceneObject? copy;
    Animator? copyAnim, ghostAnim;
    string? copiedState;
    SceneObject? overlay;
    UiLabel? gapLabel, signLabel, nameLabel;
    UiElement? nameRect;

    GhostRace(World world) => this.world = world;

    /// <summary>The race feature of <paramref name="world"/> (made once).</summary>
    public static GhostRace Install(World world)
    {
        var r = world.GetSystem<GhostRace>();
        if (r != null) return r;
        r = new GhostRace(world);
        world.AddSystem(r);
        return r;
    }

    public static GhostRace? Of(World? world) => world?.GetSystem<GhostRace>();

    /// <summary>The main scene is built: the online box's create button races the best run of this game.</summary>
    public static void UseInOnlineBox() => OnlineRaceHook.Create = CreateFromBest;

    /// <summary>What the online box's create does: a race against the best run kept, or a line saying there is none.</summary>
    public static void CreateFromBest()
    {
        var w = GameSession.Current.world;
        if (w == null) return;
        var best = ReadBest(ReplayLibrary.Current, out string why);
        // a best run kept before recordings carried the name is the player's all the same
        if (best != null && best.playerName.Length == 0) best.playerName = RunRecorder.OwnName();
        if (best == null || !Install(w).Start(best))
        {
            if (why.Length > 0) Log.Info("ghost race: no best run: " + why);
            w.FindObject("MessageNetwork")?.GetComponent<MessageNetwork>()?.ShowQuickMessage(AllLanguages.Text(AllLanguages.raceNoBest), 3f);
        }
    }

    /// <summary>The best run kept by <paramref name="library"/>, once its writes are done; null when there is none or it does not read.</summary>
    public static RunRecording? ReadBest(ReplayLibrary? library, out string why)
    {
        why = "";
        if (library == null) { why = "runs are not recorded"; return null; }
        library.Flush();
        if (!File.Exists(library.BestPath)) return null;
        var best = RecordingFile.ReadFile(library.BestPath, out why);
        return best != null && best.FrameCount > 0 ? best : null;
    }

    // ---- what the race shows -------------------------------------------------------------------------

    public bool Active => phase != Phase.Idle;
    public bool Racing => phase == Phase.Racing;
    /// <summary>Started, and the ghost's world not yet booted (it boots at the end of the frame).</summary>
    public bool Booting => phase is Phase.Booting or Phase.Laying;
    public RunRecording? Ghost => ghost;
    /// <summary>Game seconds since the race's run got under way.</summary>
    public double RaceSeconds => phase == Phase.Racing ? world.Clock.Time - playerStart : 0;
    /// <summary>How the last race ended (None while one is under way or none was run).</summary>
    public RaceResult LastResult { get; private set; }
    /// <summary>The ghost's score, distance and place now.</summary>
    public float GhostScore { get; private set; }
    public float GhostDistance { get; private set; }
    public Vector3 GhostPosition { get; private set; }
    /// <summary>The player's score less the ghost's, in whole points.</summary>
    public long Gap { get; private set; }
    /// <summary>The translucent copy of the ghost's hero in the player's world.</summary>
    public SceneObject? Copy => copy;
    /// <summary>The ghost's world (for checks).</summary>
    public World? GhostWorld => replay?.World;

    /// <summary>
    /// Starts a race against <paramref name="recording"/> with the player's next run; a race under way is left
    /// (and counts as left). This is the way in for any recording: the best run kept, or one fetched elsewhere and
    /// read by <see cref="RecordingFile.Read"/>. False when the recording cannot be raced (no frames or no run).
    /// </summary>
    public bool Start(RunRecording recording)
    {
        if (recording.FrameCount == 0 || recording.outcome.Frames <= 0) return false;
        if (phase != Phase.Idle) End(phase == Phase.Racing && LastResult == RaceResult.None ? RaceResult.Left : LastResult);
        ghost = recording;
        LastResult = RaceResult.None;
        phase = Phase.Booting;
        return true;
    }

    /// <summary>Leaves the race without a run (nothing is counted).</summary>
    public void Cancel() { if (phase != Phase.Idle) End(RaceResult.None, count: false); }

    void IWorldSystem.AfterFrame(World w)
    {
        if (phase == Phase.Idle) return;
        var own = GameSession.Of(world);
        if (own == null) return;
        try
        {
            if (phase == Phase.Booting) Boot(own);
            else if (phase != Phase.Laying) Follow(own);
        }
        finally
        {
            // only when it changed: a change of the flowing session allocates
            if (!ReferenceEquals(GameSession.Current, own)) GameSession.Current = own;
        }
    }

    // ---- setting the race up ---------------------------------------------------------------------------

    void Boot(GameSession own)
    {
        var rec = ghost!;
        replay = ReplayPlayer.Boot(rec, world.Input.ScreenWidth, world.Input.ScreenHeight);
        ghostSession = GameSession.Of(replay.World);
        int frames = 0;
        while (frames++ < MaxBootFrames && Modules.statusGame != StatusGame.play && replay.Step()) { }
        if (Modules.statusGame != StatusGame.play)
        {
            Log.Warn("ghost race: the ghost's run does not start");
            GameSession.Current = own;
            End(RaceResult.None, count: false);
            return;
        }
        ghostStart = replay.World.Clock.Time;
        // from here on its frames run without taking over the session of the code that steps them
        ghostSession!.Guest = true;
        ghostTerrain = PageMainGame.Of(replay.World)?.GetComponent<TerrainController>();
        var ghostHero = Modules.mainCharacter;
        ghostAnim = ghostHero?.GetComponent<HeroController>()?.aniController ?? ghostHero?.GetComponent<Animator>();

        GameSession.Current = own;
        // the player's run is laid out at the end of the next frame, within that frame's recording
        phase = Phase.Laying;
    }

    void IWorldSystem.EndFrame(World w)
    {
        if (phase == Phase.Laying) LayOut(ghost!);
    }

    /// <summary>
    /// The player's side: the menu laid out again on the ghost's track and the run started by itself, as the results
    /// page's play starts one. Done at the end of a frame, so a recording of the race's own run begins with it and replays.
    /// </summary>
    void LayOut(RunRecording rec)
    {
        page = PageMainGame.Of(world);
        if (page == null || Modules.statusGame != StatusGame.menu)
        {
            End(RaceResult.None, count: false);
            return;
        }
        terrain = page.GetComponent<TerrainController>();
        camera = page.GetComponent<Camera>() ?? page.Object.GetComponentInChildren<Camera>();
        world.FindObject("MessageNetwork")?.GetComponent<MessageNetwork>()?.ButtonCloseBox();
        TakeTrack(rec.start);
        // the tutorial as it was at the ghost's start (a race is no lesson: the bot's runs have it off)
        Modules.guideOn = rec.start.guideAtTap;
        Modules.autoTapPlay = true;
        page.ResetGame();
        Modules.PlayAudioClipFree(Modules.audioTapPlay, false);
        MakeCopy(rec.start.heroCode);
        MakeOverlay(rec.playerName);
        phase = Phase.Waiting;
    }

    /// <summary>The ghost's track: where the terrain stood, the airborne coins' run and the random state at the menu's layout.</summary>
    void TakeTrack(RunStart s)
    {
        Modules.indexTypeTerrain = s.indexTypeTerrain; Modules.indexRunTerrain = s.indexRunTerrain;
        Modules.pointRunTerrain = s.pointRunTerrain; Modules.pointHeroTerrain = s.pointHeroTerrain;
        Modules.listCodeTerrain = s.listCodeTerrain;
        if (HighItemsController.Current is { } air)
        {
            air.indexLane = s.airLane; air.oldLane = s.airOldLane; air.oldIndexCoins = s.airCoin;
            air.runCoinLane = s.airRun; air.totalCoinLane = s.airTotal;
        }
        world.Random.State = s.random;
    }

    void MakeCopy(string heroCode)
    {
        SceneObject? template = null;
        foreach (var h in Modules.listHeroUse)
            if (h.GetComponent<HeroController>()?.idHero == heroCode) { template = h; break; }
        var hero = Modules.mainCharacter;
        if (template == null || hero == null) return;
        copy = world.Instantiate(template, hero.Position, hero.Rotation, hero.Parent);
        copy.Name = "GhostHero";
        var parts = new List<Component>();
        copy.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var c in parts)
        {
            if (c is MeshRenderer r)
            {
                var m = r.UniqueMaterial();
                m.Transparent = true;
                m.Color = m.Color.WithAlpha(GhostAlpha);
                r.CastShadow = false;
            }
            else if (c is Animator a) copyAnim = a;
            else c.Enabled = false;
        }
    }

    void MakeOverlay(string ghostName)
    {
        var play = page?.containUIPlay;
        if (play == null) return;
        overlay = Ui.Stretch(play, "GhostRace");
        var back = Ui.Image(overlay, "GhostGapBack", Anchor.TopRight, new Vector2(-12, 126), new Vector2(200, 40), new Color4(0.06f, 0.08f, 0.2f, 0.55f), 20);
        var icon = Ui.Label(back.Object, "TextGhost", AllLanguages.raceGhost, 16, new Color4(0.8f, 0.88f, 1f, 1f), Anchor.Left, new Vector2(10, 0),
            new Vector2(80, 34), TextAlignH.Left, false);
        icon.BestFit = true;
        icon.BestFitMinSize = 10f;
        signLabel = Ui.Label(back.Object, "TextGhostSign", "+", 26, Color4.White, Anchor.Right, new Vector2(-84, 0), new Vector2(20, 36), TextAlignH.Right);
        gapLabel = Ui.Label(back.Object, "TextGhostGap", "0", 26, Color4.White, Anchor.Right, new Vector2(-12, 0), new Vector2(70, 36), TextAlignH.Right);
        string shown = ghostName.Trim().Length > 0 ? ghostName.Trim().ToUpperInvariant() : AllLanguages.Text(AllLanguages.raceGhost);
        nameLabel = Ui.Label(overlay, "TextGhostName", shown, 20, new Color4(0.85f, 0.92f, 1f, 0.9f), Anchor.TopLeft, Vector2.Zero,
            new Vector2(220, 30), TextAlignH.Center, true, new Vector2(0.5f, 1f));
        nameRect = nameLabel.Object.GetComponent<UiElement>();
        nameLabel.Object.SetActive(false);
    }

    // ---- the race ---------------------------------------------------------------------------------------

    void Follow(GameSession own)
    {
        if (page == null || page.IsDestroyed)
        {
            End(LastResult == RaceResult.None ? RaceResult.Left : LastResult);
            return;
        }
        if (phase == Phase.Waiting)
        {
            if (Modules.statusGame != StatusGame.play)
            {
                // back on the menu before the run got going: the race is left
                if (Modules.statusGame == StatusGame.menu && Modules.runBanked) End(RaceResult.Left);
                return;
            }
            playerStart = world.Clock.Time;
            lastDistance = 0f;
            phase = Phase.Racing;
        }

        float playerScore = Modules.scorePlayer;
        float playerDistance = terrain?.distanceRun ?? 0f;
        var hero = Modules.mainCharacter;
        bool crashed = Modules.statusGame == StatusGame.over;
        // leaving by home or restart banks the run and lays the menu out again at once: the distance starts over
        bool banked = Modules.runBanked || Modules.statusGame == StatusGame.menu || playerDistance < lastDistance - 0.01f;
        lastDistance = playerDistance;

        StepGhost(world.Clock.Time - playerStart);

        if (LastResult == RaceResult.None && playerScore > ghost!.outcome.Score)
        {
            LastResult = RaceResult.Won;
            RaceCounters.AddWin();
        }
        Gap = TerrainController.Whole(playerScore) - TerrainController.Whole(GhostScore);
        if (banked)
        {
            End(LastResult != RaceResult.None ? LastResult : crashed ? RaceResult.Lost : RaceResult.Left);
            return;
        }
        Place(hero, playerDistance);
        ShowGap();
    }

    /// <summary>Steps the ghost's world until it has run <paramref name="elapsed"/> seconds of game time, and reads where it is.</summary>
    void StepGhost(double elapsed)
    {
        var r = replay!;
        var g = ghostSession!;
        for (int n = 0; n < MaxCatchUp && !r.Done && r.World.Clock.Time - ghostStart < elapsed; n++) r.Step();
        GhostScore = g.Run.scorePlayer;
        GhostDistance = ghostTerrain?.distanceRun ?? 0f;
        var gh = g.Scene.mainCharacter;
        if (gh != null)
        {
            GhostPosition = gh.Position;
            if (copy != null) copy.Rotation = gh.Rotation;
        }
        CopyPose();
    }

    void CopyPose()
    {
        if (copyAnim == null || ghostAnim == null) return;
        var state = ghostAnim.CurrentState;
        if (state == null || ReferenceEquals(state, copiedState)) return;
        copiedState = state;
        var clip = ghostAnim.CurrentClip;
        if (clip == null) return;
        copyAnim.EnsureState(clip);
        copyAnim.CrossFade(state, 0.1f, ghostAnim.GetState(state)?.Speed, ghostAnim.CurrentWrap, ghostAnim.NormalizedTime);
    }

    /// <summary>Puts the copy where the ghost is: its lane and height, ahead or behind the hero by the distance between them.</summary>
    void Place(SceneObject? hero, float playerDistance)
    {
        if (copy == null || hero == null) return;
        var p = GhostPosition;
        p.Z = hero.Position.Z + (GhostDistance - playerDistance);
        copy.Position = p;
        PlaceName(p + new Vector3(0, NameHeight, 0));
    }

    void PlaceName(Vector3 point)
    {
        if (nameLabel == null || nameRect == null || camera == null) return;
        int sw = world.Input.ScreenWidth, sh = world.Input.ScreenHeight;
        if (sw <= 0 || sh <= 0) return;
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(camera.DrawnFieldOfView * MathUtil.Deg2Rad, (float)sw / sh, camera.Near, camera.Far);
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * proj);
        bool visible = clip.W > camera.Near;
        if (visible)
        {
            float scale = Canvas.ScaleFor(sw, sh);
            float x = (clip.X / clip.W + 1f) * 0.5f * sw, y = (1f - clip.Y / clip.W) * 0.5f * sh;
            visible = x > -100 && x < sw + 100 && y > -50 && y < sh + 50;
            nameRect.AnchoredPosition = new Vector2(x / scale, y / scale);
        }
        if (nameLabel.Object.ActiveSelf != visible) nameLabel.Object.SetActive(visible);
    }

    void ShowGap()
    {
        if (gapLabel == null || signLabel == null) return;
        bool ahead = Gap >= 0;
        gapLabel.SetNumber(Math.Abs(Gap), 1);
        signLabel.Text = ahead ? "+" : "-";
        var c = ahead ? Ui.ButtonGreen : new Color4(1f, 0.42f, 0.38f, 1f);
        gapLabel.Color = c;
        signLabel.Color = c;
    }

    void End(RaceResult result, bool count = true)
    {
        if (count)
        {
            // a win is counted the moment the ghost's score is passed
            if (result == RaceResult.Lost && LastResult == RaceResult.None) RaceCounters.AddLoss();
            else if (result == RaceResult.Left && LastResult == RaceResult.None) RaceCounters.AddFail();
        }
        LastResult = result;
        if (copy != null && !copy.IsDestroyed) world.Destroy(copy);
        if (overlay != null && !overlay.IsDestroyed) world.Destroy(overlay);
        copy = overlay = null;
        copyAnim = ghostAnim = null;
        gapLabel = signLabel = nameLabel = null;
        nameRect = null;
        copiedState = null;
        replay = null;
        ghostSession = null;
        ghostTerrain = terrain = null;
        page = null;
        camera = null;
        phase = Phase.Idle;
    }
}
