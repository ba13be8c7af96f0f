using System.Numerics;

namespace Dashling.Engine;

/// <summary>A triangle mesh with per-vertex colours. Flat shading comes from vertices that are not shared.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, uint[] colors, ushort[] indices, Vector2[]? uvs = null)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': attribute lengths differ");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Uvs = uvs;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>RGBA8 per vertex (see <see cref="Color4.ToRgba32"/>), multiplied with the material colour.</summary>
    public uint[] Colors { get; }
    public Vector2[]? Uvs { get; }
    public ushort[] Indices { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped when the data changed and the backend must upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend's own handle (an uploaded vertex buffer); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() { RecalculateBounds(); Version++; }

    void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var p in Positions) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        BoundsMin = mn; BoundsMax = mx;
    }

    public override string ToString() => Name;
}

/// <summary>An RGBA8 picture held in memory; the backend uploads it.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture '{name}': size mismatch");
        Name = name; Width = width; Height = height; Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }
    public void MarkChanged() => Version++;
}

/// <summary>How a surface is drawn.</summary>
public sealed class Material
{
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(string name, Color4 color) { Name = name; Color = color; }

    public string Name { get; }
    public Color4 Color { get; set; }
    /// <summary>Light the surface gives off itself (lamps, signals, coin glint).</summary>
    public Color4 Emission { get; set; } = Color4.Black;
    public Texture? Texture { get; set; }
    /// <summary>Drawn without lighting (sky, effects).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn after the opaque surfaces, blended by alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Takes part in the fog.</summary>
    public bool Fogged { get; set; } = true;
    /// <summary>Bent by the curved world.</summary>
    public bool Curved { get; set; } = true;

    public float GetFloat(string property, float fallback = 0f) => floats.TryGetValue(property, out var v) ? v : fallback;
    public void SetFloat(string property, float value) => floats[property] = value;
    public bool HasFloat(string property) => floats.ContainsKey(property);

    public Material Copy(string? name = null)
    {
        var m = new Material(name ?? Name, Color)
        {
            Emission = Emission, Texture = Texture, Unlit = Unlit, Transparent = Transparent, Fogged = Fogged, Curved = Curved,
        };
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => Name;
}
