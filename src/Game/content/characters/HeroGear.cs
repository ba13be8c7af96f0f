using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Palette;

namespace Dashling.Game.Content;

/// <summary>
/// The gear the power-ups hang on the hero (super sneakers, the magnet, the jetpack with its flame, the hoverbike),
/// the board's sparks, and the effects of the flights (speed lines) and of a crash on the board.
/// Each gear template carries an <see cref="ItemAddHero"/> naming the joint it sits on for every hero body: the
/// shoes on the feet, the magnet in the right hand (the magnet clips hold the arm out in front), the jetpack on the
/// chest's back, the hoverbike and the board on "Props" (the clips put that holder under the seat or the feet).
/// Meshes are built in the joint's space of the rest pose and kept lean: a few dozen faces each.
/// </summary>
public static class HeroGear
{
    static readonly Color4 Lime = Color4.FromBytes(124, 224, 58);
    static readonly Color4 LimeDark = Color4.FromBytes(78, 170, 36);
    static readonly Color4 MagnetRed = Color4.FromBytes(232, 38, 48);
    static readonly Color4 MagnetRedDark = Color4.FromBytes(170, 24, 34);
    static readonly Color4 TankOrange = Color4.FromBytes(246, 98, 40);
    static readonly Color4 TankOrangeDark = Color4.FromBytes(196, 70, 30);
    static readonly Color4 Teal = Color4.FromBytes(30, 196, 176);
    static readonly Color4 TealDark = Color4.FromBytes(18, 140, 128);
    static readonly Color4 Cyan = Color4.FromBytes(80, 224, 255);
    static readonly Color4 FlameCore = Color4.FromBytes(255, 244, 170);
    static readonly Color4 FlameOuter = Color4.FromBytes(255, 150, 40);

    /// <summary>Sets the gear templates and the effects on the main page (before it is created).</summary>
    public static void Wire(PageMainGame page, SceneObject camera, SceneObject holder)
    {
        page.itemShoeLeft = Shoe(true);
        page.itemShoeRight = Shoe(false);
        page.itemMagnet = Magnet();
        page.itemRocket = Jetpack();
        page.itemCable = Hoverbike();
        page.parSpeedFly = SpeedLines(camera);
        page.parSkisCollider = BoardCrash(holder);
    }

    static Material? glow;
    /// <summary>Unlit, for flames and glowing pads.</summary>
    static Material Glow => glow ??= new Material("gear-glow", Color4.White) { Unlit = true };

    /// <summary>A placement on <paramref name="joint"/> for every hero body.</summary>
    static ItemAddHero Place(SceneObject template, string joint, Vector3 point, Vector3 angles)
    {
        var add = template.AddComponent<ItemAddHero>();
        // the heroes share one skeleton: every body code takes the same placement
        foreach (var hero in HeroCatalogue.Shipped.Heroes)
        {
            bool known = false;
            foreach (var s in add.setupItem) known |= s.codeBody == hero.Body;
            if (!known) add.setupItem.Add(new SetupItemBody { codeBody = hero.Body, nameBoneAdd = joint, localPoint = point, localAngle = angles });
        }
        return add;
    }

    static SceneObject Model(string name, MeshBuilder mb, Material? material = null)
    {
        var o = new SceneObject(name) { Layer = Layers.Player };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("gear." + name);
        r.Material = material ?? CharacterRig.BodyMaterial;
        return o;
    }

    // ---- sneakers ---------------------------------------------------------------------------------

