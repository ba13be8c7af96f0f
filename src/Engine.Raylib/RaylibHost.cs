using System.Diagnostics;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>How the window opens.</summary>
public sealed class HostOptions
{
    /// <summary>The smallest window: below it the overlay's smallest labels (scaled from 480 x 800) get too small to read.</summary>
    public const int MinWidth = 360, MinHeight = 480;

    public int Width { get; set; } = 480;
    public int Height { get; set; } = 800;
    public string Title { get; set; } = "Dashling";
    public bool Resizable { get; set; } = true;
    /// <summary>Opens the window hidden (for benchmarks that need no picture on screen).</summary>
    public bool Hidden { get; set; }
    /// <summary>Draws as fast as possible instead of capping at <see cref="TargetFps"/>.</summary>
    public bool Uncapped { get; set; }
    public int TargetFps { get; set; } = 60;
    /// <summary>The assets folder; the overlay's fonts are in its "fonts" folder unless <see cref="FontsFolder"/> says otherwise.</summary>
    public string AssetsFolder { get; set; } = "assets";
    public string? FontsFolder { get; set; }
    /// <summary>Four-sample antialiasing; costly on a software renderer.</summary>
    public bool Msaa { get; set; }
    /// <summary>Leaves the audio device closed: the world stays silent.</summary>
    public bool Silent { get; set; }
}

/// <summary>Timings and counts of the last <see cref="RaylibHost.Draw"/>, for the benchmark.</summary>
public readonly record struct HostFrameStats(
    double DrawMs, double SubmitMs, double WorldMs, double UiMs,
    int DrawCalls, int VisibleRenderers, int CulledRenderers, int ParticleQuads,
    int Triangles = 0, int OverlayPieces = 0, int OverlayQuads = 0, int OverlayBatches = 0);

/// <summary>What the backend holds for the game, in bytes: on the GPU (textures, font atlases, meshes) and sounds.</summary>
public readonly record struct BackendMemory(
    int Textures, long TextureBytes, int Fonts, long FontBytes, int Meshes, long MeshBytes, int Sounds, long SoundBytes);

