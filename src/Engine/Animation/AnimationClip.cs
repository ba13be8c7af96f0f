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
