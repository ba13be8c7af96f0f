using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>
/// A bot that plays the game the way a player does: it taps to play on the menu, steers the hero through the
/// run overlay's commands (<see cref="PageMainGame.Commands"/>), pays for a revive with keys after a crash (or declines it) and presses
/// the next page's buttons, so that runs follow one another. It has a random source of its own, so a seed
/// gives the same run in the same world.
/// </summary>
/// <remarks>
/// Each frame of a run it looks at the solid colliders and the pickups of the laid chunks ahead of the hero,
/// lane by lane. A chunk's contents are indexed once, the first time the chunk is seen (the whole pool is
/// indexed when the bot first meets it); the frame itself only reads the indexes into preallocated tables.
/// A lane is scored by how far it runs free, the coins and pickups on it and the jumps and rolls it needs; the
/// bot changes lanes towards the best reachable one after a reaction delay, and jumps or rolls when an obstacle
/// of its lane is a moment away (with a little jitter); when a jump would come down too late to take off again
/// for the next obstacle, it swipes down to come down at once. It reads the hero's state as a player sees it.
/// Install it at launch, before the main scene loads: its object then comes before the scene's in the world's
/// tree, so its commands reach the hero before the hero's update of the same frame, as the touch area's do.
/// </remarks>
public sealed class AutoPlayer : Component
{
    // ---- settings ------------------------------------------------------------------------------

    /// <summary>Seed of the bot's own random source (reaction delays, jitter, waits).</summary>
    public int seed = 1;
    /// <summary>Delay, in seconds, between seeing that another lane is better and starting to move there.</summary>
    public float reactionMin = 0.12f, reactionMax = 0.24f;
    /// <summary>Jitter, in seconds, of the moment a jump or a roll is started.</summary>
    public float timingJitter = 0.025f;
    /// <summary>Pause between two commands, seconds.</summary>
    public float commandGapMin = 0.06f, commandGapMax = 0.1f;
    /// <summary>Wait on the menu before the tap to play, and on a result page before its button.</summary>
    public float menuWaitMin = 0.8f, menuWaitMax = 1.4f;
    public float pageWaitMin = 0.6f, pageWaitMax = 1.2f;
    /// <summary>Wait before declining the revive.</summary>
    public float declineWait = 0.8f;
    /// <summary>How far ahead the bot looks.</summary>
    public float viewDistance = 70f;
    /// <summary>Seconds of a run after which the bot ends it as a declined revive; 0 for no limit.</summary>
    public float maxRunSeconds;
    /// <summary>Tap to play on the menu.</summary>
    public bool tapToPlay = true;
    /// <summary>On the results page press play (true) or home (false).</summary>
    public bool playAgain = true;
    /// <summary>End runs and press the next pages; a demo leaves both to its owner.</summary>
    public bool endRuns = true;
    /// <summary>Chance in percent that the bot puts on a hoverboard early in a run (it spends one).</summary>
    public int boardPercent = 25;
    /// <summary>Put on a hoverboard from stock when a crash is a moment away and no lane is free.</summary>
    public bool boardRescue = true;
    /// <summary>Tap the head-start and score-booster buttons of the run overlay at the start of a run.</summary>
    public bool useItemButtons = true;
    /// <summary>Play runs rather than the tutorial of a first launch (for this session only: nothing is stored).</summary>
    public bool skipTutorial;
    /// <summary>Chance in percent that the bot misses the jump or roll an obstacle needs (a careless player).</summary>
    public int slipPercent;
    /// <summary>Go for the items of the active mission and the next letter of the active challenge.</summary>
    public bool chaseMissions = true;
    /// <summary>How much more than a coin such an item is worth to the bot.</summary>
    public float missionWeight = 10f;

    // ---- what the bot has done -------------------------------------------------------------------

    /// <summary>Figures of one run the bot played.</summary>
    public readonly record struct RunResult(float Seconds, int Coins, float Score, bool Crashed);

    public int RunsStarted { get; private set; }
    public int RunsEnded { get; private set; }
    /// <summary>Play time of the run under way (or of the last one).</summary>
    public float RunSeconds { get; private set; }
    public RunResult LastRun { get; private set; }
    public double TotalRunSeconds { get; private set; }
    public long TotalCoins { get; private set; }
    public int Crashes { get; private set; }
    /// <summary>Play time of every run ended, in order.</summary>
    public IReadOnlyList<float> RunLengths => runLengths;
    readonly List<float> runLengths = new(64);
    /// <summary>Commands sent since the bot was made: lane changes and boards; jumps; swipes down (rolls, and comings down early).</summary>
    public int Moves { get; private set; }
    public int Jumps { get; private set; }
    public int Rolls { get; private set; }
    /// <summary>Called at the end of every run the bot played, with its figures.</summary>
    public Action<RunResult>? runEnded;

    /// <summary>The lane the bot is heading for (−1, 0, +1).</summary>
    public int TargetLane => committedLane;

    /// <summary>Makes a bot on an object of its own that lives across scene changes.</summary>
    public static AutoPlayer Install(World world, int seed)
    {
        var o = new SceneObject("AutoPlayer");
        var bot = o.AddComponent<AutoPlayer>();
        bot.seed = seed;
        world.KeepAcrossScenes(o);
        return bot;
    }