    /// <summary>
    /// A lime high-top over the hero's own shoe (just larger than it): a thick white spring sole, orange laces and
    /// a white wing on the outer side of the heel.
    /// </summary>
    public static SceneObject Shoe(bool left)
    {
        var mb = new MeshBuilder();
        float outer = left ? -1f : 1f;
        // sole: a springy white slab under the whole foot, the tread lime
        mb.Prism(stackalloc Vector2[] { new(-0.11f, -0.118f), new(0.24f, -0.118f), new(0.255f, -0.1f), new(0.25f, -0.07f), new(-0.115f, -0.07f) },
            0.175f, SneakerWhite, SneakerWhite);
        mb.Prism(stackalloc Vector2[] { new(-0.09f, -0.124f), new(0.22f, -0.124f), new(0.235f, -0.116f), new(-0.1f, -0.116f) },
            0.15f, LimeDark, LimeDark);
        // the upper, rising to a high collar round the ankle
        mb.Prism(stackalloc Vector2[] { new(-0.105f, -0.072f), new(0.245f, -0.072f), new(0.25f, -0.04f), new(0.17f, 0.005f), new(0.05f, 0.07f), new(-0.1f, 0.085f) },
            0.165f, Lime, Lime);
        // toe cap and stripe
        mb.Prism(stackalloc Vector2[] { new(0.15f, -0.073f), new(0.25f, -0.073f), new(0.255f, -0.045f), new(0.2f, -0.015f), new(0.15f, -0.03f) },
            0.17f, SneakerWhite, SneakerWhite);
        mb.Box(new Vector3(outer * 0.084f, -0.035f, 0.06f), new Vector3(0.01f, 0.028f, 0.2f), BoxColors.All(SneakerWhite));
        // laces across the tongue
        for (int i = 0; i < 3; i++)
            mb.Box(new Vector3(0, 0.02f - i * 0.022f, 0.06f + i * 0.038f), new Vector3(0.1f, 0.014f, 0.022f), BoxColors.All(SunYellow));
        // the heel wing, swept back
        mb.Push(new Vector3(outer * 0.095f, 0.03f, -0.08f), new Vector3(0, 0, 0));
        mb.Prism(stackalloc Vector2[] { new(0.03f, -0.03f), new(-0.1f, 0.02f), new(-0.14f, 0.1f), new(-0.06f, 0.07f), new(0.02f, 0.02f) },
            0.018f, SneakerWhite, SoleGrey);
        mb.Pop();
        var shoe = Model(left ? "GearShoeLeft" : "GearShoeRight", mb);
        // the rig's shoe is drawn at 1.12 of its mesh; this shell is built at that size already
        Place(shoe, left ? nameof(Joint.FootL) : nameof(Joint.FootR), Vector3.Zero, Vector3.Zero);
        return shoe;
    }

    // ---- magnet -----------------------------------------------------------------------------------

    /// <summary>A red horseshoe magnet with silver poles, gripped at its bend, the poles pointing ahead along the held-out arm.</summary>
    public static SceneObject Magnet()
    {
        var mb = new MeshBuilder();
        var sides = BoxColors.TopSides(MagnetRed, MagnetRedDark).WithFront(MagnetRed).WithBack(MagnetRed);
        // in the hand's space the fingers point along -y: the poles go that way
        const float s = 0.4f;
        mb.Push(new Vector3(0, -0.1f, 0.02f), new Vector3(0, 0, 180), new Vector3(s));
        mb.Box(new Vector3(-0.26f, 0.12f, 0), new Vector3(0.2f, 0.5f, 0.2f), sides);
        mb.Box(new Vector3(0.26f, 0.12f, 0), new Vector3(0.2f, 0.5f, 0.2f), sides);
        mb.Box(new Vector3(0, -0.2f, 0), new Vector3(0.72f, 0.18f, 0.2f), sides, 0.03f);
        mb.Box(new Vector3(-0.26f, 0.44f, 0), new Vector3(0.21f, 0.14f, 0.21f), BoxColors.All(Steel));
        mb.Box(new Vector3(0.26f, 0.44f, 0), new Vector3(0.21f, 0.14f, 0.21f), BoxColors.All(Steel));
        mb.Pop();
        var magnet = Model("GearMagnet", mb);
        Place(magnet, nameof(Joint.HandR), Vector3.Zero, Vector3.Zero);
        return magnet;
    }

    // ---- jetpack ----------------------------------------------------------------------------------

