using Dashling.Engine.RaylibBackend;
using Dashling.Game;

namespace Dashling.Runner;

/// <summary>
/// Keeps the window as the stored settings say: fullscreen (the settings dialog's row and F11 both switch the
/// setting, and the window follows it), vertical sync, the frame-rate cap, and the window's place, which is
/// noted once the player has stopped moving or sizing it and given back at the next launch.
/// </summary>
sealed class WindowControl
{
    /// <summary>Seconds the window's place must hold before it is stored.</summary>
    const double SettleSeconds = 0.5;

    readonly RaylibHost host;
    readonly Options options;
    // as the window opens: windowed, no vertical sync, the launch's cap
    int fullScreen, vSync, frameCap;
    (int X, int Y, int Width, int Height) lastPlace;
    double placeSince;
    bool placePending;

    public WindowControl(RaylibHost host, Options options)
    {
        this.host = host;
        this.options = options;
        host.ManagesFullscreenKey = true;
        frameCap = options.Uncapped ? 0 : 60;
    }

    /// <summary>After the stored settings are read: the window goes where it was, as it was.</summary>
    public void Start()
    {
        if (!options.SizeGiven && WindowSettings.HasPlace && Modules.fullScreen != 1)
            host.PlaceWindow(Modules.windowX, Modules.windowY, Modules.windowWidth, Modules.windowHeight);
        lastPlace = host.WindowPlace;
        Step(0);
    }

    /// <summary>Once a frame, after the world's frame.</summary>
    public void Step(double now)
    {
        if (host.FullscreenToggleRequested)
        {
            Modules.fullScreen = Modules.fullScreen == 1 ? 0 : 1;
            Modules.SaveSettingValue();
        }
        if (Modules.fullScreen != fullScreen)
        {
            fullScreen = Modules.fullScreen;
            host.SetFullscreen(fullScreen == 1);
            placePending = false;
            lastPlace = host.WindowPlace;
        }
        if (Modules.vSync != vSync)
        {
            vSync = Modules.vSync;
            host.SetVSync(vSync == 1);
        }
        int cap = options.Uncapped ? 0 : Modules.frameRateCap;
        if (cap != frameCap)
        {
            frameCap = cap;
            host.SetFrameCap(cap);
        }
        if (fullScreen == 1 || host.IsFullscreen) return;
        var place = host.WindowPlace;
        if (place != lastPlace) { lastPlace = place; placeSince = now; placePending = true; }
        else if (placePending && now - placeSince >= SettleSeconds) { placePending = false; NotePlace(); }
    }

    /// <summary>At exit: a place still settling is stored too.</summary>
    public void Stop()
    {
        if (placePending && fullScreen != 1 && !host.IsFullscreen) NotePlace();
    }

    void NotePlace()
    {
        if (WindowSettings.NotePlace(lastPlace.X, lastPlace.Y, lastPlace.Width, lastPlace.Height)) Modules.SaveSettingValue();
    }
}