    /// <summary>Starts the random source again from a seed, and forgets what the bot was waiting for.</summary>
    public void Reseed(int newSeed)
    {
        seed = newSeed;
        rng = new GameRandom(newSeed);
        Forget();
    }

    /// <summary>Forgets the run under way (not counted) and what the bot was waiting for.</summary>
    public void Forget()
    {
        inRun = crashedRun = declined = false;
        phase = Phase.None;
        wait = -1f;
        ForgetRun();
    }

    // ---- state ---------------------------------------------------------------------------------

    enum Phase { None, Menu, Opening, Run, Over, Page }

    GameRandom? rng;
    GameRandom Rng => rng ??= new GameRandom(seed);

    Phase phase;
    float wait = -1f;            // countdown of the current menu, page or decline wait
    float overFor, offeredFor;   // seconds in "over", and with the revive offered
    bool declined;
    bool inRun, crashedRun;
    int coinsAtStart;

    int committedLane, pendingLane = int.MinValue;
    float pendingAt;
    float commandCooldown;
    float jitter;
    float runClock;
    float rollStartedAt = -10f;
    bool wasDown;
    float lastGroundY;
    bool boardTried;
    bool itemsTapped;
    float itemTapAt;
    float guideWait = -1f;
    int judgedId;
    bool slipping;

    // ---- the chunk index -----------------------------------------------------------------------

    /// <summary>A solid collider of a chunk that the hero can touch.</summary>
    struct Solid
    {
        public Collider Collider;
        public BarrierController? Barrier;
        public bool Walkable, Slow;
        /// <summary>Index of the walkable slope that leads onto this solid's top, or −1.</summary>
        public int Ramp;
    }

    sealed class ChunkIndex
    {
        public Solid[] Solids = Array.Empty<Solid>();
        public ItemInformation[] Items = Array.Empty<ItemInformation>();
    }

    readonly Dictionary<SceneObject, ChunkIndex> chunks = new(256);
    CreatePoolTerrains? indexedPool;
    int indexedPoolCount;
    readonly List<Solid> buildSolids = new(64);
    readonly List<ItemInformation> buildItems = new(128);
    readonly List<Collider> buildColliders = new(64);

    // ---- the per-frame tables ------------------------------------------------------------------

    enum Need : byte { Jump, Roll, Block, Walk }

    struct Hazard
    {
        public float Z0, Z1, Y0, Y1, Closing;
        public Need Need;
        public bool Slow, Ramped;
        public float RampZ0;
        public int Id;
    }

    const int Lanes = 3;
    const int MaxPerLane = 64;
    readonly Hazard[] hazards = new Hazard[Lanes * MaxPerLane];
    readonly int[] hazardCount = new int[Lanes];
    readonly float[] coinsAhead = new float[Lanes];
    readonly float[] laneScore = new float[Lanes];
    readonly float[] laneFree = new float[Lanes];

    // what the frame knows about the hero and the world
    float worldSpeed, laneTime, laneWidth, jumpReach, heroY, groundY, groundBelow, footLift, headLift, rollHead, rollSeconds;
    bool flying, grounded;
    Body? heroBody;

    /// <summary>The push down a jump gets at its apex (<see cref="HeroController.AddForceHero"/> of the fall), × world speed × the hero's movement factor.</summary>
    const float ApexPush = 7f;

    /// <summary>What the hero stands on: walkable tops and barrier tops.</summary>
    static readonly int standMask = LayerMask.Bit(Layers.Ground) | LayerMask.Bit(Layers.Barrier);

    // ---- the frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (Time.TimeScale == 0f) return;
        float dt = Time.DeltaTime;
        var page = PageMainGame.Of(World);
        if (page == null || page.IsDestroyed) { phase = Phase.None; return; }
        IndexPool();

