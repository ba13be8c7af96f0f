using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>
/// Trains standing or running on one track: cars of <see cref="CarLength"/> with windows, doors, a stripe,
/// bogies, a walkable roof at <see cref="RoofHeight"/> and a cab at both ends; ramps up to the roof; the
/// headlights an oncoming train switches on with its horn. The meshes are shared by every train of a paint.
/// </summary>
public static class TrainModels
{
    public const float CarLength = 10f;
    public const float CarGap = 0.4f;
    public const float Width = 2.3f;
    public const float RoofHeight = 2.8f;
    public const float RampLength = 7f;

    public sealed record Paint(string Name, Color4 Body, Color4 Stripe, Color4 Skirt, Color4 Nose);

    public static readonly Paint[] Paints =
    {
        new("blue", TrainBlue, Stripe, C(36, 82, 150), TrainYellow),
        new("red", TrainRed, Stripe, C(150, 44, 40), TrainYellow),
        new("green", TrainGreen, TrainYellow, C(40, 110, 74), TrainYellow),
        new("yellow", TrainYellow, TrainBlue, C(190, 132, 30), TrainBlue),
        new("silver", TrainSilver, TrainRed, C(120, 128, 140), TrainRed),
        new("orange", TrainOrange, Stripe, C(170, 80, 30), Stripe),
    };

    static Color4 C(int r, int g, int b) => Color4.FromBytes(r, g, b);

    public static Paint? FindPaint(string name)
    {
        foreach (var p in Paints) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Length of a train of <paramref name="cars"/> cars, couplings included.</summary>
    public static float Length(int cars) => cars * CarLength + (cars - 1) * CarGap;

    static readonly Dictionary<string, Mesh> cache = new();
    static readonly object gate = new();

    /// <summary>The body of a train of that paint and length, centred on its middle, standing on y = 0.</summary>
    public static Mesh Train(Paint paint, int cars, bool oncoming)
    {
        string key = $"train-{paint.Name}-{cars}-{(oncoming ? "o" : "p")}";
        lock (gate)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            var mb = new MeshBuilder();
            float len = Length(cars);
            for (int i = 0; i < cars; i++)
            {
                float zc = -len * 0.5f + CarLength * 0.5f + i * (CarLength + CarGap);
                Car(mb, zc, paint, i == 0, i == cars - 1, oncoming);
                if (i > 0) Gangway(mb, zc - CarLength * 0.5f - CarGap * 0.5f);
            }
            m = mb.Build(key);
            cache[key] = m;
            return m;
        }
    }

    /// <summary>A ramp from ground level up to the roof, its high end at z = 0, rising towards +z.</summary>
    public static Mesh Ramp()
    {
        lock (gate)
        {
            if (cache.TryGetValue("ramp", out var m)) return m;
            var mb = new MeshBuilder();
            const float w = 1.1f, h = RoofHeight - 0.02f, L = RampLength;
            // the slope in two pieces, so the bend follows it
            for (int i = 0; i < 2; i++)
            {
                float za = -L + i * L * 0.5f, zb = za + L * 0.5f;
                float ya = h * (za + L) / L, yb = h * (zb + L) / L;
                WorldGeo.Face(mb, new(-w, ya, za), new(w, ya, za), new(w, yb, zb), new(-w, yb, zb), MetalDark,
                    new Vector3(0, -5, 0));
            }
            // chevrons painted on the slope, pointing up the ramp
            for (float z = -L + 0.9f; z < -0.6f; z += 1.3f)
            {
                float y(float zz) => h * (zz + L) / L + 0.015f;
                float d = 0.45f;
                for (int s = -1; s <= 1; s += 2)
                {
                    var p0 = new Vector3(0, y(z + d), z + d);
                    var p1 = new Vector3(s * 0.95f, y(z), z);
                    var p2 = new Vector3(s * 0.95f, y(z - 0.3f), z - 0.3f);
                    var p3 = new Vector3(0, y(z + d - 0.3f), z + d - 0.3f);
                    WorldGeo.Face(mb, p0, p1, p2, p3, HazardYellow, new Vector3(0, -5, z));
                }
            }
            // side panels and the back, in the ramp's frame colour
            for (int s = -1; s <= 1; s += 2)
                WorldGeo.Face(mb, new(s * w, 0, -L), new(s * w, 0, 0), new(s * w, h, 0), HazardYellow,
                    new Vector3(0, h * 0.3f, -L * 0.3f));
            // side rails along the slope
            for (int s = -1; s <= 1; s += 2)
            {
                float x = s * (w + 0.04f);
                WorldGeo.Face(mb, new(x, 0.02f, -L), new(x, h + 0.02f, 0), new(x, h + 0.14f, 0), new(x, 0.14f, -L),
                    Post, new Vector3(x - s, h * 0.5f, -L * 0.5f));
            }
            // the struts under the high end
            WorldGeo.Box(mb, new Vector3(0, h * 0.5f, -0.15f), new Vector3(w * 2f, h, 0.3f), MetalDark, Faces.Back | Faces.Left | Faces.Right);
            m = mb.Build("ramp");
            cache["ramp"] = m;
            return m;
        }
    }