    /// <summary>Two orange tanks with red nose cones on a dark harness plate, worn on the back, each with a flickering flame and exhaust sparks.</summary>
    public static SceneObject Jetpack()
    {
        var mb = new MeshBuilder();
        // behind the chest (and any backpack), tanks from the small of the back to the shoulders
        const float z = -0.31f;
        mb.Box(new Vector3(0, 0.1f, z + 0.08f), new Vector3(0.2f, 0.26f, 0.05f), BoxColors.All(Charcoal), 0.015f);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.09f;
            // silver tanks read against every hoodie; red noses and an orange band
            mb.Cylinder(new Vector3(x, -0.06f, z), 0.075f, 0.32f, 8, Steel);
            mb.Cylinder(new Vector3(x, 0.14f, z), 0.078f, 0.05f, 8, TankOrange);
            mb.Cone(new Vector3(x, 0.26f, z), 0.075f, 0.11f, 8, CapRed, cap: false);
            mb.Frustum(new Vector3(x, -0.06f, z), 0.05f, 0.075f, 0.04f, 8, Charcoal, caps: false);
            mb.Box(new Vector3(x, 0.02f, z + 0.065f), new Vector3(0.14f, 0.03f, 0.03f), BoxColors.All(TankOrangeDark));
            // nozzle
            mb.Frustum(new Vector3(x, -0.1f, z), 0.045f, 0.035f, 0.04f, 6, Steel);
        }
        var pack = Model("GearJetpack", mb);
        for (int side = -1; side <= 1; side += 2)
        {
            var flame = JetFlame(side < 0 ? "FlameL" : "FlameR");
            flame.SetParent(pack, false);
            flame.LocalPosition = new Vector3(side * 0.09f, -0.1f, z);
        }
        Place(pack, nameof(Joint.Chest), Vector3.Zero, Vector3.Zero);
        return pack;
    }

    /// <summary>A cone of flame pointing down (a hot core in an orange sheath) that flickers, and sparks streaming back.</summary>
    static SceneObject JetFlame(string name)
    {
        var mb = new MeshBuilder();
        mb.Push(Vector3.Zero, new Vector3(180, 0, 0));
        mb.Cone(Vector3.Zero, 0.05f, 0.24f, 6, FlameOuter, cap: false);
        mb.Cone(new Vector3(0, 0.0f, 0), 0.03f, 0.15f, 6, FlameCore, cap: false);
        mb.Pop();
        var flame = Model(name, mb, Glow);
        flame.Layer = Layers.Effect;

        var clip = new AnimationClip(name + "Flicker", 0.24f, WrapMode.Loop);
        clip.Track("", TrackTarget.LocalScale)
            .Key(0f, new Vector3(1f, 1f, 1f)).Key(0.06f, new Vector3(0.85f, 1.3f, 0.85f)).Key(0.12f, new Vector3(1.05f, 0.9f, 1.05f))
            .Key(0.18f, new Vector3(0.9f, 1.2f, 0.9f)).Key(0.24f, new Vector3(1f, 1f, 1f));
        var anim = flame.AddComponent<Animator>();
        anim.AddState(clip);
        anim.DefaultState = clip.Name;

        var sparks = flame.AddComponent<ParticleSystem>();
        sparks.Loop = true;
        sparks.PlayOnEnable = true;
        sparks.EmissionRate = 24f;
        sparks.MaxParticles = 12;
        sparks.StartLifetime = new FloatRange(0.2f, 0.32f);
        sparks.StartSpeed = new FloatRange(0.5f, 1.2f);
        sparks.StartSize = new FloatRange(0.06f, 0.11f);
        sparks.EndSize = 0.3f;
        sparks.StartColor = new Color4(1f, 0.8f, 0.3f, 0.9f);
        sparks.EndColor = new Color4(1f, 0.4f, 0.1f, 0f);
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.03f;
        // the exhaust falls away and trails behind as the world streams past
        sparks.Gravity = new Vector3(0f, -14f, -30f);
        sparks.Additive = true;
        sparks.SimulationSpace = ParticleSpace.World;
        return flame;
    }

    // ---- hoverbike --------------------------------------------------------------------------------

    /// <summary>
    /// The hoverbike: a teal hull under the seat, a cyan fairing and handlebar where the hands grip, two glowing
    /// hover pads underneath and a thruster at the back. Built relative to the hero's root in the riding pose.
    /// </summary>
    public static SceneObject Hoverbike()
    {
        var seat = HeroClips.BikeSeat;
        var grip = HeroClips.BikeGrip;
        float seatY = seat.Y - 0.1f;
        var mb = new MeshBuilder();
        // hull: from behind the seat to under the bars, tapering to the nose
        mb.Box(new Vector3(0, seatY - 0.14f, seat.Z + 0.1f), new Vector3(0.34f, 0.2f, 1.0f), BoxColors.TopSides(Teal, TealDark), 0.05f);
        mb.Wedge(new Vector3(0, seatY - 0.14f, seat.Z + 0.72f), new Vector3(0.3f, 0.18f, 0.26f), Teal, TealDark);
        // seat
        mb.Box(new Vector3(0, seatY - 0.02f, seat.Z - 0.04f), new Vector3(0.26f, 0.07f, 0.38f), BoxColors.All(Charcoal), 0.03f);
        // fairing rising to the bars, with a windscreen
        float barY = grip.Y - 0.02f, barZ = grip.Z;
        mb.Box(new Vector3(0, (seatY + barY) * 0.5f - 0.08f, barZ + 0.04f), new Vector3(0.26f, barY - seatY + 0.1f, 0.14f),
            BoxColors.TopSides(Cyan, Teal), 0.03f);
        mb.Wedge(new Vector3(0, barY + 0.08f, barZ + 0.06f), new Vector3(0.22f, 0.14f, 0.06f), GlassLight, Glass);
        // handlebar across the grips
        mb.Box(new Vector3(0, barY, barZ), new Vector3(MathF.Abs(grip.X) * 2f + 0.1f, 0.035f, 0.035f), BoxColors.All(Charcoal));
        // foot pegs
        mb.Box(new Vector3(0, seatY - 0.22f, seat.Z + 0.36f), new Vector3(0.5f, 0.03f, 0.08f), BoxColors.All(Charcoal));
        // thruster
        mb.Push(new Vector3(0, seatY - 0.1f, seat.Z - 0.44f), new Vector3(-90, 0, 0));
        mb.Frustum(Vector3.Zero, 0.1f, 0.08f, 0.1f, 8, Steel, Charcoal);
        mb.Pop();
        var bike = Model("GearHoverbike", mb);

        var pads = new MeshBuilder();
        pads.Box(new Vector3(0, seatY - 0.26f, seat.Z + 0.5f), new Vector3(0.3f, 0.05f, 0.24f), BoxColors.All(Cyan), 0.02f);
        pads.Box(new Vector3(0, seatY - 0.26f, seat.Z - 0.22f), new Vector3(0.3f, 0.05f, 0.24f), BoxColors.All(Cyan), 0.02f);
        pads.Push(new Vector3(0, seatY - 0.1f, seat.Z - 0.54f), new Vector3(-90, 0, 0));
        pads.Cylinder(Vector3.Zero, 0.07f, 0.01f, 8, FlameCore);
        pads.Pop();
        var glowParts = Model("Pads", pads, Glow);
        glowParts.SetParent(bike, false);

        var wash = new SceneObject("Wash") { Layer = Layers.Effect };
        wash.SetParent(bike, false);
        wash.LocalPosition = new Vector3(0, seatY - 0.3f, seat.Z + 0.1f);
        var p = wash.AddComponent<ParticleSystem>();
        p.Loop = true;
        p.PlayOnEnable = true;
        p.EmissionRate = 20f;
        p.MaxParticles = 14;
        p.StartLifetime = new FloatRange(0.3f, 0.45f);
        p.StartSpeed = new FloatRange(0.3f, 0.8f);
        p.StartSize = new FloatRange(0.12f, 0.2f);
        p.EndSize = 2.2f;
        p.StartColor = new Color4(0.6f, 0.95f, 1f, 0.55f);
        p.EndColor = new Color4(0.4f, 0.8f, 1f, 0f);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.2f;
        p.Gravity = new Vector3(0f, -6f, -24f);
        p.Additive = true;
        p.SimulationSpace = ParticleSpace.World;

        Place(bike, CharacterRig.PropsName, Vector3.Zero, Vector3.Zero);
        return bike;
    }

    // ---- the board ----------------------------------------------------------------------------------

    /// <summary>Makes a board template wearable (on "Props") and gives it its sparks and its look.</summary>
    public static void DressBoard(SceneObject board, float halfWidth, float halfLength)
    {
        Place(board, CharacterRig.PropsName, Vector3.Zero, Vector3.Zero);
        var sparks = board.AddComponent<PlaySparksSkis>();
        sparks.parLeft = BoardSparks(board, "ParSparksLeft", new Vector3(-halfWidth, 0.03f, -halfLength * 0.6f), -1f);
        sparks.parRight = BoardSparks(board, "ParSparksRight", new Vector3(halfWidth, 0.03f, -halfLength * 0.6f), 1f);
    }

    /// <summary>Sparks sprayed off one edge of the board and back along the wall, for as long as a wall ride lasts.</summary>
    static SceneObject BoardSparks(SceneObject board, string name, Vector3 at, float side)
    {
        var o = new SceneObject(name) { Layer = Layers.Effect };
        o.SetParent(board, false);
        o.LocalPosition = at;
        var p = o.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.PlayOnEnable = false;
        p.Duration = 0.7f;
        p.EmissionRate = 70f;
        p.Bursts = new[] { new ParticleBurst(0f, 10) };
        p.MaxParticles = 60;
        p.StartLifetime = new FloatRange(0.18f, 0.35f);
        p.StartSpeed = new FloatRange(2f, 4.5f);
        p.StartSize = new FloatRange(0.05f, 0.1f);
        p.EndSize = 0.4f;
        p.StartColor = new Color4(1f, 0.92f, 0.5f, 1f);
        p.EndColor = new Color4(1f, 0.45f, 0.1f, 0f);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.05f;
        p.Gravity = new Vector3(side * 3f, -9f, -26f);
        p.Additive = true;
        p.SimulationSpace = ParticleSpace.World;
        return o;
    }

    // ---- effects ------------------------------------------------------------------------------------

    /// <summary>
    /// Streaks of light rushing past the camera during a flight: emitted from a wide box ahead of the view and
    /// flying at the camera, in the camera's own space so that they keep round the view as it climbs.
    /// </summary>
    public static SceneObject SpeedLines(SceneObject camera)
    {
        var o = new SceneObject("ParSpeedFly") { Layer = Layers.Effect };
        o.SetParent(camera, false);
        o.LocalPosition = new Vector3(0f, 0f, 26f);
        o.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.Loop = true;
        p.PlayOnEnable = false;
        p.EmissionRate = 70f;
        p.MaxParticles = 50;
        p.StartLifetime = new FloatRange(0.45f, 0.6f);
        p.StartSpeed = new FloatRange(42f, 58f);
        p.StartSize = new FloatRange(0.08f, 0.14f);
        p.EndSize = 1.6f;
        p.StartColor = new Color4(1f, 1f, 1f, 0.75f);
        p.EndColor = new Color4(0.75f, 0.9f, 1f, 0f);
        p.Shape = ParticleShape.Box;
        p.BoxSize = new Vector3(16f, 10f, 2f);
        p.Additive = true;
        p.SimulationSpace = ParticleSpace.Local;
        return o;
    }

    /// <summary>The board breaking on an obstacle: a white flash, pink and yellow shards and a puff of dust.</summary>
    public static SceneObject BoardCrash(SceneObject holder)
    {
        var root = new SceneObject("ParSkisCollider") { Layer = Layers.Effect };
        root.SetParent(holder, false);
        var flash = root.AddComponent<ParticleSystem>();
        Burst(flash, 1, new FloatRange(0.22f), new FloatRange(0f), new FloatRange(1.6f), new Color4(1f, 1f, 0.92f, 0.9f), new Color4(1f, 0.9f, 0.7f, 0f));
        flash.EndSize = 2.4f;
        var shards = new SceneObject("Shards") { Layer = Layers.Effect };
        shards.SetParent(root, false);
        var s = shards.AddComponent<ParticleSystem>();
        Burst(s, 22, new FloatRange(0.45f, 0.8f), new FloatRange(4f, 8f), new FloatRange(0.12f, 0.24f),
            new Color4(1f, 0.5f, 0.72f, 1f), new Color4(1f, 0.86f, 0.3f, 0f));
        s.Gravity = new Vector3(0f, -14f, -6f);
        var dust = new SceneObject("Dust") { Layer = Layers.Effect };
        dust.SetParent(root, false);
        var d = dust.AddComponent<ParticleSystem>();
        Burst(d, 8, new FloatRange(0.5f, 0.8f), new FloatRange(1f, 2f), new FloatRange(0.5f, 0.8f),
            new Color4(0.9f, 0.88f, 0.84f, 0.5f), new Color4(0.8f, 0.78f, 0.74f, 0f));
        d.EndSize = 2.5f;
        d.Additive = false;
        return root;
    }

    static void Burst(ParticleSystem p, int count, FloatRange life, FloatRange speed, FloatRange size, Color4 start, Color4 end) =>
        PickupEffects.ConfigureBurst(p, count, life, speed, size, start, end, 0.3f);
}
