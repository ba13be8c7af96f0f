using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game.Replay;

/// <summary>
/// Plays a <see cref="RunRecording"/> in a world of its own: the world boots with a store in memory (a replay
/// never writes the player's progress), waits on the menu, then takes the recording's clock, random state and
/// starting state and is stepped frame by frame with the recorded frame times and actions.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>Seconds the menu idles before the recording starts, so the menu's own opening is over.</summary>
    public const float MenuIdle = 1.5f;
    const float BootFrame = 1f / 60f;

    RunRecording recording = new();
    int frame = -1;
    double menuSince = -1;
    StatusGame frameStatus;
    bool resetDone;

    public RunRecording Recording => recording;
    /// <summary>The next recorded frame to play; -1 while the world is still booting.</summary>
    public int Frame => frame;
    public bool Started => frame >= 0;
    /// <summary>The frame time of the next recorded frame (0 once the replay is over).</summary>
    public float NextFrameTime => frame >= 0 && !Done ? recording.frameTimes[frame] : 0f;
    public bool Done => frame >= recording.FrameCount;
    /// <summary>The frame in which the replayed run crashed for the last time, or −1.</summary>
    public int CrashFrame { get; private set; } = -1;

    /// <summary>Boots a world for <paramref name="recording"/> with its own memory store, no adverts and no score posts.</summary>
    public static ReplayPlayer Boot(RunRecording recording, int width = 480, int height = 800)
    {
        var settings = new GameSettings { AdsEnabled = false, ServerBaseAddress = "" };
        var world = GameBoot.Start(new BootOptions { Store = new MemoryStore(), DeviceId = "Null", Seed = recording.start.worldSeed, Settings = settings });
        world.Input.ScreenWidth = width;
        world.Input.ScreenHeight = height;
        var o = new SceneObject("ReplayPlayer");
        var player = o.AddComponent<ReplayPlayer>();
        player.recording = recording;
        world.KeepAcrossScenes(o);
        return player;
    }

    /// <summary>Runs one frame of the replay's world: a booting frame, or the next recorded one. False once it is over.</summary>
    public bool Step()
    {
        var world = World;
        if (Done) return false;
        if (frame < 0)
        {
            world.Frame(BootFrame);
            // a run recorded from the main scene's start starts at this world's own: the next frame is its first
            if (world.Scenes.ActiveScene == GameBoot.MainScene && recording.start.resetPhase == ResetPhase.FixedStep)
            {
                Prime();
                Modules.autoTapPlay = recording.start.autoTapPlay;
                return true;
            }
            if (world.Scenes.ActiveScene == GameBoot.LoadingScene)
            {
                var loader = world.FindObject(LoadingSceneBuilder.ScreenName)?.GetComponent<LoadController>();
                if (loader != null && loader.LoadingComplete && !loader.IsInvoking(nameof(LoadController.NextScene))) loader.PlayButton();
                return true;
            }
            if (world.Scenes.ActiveScene != GameBoot.MainScene || Modules.statusGame != StatusGame.menu || PageMainGame.Of(world) == null) return true;
            if (menuSince < 0) menuSince = world.Clock.Time;
            if (world.Clock.Time >= menuSince + MenuIdle) Prime();
            return true;
        }
        world.Clock.TimeScale = recording.timeScales[frame];
        frameStatus = Modules.statusGame;
        stepping = this;
        try { world.Frame(recording.frameTimes[frame]); }
        finally { stepping = null; }
        if (frame == 0 && recording.start.resetPhase == ResetPhase.AfterUpdates) Reset();
        var status = Modules.statusGame;
        if (status == StatusGame.over && frameStatus != StatusGame.over && !Modules.runBanked) CrashFrame = frame;
        frame++;
        return !Done;
    }

    /// <summary>Runs the whole replay headless and returns how it ended.</summary>
    public RunOutcome PlayToEnd()
    {
        while (Step()) { }
        return Outcome;
    }

    /// <summary>Where the replayed run stands now.</summary>
    public RunOutcome Outcome =>
        new(Math.Max(0, frame), CrashFrame, Modules.scorePlayer, Modules.coinPlayer, PageMainGame.Of(World)?.GetComponent<TerrainController>()?.distanceRun ?? 0f);

    void Prime()
    {
        var s = recording.start;
        Modules.codeHeroUse = s.heroCode; Modules.codeSkisUse = s.skisCode;
        Modules.levelUpgradePower = s.levelPower; Modules.levelUpgradeMagnet = s.levelMagnet; Modules.levelUpgradeRocket = s.levelRocket;
        Modules.levelUpgradeXPoint = s.levelXPoint; Modules.levelUpgradeCable = s.levelCable; Modules.levelUpgradeSkis = s.levelSkis;
        Modules.totalKey = s.totalKey; Modules.totalSkis = s.totalSkis;
        Modules.totalHeadStart = s.totalHeadStart; Modules.totalScoreBooster = s.totalScoreBooster;
        Modules.indexTypeTerrain = s.indexTypeTerrain; Modules.indexRunTerrain = s.indexRunTerrain;
        Modules.pointRunTerrain = s.pointRunTerrain; Modules.pointHeroTerrain = s.pointHeroTerrain;
        Modules.listCodeTerrain = s.listCodeTerrain;
        Modules.dataMissionsUse = s.missions; Modules.dataChallengeUse = s.challenge;
        // the dialogs choose their offers again at the menu's layout, from the same point
        Modules.autoGetMissions = s.autoMissions; Modules.autoGetChallenge = s.autoChallenge;
        Modules.currentMission = Modules.missionList.Find(m => m.id == s.missionOffered);
        Modules.currentChallenge = Modules.challengeList.Find(c => c.id == s.challengeOffered);
        SaveLoadData.store.SetInt(Modules.KeyMissionTag, s.missionsDone);
        SaveLoadData.store.SetInt(Modules.KeyChallengeTag, s.challengesDone);
        Modules.guideOn = s.guide;
        if (s.resetPhase != ResetPhase.FixedStep)
        {
            // the run in progress counts as banked until the replayed reset starts a new one
            Modules.statusGame = StatusGame.over;
            Modules.runBanked = true;
        }
        World.Clock.Restore(s.clock);
        frame = 0;
    }

    [ThreadStatic] static ReplayPlayer? stepping;

    /// <summary>The menu is being laid out: the replay's first one takes the recording's random state at this very point.</summary>
    internal static void AtReset()
    {
        var p = stepping;
        if (p == null || p.frame != 0 || p.resetDone) return;
        p.resetDone = true;
        var s = p.recording.start;
        p.World.Random.State = s.random;
        if (HighItemsController.Current is { } air)
        {
            air.indexLane = s.airLane; air.oldLane = s.airOldLane; air.oldIndexCoins = s.airCoin;
            air.runCoinLane = s.airRun; air.totalCoinLane = s.airTotal;
        }
    }

    protected override void Update()
    {
        if (frame < 0 || Done) return;
        var page = PageMainGame.Of(World);
        if (page == null) return;
        if (frame == 0 && recording.start.resetPhase == ResetPhase.Update) Reset();
        foreach (var e in recording.EventsOf(frame)) Apply(page, e);
    }

    void Reset()
    {
        var page = PageMainGame.Of(World);
        if (page == null || resetDone) return;
        Modules.autoTapPlay = recording.start.autoTapPlay;
        page.ResetGame();
    }

    void Apply(PageMainGame page, RunEvent e)
    {
        var c = page.Commands;
        switch (e)
        {
            case RunEvent.MoveLeft: c.MoveLeft(false); break;
            case RunEvent.MoveRight: c.MoveRight(false); break;
            case RunEvent.MoveUp: c.MoveUp(false); break;
            case RunEvent.MoveDown: c.MoveDown(false); break;
            case RunEvent.MoveLeftMore: c.MoveLeft(true); break;
            case RunEvent.MoveRightMore: c.MoveRight(true); break;
            case RunEvent.MoveUpMore: c.MoveUp(true); break;
            case RunEvent.MoveDownMore: c.MoveDown(true); break;
            case RunEvent.UseSkis: c.UseSkis(); break;
            case RunEvent.TapToPlay: Modules.guideOn = recording.start.guideAtTap; page.ClickPlayGame(true); break;
            case RunEvent.HeadStart: ItemButton("headStart")?.ClickButton(); break;
            case RunEvent.ScoreBooster: ItemButton("scoreBooster")?.ClickButton(); break;
            case RunEvent.Revive: Modules.mesSaveMeBox?.GetComponent<MessageSaveMe>()?.ButtonSaveMeClick(); break;
            case RunEvent.MissionsOpened: page.ButtonMissionsClick(); break;
            case RunEvent.ChallengeOpened: page.ButtonChallengeClick(); break;
            case RunEvent.MissionsApplyCancel: page.missionsBox?.GetComponent<MissionsController>()?.ButtonApplyCancelClick(); break;
            case RunEvent.ChallengeApplyCancel: page.challengeBox?.GetComponent<ChallengeController>()?.ButtonApplyCancelClick(); break;
            case RunEvent.MissionsClosed: page.missionsBox?.GetComponent<MissionsController>()?.ButtonCloseClick(); break;
            case RunEvent.ChallengeClosed: page.challengeBox?.GetComponent<ChallengeController>()?.ButtonCloseClick(); break;
        }
    }

    static ButtonItemBuy? ItemButton(string code)
    {
        var holder = Modules.containButtonBuy;
        if (holder == null) return null;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var b = holder.GetChild(i).GetComponentInChildren<ButtonItemBuy>();
            if (b != null && b.codeItem == code) return b;
        }
        return null;
    }
}
