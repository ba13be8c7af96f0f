using Dashling.Engine;

namespace Dashling.Game.Replay;

/// <summary>
/// Records every run of a world: from the return to the menu that lays it out to the game over, the clock's
/// frame times and time scale and what the player did (the hero commands, the tap to play, the run's item
/// buttons, a revive paid with keys). Everything is kept in tables made once, so a frame allocates nothing;
/// the recording is put together when the run ends and handed to <see cref="Finished"/>.
/// </summary>
/// <remarks>
/// The actions are taken where every input path meets (the page's hero commands and the buttons' handlers), so
/// a run steered by the pointer, the keys or the bot is recorded alike. The replay gives them back at the top of
/// the frame, where the touch area, the keys and the bot also give theirs, before the hero's update.
/// </remarks>
public sealed class RunRecorder : IWorldSystem
{
    [ThreadStatic] static RunRecorder? current;

    readonly World world;
    readonly float[] frameTimes = new float[RecordingFile.MaxFrames];
    readonly float[] timeScales = new float[RecordingFile.MaxFrames];
    readonly int[] eventStart = new int[RecordingFile.MaxFrames + 1];
    readonly RunEvent[] events = new RunEvent[RecordingFile.MaxFrames / 4];
    RecordingCommands? commands;

    ClockState frameClock;
    float frameScale;
    StatusGame frameStatus;
    bool recording, updatesDone;
    int frames, eventCount, crashFrame;
    RunStart start = new();

    /// <summary>Called with each finished run, on the thread that ran the world.</summary>
    public Action<RunRecording>? Finished;

    /// <summary>The name written into recordings; when empty, the player's own (<see cref="OwnName"/>).</summary>
    public string playerName = "";

    /// <summary>The name the player posts to the lists, or "" while it is the no-name placeholder.</summary>
    public static string OwnName() => OnlineNames.IsPlaceholder(Modules.fbName) ? "" : OnlineNames.Clean(Modules.fbName);

    /// <summary>Runs given to <see cref="Finished"/>.</summary>
    public int RunsRecorded { get; private set; }

    public bool Recording => recording;


    RunRecorder(World world) => this.world = world;

    /// <summary>Records the runs of <paramref name="world"/> (once; later calls return the same recorder).</summary>
    public static RunRecorder Install(World world)
    {
        var r = world.GetSystem<RunRecorder>();
        if (r != null) return r;
        r = new RunRecorder(world);
        world.AddSystem(r);
        return r;
    }

    public static RunRecorder? Of(World world) => world.GetSystem<RunRecorder>();

    // ---- what the game tells it ------------------------------------------------------------------

    /// <summary>The menu was laid out again (<see cref="PageMainGame.ResetGame"/>): a new recording starts with this frame.</summary>
    public static void MenuReset(PageMainGame page)
    {
        current?.Begin(page);
        ReplayPlayer.AtReset();
    }

    /// <summary>The player did something a replay must do again.</summary>
    public static void Note(RunEvent e) => current?.Add(e);

    void Begin(PageMainGame page)
    {
        if (page.heroCommands is not RecordingCommands)
            page.heroCommands = commands = new RecordingCommands(page.heroCommands ?? HeroCommands.Instance);
        recording = true;
        var air = HighItemsController.Current;
        frames = eventCount = 0;
        eventStart[0] = 0;
        crashFrame = -1;
        start = new RunStart
        {
            heroCode = Modules.codeHeroUse, skisCode = Modules.codeSkisUse,
            levelPower = Modules.levelUpgradePower, levelMagnet = Modules.levelUpgradeMagnet, levelRocket = Modules.levelUpgradeRocket,
            levelXPoint = Modules.levelUpgradeXPoint, levelCable = Modules.levelUpgradeCable, levelSkis = Modules.levelUpgradeSkis,
            totalKey = Modules.totalKey, totalSkis = Modules.totalSkis,
            totalHeadStart = Modules.totalHeadStart, totalScoreBooster = Modules.totalScoreBooster,
            indexTypeTerrain = Modules.indexTypeTerrain, indexRunTerrain = Modules.indexRunTerrain,
            pointRunTerrain = Modules.pointRunTerrain, pointHeroTerrain = Modules.pointHeroTerrain,
            listCodeTerrain = Modules.listCodeTerrain,
            missions = Modules.dataMissionsUse, challenge = Modules.dataChallengeUse,
            autoMissions = Modules.autoGetMissions, autoChallenge = Modules.autoGetChallenge,
            missionOffered = Modules.currentMission?.id ?? -1, challengeOffered = Modules.currentChallenge?.id ?? -1,
            missionsDone = Done(Modules.KeyMissionTag), challengesDone = Done(Modules.KeyChallengeTag),
            guide = Modules.guideOn, guideAtTap = Modules.guideOn, autoTapPlay = Modules.autoTapPlay,
            clock = frameClock,
            airLane = air?.indexLane ?? 0, airOldLane = air?.oldLane ?? 0, airCoin = air?.oldIndexCoins ?? 0,
            airRun = air?.runCoinLane ?? 0, airTotal = air?.totalCoinLane ?? 0,
            resetPhase = world.Clock.InFixedStep ? ResetPhase.FixedStep : updatesDone ? ResetPhase.AfterUpdates : ResetPhase.Update,
            random = world.Random.State,
            worldSeed = world.Random.Seed,
        };
    }

