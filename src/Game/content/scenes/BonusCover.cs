using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The bonus road's two overlays. The cover (<see cref="Modules.panelBGEffectBonus"/>) hides the change of scene
/// when the hero leaps onto the bonus road and when it drops off it: "TriOpen" bursts a gold ring and a purple
/// disc out of the centre under spinning rays until the screen is covered (state
/// <see cref="HeroController.StateCoverShown"/>); "TriClose" blows it all outwards and hides the cover. The banner
/// (<see cref="Modules.panelTextEffectBonus"/>), a ribbon across the top of the play area, announces the road when
/// the hero is dropped onto it.
/// </summary>
public static class BonusCover
{
    public const string StateHidden = "BGEffectBonusRoadHidden", StateOpen = "BGEffectBonusRoadOpen", StateClose = "BGEffectBonusRoadClose";

    const float OpenSeconds = 0.55f, CloseSeconds = 0.5f, BannerSeconds = 2.4f;
    const int Rays = 12;

    static readonly Color4 Night = Color4.FromBytes(48, 16, 92), Plum = Color4.FromBytes(124, 30, 140), Magenta = Color4.FromBytes(214, 52, 150);
    static readonly Color4 RayGold = Color4.FromBytes(255, 214, 90, 120), RingGold = Color4.FromBytes(255, 206, 60), RingOrange = Color4.FromBytes(255, 138, 24);
    static readonly Color4 Ink = Color4.FromBytes(40, 10, 70, 230), Sparkle = Color4.FromBytes(255, 246, 200);

    /// <summary>The top and bottom colours of the banner's lines (the bottom one is the banner's own orange).</summary>
    public static readonly Color4 TextTop = Color4.FromBytes(255, 236, 110);

    /// <summary>Builds the cover (inactive) under <paramref name="parent"/>.</summary>
    public static SceneObject BuildCover(SceneObject parent)
    {
        var cover = Ui.Stretch(parent, "PanelBGEffectBonus");
        var back = Ui.FullScreen(cover, "Back", Night);
        Ui.Gradient(back, Night, Magenta);

        // a gold ring and the purple disc that fills it
        var ring = Ui.Image(cover, "Ring", Anchor.Center, Vector2.Zero, new Vector2(1000, 1000), RingGold);
        ring.Shape = ImageShape.Circle;
        Ui.Gradient(ring, RingGold, RingOrange);
        var disc = Ui.Image(cover, "Disc", Anchor.Center, Vector2.Zero, new Vector2(960, 960), Plum);
        disc.Shape = ImageShape.Circle;
        Ui.Gradient(disc, Night, Plum);

        // rays turning over the disc
        var burst = Ui.Rect(cover, "Burst", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        for (int i = 0; i < Rays; i++)
        {
            var pivot = Ui.Rect(burst, "Ray" + i, Anchor.Center, Vector2.Zero, new Vector2(10, 10));
            pivot.LocalEulerAngles = new Vector3(0, 0, i * 360f / Rays);
            var ray = Ui.Image(pivot, "Beam", Anchor.Center, new Vector2(0, -330), new Vector2(i % 2 == 0 ? 70 : 40, 560), RayGold, 20);
            Ui.Gradient(ray, new Color4(1f, 0.85f, 0.35f, 0f), RayGold);
        }
        // sparkles thrown out with the burst
        var sparkles = Ui.Rect(cover, "Sparkles", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45f + 20f) * MathUtil.Deg2Rad;
            float r = i % 2 == 0 ? 230f : 170f;
            var s = Ui.Image(sparkles, "Sparkle" + i, Anchor.Center, new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 1.35f),
                new Vector2(i % 3 == 0 ? 22 : 14, i % 3 == 0 ? 22 : 14), Sparkle);
            s.Shape = ImageShape.Circle;
        }

        var title = Ui.Rect(cover, "Title", Anchor.Center, new Vector2(0, -10), new Vector2(440, 240));
        TitleLines(title, 84f);