    /// <summary>The lit headlamps of an oncoming train's front, at its near end (z = -length / 2).</summary>
    public static Mesh Headlights(int cars)
    {
        string key = "headlights-" + cars;
        lock (gate)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            var mb = new MeshBuilder();
            float z = -Length(cars) * 0.5f - 0.04f;
            for (int s = -1; s <= 1; s += 2)
            {
                WorldGeo.DiscBack(mb, new Vector3(s * 0.68f, 0.95f, z), 0.2f, 8, Headlight);
                WorldGeo.DiscBack(mb, new Vector3(s * 0.68f, 0.95f, z - 0.01f), 0.12f, 6, Color4.White);
            }
            WorldGeo.DiscBack(mb, new Vector3(0, 2.42f, z + 0.02f), 0.14f, 8, Headlight);
            m = mb.Build(key);
            cache[key] = m;
            return m;
        }
    }

    static void Car(MeshBuilder mb, float zc, Paint p, bool nearEnd, bool farEnd, bool oncoming)
    {
        const float hw = Width * 0.5f;
        float z0 = zc - CarLength * 0.5f, z1 = zc + CarLength * 0.5f;
        // underframe between the bogies
        WorldGeo.BoxZ(mb, new Vector3(0, 0.42f, zc), new Vector3(Width - 0.5f, 0.16f, CarLength - 0.4f), Bogie, Faces.Left | Faces.Right);
        // skirt and body
        WorldGeo.BoxZ(mb, new Vector3(0, 0.78f, zc), new Vector3(Width, 0.56f, CarLength), p.Skirt, Faces.Left | Faces.Right | Faces.Back | Faces.Front);
        WorldGeo.BoxZ(mb, new Vector3(0, 1.78f, zc), new Vector3(Width, 1.44f, CarLength), p.Body, Faces.Left | Faces.Right);
        // roof: a flat walkway with chamfered edges
        Span<Vector2> profile = stackalloc Vector2[4] { new(-hw, 2.5f), new(-hw + 0.32f, RoofHeight), new(hw - 0.32f, RoofHeight), new(hw, 2.5f) };
        for (int i = 0; i < 2; i++)
        {
            float a = z0 + i * CarLength * 0.5f, b = a + CarLength * 0.5f;
            for (int k = 0; k < 3; k++)
            {
                var u = profile[k]; var v = profile[k + 1];
                var col = k == 1 ? TrainRoof : TrainRoofDark;
                WorldGeo.Face(mb, new(u.X, u.Y, a), new(v.X, v.Y, a), new(v.X, v.Y, b), new(u.X, u.Y, b), col,
                    new Vector3(0, 1.5f, (a + b) * 0.5f));
            }
        }
        // roof ends
        for (int e = 0; e < 2; e++)
        {
            float z = e == 0 ? z0 : z1;
            WorldGeo.Face(mb, new(-hw, 2.5f, z), new(-hw + 0.32f, RoofHeight, z), new(hw - 0.32f, RoofHeight, z), new(hw, 2.5f, z), TrainRoofDark, new Vector3(0, 2.55f, zc));
        }
        // a box of machinery on the roof, low enough to run over
        WorldGeo.Box(mb, new Vector3(0, RoofHeight + 0.07f, zc), new Vector3(1.0f, 0.14f, 2.2f),
            BoxColors.TopSides(TrainRoofDark, Bogie), Faces.Top | Faces.Back | Faces.Left | Faces.Right | Faces.Front);

        // sides: stripe, windows and doors
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (hw + 0.01f);
            WorldGeo.SideZ(mb, x, s, 1.06f, 1.2f, z0, z1, p.Stripe);
            float[] doors = { zc - 2.7f, zc + 2.7f };
            foreach (float dz in doors)
            {
                WorldGeo.SideZ(mb, x + s * 0.005f, s, 0.58f, 2.34f, dz - 0.6f, dz + 0.6f, p.Skirt, 100f);
                WorldGeo.SideZ(mb, x + s * 0.01f, s, 1.5f, 2.16f, dz - 0.48f, dz - 0.06f, TrainWindowLit, 100f);
                WorldGeo.SideZ(mb, x + s * 0.01f, s, 1.5f, 2.16f, dz + 0.06f, dz + 0.48f, TrainWindowLit, 100f);
            }
            // windows between and beyond the doors
            float[] win = { zc - 4.35f, zc - 1.55f, zc, zc + 1.55f, zc + 4.35f };
            float[] ww = { 0.5f, 0.6f, 0.6f, 0.6f, 0.5f };
            for (int i = 0; i < win.Length; i++)
                WorldGeo.SideZ(mb, x + s * 0.005f, s, 1.46f, 2.22f, win[i] - ww[i], win[i] + ww[i], TrainWindow, 100f);
        }
        if (nearEnd) CabFace(mb, z0, -1, p, oncoming);
        else WorldGeo.FacingBack(mb, -hw, hw, 1.06f, 2.5f, z0, p.Body);
        if (farEnd) CabFace(mb, z1, +1, p, false);
        else WorldGeo.FacingFront(mb, -hw, hw, 1.06f, 2.5f, z1, p.Body);
        Bogie2(mb, zc - 3.3f);
        Bogie2(mb, zc + 3.3f);
    }

    // The face of a cab at z (dir -1 looks towards -z): a yellow nose, a windscreen, lamps.
    static void CabFace(MeshBuilder mb, float z, int dir, Paint p, bool oncoming)
    {
        const float hw = Width * 0.5f;
        var inside = new Vector3(0, 1.5f, z - dir);
        void Face(float x0, float x1, float y0, float y1, float dz, Color4 c) =>
            WorldGeo.Face(mb, new(x0, y0, z + dz), new(x1, y0, z + dz), new(x1, y1, z + dz), new(x0, y1, z + dz), c, inside);
        float o = dir * 0.005f;
        Face(-hw, hw, 1.06f, 2.5f, 0, p.Body);
        Face(-hw, hw, 0.5f, 1.06f, 0, p.Nose);
        Face(-0.95f, 0.95f, 1.56f, 2.3f, o * 2, TrainWindow);
        Face(-0.9f, 0.9f, 2.12f, 2.26f, o * 3, TrainWindowLit);
        Face(-0.28f, 0.28f, 1.22f, 1.44f, o * 2, HazardBlack);
        var lamp = oncoming ? HeadlightOff : (dir < 0 ? TailLight : HeadlightOff);
        for (int s = -1; s <= 1; s += 2)
            Face(s * 0.68f - 0.2f, s * 0.68f + 0.2f, 0.78f, 1.12f, o * 2, lamp);
        // buffer beam
        WorldGeo.Box(mb, new Vector3(0, 0.42f, z + dir * 0.12f), new Vector3(Width - 0.2f, 0.22f, 0.24f), HazardBlack,
            Faces.Top | (dir < 0 ? Faces.Back : Faces.Front));
    }

    static void Gangway(MeshBuilder mb, float z) =>
        WorldGeo.Box(mb, new Vector3(0, 1.55f, z), new Vector3(1.3f, 1.9f, CarGap), Bogie, Faces.Left | Faces.Right | Faces.Top);

    static void Bogie2(MeshBuilder mb, float zc)
    {
        WorldGeo.Box(mb, new Vector3(0, 0.33f, zc), new Vector3(1.7f, 0.3f, 2.3f), BoxColors.TopSides(BogieLight, Bogie),
            Faces.Left | Faces.Right | Faces.Back | Faces.Front);
        for (int s = -1; s <= 1; s += 2)
            for (int w = -1; w <= 1; w += 2)
                WorldGeo.DiscX(mb, new Vector3(s * 0.9f, 0.3f, zc + w * 0.68f), 0.3f, 8, s, BogieLight);
    }
}
