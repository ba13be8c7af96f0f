using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;
using Dashling.Game.Replay;

namespace Dashling.Game;

/// <summary>
/// A race against a top run of the score server: the row's recording is downloaded and checked while a small
/// dialog waits, then the race starts against it with the row's name over the ghost. A download that fails, is
/// refused, damaged, of another version or does not answer within <see cref="TimeoutSeconds"/> shows one line
/// for <see cref="FailedSeconds"/> and starts nothing. A tap on the dialog gives up.
/// </summary>
public sealed class TopRunRace : Component
{
    public const string DialogName = "MessageTopRace";
    /// <summary>Real seconds a download may take before the race is given up.</summary>
    public const float TimeoutSeconds = 20f;
    /// <summary>Real seconds the failure line stays before the dialog closes by itself.</summary>
    public const float FailedSeconds = 3f;

    UiLabel? text;
    ReplayDownload? download;
    GhostRace? starting;
    string ghostName = "";
    double until;

    /// <summary>The dialog open now, if any.</summary>
    public static TopRunRace? Current { get; private set; }

    /// <summary>The download is under way, or the race it started is being set up.</summary>
    public bool Waiting => download != null || starting != null;
    /// <summary>The failure line is shown.</summary>
    public bool Failed { get; private set; }
    /// <summary>Why the last download gave no race (logged), or null.</summary>
    public string? Reason { get; private set; }

    /// <summary>
    /// Downloads the recording <paramref name="replayId"/> of the row named <paramref name="ghostName"/>, pressed on a
    /// list under <paramref name="from"/>, and races it. A dialog open before is closed first.
    /// </summary>
    public static TopRunRace? Begin(SceneObject from, string replayId, string ghostName)
    {
        var canvas = CanvasOf(from);
        if (canvas == null) return null;
        Current?.Close();
        var t = Build(canvas);
        Current = t;
        t.ghostName = ghostName;
        t.until = t.Time.RealTime + TimeoutSeconds;
        t.download = ScoreClient.DownloadReplay(replayId);
        return t;
    }

    static SceneObject? CanvasOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null) return p;
        return null;
    }

    static TopRunRace Build(SceneObject canvas)
    {
        var f = Dialogs.Frame(canvas, DialogName, AllLanguages.raceTopTitle, new Vector2(400, 230));
        // one line, shrunk to fit: the title runs long in some languages
        f.Title.Wrap = false;
        f.Title.BestFit = true;
        f.Title.BestFitMinSize = 16f;
        var t = f.Dialog.AddComponent<TopRunRace>();
        var label = Ui.Label(f.Box.Object, "TextRaceState", AllLanguages.raceTopLoading, 22, new Color4(0.9f, 0.92f, 1f), Anchor.Center,
            new Vector2(0, 24), new Vector2(350, 110), TextAlignH.Center, false);
        label.Wrap = true;
        label.BestFit = true;
        label.BestFitMinSize = 14f;
        if (AllLanguages.FontB() is { } font) label.Font = font;
        t.text = label;
        // a tap anywhere: over the whole dialog, drawing nothing
        var tap = new SceneObject("Tap") { Layer = Layers.UI };
        tap.SetParent(f.Dialog, false);
        var b = tap.AddComponent<UiButton>();
        b.AnchorMin = Vector2.Zero; b.AnchorMax = Vector2.One; b.Pivot = new Vector2(0.5f); b.SizeDelta = Vector2.Zero;
        b.PressedScale = 1f;
        b.OnClick = t.GiveUp;
        f.Dialog.SetAsLastSibling();
        return t;
    }

    /// <summary>A tap on the dialog: the download is dropped, or the failure line closed.</summary>
    public void GiveUp()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Close();
    }

    protected override void Update()
    {
        if (starting != null)
        {
            // the ghost's world boots at the end of the frame the race was started in
            if (starting.Booting) return;
            bool started = starting.Active;
            starting = null;
            if (started) Close();
            else Fail("the run does not start");
            return;
        }
        if (download != null)
        {
            if (download.IsDone)
            {
                var run = download.Recording;
                string? why = download.Error;
                Drop();
                if (run == null || !Race(run)) Fail(why ?? "the run cannot be raced");
            }
            else if (Time.RealTime >= until)
            {
                Drop();
                Fail($"no answer within {TimeoutSeconds:0} s");
            }
        }
        else if (Failed && Time.RealTime >= until) Close();
    }

    bool Race(RunRecording run)
    {
        run.playerName = ghostName;
        // from the results page: back to the menu first, where the race lays its run out; the dialog goes along
        var results = Modules.containAchievement;
        if (results != null && results.ActiveSelf)
        {
            results.Find(Pages.CameraName)?.GetComponent<PageAchievement>()?.ButtonGoHomeClick();
            if (Modules.MainPage?.containUIMenu is { } menu && CanvasOf(menu) is { } canvas && !ReferenceEquals(canvas, Object.Parent))
            {
                Object.SetParent(canvas, false);
                Object.SetAsLastSibling();
            }
        }
        var race = GhostRace.Install(World);
        if (!race.Start(run)) return false;
        starting = race;
        return true;
    }

    void Fail(string why)
    {
        Reason = why;
        Log.Warn("race a top run: " + why);
        Failed = true;
        until = Time.RealTime + FailedSeconds;
        if (text != null) text.Text = AllLanguages.Text(AllLanguages.raceTopFailed);
    }

    void Drop()
    {
        download?.Dispose();
        download = null;
    }

    public void Close()
    {
        Drop();
        if (ReferenceEquals(Current, this)) Current = null;
        if (!IsDestroyed && !Object.IsDestroyed) World.Destroy(Object);
    }

    protected override void OnDestroy()
    {
        Drop();
        if (ReferenceEquals(Current, this)) Current = null;
    }
}

