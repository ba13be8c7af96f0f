using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Palette;

namespace Dashling.Game.Content;

/// <summary>Decoration models built in code.</summary>
public static class PropModels
{
    /// <summary>The looping clip of the car's roof lights: red and blue take turns.</summary>
    public const string SirenClip = "aniSiren";
    public const float SirenLength = 0.6f;

    const float WheelRadius = 0.32f;
    const int WheelSides = 12;
    /// <summary>Axle height that puts the flat bottom face of the twelve-sided tyre on the ground.</summary>
    static readonly float WheelY = WheelRadius * MathF.Cos(MathF.PI / WheelSides);

    static Mesh? carBody, wheel, sirenRed, sirenBlue;
    static Material? lampMaterial;

    /// <summary>Lamps: drawn at full colour whatever the light.</summary>
    public static Material LampMaterial => lampMaterial ??= new Material("lamp", Color4.White) { Unlit = true };

    /// <summary>
    /// A small patrol car parked facing +z, about 1.6 wide, 3.4 long and 1.45 high, standing on y = 0: white
    /// with blue doors and gold stars, a light bar whose red and blue lamps flash in turn (an animator plays
    /// <see cref="SirenClip"/> whenever the car is enabled), four wheels ("WheelFL", "WheelFR", "WheelRL", "WheelRR").
    /// </summary>
    public static SceneObject BuildDecorationCar()
    {
        var root = new SceneObject("PoliceCar");
        Part(root, "Body", CarBody(), Vector3.Zero, CharacterRig.BodyMaterial);
        var w = Wheel();
        Part(root, "WheelFL", w, new Vector3(-0.71f, WheelY, 1.06f), CharacterRig.BodyMaterial);
        Part(root, "WheelFR", w, new Vector3(0.71f, WheelY, 1.06f), CharacterRig.BodyMaterial);
        Part(root, "WheelRL", w, new Vector3(-0.71f, WheelY, -1.06f), CharacterRig.BodyMaterial);
        Part(root, "WheelRR", w, new Vector3(0.71f, WheelY, -1.06f), CharacterRig.BodyMaterial);

        var bar = new SceneObject("LightBar");
        bar.SetParent(root, false);
        bar.LocalPosition = new Vector3(0, 1.3f, -0.3f);
        Part(bar, "SirenRedLit", SirenLit(true), Vector3.Zero, LampMaterial);
        Part(bar, "SirenBlueLit", SirenLit(false), Vector3.Zero, LampMaterial).SetActive(false);

        var clip = new AnimationClip(SirenClip, SirenLength, WrapMode.Loop);
        clip.Track("LightBar/SirenRedLit", TrackTarget.Active).Key(0f, 1f).Key(SirenLength * 0.5f, 0f);
        clip.Track("LightBar/SirenBlueLit", TrackTarget.Active).Key(0f, 0f).Key(SirenLength * 0.5f, 1f);
        var animator = root.AddComponent<Animator>();
        animator.AddState(clip);
        animator.DefaultState = SirenClip;
        return root;
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    static Mesh CarBody()
    {
        if (carBody != null) return carBody;
        var b = new MeshBuilder();
        // lower body, side profile (z, y)
        b.Prism(stackalloc Vector2[] { new(-1.66f, 0.26f), new(1.66f, 0.26f), new(1.72f, 0.52f), new(1.6f, 0.78f), new(0.56f, 0.84f), new(-1.56f, 0.84f), new(-1.7f, 0.56f) },
                1.6f, CarWhite, CarWhite);
        // blue doors with a gold star each
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new(s * 0.801f, 0.55f, -0.05f), new(0.01f, 0.42f, 1.3f), CarBlue);
            b.Box(new(s * 0.805f, 0.55f, -0.05f), new(0.008f, 0.42f, 0.012f), CarBlue * 0.7f);
            b.Push(new Vector3(s * 0.81f, 0.56f, 0.3f), new Vector3(0, s * 90f, 0));
            HeroLooks.Star(b, Vector3.Zero, 0.13f, 0.06f, Badge);
            b.Pop();
            b.Push(new Vector3(s * 0.81f, 0.56f, -0.42f), new Vector3(0, s * 90f, 0));
            HeroLooks.Star(b, Vector3.Zero, 0.13f, 0.06f, Badge);
            b.Pop();
            // mirror
            b.Box(new(s * 0.86f, 0.9f, 0.48f), new(0.12f, 0.09f, 0.06f), CarBlue, 0.015f);
            // dark sills along the bottom
            b.Box(new(s * 0.8f, 0.3f, 0f), new(0.02f, 0.08f, 2.9f), Bumper);
        }
        // cabin with a white frame round its windows
        b.Prism(stackalloc Vector2[] { new(-1.0f, 0.82f), new(0.6f, 0.82f), new(0.2f, 1.28f), new(-0.85f, 1.28f) }, 1.42f, CarWhite, CarWhite);
        b.Prism(stackalloc Vector2[] { new(-0.9f, 0.88f), new(0.48f, 0.88f), new(0.17f, 1.23f), new(-0.78f, 1.23f) }, 1.44f, Glass, Glass);
        b.Prism(stackalloc Vector2[] { new(-0.9987f, 0.87f), new(0.5715f, 0.87f), new(0.2585f, 1.23f), new(-0.8813f, 1.23f) }, 1.3f, GlassLight, GlassLight);
        b.Box(new(0, 1.055f, -0.22f), new(1.46f, 0.36f, 0.08f), CarWhite);
        // bumpers, grille, lamps
        b.Box(new(0, 0.36f, 1.7f), new(1.56f, 0.16f, 0.14f), Bumper, 0.03f);
        b.Box(new(0, 0.36f, -1.7f), new(1.56f, 0.16f, 0.14f), Bumper, 0.03f);
        b.Box(new(0, 0.6f, 1.67f), new(0.5f, 0.12f, 0.04f), Bumper, 0.01f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new(s * 0.55f, 0.62f, 1.665f), new(0.3f, 0.11f, 0.04f), Headlight, 0.015f);
            b.Box(new(s * 0.58f, 0.66f, -1.64f), new(0.26f, 0.1f, 0.04f), TailLight, 0.015f);
        }
        // number plates
        b.Box(new(0, 0.36f, 1.775f), new(0.4f, 0.1f, 0.01f), SneakerWhite);
        b.Box(new(0, 0.36f, -1.775f), new(0.4f, 0.1f, 0.01f), SneakerWhite);
        // light bar: black base and the dark lamps under the lit ones
        b.Box(new(0, 1.315f, -0.3f), new(1.0f, 0.07f, 0.28f), Leather, 0.015f);
        b.Box(new(-0.27f, 1.39f, -0.3f), new(0.42f, 0.1f, 0.22f), SirenRedDim, 0.025f);
        b.Box(new(0.27f, 1.39f, -0.3f), new(0.42f, 0.1f, 0.22f), SirenBlueDim, 0.025f);
        b.Box(new(0, 1.39f, -0.3f), new(0.1f, 0.08f, 0.2f), Steel, 0.01f);
        // aerial
        b.Cylinder(new(-0.55f, 0.84f, -1.4f), 0.012f, 0.5f, 4, Leather);
        return carBody = b.Build("car.body");
    }

    static Mesh SirenLit(bool red) => red
        ? sirenRed ??= Lamp(new Vector3(-0.27f, 0.09f, 0), Palette.SirenRed, "car.siren.red")
        : sirenBlue ??= Lamp(new Vector3(0.27f, 0.09f, 0), Palette.SirenBlue, "car.siren.blue");

    static Mesh Lamp(Vector3 at, Color4 color, string name)
    {
        var b = new MeshBuilder();
        b.Box(at, new Vector3(0.43f, 0.105f, 0.225f), color, 0.025f);
        return b.Build(name);
    }

    /// <summary>A wheel with its axle along x: tyre, rim and hub.</summary>
    static Mesh Wheel()
    {
        if (wheel != null) return wheel;
        var b = new MeshBuilder();
        b.Push(Vector3.Zero, new Vector3(0, 0, 90f));
        b.Cylinder(new(0, -0.12f, 0), WheelRadius, 0.24f, WheelSides, Tyre);
        b.Cylinder(new(0, -0.126f, 0), 0.19f, 0.252f, 12, Rim);
        b.Cylinder(new(0, -0.132f, 0), 0.07f, 0.264f, 6, Bumper);
        b.Pop();
        return wheel = b.Build("car.wheel");
    }
}