    // a damaged (negative) count reads as none, as the dialogs read it
    static int Done(string key) => Math.Max(0, SaveLoadData.store.GetInt(key, 0));

    void Add(RunEvent e)
    {
        if (!recording) return;
        // the tutorial may be switched off on the menu up to the tap (the bot does): the tap's state is the run's
        if (e == RunEvent.TapToPlay) start.guideAtTap = Modules.guideOn;
        // more actions than a run can hold end the recording rather than grow it
        if (eventCount == events.Length || eventCount - eventStart[frames] >= 16) { recording = false; return; }
        events[eventCount++] = e;
    }

    // ---- the frame -------------------------------------------------------------------------------

    void IWorldSystem.BeginFrame(World w)
    {
        current = this;
        frameClock = w.Clock.Save();
        frameScale = w.Clock.TimeScale;
        frameStatus = Modules.statusGame;
        updatesDone = false;
        if (recording) eventStart[frames] = eventCount;
    }

    void IWorldSystem.AfterUpdate(World w) => updatesDone = true;

    void IWorldSystem.AfterFrame(World w)
    {
        if (current == this) current = null;
        if (!recording) return;
        if (frames == frameTimes.Length) { recording = false; return; }
        frameTimes[frames] = w.Clock.RealDeltaTime;
        timeScales[frames] = frameScale;
        eventStart[frames + 1] = eventCount;
        var status = Modules.statusGame;
        bool banked = Modules.runBanked && status == StatusGame.over;
        if (status == StatusGame.over && frameStatus != StatusGame.over && !banked) crashFrame = frames;
        frames++;
        if (banked) Finish();
    }

    /// <summary>
    /// The recorder's work in a frame of a run under way, measured on a recorder of its own that records
    /// <paramref name="frames"/> frames of <paramref name="world"/>'s clock as it stands: seconds and bytes allocated per frame.
    /// </summary>
    public static (double Seconds, double Bytes) MeasureFrameCost(World world, int frames = 200_000)
    {
        var r = new RunRecorder(world) { recording = true };
        IWorldSystem s = r;
        var saved = current;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            if (r.frames == r.frameTimes.Length) r.frames = 0;
            s.BeginFrame(world);
            s.AfterFrame(world);
        }
        double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        current = saved;
        return (seconds / frames, (double)bytes / frames);
    }

    void Finish()
    {
        recording = false;
        var terrain = PageMainGame.Of(world)?.GetComponent<TerrainController>();
        var r = new RunRecording
        {
            playerName = playerName.Length > 0 ? playerName : OwnName(),
            start = start,
            outcome = new RunOutcome(frames, crashFrame, Modules.scorePlayer, Modules.coinPlayer, terrain?.distanceRun ?? 0f),
            frameTimes = frameTimes.AsSpan(0, frames).ToArray(),
            timeScales = timeScales.AsSpan(0, frames).ToArray(),
            eventStart = eventStart.AsSpan(0, frames + 1).ToArray(),
            events = events.AsSpan(0, eventCount).ToArray(),
        };
        RunsRecorded++;
        Finished?.Invoke(r);
    }

    /// <summary>Passes the hero commands on and notes each one.</summary>
    sealed class RecordingCommands : IHeroCommands
    {
        readonly IHeroCommands inner;
        public RecordingCommands(IHeroCommands inner) => this.inner = inner;
        public void MoveLeft(bool more) { Note(more ? RunEvent.MoveLeftMore : RunEvent.MoveLeft); inner.MoveLeft(more); }
        public void MoveRight(bool more) { Note(more ? RunEvent.MoveRightMore : RunEvent.MoveRight); inner.MoveRight(more); }
        public void MoveUp(bool more) { Note(more ? RunEvent.MoveUpMore : RunEvent.MoveUp); inner.MoveUp(more); }
        public void MoveDown(bool more) { Note(more ? RunEvent.MoveDownMore : RunEvent.MoveDown); inner.MoveDown(more); }
        public void UseSkis() { Note(RunEvent.UseSkis); inner.UseSkis(); }
    }
}