/// <summary>
/// The race button of a ranking row: shown only on a row whose line names a replay, it races that row's run. The
/// row's name is narrowed while the button is shown so the two never overlap.
/// </summary>
public sealed class RaceRowButton : Component
{
    public const string ButtonName = "ButtonRace";
    public static readonly Color4 Tint = new(1f, 0.55f, 0.15f, 1f);

    public string replayId = "", ghostName = "";
    /// <summary>The name label's width without and with the button.</summary>
    public float nameWidth, nameWidthNarrow;

    /// <summary>Adds the (hidden) button to a row template at <paramref name="position"/> from its right edge.</summary>
    public static void Build(SceneObject row, Vector2 position, float diameter, float nameWidthNarrow)
    {
        var b = Ui.IconButton(row, ButtonName, Icons.Sneakers, Anchor.Right, position, diameter, Tint, () => { });
        var r = b.Object.AddComponent<RaceRowButton>();
        r.nameWidth = row.Find("Name")?.GetComponent<UiElement>()?.SizeDelta.X ?? 0f;
        r.nameWidthNarrow = nameWidthNarrow;
        b.Object.SetActive(false);
    }

    /// <summary>Shows the button of a built row for <paramref name="row"/>'s replay, or hides it when there is none.</summary>
    public static void Bind(SceneObject line, in ScoreRow row)
    {
        var o = line.Find(ButtonName);
        var r = o?.GetComponent<RaceRowButton>();
        if (o == null || r == null) return;
        bool has = ScoreClient.IsReplayId(row.Replay);
        r.replayId = has ? row.Replay! : "";
        r.ghostName = row.Name;
        if (o.GetComponent<UiButton>() is { } b) b.OnClick = r.Click;
        o.SetActive(has);
        if (line.Find("Name")?.GetComponent<UiElement>() is { } name && r.nameWidth > 0f)
            name.SizeDelta = new Vector2(has ? r.nameWidthNarrow : r.nameWidth, name.SizeDelta.Y);
    }

    public void Click()
    {
        if (replayId.Length == 0) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        TopRunRace.Begin(Object, replayId, ghostName);
    }
}
