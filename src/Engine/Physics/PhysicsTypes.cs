using System.Numerics;

namespace Dashling.Engine;

/// <summary>An axis-aligned box in world space, closed on all sides.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds b) =>
        Min.X <= b.Max.X && Max.X >= b.Min.X && Min.Y <= b.Max.Y && Max.Y >= b.Min.Y && Min.Z <= b.Max.Z && Max.Z >= b.Min.Z;

    /// <summary>The point of the box nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>The smallest box holding this one and <paramref name="p"/>.</summary>
    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
}

/// <summary>
/// Where a ray met a collider. Only meaningful when the query that filled it returned true
/// (a missed query leaves the default value, whose <see cref="Collider"/> is null).
/// </summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
    public Body? Body => Collider.AttachedBody;
}

/// <summary>
/// A set of layers as a bit mask (bit n for layer n, 0..31), with the project's layer names.
/// Converts to and from int, so masks can be passed wherever a query takes an int.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public const int All = ~0;
    public const int None = 0;
    public const int LayerCount = 32;

    static readonly string[] names = CreateNames();
    static readonly object gate = new();

    static string[] CreateNames()
    {
        var n = new string[LayerCount];
        Array.Fill(n, "");
        n[0] = "Default";
        return n;
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>True when <paramref name="layer"/> is in the mask; layers outside 0..31 never are.</summary>
    public bool Contains(int layer) => Includes(Value, layer);

    public static bool Includes(int mask, int layer) => (uint)layer < LayerCount && (mask & (1 << layer)) != 0;

    /// <summary>The mask holding just <paramref name="layer"/>; 0 for a layer outside 0..31.</summary>
    public static int Bit(int layer) => (uint)layer < LayerCount ? 1 << layer : 0;

    /// <summary>Names a layer ("" clears the name). Names are project-wide, shared by every world.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (name.Length > 0)
                for (int i = 0; i < LayerCount; i++)
                    if (i != layer && names[i] == name)
                        throw new ArgumentException($"Layer name '{name}' is already used by layer {i}.", nameof(name));
            names[layer] = name;
        }
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (gate)
        {
            for (int i = 0; i < LayerCount; i++) if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; "" for an unnamed layer or one outside 0..31.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) return "";
        lock (gate) return names[layer];
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) m |= Bit(NameToLayer(n));
        return m;
    }
}
