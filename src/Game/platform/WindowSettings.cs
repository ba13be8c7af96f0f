using System.Globalization;

namespace Dashling.Game;

/// <summary>
/// The desktop window's settings, stored with the other settings: fullscreen, vertical sync, the frame-rate cap
/// and where the window was (position and size, kept across launches). The program applies them to the window;
/// the settings dialog and F11 change them. Stored values are checked: anything out of range reads as the default.
/// </summary>
public static class WindowSettings
{
    /// <summary>The caps the settings offer, in the order a press steps through them; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 60, 120, 144, 0 };
    public const int DefaultFrameCap = 60;
    /// <summary>Window sizes kept: at least the smallest readable window, at most this.</summary>
    public const int MinWidth = 360, MinHeight = 480, MaxSide = 16384;
    /// <summary>A stored position further than this from the origin is not a window's.</summary>
    public const int MaxOffset = 65536;

    /// <summary>The cap after <paramref name="cap"/> in <see cref="FrameCaps"/> (an unknown cap goes to the first).</summary>
    public static int NextFrameCap(int cap)
    {
        int i = Array.IndexOf(FrameCaps, cap);
        return FrameCaps[(i + 1) % FrameCaps.Length];
    }

    /// <summary>Reads the stored window settings into the registry.</summary>
    public static void Load()
    {
        Modules.fullScreen = Switch(SaveLoadData.LoadData("SaveFullScreen", true), 0);
        Modules.vSync = Switch(SaveLoadData.LoadData("SaveVSync", true), 0);
        Modules.frameRateCap = ParseCap(SaveLoadData.LoadData("SaveFrameCap", true));
        var place = ParsePlace(SaveLoadData.LoadData("SaveWindowPlace", true));
        (Modules.windowX, Modules.windowY, Modules.windowWidth, Modules.windowHeight) = place ?? (0, 0, 0, 0);
    }

    /// <summary>Stores the window settings (called with the other settings).</summary>
    public static void Save()
    {
        SaveLoadData.SaveData("SaveFullScreen", Text(Modules.fullScreen == 1 ? 1 : 0), true);
        SaveLoadData.SaveData("SaveVSync", Text(Modules.vSync == 1 ? 1 : 0), true);
        SaveLoadData.SaveData("SaveFrameCap", Text(ParseCap(Text(Modules.frameRateCap))), true);
        SaveLoadData.SaveData("SaveWindowPlace", HasPlace ? PlaceText(Modules.windowX, Modules.windowY, Modules.windowWidth, Modules.windowHeight) : "", true);
    }

    /// <summary>A window place is known (stored by an earlier launch or noted in this one).</summary>
    public static bool HasPlace => Modules.windowWidth > 0 && Modules.windowHeight > 0;

    /// <summary>Notes where the window is now; true when that differs from what was noted.</summary>
    public static bool NotePlace(int x, int y, int width, int height)
    {
        if (ParsePlace(PlaceText(x, y, width, height)) is not { } p) return false;
        if (p == (Modules.windowX, Modules.windowY, Modules.windowWidth, Modules.windowHeight)) return false;
        (Modules.windowX, Modules.windowY, Modules.windowWidth, Modules.windowHeight) = p;
        return true;
    }

    static int Switch(string s, int fallback) => s == "1" ? 1 : s == "0" ? 0 : fallback;

    /// <summary>A stored cap: one of <see cref="FrameCaps"/>, else the default.</summary>
    public static int ParseCap(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && Array.IndexOf(FrameCaps, v) >= 0 ? v : DefaultFrameCap;

    /// <summary>"x,y,width,height" within sane bounds, or null.</summary>
    public static (int X, int Y, int Width, int Height)? ParsePlace(string s)
    {
        var parts = s.Split(',');
        if (parts.Length != 4) return null;
        Span<int> v = stackalloc int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        if (Math.Abs(v[0]) > MaxOffset || Math.Abs(v[1]) > MaxOffset) return null;
        if (v[2] < MinWidth || v[3] < MinHeight || v[2] > MaxSide || v[3] > MaxSide) return null;
        return (v[0], v[1], v[2], v[3]);
    }

    static string PlaceText(int x, int y, int w, int h) => string.Create(CultureInfo.InvariantCulture, $"{x},{y},{w},{h}");

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
