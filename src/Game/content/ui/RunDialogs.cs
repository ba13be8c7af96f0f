/*
 * Builds the overlays of a run in code and paints the glyphs the pause dialog needs. Each dialog
 * builder makes a frame, adds the component that drives it, stores the labels and images in that
 * component's fields, wires the buttons to its methods, attaches the animator and returns the root
 * switched off. The pause dialog has to be built before the count-down overlay, which takes it as
 * an argument and writes itself into the pause component. The glyph class turns signed distance
 * functions into textures on first use and keeps them in static fields. Only the revive effect is
 * no dialog: it is a particle burst with no animator and no component of its own.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The dialogs of a run: the save-me offer with its count-down ring, the not-enough-keys dialog, the one-time
/// gift, the pause dialog and the count-down numbers that resume the run. Every dialog pops in and out through
/// <see cref="Transitions.DialogAnimator"/> ("TriOpen" with the dialog sound, "TriClose" deactivating it).
/// </summary>
public static class RunDialogs
{
    /// <summary>
    /// Also the disc behind the key in BuyKeys, so a change here shows in two dialogs.
    /// </summary>
    static readonly Color4 RingTrack = new(0.04f, 0.05f, 0.14f, 0.85f);
    static readonly Color4 RingFill = Color4.FromBytes(255, 200, 56);
    /// <summary>
    /// Shared backing of the keys-owned counters and of the gift's two prize boxes.
    /// </summary>
    static readonly Color4 Pill = new(0.04f, 0.05f, 0.15f, 0.6f);

    /// <summary>The save-me offer (<see cref="Modules.mesSaveMeBox"/>).</summary>
    public static SceneObject SaveMe(SceneObject parent)
    {
        // The component is added before any button, because the buttons take its methods as their
        // handlers.
        var f = Dialogs.Frame(parent, "MessageSaveMe", AllLanguages.playSaveMe, new Vector2(372, 430));
        var box = f.Box.Object;
        var c = f.Dialog.AddComponent<MessageSaveMe>();
        c.box = f.Box;
        // the save-me tune loops on the dialog's own player
        f.Dialog.AddComponent<AudioPlayer>();
        c.textSaveMe = f.Title;
        f.Title.FontSize = 34;

        // a tap anywhere outside the box declines
        var outside = f.Dim.Object.AddComponent<UiButton>();
        // The dim fills the screen behind the box; at scale 1 it stays full size while pressed,
        // where a smaller value would bare the screen's edges.
        outside.PressedScale = 1f;
        outside.OnClick = c.PanelOutsideClick;
        Dialogs.CloseButton(box, c.PanelOutsideClick);

        // the count-down ring around the pay button
        var ring = Ui.Rect(box, "Ring", Anchor.Top, new Vector2(0, 66), new Vector2(196, 196));
        var track = Ui.Image(ring, "RingTrack", Anchor.Center, Vector2.Zero, new Vector2(196, 196), RingTrack);
        track.Shape = ImageShape.Circle;
        // The fill is 188 wide on a track of 196, which leaves a 4 unit edge of track. The pay
        // button covers the middle 150, so 19 units of the fill stay visible around it. The radial
        // fill starts at the top and runs clockwise; the component gets this image to drive the
        // amount.
        var fill = Ui.Image(ring, "IconCooldown", Anchor.Center, Vector2.Zero, new Vector2(188, 188), RingFill);
        fill.Shape = ImageShape.Circle;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillClockwise = true;
        Ui.Gradient(fill, Color4.FromBytes(255, 232, 120), Color4.FromBytes(255, 150, 40));
        c.iconCooldown = fill;

        var pay = Ui.Button(ring, "ButtonSaveMe", "", Anchor.Center, Vector2.Zero, new Vector2(150, 150), Ui.ButtonGreen, c.ButtonSaveMeClick);
        // Called before the key icon and its label are added. RoundButton goes by child name, so
        // they would be left alone in any case, as long as neither is named Shadow or Background.
        RoundButton(pay, 150);
        var key = Ui.Image(pay.Object, "IconKey", Anchor.Center, new Vector2(0, -22), new Vector2(70, 70), Color4.White);
        key.Texture = Icons.Key;
        c.textKey = Ui.Label(pay.Object, "TextKey", "1", 44, Color4.White, Anchor.Center, new Vector2(0, 36), new Vector2(120, 52));
        c.textKey.OutlineWidth = 3f;
        c.textKey.OutlineColor = new Color4(0.05f, 0.25f, 0.05f, 0.8f);

        // keys owned
        var owned = Ui.Image(box, "KeysOwned", Anchor.Top, new Vector2(0, 276), new Vector2(128, 40), Pill, 20);
        var ownedIcon = Ui.Image(owned.Object, "Icon", Anchor.Left, new Vector2(8, 0), new Vector2(32, 32), Color4.White);
        ownedIcon.Texture = Icons.Key;
        c.totalTextKey = Ui.Label(owned.Object, "TotalTextKey", "0", 26, Ui.Gold, Anchor.Right, new Vector2(-14, 0), new Vector2(80, 36), TextAlignH.Right);

        // the free revive for a rewarded video, shown only when one is ready
        var video = Ui.Button(box, "ButtonFreeVideo", "", Anchor.Bottom, new Vector2(0, -22), new Vector2(272, 70), Ui.ButtonPurple, c.ButtonFreeVideo);
        var videoIcon = Ui.Image(video.Object, "Icon", Anchor.Left, new Vector2(14, 0), new Vector2(44, 44), Color4.White);
        videoIcon.Texture = Icons.Video;
        c.freeVideo = Ui.Label(video.Object, "FreeVideo", AllLanguages.freeVideo, 26, Color4.White, Anchor.Right, new Vector2(-14, -12), new Vector2(190, 34),
            TextAlignH.Center, false);
        // one line, smaller where the caption is long
        c.freeVideo.BestFit = true;
        c.freeVideo.BestFitMinSize = 16f;
        // what the video does, under its caption
        c.textVideoRevive = Ui.Label(video.Object, "TextVideoRevive", AllLanguages.videoRevive, 18, new Color4(1f, 0.93f, 0.62f), Anchor.Right,
            new Vector2(-14, 17), new Vector2(196, 24), TextAlignH.Center, false);
        c.textVideoRevive.BestFit = true;
        c.butFreeVideo = video.Object;
        // Hidden from the start. The component holds the object in butFreeVideo, and the button
        // stays out of sight until something activates it.
        video.Object.SetActive(false);

        Transitions.DialogAnimator(f.Dialog);
        // Returned closed: whoever opens the dialog has to activate the root. The parts inside,
        // apart from the video button, are left active and appear with it.
        f.Dialog.SetActive(false);
        return f.Dialog;
    }

    /// <summary>The not-enough-keys dialog (<see cref="Modules.mesNotEnoughKey"/>); its labels go to the main page.</summary>
    public static SceneObject BuyKeys(SceneObject parent, PageMainGame page)
    {
        // The title is joined into one finished text here, while the other dialogs hand the
        // language entry itself to the frame. The page keeps the label in textNeedKeys, the handle
        // for writing another count.
        var f = Dialogs.Frame(parent, "MessageBuyKeys", AllLanguages.Text(AllLanguages.playKeyNeed) + " 1", new Vector2(360, 330));
        var box = f.Box.Object;
        var c = f.Dialog.AddComponent<MessageBuyKeys>();
        page.textNeedKeys = f.Title;
        // The corner button and Cancel below share one handler, so both ways out behave alike.
        Dialogs.CloseButton(box, c.ButtonCancel);

        var keyBack = Ui.Image(box, "KeyBack", Anchor.Center, new Vector2(0, -28), new Vector2(112, 112), RingTrack);
        keyBack.Shape = ImageShape.Circle;
        var key = Ui.Image(keyBack.Object, "IconKey", Anchor.Center, Vector2.Zero, new Vector2(84, 84), Color4.White);
        key.Texture = Icons.Key;
        var owned = Ui.Image(box, "KeysOwned", Anchor.Center, new Vector2(0, 52), new Vector2(128, 40), Pill, 20);
        var ownedIcon = Ui.Image(owned.Object, "Icon", Anchor.Left, new Vector2(8, 0), new Vector2(32, 32), Color4.White);
        ownedIcon.Texture = Icons.Key;
        // Stored on the page and not on the dialog's component. Building this dialog a second time
        // for the same page would point both page fields at the newer labels.
        page.textTotalKeySave = Ui.Label(owned.Object, "TextTotalKeySave", "0", 26, Ui.Gold, Anchor.Right, new Vector2(-14, 0),
            new Vector2(80, 36), TextAlignH.Right);

        var cancel = Ui.Button(box, "ButtonCancel", AllLanguages.menuCancel, Anchor.BottomLeft, new Vector2(22, -22), new Vector2(148, 58), Ui.ButtonCoral, c.ButtonCancel);
        var apply = Ui.Button(box, "ButtonApply", AllLanguages.menuApply, Anchor.BottomRight, new Vector2(-22, -22), new Vector2(148, 58), Ui.ButtonGreen, c.ButtonApply);
        c.textCancel = cancel.Label;
        c.textApply = apply.Label;

        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return f.Dialog;
    }

    /// <summary>The one-time gift of the first declined revive (<see cref="Modules.bonusFirstBox"/>).</summary>
    public static SceneObject BonusFirst(SceneObject parent)
    {
        var f = Dialogs.Frame(parent, "MessageBonusFirst", AllLanguages.playBonusTitle, new Vector2(380, 400));
        var box = f.Box.Object;
        var c = f.Dialog.AddComponent<MessageBonusFirst>();
        c.textTitle = f.Title;
        // The corner button and the button at the bottom call the same method, so closing and
        // accepting are one action; there is no separate way to decline.
        Dialogs.CloseButton(box, c.ButtonCloseBox);

        var prizes = Ui.Rect(box, "Prizes", Anchor.Center, new Vector2(0, -66), new Vector2(300, 104));
        var coinBack = Ui.Image(prizes, "CoinBack", Anchor.Left, new Vector2(10, 0), new Vector2(130, 100), Pill, 22);
        var coin = Ui.Image(coinBack.Object, "Icon", Anchor.Top, new Vector2(0, 6), new Vector2(56, 56), Color4.White);
        coin.Texture = Icons.Coin;
        // Plain text that no field refers to. Nothing here grants coins, so a change of the prize
        // has to be repeated in this caption.
        Ui.Label(coinBack.Object, "Number", "5000", 28, Ui.Gold, Anchor.Bottom, new Vector2(0, -4), new Vector2(120, 34));
        var plus = Ui.Image(prizes, "Plus", Anchor.Center, Vector2.Zero, new Vector2(30, 30), Ui.Gold);
        plus.Texture = Icons.Plus;
        var boardBack = Ui.Image(prizes, "BoardBack", Anchor.Right, new Vector2(-10, 0), new Vector2(130, 100), Pill, 22);
        var board = Ui.Image(boardBack.Object, "Icon", Anchor.Center, Vector2.Zero, new Vector2(92, 92), Color4.White);
        board.Texture = Icons.Hoverboard;

        // the note on a light card: its green and orange words read against it, edged in the card's ink
        var card = Ui.Image(box, "NoteCard", Anchor.Center, new Vector2(0, 52), new Vector2(336, 104), Color4.FromBytes(255, 249, 236), 16);
        // Starts empty; the component has to fill it through textContent. Wrapping and best fit
        // together let a long translation break into lines and shrink, down to size 14, inside the
        // 316 by 96 area.
        c.textContent = Ui.Label(card.Object, "TextContent", "", 21, Color4.FromBytes(44, 34, 70), Anchor.Center, Vector2.Zero,
            new Vector2(316, 96), TextAlignH.Center, false);
        c.textContent.Wrap = true;
        c.textContent.BestFit = true;
        c.textContent.BestFitMinSize = 14f;
        c.textContent.OutlineWidth = 1.2f;
        c.textContent.OutlineColor = Color4.FromBytes(44, 34, 70, 200);
        var ok = Ui.Button(box, "ButtonOkay", AllLanguages.playBonusButton, Anchor.Bottom, new Vector2(0, -22), new Vector2(190, 60), Ui.ButtonGreen, c.ButtonCloseBox);
        c.textButton = ok.Label;

        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return f.Dialog;
    }

    /// <summary>The pause dialog (<see cref="PageMainGame.mesPauseGame"/>); <see cref="CountDown"/> gives it its count-down.</summary>
    public static SceneObject Pause(SceneObject parent)
    {
        // The title is empty because the header carries the pause glyph instead.
        var f = Dialogs.Frame(parent, "MessagePauseGame", "", new Vector2(340, 380));
        var box = f.Box.Object;
        var c = f.Dialog.AddComponent<MessagePauseGame>();
        // The template is made here and handed over without a parent; it is not part of the
        // dialog's own tree.
        c.effectCount = CountNumberTemplate();
        var glyph = Ui.Image(f.Header.Object, "Icon", Anchor.Center, Vector2.Zero, new Vector2(40, 40), Color4.White);
        glyph.Texture = Icons.Pause;

        var resume = Ui.Button(box, "ButtonResume", "", Anchor.Center, new Vector2(0, -30), new Vector2(132, 132), Ui.ButtonGreen, c.ButtonCloseClick);
        RoundButton(resume, 132);
        var play = Ui.Image(resume.Object, "Icon", Anchor.Center, new Vector2(6, 0), new Vector2(72, 72), Color4.White);
        play.Texture = Icons.Play;

        // Three buttons of 74 in a row of 280: with the 4 unit insets they cover 4 to 78, 103 to
        // 177 and 202 to 276, so the gaps are 25 each. A wider button or a fourth one needs a new
        // layout.
        var row = Ui.Rect(box, "Buttons", Anchor.Bottom, new Vector2(0, -28), new Vector2(280, 80));
        Ui.IconButton(row, "ButtonHome", Icons.Home, Anchor.Left, new Vector2(4, 0), 74, Ui.ButtonBlue, c.ButtonHomeClick);
        Ui.IconButton(row, "ButtonRestart", RunIcons.Restart, Anchor.Center, Vector2.Zero, 74, Ui.ButtonYellow, c.ButtonRestartClick);
        var sound = Ui.IconButton(row, "ButtonSound", RunIcons.SoundOn, Anchor.Right, new Vector2(-4, 0), 74, Ui.ButtonPurple, c.ButtonSoundClick);
        // The button is built with the sound-on glyph whatever the sound setting is. The component
        // gets the image and both textures, which is all it needs to swap them.
        c.iconSound = sound.Icon;
        c.iconSoundOn = RunIcons.SoundOn;
        c.iconSoundOff = RunIcons.SoundOff;

        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return f.Dialog;
    }

    /// <summary>The count-down overlay that resumes a run after <paramref name="pause"/> (<see cref="PageMainGame.mesCountTime"/>).</summary>
    public static SceneObject CountDown(SceneObject parent, SceneObject pause)
    {
        var panel = Ui.Stretch(parent, "MessageTimeCount");
        var dim = Ui.FullScreen(panel, "Dim", new Color4(0.02f, 0.03f, 0.1f, 0.28f));
        // presses stop here: nothing under the count-down may be tapped
        dim.RaycastTarget = true;
        var box = Ui.Rect(panel, "Box", Anchor.Center, new Vector2(0, -40), new Vector2(320, 280));
        var caption = Ui.Label(box, "TextStartIn", AllLanguages.playStartIn, 40, Color4.White, Anchor.Top, new Vector2(0, 6), new Vector2(320, 56));
        caption.OutlineWidth = 3f;
        var c = panel.AddComponent<MessageTimeCount>();
        c.textStartIn = caption;
        c.pointShow = new Vector3(0f, 40f, 0f);
        // This is the link from pause to resume: the pause component learns which panel to show.
        // If the object passed in has no such component, the overlay is still built but nothing is
        // linked to it.
        var pauseGame = pause.GetComponent<MessagePauseGame>();
        if (pauseGame != null) pauseGame.countTimeResume = panel;
        Transitions.DialogAnimator(panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The animated number of the count-down: it pops in, holds and fades once per second, on real time.</summary>
    static SceneObject CountNumberTemplate()
    {
        var t = new SceneObject("EffectCount") { Layer = Layers.UI };
        var label = t.AddComponent<UiLabel>();
        Ui.Place(label, Anchor.Center, Vector2.Zero, new Vector2(220, 170));
        label.Text = "3";
        label.FontSize = 150;
        label.Font = Ui.TitleFont;
        label.Color = Ui.Gold;
        label.OutlineWidth = 5f;
        label.OutlineColor = new Color4(0.25f, 0.12f, 0.02f, 0.9f);
        label.Wrap = false;
        var count = t.AddComponent<UpdateCountTime>();
        count.myText = label;

        // One loop is one number. The scale drops from 1.7 to 0.94 and settles at 1 by 0.32 s,
        // while alpha rises to 1 by 0.12 s, holds until 0.78 s and fades to 0.15 at the end.
        var clip = new AnimationClip("CountStep", 1f, WrapMode.Loop);
        clip.Track("", TrackTarget.LocalScale).Key(0, 1.7f, 1.7f, 1).Key(0.22f, 0.94f, 0.94f, 1).Key(0.32f, 1, 1, 1).Key(1f, 1, 1, 1);
        clip.Track("", TrackTarget.Property, "alpha").Key(0, 0).Key(0.12f, 1).Key(0.78f, 1).Key(1f, 0.15f);
        // The event at the end of each pass calls the counting method by name, so the clip's
        // length of 1 s sets the pace of the count. Change the length and this time together.
        clip.Event(1f, nameof(UpdateCountTime.UpdateValueCount));
        var anim = t.AddComponent<Animator>();
        // Runs on unscaled time, so the count goes on even when the game's time scale is zero.
        anim.UnscaledTime = true;
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
        return t;
    }

    /// <summary>A square button drawn as a disc: its shadow and background become circles.</summary>
    static void RoundButton(UiButton b, float diameter)
    {
        // Looks at direct children only and picks them by name. Icons and labels keep their shape,
        // and children without an image are skipped; renaming the two background parts would leave
        // the button square without any error.
        for (int i = 0; i < b.Object.ChildCount; i++)
        {
            var img = b.Object.GetChild(i).GetComponent<UiImage>();
            if (img == null || img.Object.Name is not ("Shadow" or "Background")) continue;
            img.Shape = ImageShape.Circle;
            img.SizeDelta = new Vector2(diameter, diameter);
        }
    }

    /// <summary>A burst of sparkles around the hero as it is revived (<see cref="Modules.parReborn"/>).</summary>
    public static SceneObject RebornEffect(SceneObject parent)
    {
        var o = new SceneObject("ParReborn");
        o.SetParent(parent, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        // Nothing is emitted on activation; the effect has to be played explicitly each time.
        ps.PlayOnEnable = false;
        ps.Duration = 0.6f;
        ps.EmissionRate = 0f;
        // With a rate of 0, this single burst at time 0 is the whole effect. Its 48 sparkles equal
        // MaxParticles below, so a bigger burst needs a higher limit too.
        ps.Bursts = new[] { new ParticleBurst(0f, 48) };
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.8f;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(2.5f, 5f);
        ps.StartSize = new FloatRange(0.22f, 0.42f);
        ps.StartColor = Color4.FromBytes(255, 236, 140);
        ps.EndColor = new Color4(0.4f, 0.85f, 1f, 0f);
        ps.EndSize = 0.2f;
        ps.Gravity = new Vector3(0f, 2.5f, 0f);
        ps.MaxParticles = 48;
        return o;
    }
}

/// <summary>Glyphs of the pause dialog, painted once from distance fields like the other overlay icons.</summary>
public static class RunIcons
{
    /// <summary>
    /// Width and height in pixels. The shapes are defined in a -1..1 square, so a new size changes
    /// the sharpness and not the proportions.
    /// </summary>
    const int Size = 96;
    static Texture? restart, soundOn, soundOff;

    /// <summary>
    /// Painted at the first read and kept, so later reads return the same texture object; all users
    /// share it.
    /// </summary>
    public static Texture Restart => restart ??= Paint("icon-restart", RestartShape);
    /// <summary>
    /// The smaller of two distances is the union of the shapes, so the speaker and its waves are
    /// painted as one, under a common rim.
    /// </summary>
    public static Texture SoundOn => soundOn ??= Paint("icon-sound-on", p => MathF.Min(Speaker(p), Waves(p)));
    public static Texture SoundOff => soundOff ??= Paint("icon-sound-off", p => MathF.Min(Speaker(p), Cross(p)));

    // distance to the shape in a -1..1 square (y down), negative inside
    static float RestartShape(Vector2 p)
    {
        // an open ring, its gap at the upper right, with an arrowhead at the gap's lower end
        float ring = MathF.Abs(p.Length() - 0.52f) - 0.12f;
        // With y down, negative angles lie above the centre: -1.45 to -0.35 is about 83 to 20
        // degrees up from the right.
        float ang = MathF.Atan2(p.Y, p.X);
        float gap = ang > -1.45f && ang < -0.35f ? 1f : -1f;
        // The larger distance cuts. In the gap it is at least 0.2, well outside; elsewhere the
        // -0.2 changes nothing, since the ring is never below -0.12.
        ring = MathF.Max(ring, gap * 0.2f);
        // The middle of the arrowhead's base, about (0.49, -0.18), on the ring's centre line where
        // the gap ends. The third corner lies 0.36 higher, so the head points up into the gap.
        var tip = new Vector2(0.52f * MathF.Cos(-0.35f), 0.52f * MathF.Sin(-0.35f));
        float head = TriangleDist(p, tip + new Vector2(-0.3f, -0.02f), tip + new Vector2(0.3f, 0.02f), tip + new Vector2(0.06f, -0.36f));
        return MathF.Min(ring, head);
    }

    static float Speaker(Vector2 p)
    {
        // The box covers x from -0.66 to -0.34. The cone starts at -0.46, inside it, so the two
        // overlap and no seam shows.
        var box = BoxDist(p - new Vector2(-0.5f, 0f), new Vector2(0.16f, 0.2f));
        float cone = TriangleDist(p, new Vector2(-0.46f, 0f), new Vector2(0.02f, -0.52f), new Vector2(0.02f, 0.52f));
        return MathF.Min(box, cone);
    }

    static float Waves(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (float r in new[] { 0.32f, 0.58f })
        {
            // A full ring 0.14 thick around (0.02, 0), the middle of the cone's wide side. The two
            // bands run from 0.25 to 0.39 and from 0.51 to 0.65.
            float arc = MathF.Abs((p - new Vector2(0.02f, 0f)).Length() - r) - 0.07f;
            // Keeps only what lies right of x = 0.14, clear of the cone, which ends at 0.02.
            arc = MathF.Max(arc, 0.14f - p.X);
            // Trims the rings to a wedge that opens to the right: at x = 0.5 only points with y
            // within about 0.34 of the middle remain.
            arc = MathF.Max(arc, MathF.Abs(p.Y) - 0.62f * (p.X + 0.05f));
            d = MathF.Min(d, arc);
        }
        return d;
    }

    static float Cross(Vector2 p)
    {
        // Centred where the waves would be. Taking 0.09 off the distance to the two thin lines
        // gives them thickness and round ends, so the cross reaches from about 0.17 to 0.83 in x.
        var c = p - new Vector2(0.5f, 0f);
        return MathF.Min(SegmentDist(c, new Vector2(-0.24f, -0.24f), new Vector2(0.24f, 0.24f)),
            SegmentDist(c, new Vector2(-0.24f, 0.24f), new Vector2(0.24f, -0.24f))) - 0.09f;
    }

    static float BoxDist(Vector2 p, Vector2 half)
    {
        // Per axis, how far the point lies beyond the edge, negative inside. For half = (0.16,
        // 0.2), the point (0.19, 0.24) gives (0.03, 0.04) and a distance of 0.05; the centre gives
        // -0.16, its nearest edge.
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    static float SegmentDist(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // The position of the nearest point along the segment, clamped so that points past an end
        // measure to that end. The ends must differ, or this divides zero by zero. The result is
        // unsigned; callers add the thickness or the sign.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    static float TriangleDist(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cr(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        // The sign of the winding, so the corners may be given in either direction. They must not
        // lie on one line: s would be 0, and each point would then pass the inside test.
        float s = MathF.Sign(Cr(b - a, c - a));
        float d = MathF.Min(MathF.Min(SegmentDist(p, a, b), SegmentDist(p, b, c)), SegmentDist(p, c, a));
        bool inside = Cr(b - a, p - a) * s >= 0 && Cr(c - b, p - b) * s >= 0 && Cr(a - c, p - c) * s >= 0;
        return inside ? -d : d;
    }

    static Texture Paint(string name, Func<Vector2, float> shape)
    {
        var px = new byte[Size * Size * 4];
        // The width of the soft edge in shape units. A pixel is 2 / 96 wide, so the edge blends
        // over about 1.1 pixels.
        float aa = 2.2f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Samples at pixel centres, so column 0 is at about -0.99. Row 0 is the smallest y,
            // which is the top for these shapes.
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            float d = shape(p);
            // Coverage of the white glyph: 0.5 exactly on the outline, 1 a little inside and 0 a
            // little outside.
            float body = Math.Clamp(0.5f - d / aa, 0f, 1f);
            // a soft dark rim, as the other icons have
            float rim = Math.Clamp(0.5f - (d - 0.07f) / aa, 0f, 1f) * 0.55f;
            // The glyph is laid over the rim: the rim counts only where the glyph leaves room. The
            // rim reaches 0.07 beyond the outline, about 3.4 pixels, at an opacity of 0.55.
            float a = body + rim * (1f - body);
            // The glyph's share of the visible colour; the test avoids dividing by zero on empty
            // pixels.
            float shade = a > 0f ? body / a : 0f;
            int i = (y * Size + x) * 4;
            // Blends from the dark rim colour to white by shade. The colour is not multiplied by
            // alpha: a pixel of pure rim is stored as (20, 15, 40) with alpha 140.
            px[i] = (byte)(255 * (0.08f + 0.92f * shade));
            px[i + 1] = (byte)(255 * (0.06f + 0.94f * shade));
            px[i + 2] = (byte)(255 * (0.16f + 0.84f * shade));
            px[i + 3] = (byte)(255 * a);
        }
        return new Texture(name, Size, Size, px);
    }
}
