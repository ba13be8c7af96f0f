using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The balloon the hero rides: when the hero takes the balloon pickup, the clone it carries swaps the small
/// pickup model for a full hot-air balloon that inflates above the hero's head. The hero hangs by both hands
/// from a wooden grip bar (at <see cref="HeroClips.BalloonGrip"/>); four ropes run up to a burner whose flame
/// flickers under a striped red and yellow envelope. Left behind after the landing, it drifts up a little.
/// </summary>
public static class BalloonRide
{
    public const string StateInflate = "BalloonInflate", StateSway = "BalloonSway", StateLeft = "BalloonLeft";

    const int Sides = 12;
    const float InflateSeconds = 0.7f, SwaySeconds = 3f, LeftSeconds = 3.5f;

    static readonly Color4 Red = Color4.FromBytes(232, 52, 52), RedDark = Color4.FromBytes(186, 34, 44);
    static readonly Color4 Yellow = Color4.FromBytes(255, 206, 56), Cream = Color4.FromBytes(255, 240, 200);
    static readonly Color4 Wood = Color4.FromBytes(150, 98, 52), Rope = Color4.FromBytes(98, 76, 54), Steel = Color4.FromBytes(70, 72, 84);
    static readonly Color4 FlameColor = Color4.FromBytes(255, 180, 40);

    /// <summary>Radius and height (above the grip) of the envelope's outline, from the mouth to the crown.</summary>
    static readonly Vector2[] Outline =
    {
        new(0.28f, 1.25f), new(0.62f, 1.62f), new(1.0f, 2.05f), new(1.24f, 2.55f), new(1.3f, 3.05f),
        new(1.2f, 3.5f), new(0.9f, 3.88f), new(0.46f, 4.1f), new(0f, 4.16f),
    };

    static SceneObject? template;
    static readonly object gate = new();

    /// <summary>Turns the carried clone into the ride: hides the pickup model and adds the balloon above the grip.</summary>
    public static void Dress(SceneObject clone)
    {
        var world = clone.World;
        if (world == null) return;
        clone.GetComponent<ItemInformation>()?.meshShow?.SetActive(false);
        var ride = world.Instantiate(Template, clone);
        // the clone sits at the hero's feet; the ride hangs from the grip between the hands
        ride.LocalPosition = clone.InverseTransformPoint(clone.Position + new Vector3(0f, HeroClips.BalloonGrip.Y, 0f));
        ride.LocalRotation = Quaternion.Inverse(clone.Rotation);
    }

    /// <summary>The hero has let go: the balloon drifts up where it was left.</summary>
    public static void Land(SceneObject balloon)
    {
        var ride = balloon.Find(Template.Name);
        ride?.GetComponent<Animator>()?.Play(StateLeft);
    }

    /// <summary>The ride's template (detached): the balloon's model and its inflate, sway and drift clips.</summary>
    public static SceneObject Template
    {
        get
        {
            lock (gate) return template ??= Build();
        }
    }

    static SceneObject Build()
    {
        var root = new SceneObject("BalloonRide") { Layer = Layers.Item };
        var r = root.AddComponent<MeshRenderer>();
        var mb = new MeshBuilder();
        Model(mb);
        r.Mesh = mb.Build("balloon-ride");
        r.Material = PickupModels.PickupMaterial;

        var flame = new SceneObject("Flame") { Layer = Layers.Item };
        flame.SetParent(root, false);
        flame.LocalPosition = new Vector3(0f, 1.06f, 0f);
        var fm = new MeshBuilder();
        fm.Cone(Vector3.Zero, 0.13f, 0.42f, 6, FlameColor, cap: false);
        fm.Cone(new Vector3(0f, 0.02f, 0f), 0.07f, 0.26f, 6, Cream, cap: false);
        var fr = flame.AddComponent<MeshRenderer>();
        fr.Mesh = fm.Build("balloon-flame");
        fr.Material = new Material("balloon-flame", Color4.White) { Unlit = true, Emission = new Color4(0.9f, 0.6f, 0.1f, 1f) };

        var inflate = new AnimationClip(StateInflate, InflateSeconds);
        inflate.Track("", TrackTarget.LocalScale).Key(0, 0.2f, 0.12f, 0.2f).Key(0.35f, 0.8f, 1.1f, 0.8f).Key(0.52f, 1.08f, 0.96f, 1.08f)
            .Key(InflateSeconds, 1, 1, 1);
        inflate.Track("Flame", TrackTarget.LocalScale).Key(0, 0.5f, 2f, 0.5f).Key(0.2f, 1.4f, 2.6f, 1.4f).Key(InflateSeconds, 1, 1, 1);
        var sway = new AnimationClip(StateSway, SwaySeconds, WrapMode.Loop);
        sway.Track("", TrackTarget.LocalScale).Key(0, 1, 1, 1);
        sway.Track("", TrackTarget.LocalRotation).Key(0, 0, 0, 0).Key(SwaySeconds * 0.25f, 2, 0, 2.5f).Key(SwaySeconds * 0.5f, 0, 0, 0)
            .Key(SwaySeconds * 0.75f, -2, 0, -2.5f).Key(SwaySeconds, 0, 0, 0);
        sway.Track("Flame", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.15f, 0.85f, 1.35f, 0.85f).Key(0.3f, 1.1f, 0.8f, 1.1f)
            .Key(0.5f, 0.9f, 1.2f, 0.9f).Key(0.75f, 1, 1, 1).Key(SwaySeconds, 1, 1, 1);
        var left = new AnimationClip(StateLeft, LeftSeconds, WrapMode.ClampForever);
        left.Track("", TrackTarget.LocalScale).Key(0, 1, 1, 1);
        left.Track("", TrackTarget.LocalRotation).Key(0, 0, 0, 0).Key(LeftSeconds, 0, 40, 4);
        // let go of, it floats up and away over the track
        float grip = HeroClips.BalloonGrip.Y;
        left.Track("", TrackTarget.LocalPosition).Key(0, 0, grip, 0).Key(0.6f, 0, grip + 1.2f, 0).Key(LeftSeconds, 0, grip + 14f, 0);
        left.Track("Flame", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.3f, 1.5f, 2.2f, 1.5f).Key(1f, 1, 1, 1);

        var anim = root.AddComponent<Animator>();
        anim.AddState(inflate);
        anim.AddState(sway);
        anim.AddState(left);
        anim.DefaultState = StateInflate;
        anim.AddExit(StateInflate, StateSway);
        return root;
    }

