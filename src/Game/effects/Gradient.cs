using Dashling.Engine;

namespace Dashling.Game;

/// <summary>A colour given as four bytes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public Color4 ToColor4() => Color4.FromBytes(r, g, b, a);
}

/// <summary>
/// A colour blend over an interface graphic: <see cref="StartColor"/> at the top (or right) edge to
/// <see cref="EndColor"/> at the bottom (or left), the blend position less <see cref="Offset"/>. It drives the
/// graphic's own gradient, so the blend follows every rebuild of its mesh; a graphic whose points share one
/// coordinate is drawn flat. Switched off, the graphic takes its own colour again.
/// </summary>
public sealed class Gradient : Component
{
    public enum Type { Vertical = 0, Horizontal = 1 }

    public Type GradientType = Type.Vertical;
    public float Offset;
    public Color32 StartColor = new(255, 255, 255, 255);
    public Color32 EndColor = new(0, 0, 0, 255);

    UiElement? target;

    protected override void OnEnable()
    {
        target = GetComponent<UiElement>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        if (target != null) target.UseGradient = false;
    }

    void Apply()
    {
        if (target == null) return;
        target.UseGradient = true;
        target.GradientDirection = GradientType == Type.Vertical ? GradientDirection.Vertical : GradientDirection.Horizontal;
        target.GradientOffset = Offset;
        target.GradientStart = StartColor.ToColor4();
        target.GradientEnd = EndColor.ToColor4();
    }
}
