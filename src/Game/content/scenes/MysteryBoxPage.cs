/*
 * Builds the mystery box page: a flat canvas with totals, prize and status line, and three 3D
 * objects that stand high above the track in front of the page's own camera. Build creates it all,
 * stores the references in PageOpenMysteryBox and returns the page detached and inactive. The box,
 * the sunburst and the prize holder each have an Animator that answers to "TriOpen", while the
 * sparks play when their object is enabled. Prizes are identified by a kind from 0 to 4, which
 * indexes both the icons and PrizeRanges. BoxPageAnimations adds the clips for the prize and the
 * status line.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The box page: a purple and gold box turning over a golden sunburst under the sky; a tap bursts it open in a
/// shower of sparks and the prize pops up with its name and what it does. The whole screen is the tap target.
/// </summary>
public static class MysteryBoxPage
{
    /// <summary>Where the box stands, far above the track so that nothing else is in view, and the camera.</summary>
    public static readonly Vector3 BoxPoint = new(0f, 300f, 0f);
    /// <summary>
    /// Measured from BoxPoint: 6.2 in front and 0.4 above. Moving the box means moving this with
    /// it.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 300.4f, -6.2f);

    /// <summary>
    /// Needed twice: as the model's resting scale and in the opening clip, whose scale keys replace
    /// the model's scale rather than multiply it.
    /// </summary>
    const float BoxScale = 1.55f;

    static readonly Color4 Purple = Color4.FromBytes(150, 70, 210), PurpleDark = Color4.FromBytes(96, 40, 150);
    static readonly Color4 Gold = Color4.FromBytes(255, 206, 64), GoldDark = Color4.FromBytes(214, 150, 30);

    /// <summary>The prizes' amounts, lowest and highest, by kind (coins go by hundreds).</summary>
    public static readonly Vector2[] PrizeRanges =
    {
        new(100f, 1000f), new(1f, 3f), new(1f, 3f), new(1f, 2f), new(1f, 2f),
    };

    /// <summary>
    /// The result is detached and inactive; the caller has to add it to the world. The controller
    /// sits on the camera object, one level below the page's root.
    /// </summary>
    public static SceneObject Build(string name)
    {
        var page = new SceneObject(name);
        var camObj = new SceneObject(Pages.CameraName);
        camObj.SetParent(page, false);
        camObj.LocalPosition = CameraPosition;
        // Over the 6.2 to the box, a pitch of 4 degrees lowers the view by about 0.43, which
        // cancels the camera's extra 0.4 of height and centres the box.
        camObj.LocalEulerAngles = new Vector3(4f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 2;
        // Unlike the flat pages from Pages.Make, this one shows 3D objects, so its camera has to
        // draw the world.
        cam.DrawWorld = true;
        cam.DrawSky = true;
        cam.FieldOfView = 50f;
        // The box is about 6 away and the track some 300 below, so a far plane of 40 keeps the box
        // in view and the track out.
        cam.Far = 40f;
        var p = camObj.AddComponent<PageOpenMysteryBox>();
        p.containOpenBox = page;

        // These three are not parented to the page, so the local positions set in their builders
        // count as world positions, and the page's SetActive does not reach them through the
        // hierarchy. The controller's fields are the handle on them.
        p.mysteryBox = Box();
        p.effectAura = Aura();
        p.effectExplosion = Burst();

        var canvas = Ui.Canvas("Canvas", 10, page);
        // the whole screen takes the tap
        var tap = new SceneObject("TapScene") { Layer = Layers.UI };
        tap.SetParent(canvas, false);
        var tapButton = tap.AddComponent<UiButton>();
        tapButton.Stretch();
        tapButton.RaycastTarget = true;
        tapButton.OnClick = p.TapScene;

        p.textCoin = Pill(canvas, "TotalCoins", Icons.Coin, new Vector2(12, 14), 160);
        p.textKey = Pill(canvas, "TotalKeys", Icons.Key, new Vector2(180, 14), 120);
        var boxes = Ui.Image(canvas, "TotalBoxes", Anchor.TopRight, new Vector2(-12, 14), new Vector2(120, 46), new Color4(0.06f, 0.08f, 0.2f, 0.62f), 23).Object;
        BoxBadge(boxes, "Icon", Anchor.Left, new Vector2(6, 0), 34f);
        p.textBox = Ui.Label(boxes, "TextBox", "0", 25, Color4.White, Anchor.Left, new Vector2(48, 0), new Vector2(64, 40), TextAlignH.Left);

        var header = Ui.Image(canvas, "Header", Anchor.Top, new Vector2(0, 76), new Vector2(380, 64), Ui.ButtonPurple, 24);
        Ui.Gradient(header, Color4.Lerp(Ui.ButtonPurple, Color4.White, 0.25f), Ui.ButtonPurple);
        var title = Ui.LabelIn(header.Object, "TextTitle", AllLanguages.otherMysteryBox, 34, Color4.White);
        title.Wrap = false;
        title.BestFit = true;
        title.BestFitMinSize = 14f;

        // the prize: it pops up over where the box was
        var holder = Ui.Rect(canvas, "ContainItemBonus", Anchor.Center, new Vector2(0, -40), new Vector2(200, 200));
        // The pop is on the holder, so it scales whichever prize is shown, and the prizes need no
        // animators of their own.
        holder.AddComponent<Animator>().AddPop();
        p.containItemBonus = holder;
        // The order must match PrizeRanges, since the position becomes the prize's kind. A sixth
        // icon without a sixth range would throw in Prize.
        var icons = new[] { Icons.Coin, Icons.Key, Icons.Hoverboard, Icons.HeadStart, Icons.ScoreBooster };
        for (int i = 0; i < icons.Length; i++) p.listItemBonus.Add(Prize(i, icons[i]));

        // Y grows downwards here. The plate covers 64 to 188, just under the prize holder, which
        // ends at 60; the title (76 to 124) and the note (122 to 182) lie within it.
        var plate = Ui.Image(canvas, "PrizePlate", Anchor.Center, new Vector2(0, 126), new Vector2(460, 124), new Color4(0.06f, 0.08f, 0.2f, 0.62f), 26);
        p.textTitleItem = Ui.Label(canvas, "TextTitleItem", "", 34, Ui.Gold, Anchor.Center, new Vector2(0, 100), new Vector2(440, 48));
        p.textTitleItem.Wrap = false;
        p.textTitleItem.BestFit = true;
        p.textTitleItem.BestFitMinSize = 14f;
        p.textNoteItem = Ui.Label(canvas, "TextNoteItem", "", 21, Color4.White, Anchor.Center, new Vector2(0, 152), new Vector2(420, 60), TextAlignH.Center, false);
        p.textNoteItem.Wrap = true;
        p.textNoteItem.BestFit = true;
        p.textNoteItem.BestFitMinSize = 11f;
        // Title, note and plate are siblings on the canvas, so hiding the plate does not hide the
        // texts; each has to be switched on and off by itself.
        p.textTitleItem.Object.SetActive(false);
        p.textNoteItem.Object.SetActive(false);
        p.prizePlate = plate.Object;
        plate.Object.SetActive(false);

        var status = Ui.Image(canvas, "Status", Anchor.Bottom, new Vector2(0, -70), new Vector2(340, 64), new Color4(0.06f, 0.08f, 0.2f, 0.62f), 30);
        p.textStatus = Ui.LabelIn(status.Object, "TextStatus", "", 30, Color4.White);
        p.textStatus.Wrap = false;
        p.textStatus.BestFit = true;
        p.textStatus.BestFitMinSize = 12f;
        status.Object.AddComponent<Animator>().AddPulse();

        // Done last, once the whole page is assembled.
        page.SetActive(false);
        return page;
    }

    static UiLabel Pill(SceneObject parent, string name, Texture icon, Vector2 pos, float width)
    {
        var pill = Ui.Image(parent, name, Anchor.TopLeft, pos, new Vector2(width, 46), new Color4(0.06f, 0.08f, 0.2f, 0.62f), 23).Object;
        Ui.Image(pill, "Icon", Anchor.Left, new Vector2(2, 0), new Vector2(44, 44), Color4.White).Texture = icon;
        // The number takes what the icon leaves: at a width of 160 it runs from 48 to 152, 8 short
        // of the edge.
        var l = Ui.Label(pill, "Text" + name, "0", 25, Color4.White, Anchor.Left, new Vector2(48, 0), new Vector2(width - 56, 40), TextAlignH.Left);
        l.Wrap = false;
        l.BestFit = true;
        l.BestFitMinSize = 14f;
        return l;
    }

    /// <summary>A small flat picture of the box: purple with a gold band and a question mark.</summary>
    public static SceneObject BoxBadge(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var body = Ui.Image(parent, name, anchor, position, new Vector2(size, size), Purple, size * 0.16f);
        Ui.Gradient(body, Purple, PurpleDark);
        // Every measure is a share of size, so the badge keeps its look at any scale. At 34 the
        // band is 36.04 wide, sticking out about 1 on each side, and 5.44 high, starting 6.12 from
        // the top.
        Ui.Image(body.Object, "Band", Anchor.Top, new Vector2(0, size * 0.18f), new Vector2(size * 1.06f, size * 0.16f), Gold, size * 0.05f);
        Ui.Image(body.Object, "Ribbon", Anchor.Center, Vector2.Zero, new Vector2(size * 0.14f, size), Gold);
        var q = Ui.Label(body.Object, "Mark", "?", size * 0.5f, Color4.White, Anchor.Center, new Vector2(0, size * 0.1f), new Vector2(size, size * 0.6f));
        q.OutlineWidth = 1.5f;
        return body.Object;
    }

    /// <summary>
    /// The kind fills both the code and the info index, and picks the amounts: kind 1 is the key,
    /// with a range of 1 to 3. The kind must lie within PrizeRanges.
    /// </summary>
    static SceneObject Prize(int kind, Texture icon)
    {
        var o = new SceneObject("ItemBonus" + kind) { Layer = Layers.UI };
        var e = o.AddComponent<UiImage>();
        Ui.Place(e, Anchor.Center, Vector2.Zero, new Vector2(180, 180));
        e.Texture = icon;
        e.Color = Color4.White;
        var info = o.AddComponent<ItemBonusInformation>();
        info.codeItem = kind;
        info.indexInfo = kind;
        info.valueItem = PrizeRanges[kind];
        return o;
    }

    // ---- the 3D pieces --------------------------------------------------------------------------------

    static Material Bright(string name) => new(name, Color4.White) { Fogged = false, Curved = false };

    /// <summary>The closed box, turning and bobbing; "TriOpen" swells it and snaps it away.</summary>
    static SceneObject Box()
    {
        var o = new SceneObject("MysteryBox");
        o.LocalPosition = BoxPoint;
        // The animated model is a child, so the clips can bob it around zero while the parent
        // keeps it at BoxPoint.
        var model = new SceneObject("Model");
        model.SetParent(o, false);
        model.LocalScale = new Vector3(BoxScale);
        var mb = new MeshBuilder();
        PickupMeshes.MysteryBox(mb);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("shop-mystery-box");
        r.Material = Bright("shop-mystery-box");

        var idle = new AnimationClip("BoxIdle", 4f, WrapMode.Loop);
        // The yaw is keyed in steps of 90, which leaves no doubt about the direction of the turn,
        // and ends at 360, the same pose as 0, so the loop has no visible seam. The height rises
        // by 0.12 twice in each turn.
        idle.Track("Model", TrackTarget.LocalRotation).Key(0, 12, 0, 0).Key(1, 12, 90, 4).Key(2, 12, 180, 0).Key(3, 12, 270, -4).Key(4, 12, 360, 0);
        idle.Track("Model", TrackTarget.LocalPosition).Key(0, 0, 0, 0).Key(1, 0, 0.12f, 0).Key(2, 0, 0, 0).Key(3, 0, 0.12f, 0).Key(4, 0, 0, 0);
        var open = new AnimationClip("BoxOpen", PageOpenMysteryBox.BoxGoneSeconds, WrapMode.ClampForever);
        // With a scale of 1.55, the box is squeezed to 1.395 wide and 1.86 tall at 0.12 s, swells
        // to about 2.09 at 0.26 s and shrinks to 0.05. BoxGoneSeconds must stay above 0.26 for the
        // keys to remain in order. ClampForever holds the tiny size afterwards.
        open.Track("Model", TrackTarget.LocalScale).Key(0, new Vector3(BoxScale)).Key(0.12f, new Vector3(BoxScale * 0.9f, BoxScale * 1.2f, BoxScale * 0.9f))
            .Key(0.26f, new Vector3(BoxScale * 1.35f)).Key(PageOpenMysteryBox.BoxGoneSeconds, new Vector3(0.05f));
        open.Track("Model", TrackTarget.LocalRotation).Key(0, 12, 0, 0).Key(PageOpenMysteryBox.BoxGoneSeconds, 12, 200, 0);
        var anim = o.AddComponent<Animator>();
        anim.AddState(idle);
        anim.AddState(open);
        anim.DefaultState = idle.Name;
        anim.AddTransition(null, "TriOpen", open.Name);
        return o;
    }

    /// <summary>A golden sunburst behind the box, turning; "TriOpen" flares it up behind the prize.</summary>
    static SceneObject Aura()
    {
        var o = new SceneObject("EffectAura");
        // The camera looks along positive Z, so 2.2 more on Z puts the rays behind the box.
        o.LocalPosition = BoxPoint + new Vector3(0f, 0.1f, 2.2f);
        var rays = new SceneObject("Rays");
        rays.SetParent(o, false);
        var mb = new MeshBuilder();
        // Kept even so that the two alternating colours also alternate where the last ray meets
        // the first.
        const int count = 14;
        for (int i = 0; i < count; i++)
        {
            // Each ray fills 45 percent of its share of the circle: with 14 rays a share is about
            // 25.7 degrees, so a ray is about 11.6 wide with a gap of about 14.1.
            float a0 = MathF.Tau * i / count, a1 = a0 + MathF.Tau / count * 0.45f;
            var p0 = new Vector3(MathF.Cos(a0) * 3.0f, MathF.Sin(a0) * 3.0f, 0);
            var p1 = new Vector3(MathF.Cos(a1) * 3.0f, MathF.Sin(a1) * 3.0f, 0);
            var c = i % 2 == 0 ? Color4.FromBytes(255, 222, 96, 190) : Color4.FromBytes(255, 176, 40, 150);
            // Each ray is added in both windings, so it shows from either side even where back
            // faces are culled.
            mb.Triangle(Vector3.Zero, p1, p0, c);
            mb.Triangle(Vector3.Zero, p0, p1, c);
        }
        var r = rays.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("shop-box-aura");
        var mat = Bright("shop-box-aura");
        mat.Unlit = true;
        // The ray colours carry alphas of 190 and 150, which only show as see-through on a
        // transparent material.
        mat.Transparent = true;
        r.Material = mat;

        var spin = new AnimationClip("AuraSpin", 12f, WrapMode.Loop);
        spin.Track("Rays", TrackTarget.LocalRotation).Key(0, 0, 0, 0).Key(4, 0, 0, 120).Key(8, 0, 0, 240).Key(12, 0, 0, 360);
        // A single key holds the scale at 0.8 throughout, the same value the flare starts from.
        spin.Track("Rays", TrackTarget.LocalScale).Key(0, new Vector3(0.8f));
        var flare = new AnimationClip("AuraFlare", 12f, WrapMode.Loop);
        flare.Track("Rays", TrackTarget.LocalRotation).Key(0, 0, 0, 0).Key(4, 0, 0, 120).Key(8, 0, 0, 240).Key(12, 0, 0, 360);
        // Rays 3 long reach 4.5 at the peak and settle at 3.6. The key at 12 s holds that size,
        // while the rotation keeps the idle clip's 30 degrees a second.
        flare.Track("Rays", TrackTarget.LocalScale).Key(0, new Vector3(0.8f)).Key(0.25f, new Vector3(1.5f)).Key(0.6f, new Vector3(1.2f))
            .Key(12f, new Vector3(1.2f));
        var anim = o.AddComponent<Animator>();
        anim.AddState(spin);
        anim.AddState(flare);
        anim.DefaultState = spin.Name;
        anim.AddTransition(null, "TriOpen", flare.Name);
        return o;
    }

    /// <summary>Gold and white sparks thrown out of the box as it bursts.</summary>
    static SceneObject Burst()
    {
        var o = new SceneObject("EffectExplosion");
        o.LocalPosition = BoxPoint;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnEnable = true;
        ps.Duration = 0.8f;
        // There is no steady stream: the two bursts emit all the sparks, and both fall within the
        // duration of 0.8 s.
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 60), new ParticleBurst(0.12f, 30) };
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(3f, 6.5f);
        ps.StartSize = new FloatRange(0.18f, 0.4f);
        ps.StartColor = Color4.FromBytes(255, 230, 120);
        // Alpha falls to 0, so sparks fade out instead of vanishing at the end of their life.
        ps.EndColor = new Color4(1f, 0.55f, 0.9f, 0f);
        ps.EndSize = 0.1f;
        ps.Gravity = new Vector3(0f, -3f, 0f);
        // Exactly 60 + 30. The first sparks live at least 0.6 s and are still there when the
        // second burst comes at 0.12 s, so a lower limit would cut into it.
        ps.MaxParticles = 90;
        ps.Additive = true;
        return o;
    }
}

/// <summary>
/// Sets up the page's flat animations on an Animator that the caller has just added. Both methods
/// set the default state and switch to unscaled time, so the motion does not depend on the game's
/// time scale.
/// </summary>
static class BoxPageAnimations
{
    /// <summary>"TriOpen" pops the prize up from small, past its size and back.</summary>
    public static void AddPop(this Animator anim)
    {
        // Holds full size until the trigger comes, so the holder has a defined scale before the
        // first pop.
        var rest = new AnimationClip("PrizeRest", 1f, WrapMode.ClampForever);
        rest.Track("", TrackTarget.LocalScale).Key(0, Vector3.One);
        var pop = new AnimationClip("PrizePop", 0.45f, WrapMode.ClampForever);
        // Scale goes from 0.2 to 1.25 at 0.22 s and back to 1 at 0.45 s, matching the rest clip's
        // size.
        pop.Track("", TrackTarget.LocalScale).Key(0, new Vector3(0.2f)).Key(0.22f, new Vector3(1.25f)).Key(0.45f, Vector3.One);
        anim.AddState(rest);
        anim.AddState(pop);
        anim.DefaultState = rest.Name;
        anim.AddTransition(null, "TriOpen", pop.Name);
        anim.UnscaledTime = true;
    }

    /// <summary>A slow swell of the status line, to draw the eye to the tap.</summary>
    public static void AddPulse(this Animator anim)
    {
        var pulse = new AnimationClip("StatusPulse", 1.2f, WrapMode.Loop);
        // The first and last keys are equal, so the loop runs on without a jump.
        pulse.Track("", TrackTarget.LocalScale).Key(0, Vector3.One).Key(0.6f, new Vector3(1.06f)).Key(1.2f, Vector3.One);
        anim.AddState(pulse);
        anim.DefaultState = pulse.Name;
        anim.UnscaledTime = true;
    }
}
