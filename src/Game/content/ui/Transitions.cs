using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The overlay's stock animations: dialogs popping open and closed, fades, pulses.</summary>
public static class Transitions
{
    /// <summary>
    /// A dialog's controller: "TriOpen" pops it in (and plays the dialog sound), "TriClose" shrinks it away and
    /// ends by deactivating it. Runs on real time so dialogs animate while the game is paused.
    /// </summary>
    public static Animator DialogAnimator(SceneObject dialog, string content = "Box")
    {
        var open = new AnimationClip("DialogOpen", 0.28f);
        open.Track("", TrackTarget.Property, "alpha").Key(0, 0).Key(0.14f, 1);
        open.Track(content, TrackTarget.LocalScale).Key(0, 0.55f, 0.55f, 1).Key(0.18f, 1.06f, 1.06f, 1).Key(0.28f, 1, 1, 1);
        open.Event(0f, nameof(DeactiveMessageBox.PlayAudioShow));
        var shown = new AnimationClip("DialogShown", 1f, WrapMode.ClampForever);
        shown.Track("", TrackTarget.Property, "alpha").Key(0, 1);
        shown.Track(content, TrackTarget.LocalScale).Key(0, 1, 1, 1);
        var close = new AnimationClip("DialogClose", 0.2f);
        close.Track("", TrackTarget.Property, "alpha").Key(0, 1).Key(0.2f, 0);
        close.Track(content, TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.2f, 0.7f, 0.7f, 1);
        close.Event(0.2f, nameof(DeactiveMessageBox.DeactiveBox));

        if (dialog.GetComponent<DeactiveMessageBox>() == null) dialog.AddComponent<DeactiveMessageBox>();
        var anim = OpenCloseAnimator(dialog, shown, open, close);
        anim.UnscaledTime = true;
        return anim;
    }

    /// <summary>A controller resting in <paramref name="shown"/>: "TriOpen" plays <paramref name="open"/> back into it, "TriClose" plays <paramref name="close"/>.</summary>
    public static Animator OpenCloseAnimator(SceneObject target, AnimationClip shown, AnimationClip open, AnimationClip close)
    {
        var anim = target.AddComponent<Animator>();
        anim.AddState(shown);
        anim.AddState(open);
        anim.AddState(close);
        anim.DefaultState = shown.Name;
        anim.AddTransition(null, "TriOpen", open.Name);
        anim.AddTransition(null, "TriClose", close.Name);
        anim.AddExit(open.Name, shown.Name);
        return anim;
    }

    /// <summary>A full-screen fade: "TriOpen" fades from opaque to clear, "TriClose" from clear to opaque.</summary>
    public static Animator FadeAnimator(SceneObject panel, float seconds = 1f)
    {
        var open = new AnimationClip("FadeOpen", seconds, WrapMode.ClampForever);
        open.Track("", TrackTarget.Property, "alpha").Key(0, 1).Key(seconds, 0);
        var close = new AnimationClip("FadeClose", seconds, WrapMode.ClampForever);
        close.Track("", TrackTarget.Property, "alpha").Key(0, 0).Key(seconds, 1);
        var anim = panel.AddComponent<Animator>();
        anim.UnscaledTime = true;
        anim.AddState(open);
        anim.AddState(close);
        anim.DefaultState = open.Name;
        anim.AddTransition(null, "TriOpen", open.Name);
        anim.AddTransition(null, "TriClose", close.Name);
        return anim;
    }

    /// <summary>A gentle breathing scale, for a caption that invites a tap.</summary>
    public static AnimationClip Pulse(string path, float period = 1.2f, float amount = 0.06f)
    {
        var c = new AnimationClip("Pulse", period, WrapMode.Loop);
        c.Track(path, TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(period / 2, 1 + amount, 1 + amount, 1).Key(period, 1, 1, 1);
        return c;
    }
}
