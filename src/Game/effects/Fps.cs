using System.Globalization;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Shows the frame rate on a label, measured over <see cref="f_UpdateInterval"/> seconds of real time. The rate
/// prints with one decimal and a point in every locale; each text is made once and kept, so a steady rate
/// allocates nothing.
/// </summary>
public sealed class Fps : Component
{
    public Color4 textColor = Color4.White;
    public UiLabel? fps;
    public float f_UpdateInterval = 0.5f;
    public double f_LastInterval;
    public int i_Frames;
    public float f_Fps;

    protected override void OnStart()
    {
        if (fps != null) fps.Color = textColor;
        f_LastInterval = Time.RealTime;
        i_Frames = 0;
    }

    protected override void Update()
    {
        i_Frames++;
        double now = Time.RealTime;
        if (now <= f_LastInterval + f_UpdateInterval) return;
        f_Fps = (float)(i_Frames / (now - f_LastInterval));
        i_Frames = 0;
        f_LastInterval = now;
        if (fps != null) fps.Text = RateText(f_Fps);
    }

    static readonly Dictionary<int, string> texts = new();
    static readonly object textsLock = new();

    /// <summary>The rate as shown: "59.9" (one decimal, invariant).</summary>
    public static string RateText(float rate)
    {
        int tenths = float.IsFinite(rate) ? (int)MathF.Round(Math.Clamp(rate, 0f, 100000f) * 10f) : 0;
        lock (textsLock)
        {
            if (texts.TryGetValue(tenths, out var s)) return s;
            s = (tenths / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
            if (texts.Count < 20000) texts[tenths] = s;
            return s;
        }
    }

    /// <summary>A kept overlay in the top left corner that shows the frame rate in every scene (the --fps option).</summary>
    public static SceneObject Install(World world)
    {
        var root = new SceneObject("FpsDisplay") { Layer = Layers.UI };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        var labelObject = new SceneObject("TextFps") { Layer = Layers.UI };
        labelObject.SetParent(root, false);
        var label = labelObject.AddComponent<UiLabel>();
        label.AnchorMin = label.AnchorMax = new Vector2(0f, 0f);
        label.Pivot = new Vector2(0f, 0f);
        label.AnchoredPosition = new Vector2(6f, 64f);
        label.SizeDelta = new Vector2(120f, 30f);
        label.FontSize = 22f;
        label.AlignH = TextAlignH.Left;
        label.OutlineWidth = 2f;
        label.Text = "";
        var f = root.AddComponent<Fps>();
        f.fps = label;
        f.textColor = Color4.FromBytes(255, 255, 120);
        world.Add(root);
        world.KeepAcrossScenes(root);
        return root;
    }
}

/// <summary>
/// The diagnostic label: with <see cref="checkFPS"/> it gets the frame rate appended every second, otherwise it is
/// trimmed every 3 seconds. Either way it keeps at most <see cref="MaxLines"/> lines.
/// </summary>
public sealed class DebugController : Component
{
    public const int MaxLines = 30;

    public UiLabel? textDebug;
    public bool checkFPS = true;

    protected override void OnCreate() => Modules.textDebug = textDebug;

    protected override void OnStart()
    {
        if (checkFPS) InvokeRepeating(nameof(ShowFPS), 1f, 1f);
        else InvokeRepeating(nameof(ClearText), 3f, 3f);
    }

    public void ShowFPS()
    {
        if (textDebug == null) return;
        float dt = Time.SmoothDeltaTime;
        string rate = dt > 0f ? Fps.RateText(1f / dt) : "0.0";
        textDebug.Text = Trimmed(textDebug.Text + "\nFPS:" + rate);
    }

    public void ClearText()
    {
        if (textDebug == null) return;
        var t = textDebug.Text;
        var trimmed = Trimmed(t);
        if (!ReferenceEquals(t, trimmed)) textDebug.Text = trimmed;
    }

    /// <summary>The last <see cref="MaxLines"/> lines of <paramref name="text"/> joined with "\n"; the text itself when it has no more.</summary>
    public static string Trimmed(string text)
    {
        int lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        if (lines <= MaxLines) return text;
        int skip = lines - MaxLines, at = 0;
        while (skip > 0) { if (text[at++] == '\n') skip--; }
        return text[at..];
    }
}
