using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game.Replay;

/// <summary>
/// The results page's "watch" buttons: the run just played, and the best run kept. A press asks the program to
/// show the recording (<see cref="TakeRequest"/>); a button is there only while its recording is.
/// </summary>
public sealed class WatchButton : Component
{
    public const string LastName = "ButtonWatchLast", BestName = "ButtonWatchBest";

    /// <summary>Watches the best run rather than the last one.</summary>
    public bool best;

    static string? requested;

    /// <summary>The recording a watch button asked for since the last call, or null.</summary>
    public static string? TakeRequest()
    {
        string? r = requested;
        requested = null;
        return r;
    }

    string? Path => best ? ReplayLibrary.Current?.BestPath : ReplayLibrary.Current?.LastPath;

    string? shownFor;

    protected override void OnEnable() => Refresh();

    // the run that opened the page is kept at the end of that frame
    protected override void Update()
    {
        if (!ReferenceEquals(shownFor, Path)) Refresh();
    }

    /// <summary>Shows the button only when its recording exists (the writes go on off the frame's thread).</summary>
    public void Refresh()
    {
        var library = ReplayLibrary.Current;
        library?.Flush();
        string? path = shownFor = Path;
        bool there = path != null && File.Exists(path);
        for (int i = 0; i < Object.ChildCount; i++) Object.GetChild(i).SetActive(there);
        var b = GetComponent<UiButton>();
        if (b != null) b.Interactable = there;
    }

    public void Click()
    {
        string? path = Path;
        if (path == null || !File.Exists(path)) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        requested = path;
    }

    public static void Build(SceneObject canvas)
    {
        foreach (var (name, isBest, y, caption) in new[] { (LastName, false, 110f, AllLanguages.replayWatch), (BestName, true, 196f, AllLanguages.replayWatchBest) })
        {
            WatchButton? w = null;
            var b = Ui.IconButton(canvas, name, Icons.Play, Anchor.TopLeft, new Vector2(50, y), 56, isBest ? Ui.ButtonYellow : Ui.ButtonBlue, () => w?.Click(), caption);
            w = b.Object.AddComponent<WatchButton>();
            w.best = isBest;
        }
    }
}