    /// <summary>The grip bar at the origin, the ropes, the burner and the striped envelope above.</summary>
    static void Model(MeshBuilder mb)
    {
        // the bar the hands close on, with knobs at its ends
        mb.Tube(new Vector3(-0.46f, 0f, 0f), new Vector3(0.46f, 0f, 0f), 0.045f, 0.045f, 6, Wood);
        mb.Sphere(new Vector3(-0.5f, 0f, 0f), 0.07f, Wood * 0.8f);
        mb.Sphere(new Vector3(0.5f, 0f, 0f), 0.07f, Wood * 0.8f);
        // ropes from the bar's ends and middle up to the burner ring
        var ring = new Vector3(0f, 1.0f, 0f);
        mb.Tube(new Vector3(-0.42f, 0f, 0f), ring + new Vector3(-0.24f, 0f, 0.08f), 0.018f, 0.018f, 4, Rope, caps: false);
        mb.Tube(new Vector3(0.42f, 0f, 0f), ring + new Vector3(0.24f, 0f, 0.08f), 0.018f, 0.018f, 4, Rope, caps: false);
        mb.Tube(new Vector3(-0.3f, 0f, 0f), ring + new Vector3(-0.2f, 0f, -0.14f), 0.018f, 0.018f, 4, Rope, caps: false);
        mb.Tube(new Vector3(0.3f, 0f, 0f), ring + new Vector3(0.2f, 0f, -0.14f), 0.018f, 0.018f, 4, Rope, caps: false);
        // the burner: a steel ring frame and its can
        mb.Frustum(ring + new Vector3(0f, -0.04f, 0f), 0.27f, 0.27f, 0.06f, 8, Steel);
        mb.Frustum(ring + new Vector3(0f, -0.12f, 0f), 0.1f, 0.13f, 0.2f, 6, Steel * 0.8f);
        // load lines from the ring to the envelope's mouth
        for (int i = 0; i < 4; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 4f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            mb.Tube(ring + d * 0.26f, new Vector3(0f, Outline[0].Y, 0f) + d * Outline[0].X, 0.016f, 0.016f, 4, Rope, caps: false);
        }
        // the envelope: gores alternating red and yellow, a cream band round the widest part
        var inside = new Vector3(0f, 2.9f, 0f);
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        for (int j = 0; j + 1 < Outline.Length; j++)
        {
            var lo = Outline[j];
            var hi = Outline[j + 1];
            for (int i = 0; i < Sides; i++)
            {
                var a = Around(i);
                var b = Around(i + 1);
                bool band = j == 3;
                var color = band ? Cream : i % 2 == 0 ? (j < 2 ? RedDark : Red) : Yellow;
                if (hi.X <= 1e-6f)
                {
                    tri[0] = a * lo.X + new Vector3(0, lo.Y, 0);
                    tri[1] = b * lo.X + new Vector3(0, lo.Y, 0);
                    tri[2] = new Vector3(0, hi.Y, 0);
                    mb.SolidFace(tri, color, inside);
                    continue;
                }
                quad[0] = a * lo.X + new Vector3(0, lo.Y, 0);
                quad[1] = b * lo.X + new Vector3(0, lo.Y, 0);
                quad[2] = b * hi.X + new Vector3(0, hi.Y, 0);
                quad[3] = a * hi.X + new Vector3(0, hi.Y, 0);
                mb.SolidFace(quad, color, inside);
            }
        }
    }

    static Vector3 Around(int i)
    {
        float a = i * MathF.Tau / Sides;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