        var status = Modules.statusGame;
        var next = ResultPage();
        if (next != null) Page(next, dt);
        else if (status == StatusGame.menu) Menu(page, dt);
        else if (status == StatusGame.start) Enter(Phase.Opening);
        else if (status == StatusGame.over) Over(dt);
        else Run(page, dt);
    }

    void Enter(Phase p)
    {
        if (phase == p) return;
        phase = p;
        wait = -1f;
    }

    /// <summary>A countdown that starts at a random wait: true once it has run out.</summary>
    bool Waited(float min, float max, float dt)
    {
        if (wait < 0f) wait = Rng.Range(min, max);
        wait -= dt;
        if (wait > 0f) return false;
        wait = -1f;
        return true;
    }

    void Menu(PageMainGame page, float dt)
    {
        if (inRun) EndRun(crashedRun);
        Enter(Phase.Menu);
        if (!tapToPlay) return;
        var menu = page.containUIMenu;
        bool ready = Modules.containMainGame?.ActiveInHierarchy == true && menu != null && menu.ActiveInHierarchy && page.CheckNoMessageShow();
        if (!ready) { wait = -1f; return; }
        if (!Waited(menuWaitMin, menuWaitMax, dt)) return;
        if (skipTutorial && Modules.guideOn) Modules.guideOn = false;
        page.ClickPlayGame(true);
    }

    static SceneObject? ResultPage()
    {
        if (Modules.containHighScore?.ActiveSelf == true) return Modules.containHighScore;
        if (Modules.containOpenBox?.ActiveSelf == true) return Modules.containOpenBox;
        if (Modules.containAchievement?.ActiveSelf == true) return Modules.containAchievement;
        return null;
    }

    void Page(SceneObject shown, float dt)
    {
        if (inRun) EndRun(crashedRun || Modules.statusGame == StatusGame.over);
        Enter(Phase.Page);
        if (!endRuns || !Waited(pageWaitMin, pageWaitMax, dt)) return;
        var cam = shown.Find(Pages.CameraName);
        if (cam?.GetComponent<PageHighScore>() is { } best) { best.TapToContinue(); return; }
        if (cam?.GetComponent<PageAchievement>() is { } results)
        {
            if (playAgain) results.ButtonPlayClick(); else results.ButtonGoHomeClick();
            return;
        }
        if (cam?.GetComponent<PageOpenMysteryBox>() is { } boxes) { boxes.TapScene(); return; }
        var shell = cam?.GetComponent<PageShell>();
        if (shell == null) return;
        if (shown == Modules.containHighScore) shell.ButtonContinueClick();
        else if (shown == Modules.containOpenBox) shell.ButtonNextClick();
        else if (playAgain) shell.ButtonPlayClick();
        else shell.ButtonHomeClick();
    }

    void Over(float dt)
    {
        if (phase != Phase.Over)
        {
            Enter(Phase.Over);
            overFor = offeredFor = 0f;
            declined = false;
            if (inRun) crashedRun = true;
        }
        overFor += dt;
        if (!endRuns || declined) return;
        var box = Modules.mesSaveMeBox;
        var offer = box?.GetComponent<MessageSaveMe>();
        if (box != null && box.ActiveSelf) offeredFor += dt;
        // a moment after the revive is offered the bot pays with keys when it has enough, else declines;
        // a crash that offers none ends after a while
        if (offeredFor >= declineWait && offer != null && offer.mesShow && Modules.totalKey >= Modules.PriceReborn())
        {
            declined = true;
            offer.ButtonSaveMeClick();
            // revived: back to the run at once, so that the next crash is met afresh
            if (Modules.statusGame != StatusGame.over)
            {
                ForgetRun();
                Enter(Phase.Run);
            }
        }
        else if (offeredFor >= declineWait || overFor >= 6f)
        {
            declined = true;
            box?.SetActive(false);
            if (inRun) EndRun(true);
            Modules.HandleGameOver();
        }
    }

    void EndRun(bool crashed)
    {
        inRun = false;
        RunsEnded++;
        if (crashed) Crashes++;
        int coins = Math.Max(0, Modules.coinPlayer - coinsAtStart);
        LastRun = new RunResult(RunSeconds, coins, Modules.scorePlayer, crashed);
        TotalRunSeconds += RunSeconds;
        runLengths.Add(RunSeconds);
        TotalCoins += coins;
        runEnded?.Invoke(LastRun);
    }

    void ForgetRun()
    {
        committedLane = 0;
        pendingLane = int.MinValue;
        commandCooldown = 0f;
        rollStartedAt = -10f;
        wasDown = false;
        lastGroundY = 0f;
        boardTried = false;
        itemsTapped = false;
        itemTapAt = -1f;
        guideWait = -1f;
        jitter = 0f;
        judgedId = 0;
        slipping = false;
    }

    // ---- the run -------------------------------------------------------------------------------

    void Run(PageMainGame page, float dt)
    {
        if (!inRun)
        {
            inRun = true;
            RunsStarted++;
            RunSeconds = 0f;
            runClock = 0f;
            coinsAtStart = Modules.coinPlayer;
            crashedRun = false;
            ForgetRun();
            jitter = Rng.Range(-timingJitter, timingJitter);
        }
        // back from a crash without a new run: revived on the middle lane
        if (phase == Phase.Over) ForgetRun();
        Enter(Phase.Run);
        RunSeconds += dt;
        runClock += dt;
        commandCooldown -= dt;

        if (endRuns && maxRunSeconds > 0f && RunSeconds >= maxRunSeconds)
        {
            // the end of a capped run: as a crash declined at once
            Modules.statusGame = StatusGame.over;
            EndRun(false);
            phase = Phase.Over;
            declined = true;
            Modules.mesSaveMeBox?.SetActive(false);
            Modules.HandleGameOver();
            return;
        }
        if (Modules.statusGame != StatusGame.play) return;
        var hero = Modules.mainCharacter?.GetComponent<HeroController>();
        var terrain = page.GetComponent<TerrainController>();
        if (hero == null || terrain == null || hero.onlyShowMenu > 0) return;
        var commands = page.Commands;

        if (Modules.guideOn) { Guide(commands, dt); return; }
        Observe(hero, terrain);
        Gather(terrain);
        TryBoard(commands);
        TapItemButtons();
        Steer(hero, commands);
        Rescue(hero, commands);
        Act(hero, commands);
    }

    /// <summary>The tutorial asks for one move after another: the bot does each after a moment.</summary>
    void Guide(IHeroCommands commands, float dt)
    {
        if (guideWait < 0f) guideWait = Rng.Range(0.8f, 1.4f);
        guideWait -= dt;
        if (guideWait > 0f) return;
        guideWait = -1f;
        switch (Modules.stepGuide)
        {
            case 0: commands.MoveLeft(true); Moves++; break;
            case 1: commands.MoveRight(true); Moves++; break;
            case 2: commands.MoveUp(true); Jumps++; break;
            case 3: commands.MoveDown(true); Rolls++; break;
            case 4: commands.UseSkis(); Moves++; break;
        }
    }

    void TryBoard(IHeroCommands commands)
    {
        if (boardTried || runClock < 1.5f) return;
        boardTried = true;
        if (boardPercent > 0 && Rng.Range(0, 100) < boardPercent && Modules.totalSkis > 0 && !Modules.useSkis)
        {
            commands.UseSkis();
            Moves++;
        }
    }

    /// <summary>A moment into the run, taps each head-start and score-booster button the overlay shows, as a player would.</summary>
    void TapItemButtons()
    {
        if (itemsTapped || !useItemButtons) return;
        var holder = Modules.containButtonBuy;
        if (holder == null || runClock < 0.8f) return;
        if (itemTapAt < 0f) itemTapAt = runClock + Rng.Range(0.2f, 0.6f);
        if (runClock < itemTapAt) return;
        itemsTapped = true;
        for (int i = holder.ChildCount - 1; i >= 0; i--)
        {
            var button = holder.GetChild(i);
            if (button.IsDestroyed || !button.ActiveInHierarchy) continue;
            var item = button.GetComponent<ButtonItemBuy>();
            if (item == null) continue;
            // the button's own tap (a head start waits for open sky, the button says so itself)
            var ui = button.GetComponent<UiButton>();
            if (ui != null) ui.Click();
            else item.ClickButton();
            Moves++;
        }
    }

    /// <summary>Puts on a hoverboard when the lane ahead is shut a moment away and no lane beside it can be entered.</summary>
    void Rescue(HeroController hero, IHeroCommands commands)
    {
        if (!boardRescue || flying || Modules.useSkis || Modules.useBonus || Modules.totalSkis < 1 || !hero.CheckAniAllowSkis()) return;
        int cur = HeroLane(hero);
        float free = laneFree[cur + 1];
        if (free > worldSpeed * 0.45f) return;
        // a free lane within reach is the player's first way out
        if (cur - 1 >= -1 && laneFree[cur] > free + 4f && CanEnter(hero, cur - 1, 0f, false)) return;
        if (cur + 1 <= 1 && laneFree[cur + 2] > free + 4f && CanEnter(hero, cur + 1, 0f, false)) return;
        commands.UseSkis();
        Moves++;
    }

    void Observe(HeroController hero, TerrainController terrain)
    {
        worldSpeed = terrain.numEditSpeed * Modules.speedGame * Modules.speedAddMoreUse;
        float side = hero.numSpeedAct * hero.speedMoveLeftRight;
        laneTime = side > 0f ? hero.moveLeftRight / side : 0.5f;
        var p = hero.Object.Position;
        heroY = p.Y;
        groundBelow = World.Physics.Raycast(new Vector3(p.X, p.Y + 1f, p.Z), -Vector3.UnitY, 60f, standMask, out var hit) ? hit.Point.Y : 0f;
        grounded = hero.View.JumpDone && !hero.View.Falling && !hero.View.Rising && heroY - groundBelow <= 0.06f;
        if (grounded) lastGroundY = heroY;
        // where the hero will come down: it lands on its own level or falls below it
        groundY = grounded ? heroY : MathF.Min(lastGroundY, groundBelow);
        footLift = hero.originPointY - hero.originScaleY * 0.5f;
        headLift = hero.originPointY + hero.originScaleY * 0.5f;
        rollHead = hero.originPointY * 0.5f + hero.originScaleY * 0.25f;
        var rollClip = hero.clips.First(HeroClip.Roll, TypeAniRun.runNormal);
        rollSeconds = rollClip != null && hero.numSpeedAni > 0f ? rollClip.Length / hero.numSpeedAni : 0.5f;
        flying = Modules.useRocket || Modules.useCable || Modules.useJumper;
        laneWidth = hero.moveLeftRight > 0f ? hero.moveLeftRight : 2.5f;
        jumpReach = (Modules.usePower ? hero.jumpPowerHeight : hero.jumpNormalHeight) + footLift;
        if (hero.View.Rolling && !wasDown) rollStartedAt = runClock;
        wasDown = hero.View.Rolling;
        heroBody = hero.GetComponent<Body>();
    }

    /// <summary>Seconds until the soles of a hero in the air come down to <paramref name="height"/> above the ground it lands on (0 when they are below).</summary>
    float TimeAbove(HeroController hero, float height)
    {
        float g = -World.Physics.Gravity.Y;
        float soles = heroY + footLift - groundY;
        float t = 0f, v;
        if (hero.View.Rising)
        {
            // the rest of the rise, the rest of the hang, then the fall from the apex
            float speed = hero.View.RiseSpeed > 0f ? hero.View.RiseSpeed / MathF.Max(1f, hero.View.RiseDamping) : 1f;
            t += MathF.Max(0f, hero.View.ApexHeight - heroY) / speed;
            float hang = hero.timeFallNormal - hero.View.HangNormal;
            if (Modules.usePower) hang += hero.timeFallPower - hero.View.HangPower;
            t += MathF.Max(0f, hang);
            soles = hero.View.ApexHeight + footLift - groundY;
            v = ApexPush * Modules.speedGame * hero.numSpeedAct;
        }
        else v = MathF.Max(0f, -(heroBody?.Velocity.Y ?? 0f));
        float d = soles - height;
        if (d <= 0f) return hero.View.Rising ? t : 0f;
        return t + (g > 0f ? (-v + MathF.Sqrt(v * v + 2f * g * d)) / g : d / MathF.Max(v, 0.1f));
    }

    /// <summary>Seconds until the soles of a rising hero reach <paramref name="height"/> above the ground (0 when they are there).</summary>
    float TimeToRise(HeroController hero, float height)
    {
        float soles = heroY + footLift - groundY;
        if (soles >= height) return 0f;
        if (!hero.View.Rising || hero.View.ApexHeight + footLift - groundY < height) return float.PositiveInfinity;
        float speed = hero.View.RiseSpeed > 0f ? hero.View.RiseSpeed / MathF.Max(1f, hero.View.RiseDamping) : 1f;
        return (height - soles) / speed;
    }

    static int LaneOf(float x, float width)
    {
        int lane = (int)MathF.Round(x / width);
        return lane < -1 ? -1 : lane > 1 ? 1 : lane;
    }

    /// <summary>Fills the per-lane tables from the laid chunks.</summary>
    void Gather(TerrainController terrain)
    {
        for (int i = 0; i < Lanes; i++) { hazardCount[i] = 0; coinsAhead[i] = 0f; }
        missionOn = chaseMissions && Modules.dataMissionsUse.Length != 0;
        nextLetter = chaseMissions && Modules.dataChallengeUse.Length != 0 ? Modules.listTextColect.Count : -1;
        float width = laneWidth;
        float reach = jumpReach - 0.3f;
        float fixedDt = Time.FixedDeltaTime;
        var laid = terrain.listShowTerrain;
        for (int c = 0; c < laid.Count; c++)
        {
            var chunk = laid[c];
            if (!chunk.ActiveSelf) continue;
            var index = IndexOf(chunk);
            var solids = index.Solids;
            for (int i = 0; i < solids.Length; i++)
            {
                ref var s = ref solids[i];
                var col = s.Collider;
                if (!col.IsActiveAndEnabled) continue;
                var b = col.Bounds;
                if (b.Max.Z < -1.5f || b.Min.Z > viewDistance) continue;
                int lane = LaneOf((b.Min.X + b.Max.X) * 0.5f, width);
                int li = lane + 1;
                if (hazardCount[li] >= MaxPerLane) continue;
                float closing = worldSpeed;
                var bc = s.Barrier;
                if (bc != null && bc.speedMove < 0f && bc.startNow && fixedDt > 0f) closing += -bc.speedMove * Modules.speedGame / fixedDt;
                ref var h = ref hazards[li * MaxPerLane + hazardCount[li]];
                h.Z0 = b.Min.Z; h.Z1 = b.Max.Z; h.Y0 = b.Min.Y; h.Y1 = b.Max.Y;
                h.Closing = closing;
                h.Slow = s.Slow;
                h.Id = col.Id;
                h.Ramped = false;
                h.RampZ0 = 0f;
                if (s.Walkable) h.Need = Need.Walk;
                else
                {
                    // relative to the ground the hero runs on: below the soles or above the head it does not matter
                    float g = groundY;
                    if (h.Y1 <= g + 0.1f || h.Y0 >= g + headLift + 0.1f) continue;
                    if (h.Y0 >= g + rollHead + 0.2f) h.Need = Need.Roll;
                    else if (h.Y1 <= g + reach) h.Need = Need.Jump;
                    else
                    {
                        h.Need = Need.Block;
                        if (s.Ramp >= 0)
                        {
                            var ramp = solids[s.Ramp].Collider;
                            if (ramp.IsActiveAndEnabled) { h.Ramped = true; h.RampZ0 = ramp.Bounds.Min.Z; }
                        }
                    }
                }
                hazardCount[li]++;
            }
            var items = index.Items;
            for (int i = 0; i < items.Length; i++)
            {
                var item = items[i];
                if (!item.startNow) continue;
                var o = item.ObjectOrNull;
                if (o == null || !o.ActiveInHierarchy) continue;
                var p = o.Position;
                if (p.Z < 0.5f || p.Z > viewDistance) continue;
                if (item.heightItem != flying) continue;
                if (!flying && p.Y - groundY > 2.4f) continue;
                coinsAhead[LaneOf(p.X, width) + 1] += Weight(item) / (1f + p.Z * 0.04f);
            }
        }
    }

    /// <summary>What an item is worth: a mission item or the letter needed next counts much more while its mission or challenge is on.</summary>
    float Weight(ItemInformation item)
    {
        if (item.typeItem == TypeItems.missions && missionOn) return missionWeight;
        if (item.typeItem == TypeItems.challenge) return item.indexText == nextLetter ? missionWeight : 0f;
        return ItemWeight(item.typeItem);
    }

    // read once a frame: whether mission items count, and the position of the letter needed next (-1: none)
    bool missionOn;
    int nextLetter = -1;

    static float ItemWeight(TypeItems kind) => kind switch
    {
        TypeItems.coin => 1f,
        TypeItems.key or TypeItems.mysteryBox => 4f,
        TypeItems.startTunner or TypeItems.endTunner or TypeItems.nextGate => 0f,
        _ => 2.5f,
    };

    // ---- lanes ---------------------------------------------------------------------------------

    int HeroLane(HeroController hero) => Math.Clamp(hero.View.LaneChangeDone ? hero.View.Lane : hero.View.TargetLane, -1, 1);

    /// <summary>How far lane <paramref name="lane"/> runs free ahead, with the jumps and rolls on the way.</summary>
    float ScoreLane(int lane, int heroLane, out float free)
    {
        int li = lane + 1;
        float horizon = MathF.Min(viewDistance, MathF.Max(30f, worldSpeed * 3f));
        free = horizon;
        int actions = 0, slow = 0;
        int steps = Math.Abs(lane - heroLane);
        float entry = worldSpeed * (laneTime * steps + reactionMax) + 2f;
        for (int i = 0; i < hazardCount[li]; i++)
        {
            ref var h = ref hazards[li * MaxPerLane + i];
            if (h.Z1 < -0.4f) continue;
            if (h.Need == Need.Block)
            {
                // a train with a ramp in front is run over when the hero is in its lane before the ramp
                if (h.Ramped && (steps == 0 || h.RampZ0 > entry)) continue;
                float z = h.Ramped ? MathF.Min(h.Z0, h.RampZ0) : h.Z0;
                if (z < free) free = MathF.Max(z, -0.5f);
            }
        }
        for (int i = 0; i < hazardCount[li]; i++)
        {
            ref var h = ref hazards[li * MaxPerLane + i];
            if (h.Z1 < -0.4f || h.Z0 > free) continue;
            if (h.Need is Need.Jump or Need.Roll) { actions++; if (h.Slow) slow++; }
        }
        float coins = flying ? coinsAhead[li] : coinsAhead[li] * MathF.Min(1f, MathF.Max(0f, free) / horizon);
        return (flying ? 0f : free) + coins * 2.5f - actions * 1.5f - slow * 4f - steps * 1.0f;
    }

    /// <summary>
    /// Whether the hero may start moving into <paramref name="lane"/> <paramref name="after"/> seconds from now:
    /// nothing there touches its side on the way in, and there is still time to jump or roll for what comes next.
    /// </summary>
    bool CanEnter(HeroController hero, int lane, float after, bool through)
    {
        if (lane < -1 || lane > 1) return false;
        if (flying) return true;
        int li = lane + 1;
        float bottom = heroY + footLift + 0.02f, top = heroY + headLift;
        for (int i = 0; i < hazardCount[li]; i++)
        {
            ref var h = ref hazards[li * MaxPerLane + i];
            float shift = h.Closing * after;
            float z0 = h.Z0 - shift, z1 = h.Z1 - shift;
            if (z1 < -0.9f) continue;
            // a lane passed through is left only once the hero is across it
            float stay = through ? laneTime * 1.7f + commandGapMax : laneTime;
            float ahead = h.Closing * (stay + 0.06f) + 0.9f;
            if (z0 <= ahead && h.Y1 > bottom && h.Y0 < top) return false;
            if (h.Need is Need.Jump or Need.Roll && ActionAt(hero, h, out float at) && (z0 - 0.35f) / MathF.Max(h.Closing, 0.1f) < at + 0.03f
                && h.Y1 > bottom && h.Y0 < top)
                return false;
        }
        return true;
    }

    /// <summary>An obstacle of the hero's own lane is about to meet it: no lane change now.</summary>
    bool Committed(int lane)
    {
        int li = lane + 1;
        float bottom = heroY + footLift, top = heroY + headLift;
        for (int i = 0; i < hazardCount[li]; i++)
        {
            ref var h = ref hazards[li * MaxPerLane + i];
            if (h.Need is not (Need.Jump or Need.Roll) || h.Z1 < -0.4f) continue;
            float tc = (h.Z0 - 0.4f) / MathF.Max(h.Closing, 0.1f);
            if (tc < 0.15f && h.Y1 > bottom && h.Y0 < top) return true;
        }
        return false;
    }

    void Steer(HeroController hero, IHeroCommands commands)
    {
        int cur = HeroLane(hero);
        int best = cur;
        float bestScore = float.NegativeInfinity;
        for (int lane = -1; lane <= 1; lane++)
        {
            laneScore[lane + 1] = ScoreLane(lane, cur, out float free);
            laneFree[lane + 1] = free;
        }
        // the committed lane keeps the lead unless another is clearly better
        for (int lane = -1; lane <= 1; lane++)
        {
            float s = laneScore[lane + 1] + (lane == committedLane ? 3f : 0f);
            if (s > bestScore) { bestScore = s; best = lane; }
        }

        float danger = laneFree[committedLane + 1];
        bool urgent = danger < worldSpeed * (laneTime * 2f + 0.2f);
        if (best != committedLane)
        {
            if (pendingLane != best)
            {
                pendingLane = best;
                pendingAt = runClock + (urgent ? 0.05f : Rng.Range(reactionMin, reactionMax));
            }
            if (runClock >= pendingAt) { committedLane = best; pendingLane = int.MinValue; }
        }
        else pendingLane = int.MinValue;

        if (committedLane == cur || commandCooldown > 0f) return;
        if (!hero.View.LaneChangeDone || !hero.View.KnockBackDone || Committed(cur)) return;
        int step = committedLane > cur ? 1 : -1;
        bool through = Math.Abs(committedLane - cur) > 1;
        if (!CanEnter(hero, cur + step, 0f, through))
        {
            // the lane between may still do as a stop on the way when it is better than this one
            if (!through || !CanEnter(hero, cur + step, 0f, false) || laneScore[cur + step + 1] <= laneScore[cur + 1]) return;
        }
        else if (through && !CanEnter(hero, cur + 2 * step, laneTime + commandGapMax, false))
        {
            // go only as far as is safe when the lane beyond is shut for now
            if (laneScore[cur + step + 1] <= laneScore[cur + 1]) return;
        }
        if (step < 0) commands.MoveLeft(true); else commands.MoveRight(true);
        Moves++;
        commandCooldown = Rng.Range(commandGapMin, commandGapMax);
    }

    /// <summary>When, before it arrives, a jump or a roll for <paramref name="h"/> is started; false when a jump cannot clear it.</summary>
    bool ActionAt(HeroController hero, in Hazard h, out float at)
    {
        float span = (h.Z1 - h.Z0 + 0.7f) / MathF.Max(h.Closing, 0.1f);
        if (h.Need == Need.Roll)
        {
            at = MathF.Max(0.04f, (rollSeconds - span) * 0.35f);
            return true;
        }
        if (!JumpWindow(hero, h.Y1 - groundY + 0.06f, out float tIn, out float tOut)) { at = 0f; return false; }
        at = tIn + MathF.Max(0f, tOut - tIn - span) * 0.45f;
        return true;
    }

    /// <summary>Jumps or rolls for the obstacles of the lanes the hero is in.</summary>
    void Act(HeroController hero, IHeroCommands commands)
    {
        if (flying || !hero.View.KnockBackDone) return;
        int laneA = Math.Clamp(hero.View.Lane, -1, 1), laneB = Math.Clamp(hero.View.TargetLane, -1, 1);
        float bestTc = float.PositiveInfinity;
        int bestIndex = -1;
        bool overOne = false;
        for (int pass = 0; pass < 2; pass++)
        {
            int lane = pass == 0 ? laneB : laneA;
            if (pass == 1 && laneA == laneB) break;
            int li = lane + 1;
            for (int i = 0; i < hazardCount[li]; i++)
            {
                ref var h = ref hazards[li * MaxPerLane + i];
                if (h.Need is not (Need.Jump or Need.Roll) || h.Z1 < -0.4f || h.Closing < 0.1f) continue;
                float tc = (h.Z0 - 0.35f) / h.Closing;
                // the obstacle the hero is passing over or under right now
                if (tc <= 0f) { overOne = true; continue; }
                if (tc < bestTc) { bestTc = tc; bestIndex = li * MaxPerLane + i; }
            }
        }
        if (bestIndex < 0 || commandCooldown > 0f) return;
        ref var t = ref hazards[bestIndex];
        if (t.Id != judgedId)
        {
            judgedId = t.Id;
            slipping = slipPercent > 0 && Rng.Range(0, 100) < slipPercent;
        }
        if (slipping) return;
        float tEnd = (t.Z1 + 0.35f) / t.Closing;
        bool airborne = !grounded;

        if (t.Need == Need.Roll)
        {
            float until = hero.View.Rolling ? rollStartedAt + rollSeconds - runClock : 0f;
            if (hero.View.Rolling && until >= tEnd + 0.04f) return;
            ActionAt(hero, t, out float at);
            // a jump still under way over something else is not cut short
            if (bestTc > at + jitter || airborne && overOne) return;
            // a roll under way that ends too soon: the next one is kept and follows it
            commands.MoveDown(true);
            Rolls++;
        }
        else
        {
            float clear = t.Y1 - groundY + 0.06f;
            if (airborne)
            {
                // already high enough for the whole of it
                if (TimeToRise(hero, clear) <= bestTc && TimeAbove(hero, clear) >= tEnd) return;
                if (overOne || !ActionAt(hero, t, out float next)) return;
                // coming down on its own is too late for the next take-off: come down at once
                if (TimeAbove(hero, 0f) + next + 0.02f < bestTc) return;
                commands.MoveDown(true);
                Rolls++;
            }
            else
            {
                if (!ActionAt(hero, t, out float at) || bestTc > at + jitter) return;
                commands.MoveUp(true);
                Jumps++;
            }
        }
        jitter = Rng.Range(-timingJitter, timingJitter);
        commandCooldown = Rng.Range(commandGapMin, commandGapMax);
    }

    float cachedClear = float.NaN, cachedSpeed = float.NaN, cachedIn, cachedOut;
    bool cachedPower, cachedOk;

    /// <summary>
    /// When, after take-off, the soles of a jump from the ground are above <paramref name="clear"/>: the rise, the
    /// hang and the fall stepped as the hero steps them. False when the jump never gets that high.
    /// </summary>
    bool JumpWindow(HeroController hero, float clear, out float tIn, out float tOut)
    {
        bool power = Modules.usePower;
        float speedGame = Modules.speedGame;
        if (MathF.Abs(clear - cachedClear) < 0.01f && MathF.Abs(speedGame - cachedSpeed) < 0.005f && power == cachedPower)
        {
            tIn = cachedIn; tOut = cachedOut;
            return cachedOk;
        }
        float height = power ? hero.jumpPowerHeight : hero.jumpNormalHeight;
        float rise = hero.numSpeedAct * (power ? hero.speedJumpPower : hero.speedJumpNormal);
        float hang = hero.timeFallNormal + (power ? hero.timeFallPower : 0f);
        float dt = Time.DeltaTime > 0f ? Time.DeltaTime : 1f / 60f;
        float g = -(World.Physics.Gravity.Y);
        float y = 0f, t = 0f, damping = 1f, v = 0f;
        int stage = 0;
        tIn = tOut = -1f;
        for (int i = 0; i < 400 && stage < 3; i++)
        {
            t += dt;
            if (stage == 0)
            {
                damping = MathF.Min(damping + HeroController.RiseDampingPerSecond * dt, 1.5f);
                y = MathF.Min(height, y + rise / damping * dt);
                if (y >= height) stage = 1;
            }
            else if (stage == 1)
            {
                hang -= dt;
                if (hang <= 0f) { stage = 2; v = ApexPush * speedGame * hero.numSpeedAct; }
            }
            else
            {
                v += g * dt;
                y -= v * dt;
                if (y <= 0f) stage = 3;
            }
            float sole = y + footLift;
            if (sole > clear) { if (tIn < 0f) tIn = t; tOut = t; }
        }
        cachedClear = clear; cachedSpeed = speedGame; cachedPower = power;
        cachedIn = tIn; cachedOut = tOut; cachedOk = tIn >= 0f;
        return cachedOk;
    }

    // ---- indexing ------------------------------------------------------------------------------

    /// <summary>Indexes every chunk of the pool once, so that nothing is indexed during play.</summary>
    void IndexPool()
    {
        var pool = Modules.poolTerrains?.GetComponent<CreatePoolTerrains>();
        if (pool == null || !pool.IsComplete) return;
        if (pool == indexedPool && pool.listUseTerrain.Count == indexedPoolCount) return;
        indexedPool = pool;
        indexedPoolCount = pool.listUseTerrain.Count;
        for (int s = 0; s < pool.listUseTerrain.Count; s++)
        {
            var list = pool.listUseTerrain[s].listTerrain;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { } chunk) IndexOf(chunk);
        }
    }

    ChunkIndex IndexOf(SceneObject chunk)
    {
        if (chunks.TryGetValue(chunk, out var index)) return index;
        index = Build(chunk);
        chunks[chunk] = index;
        return index;
    }

    ChunkIndex Build(SceneObject chunk)
    {
        buildSolids.Clear();
        buildItems.Clear();
        buildColliders.Clear();
        Collect(chunk);
        for (int i = 0; i < buildColliders.Count; i++)
        {
            var col = buildColliders[i];
            var info = col.GetComponent<BarrierInformation>()!;
            buildSolids.Add(new Solid
            {
                Collider = col,
                Barrier = col.ObjectOrNull?.GetComponentInParent<BarrierController>(),
                Walkable = col.Object.Layer == Layers.Ground || info.typeBarrier == TypeBarrier.neverFall,
                Slow = info.typeBarrier == TypeBarrier.slowSpeed,
                Ramp = -1,
            });
        }
        // a walkable slope of the same barrier that ends where a solid begins leads onto its top
        for (int i = 0; i < buildSolids.Count; i++)
        {
            var s = buildSolids[i];
            if (s.Walkable || s.Barrier == null) continue;
            var b = s.Collider.Bounds;
            for (int j = 0; j < buildSolids.Count; j++)
            {
                var w = buildSolids[j];
                if (!w.Walkable || w.Barrier != s.Barrier) continue;
                var wb = w.Collider.Bounds;
                if (wb.Min.Z < b.Min.Z - 0.5f && MathF.Abs(wb.Max.Z - b.Min.Z) < 0.75f && wb.Max.Y >= b.Max.Y - 0.3f)
                {
                    s.Ramp = j;
                    buildSolids[i] = s;
                    break;
                }
            }
        }
        return new ChunkIndex { Solids = buildSolids.ToArray(), Items = buildItems.ToArray() };
    }

    void Collect(SceneObject o)
    {
        var item = o.GetComponent<ItemInformation>();
        if (item != null) buildItems.Add(item);
        var info = o.GetComponent<BarrierInformation>();
        if (info != null && !info.isWallLeft && !info.isWallRight)
        {
            var col = o.GetComponent<Collider>();
            if (col != null && !col.IsTrigger) buildColliders.Add(col);
        }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }
}
