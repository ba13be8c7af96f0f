namespace Dashling.Engine;

/// <summary>
/// Named float properties that animation tracks can drive. A binder looks at an object once (when a track is
/// bound) and returns a setter for it, or null when the object has nothing of that name; so widget code can
/// register "alpha", "fill" and the like without the animator knowing widget types.
/// </summary>
public static class AnimatableProperties
{
    static readonly Dictionary<string, Func<SceneObject, Action<float>?>> binders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the binder of a property name.</summary>
    public static void Register(string name, Func<SceneObject, Action<float>?> binder)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(binder);
        lock (binders) binders[name] = binder;
    }

    public static bool Unregister(string name)
    {
        lock (binders) return binders.Remove(name);
    }

    public static bool IsRegistered(string name)
    {
        lock (binders) return binders.ContainsKey(name);
    }

    /// <summary>The setter of property <paramref name="name"/> on <paramref name="target"/>; null when unknown or not present there.</summary>
    public static Action<float>? Bind(SceneObject target, string name)
    {
        Func<SceneObject, Action<float>?>? binder;
        lock (binders) binders.TryGetValue(name, out binder);
        if (binder == null)
        {
            Log.Warn($"No animatable property '{name}' is registered (object '{target.Name}')");
            return null;
        }
        try { return binder(target); }
        catch (Exception e)
        {
            Log.Error($"Binding animatable property '{name}' on '{target.Name}': {e}");
            return null;
        }
    }
}
