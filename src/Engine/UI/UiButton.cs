namespace Dashling.Engine;

/// <summary>A clickable element: clicks when a press that began on it is released over it.</summary>
/// <remarks>
/// While pressed it is drawn a little smaller (<see cref="PressedScale"/>); while not interactable it and its
/// children are tinted with <see cref="DisabledTint"/>, and it still takes presses (so a tap on it reaches
/// nothing behind it) but never clicks.
/// </remarks>
public class UiButton : UiElement
{
    public UiButton() { RaycastTarget = true; }

    public bool Interactable = true;
    public Action? OnClick;
    /// <summary>Scale of the button and its children while pressed.</summary>
    public float PressedScale = 0.94f;
    /// <summary>Multiplied into the button and its children while not interactable.</summary>
    public Color4 DisabledTint = new(0.6f, 0.6f, 0.6f, 1f);

    internal bool pressed;

    /// <summary>A press that began on the button is held over it.</summary>
    public bool IsPressed => pressed;

    internal float VisualScale => pressed && Interactable ? PressedScale : 1f;

    /// <summary>Calls <see cref="OnClick"/> as a tap would; nothing when the button is off or not interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        var handler = OnClick;
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Log.Error($"UiButton.OnClick on '{Name}': {e}"); }
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        pressed = false;
        OnClick = UiDelegates.Remap(OnClick, template, this);
    }

    /// <summary>A reused clone is released and as interactable as its template; its click handler stays its own.</summary>
    protected internal override void OnReuse(Component? template)
    {
        base.OnReuse(template);
        pressed = false;
        if (template is not UiButton t) return;
        Interactable = t.Interactable;
        PressedScale = t.PressedScale;
        DisabledTint = t.DisabledTint;
    }
}

/// <summary>Rebinds handlers of a cloned widget that point at components inside the cloned tree to their copies.</summary>
internal static class UiDelegates
{
    public static T? Remap<T>(T? handler, Component template, Component clone) where T : Delegate
    {
        if (handler == null) return null;
        bool changed = false;
        Delegate? result = null;
        foreach (var part in handler.GetInvocationList())
        {
            var p = part;
            if (part.Target is Component target && !part.Method.IsStatic)
            {
                var mapped = MapComponent(target, template, clone);
                if (mapped != null && mapped != target)
                {
                    p = Delegate.CreateDelegate(typeof(T), mapped, part.Method);
                    changed = true;
                }
            }
            result = Delegate.Combine(result, p);
        }
        return changed ? (T?)result : handler;
    }

    /// <summary>The copy of <paramref name="target"/> when it lies in the tree that was cloned with <paramref name="template"/>.</summary>
    static Component? MapComponent(Component target, Component template, Component clone)
    {
        var cloneObj = clone.ObjectOrNull;
        var tplObj = template.ObjectOrNull;
        var targetObj = target.ObjectOrNull;
        if (cloneObj == null || tplObj == null || targetObj == null) return null;
        // the clone's tree root has no parent yet; the template's root of the copy is as far above the template
        int depth = 0;
        var cloneRoot = cloneObj;
        while (cloneRoot.parent != null) { cloneRoot = cloneRoot.parent; depth++; }
        var tplRoot = tplObj;
        for (int i = 0; i < depth && tplRoot != null; i++) tplRoot = tplRoot.parent;
        if (tplRoot == null) return null;
        if (targetObj != tplRoot && !targetObj.IsChildOf(tplRoot)) return null;

        Span<int> path = stackalloc int[64];
        int n = 0;
        for (var o = targetObj; o != tplRoot; o = o.parent!)
        {
            if (n == path.Length) return null;
            int idx = 0;
            var siblings = o.parent!.children;
            for (int k = 0; k < siblings.Count && siblings[k] != o; k++) if (!siblings[k].destroyed) idx++;
            path[n++] = idx;
        }
        var cur = cloneRoot;
        for (int k = n - 1; k >= 0; k--)
        {
            if (path[k] >= cur.children.Count) return null;
            cur = cur.children[path[k]];
        }
        int ci = 0;
        var comps = targetObj.components;
        for (int k = 0; k < comps.Count && comps[k] != target; k++) if (!comps[k].destroyed) ci++;
        if (ci >= cur.components.Count) return null;
        var mapped = cur.components[ci];
        return mapped.GetType() == target.GetType() ? mapped : null;
    }
}
