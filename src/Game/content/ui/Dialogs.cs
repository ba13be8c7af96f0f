using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// A dialog of the overlay: a dimmed screen, a rounded box with a title and a close button. The back key
/// closes the open dialog; the close fires "TriClose", whose animation deactivates the dialog.
/// </summary>
public sealed class SimpleDialog : Component
{
    public Action? onClose;
    long openedFrame = -1;

    protected override void OnEnable() => openedFrame = WorldOrNull?.Clock.FrameCount ?? -1;

    protected override void Update()
    {
        // the back key that opened this dialog must not close it in the same frame
        if (Input.BackPressed && !UiInput.Of(World).TextEntryActive && Time.FrameCount != openedFrame && IsTopmost() && Input.TakeBack()) Close();
    }

    bool IsTopmost()
    {
        var parent = Object.Parent;
        if (parent == null) return true;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var sib = parent.GetChild(i);
            if (sib == Object) return true;
            if (sib.ActiveSelf && sib.GetComponent<SimpleDialog>() != null) return false;
        }
        return true;
    }

    public void Close()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        var anim = GetComponent<Animator>();
        if (anim != null) anim.SetTrigger("TriClose");
        else Object.SetActive(false);
        onClose?.Invoke();
    }
}

/// <summary>The parts of a dialog frame that its builder fills.</summary>
public readonly record struct DialogFrame(SceneObject Dialog, UiImage Dim, UiImage Box, UiImage Header, UiLabel Title);

public static class Dialogs
{
    /// <summary>Builds an inactive dialog under <paramref name="parent"/>; its content goes under the returned box.</summary>
    public static SceneObject Make(SceneObject parent, string name, Caption title, Vector2? boxSize = null, Caption note = default) =>
        Build(parent, name, title, boxSize, note).Frame.Dialog;

    /// <summary>As <see cref="Make"/>, with the frame and the close button for a caller that fills or rewires them.</summary>
    public static (DialogFrame Frame, ButtonParts Close) Build(SceneObject parent, string name, Caption title, Vector2? boxSize = null,
        Caption note = default)
    {
        var f = Frame(parent, name, title, boxSize ?? new Vector2(400, 420));
        var box = f.Box;
        var size = box.SizeDelta;
        if (!note.IsEmpty)
        {
            var l = Ui.Label(box.Object, "TextNote", note, 20, new Color4(0.9f, 0.92f, 1f), Anchor.Center, new Vector2(0, 0),
                new Vector2(size.X - 60, size.Y - 150), TextAlignH.Center, false);
            l.Wrap = true;
        }
        var d = f.Dialog.AddComponent<SimpleDialog>();
        var close = CloseButton(box.Object, d.Close);
        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return (f, close);
    }

    /// <summary>
    /// The frame of a dialog, still active and without behaviour: the dim over the screen (it takes presses, so
    /// nothing behind the dialog is touched), the box with its header and title. The caller adds the content, the
    /// controller, <see cref="Transitions.DialogAnimator"/> and then deactivates the dialog.
    /// </summary>
    public static DialogFrame Frame(SceneObject parent, string name, Caption title, Vector2 size)
    {
        var dialog = Ui.Stretch(parent, name);
        var dim = Ui.FullScreen(dialog, "Dim", new Color4(0.02f, 0.03f, 0.1f, 0.62f));
        dim.RaycastTarget = true;
        var box = Ui.Image(dialog, "Box", Anchor.Center, Vector2.Zero, size, Ui.PanelColor, 26);
        Ui.Gradient(box, Ui.PanelLight, Ui.PanelColor);
        box.RaycastTarget = true;
        box.ShadowOffset = new Vector2(0, 8);
        box.ShadowColor = new Color4(0f, 0f, 0.05f, 0.4f);
        box.OutlineWidth = 2f;
        box.OutlineColor = new Color4(0.55f, 0.7f, 1f, 0.35f);
        var header = Ui.Image(box.Object, "Header", Anchor.Top, new Vector2(0, -26), new Vector2(size.X * 0.8f, 58), Ui.ButtonBlue, 22);
        Ui.Gradient(header, Color4.Lerp(Ui.ButtonBlue, Color4.White, 0.25f), Ui.ButtonBlue);
        header.ShadowOffset = new Vector2(0, 4);
        var label = Ui.LabelIn(header.Object, "TextTitle", title, 30, Color4.White);
        return new DialogFrame(dialog, dim, box, header, label);
    }

    /// <summary>The round close button at the box's top right corner.</summary>
    public static ButtonParts CloseButton(SceneObject box, Action click)
    {
        var b = Ui.IconButton(box, "ButtonClose", Icons.Close, Anchor.TopRight, new Vector2(-4, 4), 46, Ui.ButtonCoral, click);
        // last in the focus order, never the first focus
        b.Object.AddComponent<FocusHint>().Order = 1;
        return b;
    }
}
