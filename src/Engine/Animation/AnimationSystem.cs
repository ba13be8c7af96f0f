namespace Dashling.Engine;

/// <summary>
/// Steps every animator of a world after the frame's updates, in the order they were first enabled.
/// Added to the world by the first animator that is enabled in it.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    readonly List<Animator?> animators = new(32);
    int holes;
    bool stepping;

    AnimationSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Animators registered (enabled at least once and not destroyed).</summary>
    public int Count => animators.Count - holes;

    /// <summary>The world's animation system, added to it when missing.</summary>
    public static AnimationSystem For(World world)
    {
        var s = world.GetSystem<AnimationSystem>();
        if (s == null)
        {
            s = new AnimationSystem(world);
            world.AddSystem(s);
        }
        return s;
    }

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a)
    {
        int i = animators.IndexOf(a);
        if (i < 0) return;
        // while stepping, indices must stay put: leave a hole and compact afterwards
        if (stepping) { animators[i] = null; holes++; }
        else animators.RemoveAt(i);
    }

    public void AfterUpdate(World world)
    {
        stepping = true;
        try
        {
            // animators registered meanwhile start with the next frame
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a == null || !a.IsActiveAndEnabled) continue;
                try { a.Step(); }
                catch (Exception e) { Log.Error($"Animator on '{a.Name}': {e}"); }
            }
        }
        finally { stepping = false; }
        if (holes > 0)
        {
            animators.RemoveAll(static a => a == null);
            holes = 0;
        }
    }
}
