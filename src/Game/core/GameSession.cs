using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The state of one game: what is stored, the run in progress, tuning, scene references and sound, with the
/// world it belongs to. Each world carries its own (as a world system); it is current on the thread that runs
/// that world's frame. <see cref="Modules"/> forwards every registry name to the current session.
/// </summary>
public sealed partial class GameSession : IWorldSystem
{
    // the session whose frame this thread is running (the fast path of the frame loop)
    [ThreadStatic] static GameSession? running;
    // the session of the code flow that booted or last stepped a world; the tasks and threads it starts inherit it
    static readonly AsyncLocal<GameSession?> flowing = new();

    /// <summary>
    /// The session whose frame is running on this thread; else the one the calling code last booted or stepped
    /// (inherited by the tasks and threads it starts); else a fresh one, kept for the calling code from then on.
    /// </summary>
    public static GameSession Current
    {
        get => running ?? flowing.Value ?? (flowing.Value = new GameSession());
        set => flowing.Value = value;
    }

    /// <summary>The session a world carries, if the game booted it.</summary>
    public static GameSession? Of(World? w) => w?.GetSystem<GameSession>();

    /// <summary>Ties this session to <paramref name="w"/> and makes it the calling code's current one.</summary>
    public void Attach(World w)
    {
        world = w;
        w.AddSystem(this);
        flowing.Value = this;
    }

    GameSession? outer;

    /// <summary>A world stepped by another world's code (a ghost's): its frames leave that code's session current after them.</summary>
    public bool Guest;

    void IWorldSystem.BeginFrame(World w)
    {
        outer = running;
        running = this;
        // unchanged between frames of the same world, so this costs nothing in steady play
        if (!Guest) flowing.Value = this;
    }

    void IWorldSystem.AfterFrame(World w)
    {
        running = outer;
        outer = null;
    }

    /// <summary>The world the game runs in.</summary>
    public World? world;

    public ProfileState Profile = new();
    public RunState Run = new();
    public TuningState Tuning = new();
    public SceneRefs Scene = new();
    public SoundState Sound = new();

    /// <summary>The local date and time (a test fixes the day).</summary>
    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>The device's system language; the platform layer sets it.</summary>
    public Func<SystemLanguage> systemLanguage = () => SystemLanguage.Unknown;

    /// <summary>Fired when a page is opened through the registry.</summary>
    public event Action<string>? PageOpened;

    internal void OnPageOpened(string pageName) => PageOpened?.Invoke(pageName);

    ClonePools? clonePools;

    /// <summary>The clone pools of the session's world (made on first use); null without a world.</summary>
    public ClonePools? Pools
    {
        get
        {
            var w = world;
            if (w == null) return null;
            if (clonePools == null || clonePools.World != w) clonePools = new ClonePools(w);
            return clonePools;
        }
    }

    internal bool ParkedIn(SceneObject clone) => clonePools != null && clonePools.IsParked(clone);

    // scratch lists of the registry's operations
    internal readonly List<int> usedSlots = new(8);
    internal readonly List<Collider> rebornArea = new(256);

    /// <summary>Puts the stored, run, tuning and sound state back to the values held before anything runs, and forgets the world.</summary>
    public void ResetRegistry()
    {
        world = null;
        Profile = new();
        Run = new();
        Tuning = new();
        Sound = new();
        Scene.listIconItem = new List<Texture>();
        Scene.listIconBonus = new List<Texture>();
        Scene.iconHeadStart = null;
        Scene.iconScoreBooster = null;
        Scene.iconAvatarNull = null;
        Scene.listHeroUse = new List<SceneObject>();
        Scene.listSkisUse = new List<SceneObject>();
        Scene.mainCharacter = null;
        Scene.fbMyAvatar = null;
        Scene.fbEnemyAvatar = null;
        Scene.listResources = null;
    }
}