        var anim = cover.AddComponent<Animator>();
        anim.AddState(HiddenClip());
        anim.AddState(OpenClip());
        anim.AddState(ShownClip());
        anim.AddState(CloseClip());
        anim.DefaultState = StateHidden;
        anim.AddTransition(null, "TriOpen", StateOpen);
        anim.AddTransition(null, "TriClose", StateClose);
        anim.AddExit(StateOpen, HeroController.StateCoverShown);
        cover.AddComponent<DeactiveMessageBox>();
        var effect = cover.AddComponent<BonusCoverEffect>();
        effect.title = title;
        cover.SetActive(false);
        return cover;
    }

    /// <summary>
    /// Builds the banner (inactive) under <paramref name="parent"/>: two plates at the sides of the top of the play
    /// area, under the score, "BONUS" on the left and "ROAD" on the right; the words are the second child. The
    /// middle stays open, so the banner frames the view and never hides the hero or the lanes ahead.
    /// </summary>
    public static SceneObject BuildBanner(SceneObject parent)
    {
        var panel = Ui.Rect(parent, "PanelTextEffectBonus", Anchor.Top, new Vector2(0, BannerTop), new Vector2(BannerWidth, BannerHeight));
        var plates = Ui.Rect(panel, "Plates", Anchor.Center, Vector2.Zero, new Vector2(BannerWidth, BannerHeight));
        var lines = Ui.Rect(panel, "Lines", Anchor.Center, Vector2.Zero, new Vector2(BannerWidth, BannerHeight));
        float x = (BannerWidth - PlateWidth) / 2f;
        for (int side = -1; side <= 1; side += 2)
        {
            var plate = Ui.Image(plates, side < 0 ? "PlateLeft" : "PlateRight", Anchor.Center, new Vector2(side * x, 0f),
                new Vector2(PlateWidth, BannerHeight), Ink, 24);
            plate.OutlineWidth = 3f;
            plate.OutlineColor = RingGold;
            plate.ShadowOffset = new Vector2(0, 4);
            BannerWord(lines, side < 0 ? "Top" : "Bottom", new Vector2(side * x, 0f), PlateWidth - 20f);
        }

        var run = new AnimationClip(Modules.StateTextEffectBonusRun, BannerSeconds);
        run.Track("", TrackTarget.Property, "alpha").Key(0, 0).Key(0.12f, 1).Key(BannerSeconds - 0.35f, 1).Key(BannerSeconds, 0);
        run.Track("", TrackTarget.LocalScale).Key(0, 0.7f, 0.7f, 1).Key(0.2f, 1.06f, 1.06f, 1).Key(0.32f, 1, 1, 1)
            .Key(BannerSeconds - 0.35f, 1, 1, 1).Key(BannerSeconds, 1.06f, 0.8f, 1);
        // plates and words come in from the screen's sides (an offset from where they are laid out)
        run.Track("Plates/PlateLeft", TrackTarget.LocalPosition).Key(0, -200, 0, 0).Key(0.26f, 0, 0, 0);
        run.Track("Plates/PlateRight", TrackTarget.LocalPosition).Key(0, 200, 0, 0).Key(0.3f, 0, 0, 0);
        run.Track("Lines/Top", TrackTarget.LocalPosition).Key(0, -200, 0, 0).Key(0.28f, 0, 0, 0);
        run.Track("Lines/Bottom", TrackTarget.LocalPosition).Key(0, 200, 0, 0).Key(0.32f, 0, 0, 0);
        run.Event(BannerSeconds, nameof(DeactiveMessageBox.DeactiveBox));
        var anim = panel.AddComponent<Animator>();
        anim.AddState(run);
        anim.DefaultState = run.Name;
        panel.AddComponent<DeactiveMessageBox>();
        panel.AddComponent<PlayAudioOnShow>();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The banner's place: 150 to 214 reference pixels down, under the score and the coins, its two plates at the
    /// sides with the middle 140 open.
    /// </summary>
    public const float BannerTop = 150f, BannerWidth = 456f, BannerHeight = 64f, PlateWidth = 158f;

    /// <summary>One word of the banner, shrunk to fit its plate in any language.</summary>
    static UiLabel BannerWord(SceneObject holder, string name, Vector2 at, float width)
    {
        var l = Ui.Label(holder, name, name == "Top" ? AllLanguages.playBonus : AllLanguages.playRoad, 40f, Color4.White, Anchor.Center, at, new Vector2(width, BannerHeight - 10));
        l.Wrap = false;
        l.BestFit = true;
        l.BestFitMinSize = 16f;
        Ui.Gradient(l, TextTop, Modules.BonusTextEndColor);
        l.OutlineWidth = 3f;
        l.OutlineColor = Ink;
        l.ShadowOffset = new Vector2(0, 3);
        l.ShadowColor = new Color4(0.1f, 0f, 0.2f, 0.6f);
        return l;
    }

    /// <summary>"BONUS" over "ROAD" in gold running into orange, the banner style of the game.</summary>
    static void TitleLines(SceneObject holder, float size)
    {
        float h = size * 1.25f;
        var top = Ui.Label(holder, "Top", AllLanguages.playBonus, size, Color4.White, Anchor.Center, new Vector2(0, -h * 0.45f), new Vector2(440, h));
        var bottom = Ui.Label(holder, "Bottom", AllLanguages.playRoad, size, Color4.White, Anchor.Center, new Vector2(0, h * 0.45f), new Vector2(440, h));
        for (int i = 0; i < 2; i++)
        {
            var l = i == 0 ? top : bottom;
            Ui.Gradient(l, TextTop, Modules.BonusTextEndColor);
            l.OutlineWidth = 4f;
            l.OutlineColor = Ink;
            l.ShadowOffset = new Vector2(0, 5);
            l.ShadowColor = new Color4(0.1f, 0f, 0.2f, 0.6f);
        }
    }

    static AnimationClip HiddenClip()
    {
        var c = new AnimationClip(StateHidden, 1f, WrapMode.ClampForever);
        c.Track("", TrackTarget.Property, "alpha").Key(0, 0);
        return c;
    }

    static AnimationClip OpenClip()
    {
        var c = new AnimationClip(StateOpen, OpenSeconds);
        c.Track("", TrackTarget.Property, "alpha").Key(0, 1);
        c.Track("Back", TrackTarget.Property, "alpha").Key(0, 0).Key(0.3f, 0.2f).Key(0.45f, 1);
        c.Track("Ring", TrackTarget.LocalScale).Key(0, 0, 0, 1).Key(0.32f, 1.05f, 1.05f, 1).Key(OpenSeconds, 1, 1, 1);
        c.Track("Disc", TrackTarget.LocalScale).Key(0, 0, 0, 1).Key(0.1f, 0, 0, 1).Key(0.42f, 1, 1, 1);
        c.Track("Burst", TrackTarget.LocalScale).Key(0, 0.2f, 0.2f, 1).Key(0.3f, 1.1f, 1.1f, 1).Key(OpenSeconds, 1, 1, 1);
        c.Track("Burst", TrackTarget.LocalRotation).Key(0, 0, 0, 0).Key(OpenSeconds, 0, 0, 40);
        c.Track("Sparkles", TrackTarget.LocalScale).Key(0, 0, 0, 1).Key(0.35f, 1.2f, 1.2f, 1).Key(OpenSeconds, 1, 1, 1);
        c.Track("Title", TrackTarget.LocalScale).Key(0, 0, 0, 1).Key(0.22f, 0, 0, 1).Key(0.42f, 1.15f, 1.15f, 1).Key(OpenSeconds, 1, 1, 1);
        c.Event(0f, nameof(BonusCoverEffect.PlayAudioCover));
        return c;
    }

    /// <summary>Fully covered: the pose at the end of the opening, the rays still turning.</summary>
    static AnimationClip ShownClip()
    {
        var c = new AnimationClip(HeroController.StateCoverShown, 4f, WrapMode.Loop);
        c.Track("", TrackTarget.Property, "alpha").Key(0, 1);
        c.Track("Back", TrackTarget.Property, "alpha").Key(0, 1);
        c.Track("Ring", TrackTarget.LocalScale).Key(0, 1, 1, 1);
        c.Track("Disc", TrackTarget.LocalScale).Key(0, 1, 1, 1);
        c.Track("Burst", TrackTarget.LocalScale).Key(0, 1, 1, 1);
        var spin = c.Track("Burst", TrackTarget.LocalRotation);
        spin.Interpolation = Interpolation.Linear;
        spin.Key(0, 0, 0, 40).Key(1f, 0, 0, 130).Key(2f, 0, 0, 220).Key(3f, 0, 0, 310).Key(4f, 0, 0, 400);
        c.Track("Sparkles", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(2f, 1.1f, 1.1f, 1).Key(4f, 1, 1, 1);
        c.Track("Title", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(2f, 1.05f, 1.05f, 1).Key(4f, 1, 1, 1);
        return c;
    }

    static AnimationClip CloseClip()
    {
        var c = new AnimationClip(StateClose, CloseSeconds);
        c.Track("", TrackTarget.Property, "alpha").Key(0, 1).Key(0.15f, 1).Key(CloseSeconds, 0);
        c.Track("Back", TrackTarget.Property, "alpha").Key(0, 1).Key(0.2f, 0);
        c.Track("Disc", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.3f, 1.7f, 1.7f, 1);
        c.Track("Ring", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.35f, 1.9f, 1.9f, 1);
        c.Track("Burst", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(CloseSeconds, 1.8f, 1.8f, 1);
        c.Track("Sparkles", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(CloseSeconds, 2.4f, 2.4f, 1);
        c.Track("Title", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.12f, 1.12f, 1.12f, 1).Key(CloseSeconds, 0.2f, 0.2f, 1);
        c.Event(CloseSeconds, nameof(DeactiveMessageBox.DeactiveBox));
        return c;
    }
}

/// <summary>The cover's own calls: its sound, and the title shown only on the way onto the bonus road.</summary>
public sealed class BonusCoverEffect : Component
{
    public SceneObject? title;

    protected override void OnEnable()
    {
        var hero = Modules.mainCharacter?.GetComponent<HeroController>();
        title?.SetActive(hero == null || !hero.View.OverBonusRoad);
    }

    public void PlayAudioCover() => Modules.PlayAudioClipFree(Modules.audioTapPlay, false);
}
