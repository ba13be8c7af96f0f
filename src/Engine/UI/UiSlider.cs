using System.Numerics;

namespace Dashling.Engine;

/// <summary>A horizontal slider: value 0..1 set by pressing and dragging along it.</summary>
/// <remarks>
/// It draws a track, a fill and a round handle itself while <see cref="DrawSelf"/> is set; a scene may instead give
/// it a <see cref="FillImage"/> (whose fill amount follows the value) and a <see cref="Handle"/> (whose anchors
/// follow the value) and switch <see cref="DrawSelf"/> off.
/// </remarks>
public class UiSlider : UiElement
{
    public UiSlider() { RaycastTarget = true; SizeDelta = new Vector2(300, 24); }

    float value;

    public float Value { get => value; set => Set(value, true); }

    /// <summary>Called with the new value when a drag or <see cref="Value"/> changes it.</summary>
    public Action<float>? OnValueChanged;
    public bool Interactable = true;
    public bool DrawSelf = true;
    public Color4 TrackColor = new(1f, 1f, 1f, 0.35f);
    public Color4 FillColor = Color4.FromBytes(255, 196, 28);
    public Color4 HandleColor = Color4.White;
    /// <summary>Handle diameter in reference pixels; 0 uses 1.5 x the height.</summary>
    public float HandleSize;
    public UiImage? FillImage;
    public UiElement? Handle;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v == value) return;
        value = v;
        ApplyToParts();
        if (!notify || OnValueChanged == null) return;
        try { OnValueChanged(v); }
        catch (Exception e) { Log.Error($"UiSlider.OnValueChanged on '{Name}': {e}"); }
    }

    internal void ApplyToParts()
    {
        if (FillImage != null) FillImage.FillAmount = value;
        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(value, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(value, Handle.AnchorMax.Y);
        }
    }

    /// <summary>Sets the value from a canvas point over the slider.</summary>
    internal void SetFromCanvasPoint(Vector2 p)
    {
        if (!Interactable) return;
        var l = CanvasToLocal(p);
        float w = rectMax.X - rectMin.X;
        if (w <= 0f || float.IsNaN(l.X)) return;
        Set((l.X - rectMin.X) / w, true);
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        OnValueChanged = UiDelegates.Remap(OnValueChanged, template, this);
    }
}