/// <summary>
/// The native window: opens it, feeds a world's input, draws the world (3D, then the overlay) and plays its
/// sound. One host per process; every call comes from the thread that opened it.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    RaylibInput? input;
    WorldRenderer? renderer;
    UiRenderer? ui;
    RaylibAudioOutput? audio;
    bool audioDevice;
    bool closeRequested;
    World? lastWorld;

    public bool IsOpen { get; private set; }

    /// <summary>Where the world's sound players should play: the device, or silence when there is none.</summary>
    public IAudioOutput Audio => audio != null ? audio : NullAudioOutput.Instance;
    public bool AudioReady => audio != null;

    public HostFrameStats LastFrame { get; private set; }

    /// <summary>What is loaded now.</summary>
    public BackendMemory Memory
    {
        get
        {
            if (!IsOpen) return default;
            var (uiTextures, uiTextureBytes) = ui!.TextureMemory;
            var (fonts, fontBytes) = ui.FontMemory;
            var (sounds, soundBytes) = audio?.Memory ?? (0, 0);
            return new BackendMemory(renderer!.LoadedTextures + uiTextures, renderer.TextureBytes + uiTextureBytes, fonts, fontBytes,
                renderer.LoadedMeshes, renderer.MeshBytes, sounds, soundBytes);
        }
    }

    /// <summary>The window was asked to close (its close button, or <see cref="RequestClose"/>). Escape never closes it.</summary>
    public bool ShouldClose => !IsOpen || closeRequested || Raylib.WindowShouldClose();

    public void Open(HostOptions options)
    {
        if (IsOpen) throw new InvalidOperationException("The window is already open.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(options.Width, HostOptions.MinWidth), Math.Max(options.Height, HostOptions.MinHeight), options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open the window: a display with OpenGL 3.3 is needed.");
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(HostOptions.MinWidth, HostOptions.MinHeight);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : Math.Max(options.TargetFps, 1));
        input = new RaylibInput();

        if (!options.Silent)
        {
            Raylib.InitAudioDevice();
            audioDevice = Raylib.IsAudioDeviceReady();
            if (audioDevice) audio = new RaylibAudioOutput();
            else Log.Warn("audio: no sound device; running silent");
        }

        renderer = new WorldRenderer();
        ui = new UiRenderer(options.FontsFolder ?? Path.Combine(options.AssetsFolder, "fonts"));
    }

    /// <summary>Reads the window's pointer, keys, gamepad, typed text and size into <paramref name="world"/>'s input.</summary>
    public void PollInput(World world)
    {
        if (!IsOpen) return;
        input!.Poll(world);
        if (input.FullscreenToggleRequested && !ManagesFullscreenKey) ToggleFullscreen();
    }

    /// <summary>F11 was pressed in the last poll.</summary>
    public bool FullscreenToggleRequested => input?.FullscreenToggleRequested == true;

    /// <summary>Set, F11 only reports itself (<see cref="FullscreenToggleRequested"/>) and the caller switches the window.</summary>
    public bool ManagesFullscreenKey { get; set; }

    /// <summary>The window covers the screen without a border.</summary>
    public bool IsFullscreen => IsOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool on)
    {
        if (IsOpen && on != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Waits for the display's refresh at each frame, or not.</summary>
    public void SetVSync(bool on)
    {
        if (!IsOpen) return;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public void SetFrameCap(int fps)
    {
        if (IsOpen) Raylib.SetTargetFPS(Math.Max(fps, 0));
    }

    /// <summary>The window's position on the desktop and its size, in screen pixels.</summary>
    public (int X, int Y, int Width, int Height) WindowPlace
    {
        get
        {
            if (!IsOpen) return default;
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Moves and sizes the window (not below the smallest window).</summary>
    public void PlaceWindow(int x, int y, int width, int height)
    {
        if (!IsOpen) return;
        Raylib.SetWindowSize(Math.Max(width, HostOptions.MinWidth), Math.Max(height, HostOptions.MinHeight));
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Draws one frame of <paramref name="world"/> and shows it; also pumps the sound.</summary>
    public void Draw(World world)
    {
        if (!IsOpen) return;
        long t0 = Stopwatch.GetTimestamp();
        audio?.Pump();
        lastWorld = world;
        Raylib.BeginDrawing();
        var (worldMs, uiMs) = RenderFrame(world);
        double submit = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // with a frame cap, this also waits out the rest of the frame
        Raylib.EndDrawing();
        var r = renderer!;
        LastFrame = new HostFrameStats(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, submit, worldMs, uiMs,
            r.DrawCalls, r.VisibleRenderers, r.CulledRenderers, r.ParticleQuads,
            r.Triangles, ui!.Pieces, ui.Quads, ui.Batches);
    }

    (double WorldMs, double UiMs) RenderFrame(World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        renderer!.Draw(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        long t1 = Stopwatch.GetTimestamp();
        ui!.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return (Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
    }

    /// <summary>
    /// Saves the last drawn frame as a PNG. The frame is drawn again from the same world state and read back
    /// before it is shown, since a shown frame cannot be read reliably. Given an <paramref name="audit"/>, that frame's
    /// texts are checked into it.
    /// </summary>
    public bool Screenshot(string path, TextAudit? audit = null)
    {
        if (!IsOpen || lastWorld == null) return false;
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        audit?.Clear();
        ui!.Audit = audit;
        Raylib.BeginDrawing();
        try { RenderFrame(lastWorld); }
        finally { ui.Audit = null; }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Log.Warn($"screenshot: could not write {path}");
        return ok;
    }

    /// <summary>Switches between the window and borderless fullscreen.</summary>
    public void ToggleFullscreen()
    {
        if (IsOpen) Raylib.ToggleBorderlessWindowed();
    }

    public void RequestClose() => closeRequested = true;

    public void SetClipboard(string text)
    {
        if (IsOpen) Raylib.SetClipboardText(text);
    }

    /// <summary>Times <paramref name="count"/> frames that only clear the window: the floor under any frame.</summary>
    public List<double> MeasureEmptyFrames(int count)
    {
        var times = new List<double>(count);
        if (!IsOpen) return times;
        for (int i = 0; i < count && !ShouldClose; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// Times <paramref name="count"/> frames that draw the last frame's world draw list and overlay again, without
    /// running or collecting the game: the floor under that frame.
    /// </summary>
    public List<double> MeasureReplayedFrames(int count)
    {
        var times = new List<double>(count);
        if (!IsOpen || lastWorld == null) return times;
        for (int i = 0; i < count && !ShouldClose; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer!.Replay();
            ui!.Draw(lastWorld, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// Where the replayed frame's time goes: the last frame replayed whole and with parts left out, the world with
    /// no pixel reached (a one-pixel scissor) and with no instance drawn, and the overlay alone; medians in ms,
    /// the variants taking turns so that the machine's load falls on all alike.
    /// </summary>
    /// <summary>The world's instanced draws name their first instance (GL 4.2) instead of re-pointing attributes.</summary>
    public bool BaseInstanceDraws => renderer?.BaseInstanceDraws == true;

    public List<(string Name, double MedianMs, double P99Ms)> MeasureReplaySplit(int rounds)
    {
        var variants = new (string Name, ReplayParts Parts, bool Overlay, bool Scissor)[]
        {
            ("whole frame", ReplayParts.All, true, false),
            ("world (sky, opaque, transparent)", ReplayParts.All, false, false),
            ("world, one program for every draw", ReplayParts.All | ReplayParts.OneProgram, false, false),
            ("world without the sky", ReplayParts.Opaque | ReplayParts.Transparent, false, false),
            ("world without the transparent draws", ReplayParts.Opaque | ReplayParts.Sky, false, false),
            ("world, one-pixel scissor (no fill)", ReplayParts.All, false, true),
            ("world, calls with no instances", ReplayParts.All | ReplayParts.NoInstances, false, false),
            ("overlay alone", 0, true, false),
            ("clear and swap", 0, false, false),
        };
        var times = variants.Select(_ => new List<double>(rounds)).ToList();
        if (!IsOpen || lastWorld == null) return new();
        for (int round = 0; round < rounds && !ShouldClose; round++)
            for (int v = 0; v < variants.Length; v++)
            {
                var (_, parts, overlay, scissor) = variants[v];
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                if (scissor) { Rlgl.EnableScissorTest(); Rlgl.Scissor(0, 0, 1, 1); }
                renderer!.Replay(parts);
                if (scissor) Rlgl.DisableScissorTest();
                if (overlay) ui!.Draw(lastWorld, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
                times[v].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        return variants.Select((x, v) =>
        {
            var s = times[v].OrderBy(t => t).ToList();
            return (x.Name, s.Count > 0 ? s[s.Count / 2] : 0, s.Count > 0 ? s[Math.Min(s.Count - 1, (int)(s.Count * 0.99))] : 0);
        }).ToList();
    }

    /// <summary>Frees everything uploaded, stops the sound and closes the window.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        ui?.Unload();
        renderer?.Dispose();
        audio?.Close();
        if (audioDevice) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        input?.Dispose();
        input = null;
        ui = null; renderer = null; audio = null; audioDevice = false; lastWorld = null;
        IsOpen = false;
    }

    public void Dispose() => Close();
}
