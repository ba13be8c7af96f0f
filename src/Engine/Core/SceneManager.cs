namespace Dashling.Engine;

/// <summary>Scenes built in code, loaded by name. Loading replaces every root not kept across scenes.</summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(World world) => this.world = world;

    public string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Warn($"no scene '{name}'"); return; }
        pending = name;
    }

    /// <summary>Loads the scene now, replacing the current one.</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) { Log.Warn($"no scene '{name}'"); return; }
        pending = null;
        world.ClearScene();
        world.Scheduler.ClearNonPersistent();
        ActiveScene = name;
        build(world);
        Loaded?.Invoke(name);
    }

    internal void ApplyPendingLoad()
    {
        if (pending != null) LoadNow(pending);
    }
}
