using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>
/// Boots the real loading and main scenes headless with a memory store, a fixed seed and a clock stepped by
/// frames, and drives them with a scripted pointer and keys, so that a test reads like a play session.
/// </summary>
public sealed class GameHarness
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Length of the frames this harness runs (60 a second unless a test picks another rate).</summary>
    public float FrameSeconds { get; set; } = FrameTime;

    public GameHarness(MemoryStore? store = null, int seed = 7, string deviceId = "a1b2c3d4e5f6",
        DateTime? now = null, SystemLanguage language = SystemLanguage.Unknown, int width = 480, int height = 800)
    {
        Log.Sink = line => { lock (LogLines) LogLines.Add(line); };
        Store = store ?? new MemoryStore();
        Now = now ?? new DateTime(2026, 12, 23, 10, 0, 0);
        World = GameBoot.Start(new BootOptions
        {
            Store = Store, DeviceId = deviceId, Seed = seed, SystemLanguage = language, Now = () => Now,
            Settings = new GameSettings(),
        });
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
        Platform.Current = new Platform();
    }

    /// <summary>The development log of this session, for failure messages.</summary>
    public List<string> LogLines { get; } = new();

    public World World { get; }

    /// <summary>The game state of this harness's world.</summary>
    public GameSession Session => GameSession.Of(World) ?? throw new InvalidOperationException("the world carries no session");

    /// <summary>Makes this harness's game the one the registry reads, for a test that drives two.</summary>
    public GameHarness Use() { GameSession.Current = Session; return this; }
    public MemoryStore Store { get; }
    /// <summary>The local date and time the game sees; a test may move it.</summary>
    public DateTime Now { get; set; }

    // ---- time --------------------------------------------------------------------------------

    /// <summary>A box collider on <paramref name="layer"/>, scaled to <paramref name="size"/> around <paramref name="center"/>.</summary>
    public SceneObject Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var o = World.Create(name);
        o.Layer = layer;
        o.Position = center;
        o.LocalScale = size;
        o.AddComponent<BoxCollider>();
        return o;
    }

    public GameHarness Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(FrameSeconds);
        return this;
    }

    /// <summary>Runs every later frame at <paramref name="framesPerSecond"/>.</summary>
    public GameHarness AtFrameRate(float framesPerSecond)
    {
        FrameSeconds = 1f / framesPerSecond;
        return this;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public GameHarness Wait(float seconds) => Frames(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f)));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public GameHarness WaitUntil(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        int max = (int)(maxSeconds / FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return this;
            World.Frame(FrameSeconds);
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"timed out after {maxSeconds} s waiting for {what ?? "a condition"}; log:\n" +
            string.Join("\n", LogLines.TakeLast(15)));
        return this;
    }

    // ---- input -------------------------------------------------------------------------------

    public GameHarness PressAt(Vector2 screen) { World.Input.SetPointer(screen, true); return Frames(1); }
    public GameHarness DragTo(Vector2 screen) { World.Input.SetPointer(screen, true); return Frames(1); }
    public GameHarness Release() { World.Input.SetPointer(World.Input.PointerPosition, false); return Frames(1); }

    /// <summary>A click: press, one frame, release.</summary>
    public GameHarness Tap(Vector2 screen) => PressAt(screen).Release();

    /// <summary>Clicks the centre of a widget as it is laid out on the current screen.</summary>
    public GameHarness Click(SceneObject widget) => Tap(ScreenCenterOf(widget));

    public GameHarness Key(Key key) { World.Input.TapKey(key); return Frames(1); }

    public GameHarness Back() => Key(Engine.Key.Escape);

    public Vector2 ScreenCenterOf(SceneObject widget)
    {
        var e = widget.GetComponent<UiElement>() ?? throw new Xunit.Sdk.XunitException($"'{widget.Name}' is not an overlay element");
        int w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
        UiSystem.Of(World).Layout(w, h);
        return Canvas.ReferenceToScreen(e.CanvasCenter, w, h);
    }

    // ---- the game ----------------------------------------------------------------------------

    public LoadController? Loader => World.FindObject("LoadingScreen")?.GetComponent<LoadController>();
    public PageMainGame? MainPage => World.FindObject("CamContent")?.GetComponent<PageMainGame>();
    public SceneObject Find(string name) => World.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    /// <summary>From launch to the menu: wait for the pool, press play, wait for the main scene.</summary>
    public GameHarness BootToMenu()
    {
        WaitUntil(() => Loader?.LoadingComplete == true, 30f, "the loading screen to finish");
        Loader!.PlayButton();
        // the transition, then an interstitial when one finished loading in time (its loading runs on the wall clock)
        WaitUntil(() => MainPage != null && Modules.statusGame == StatusGame.menu && World.Scenes.ActiveScene == GameBoot.MainScene, 15f, "the main scene");
        return Frames(2);
    }

    /// <summary>From the menu to control: tap to play, wait for the opening to end.</summary>
    public GameHarness StartRun()
    {
        MainPage!.ClickPlayGame(true);
        return WaitUntil(() => Modules.statusGame == StatusGame.play, 6f, "the run to start");
    }
}
