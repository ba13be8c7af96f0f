using System.Numerics;

namespace Dashling.Engine;

public enum WrapMode { Once, Loop, ClampForever, PingPong }

/// <summary>What a track drives on the object at its path.</summary>
public enum TrackTarget
{
    /// <summary>Local position (x, y, z).</summary>
    LocalPosition,
    /// <summary>Local rotation as Euler degrees (x, y, z); keys are blended as rotations, so 350 to 10 turns 20 degrees.</summary>
    LocalRotation,
    /// <summary>Local scale (x, y, z).</summary>
    LocalScale,
    /// <summary>The object's active flag: value x above 0.5 is active. Always stepped.</summary>
    Active,
    /// <summary>A float property registered by name (<see cref="AnimatableProperties"/>), value x; for widgets.</summary>
    Property,
}

public enum Interpolation { Linear, Smooth, Step }

/// <summary>One key: a time in seconds and up to four values.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value)
{
    public Keyframe(float time, float x) : this(time, new Vector4(x, 0, 0, 0)) { }
    public Keyframe(float time, Vector3 v) : this(time, new Vector4(v, 0)) { }
    public Keyframe(float time, float x, float y, float z) : this(time, new Vector4(x, y, z, 0)) { }
}

/// <summary>Keys for one property of one object, addressed by a path of child names from the animated object ("" is itself).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, TrackTarget target, string? property = null)
    {
        Path = path; Target = target; Property = property;
    }

    public string Path { get; }
    public TrackTarget Target { get; }
    /// <summary>For <see cref="TrackTarget.Property"/>: the registered property name, such as "alpha" or "fill".</summary>
    public string? Property { get; }
    public Interpolation Interpolation { get; set; } = Interpolation.Smooth;
    public List<Keyframe> Keys { get; } = new();

    public AnimationTrack Key(float time, float x) { Keys.Add(new Keyframe(time, x)); return this; }
    public AnimationTrack Key(float time, float x, float y, float z) { Keys.Add(new Keyframe(time, x, y, z)); return this; }
    public AnimationTrack Key(float time, Vector3 v) { Keys.Add(new Keyframe(time, v)); return this; }

    /// <summary>The value at <paramref name="time"/> by this track's interpolation; before the first key and after the last it holds them.</summary>
    public Vector4 Sample(float time) => SampleWith(time, Target == TrackTarget.Active ? Interpolation.Step : Interpolation);

    /// <summary>The rotation at <paramref name="time"/>: keys are Euler degrees, blended by the shorter arc between them.</summary>
    public Quaternion SampleRotation(float time)
    {
        int n = Keys.Count;
        if (n == 0) return Quaternion.Identity;
        int i = Segment(time, out float u);
        var a = MathUtil.FromEulerDegrees(Xyz(Keys[i].Value));
        if (u <= 0f || Interpolation == Interpolation.Step) return a;
        var b = MathUtil.FromEulerDegrees(Xyz(Keys[i + 1].Value));
        return Quaternion.Slerp(a, b, Ease(u));
    }

    Vector4 SampleWith(float time, Interpolation mode)
    {
        int n = Keys.Count;
        if (n == 0) return default;
        int i = Segment(time, out float u);
        var a = Keys[i].Value;
        if (u <= 0f || mode == Interpolation.Step) return a;
        return Vector4.Lerp(a, Keys[i + 1].Value, mode == Interpolation.Smooth ? u * u * (3f - 2f * u) : u);
    }

    float Ease(float u) => Interpolation == Interpolation.Smooth ? u * u * (3f - 2f * u) : u;

    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Index of the key the segment at <paramref name="time"/> starts from, and the fraction through it (0 when holding a key).</summary>
    int Segment(float time, out float u)
    {
        u = 0f;
        int n = Keys.Count;
        if (n == 1 || time <= Keys[0].Time) return 0;
        if (time >= Keys[n - 1].Time) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        float t0 = Keys[lo].Time, span = Keys[lo + 1].Time - t0;
        u = span > 0f ? Math.Clamp((time - t0) / span, 0f, 1f) : 0f;
        return lo;
    }

    /// <summary>Puts the keys in time order (stable, so keys sharing a time keep their order) when they are not.</summary>
    internal void SortKeys()
    {
        var k = Keys;
        for (int i = 1; i < k.Count; i++)
        {
            if (k[i].Time >= k[i - 1].Time) continue;
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].Time > key.Time) { k[j + 1] = k[j]; j--; }
            k[j + 1] = key;
        }
    }
}

/// <summary>Calls the named operation (with an optional argument) on the animated object's components at a time in the clip.</summary>
public sealed record AnimationEvent(float Time, string Operation, object? Argument = null);

/// <summary>A keyframed clip: tracks over transforms and widget properties, and events.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrap = WrapMode.Once)
    {
        Name = name; Length = MathF.Max(length, 1e-4f); Wrap = wrap;
    }

    public string Name { get; }
    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }
    public WrapMode Wrap { get; set; }
    /// <summary>A label that state queries can test, such as "Run".</summary>
    public string Tag { get; set; } = "";
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    public AnimationTrack Track(string path, TrackTarget target, string? property = null)
    {
        var t = new AnimationTrack(path, target, property);
        Tracks.Add(t);
        return t;
    }

    public AnimationClip Event(float time, string operation, object? argument = null)
    {
        Events.Add(new AnimationEvent(time, operation, argument));
        return this;
    }

    public override string ToString() => Name;
}
