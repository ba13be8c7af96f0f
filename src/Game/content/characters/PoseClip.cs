using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>A whole-body pose: Euler degrees per joint (applied z, x, y) and the hips' offset from their rest place.</summary>
internal sealed class Pose
{
    public readonly Vector3[] Rot = new Vector3[CharacterRig.JointCount];
    public Vector3 HipsOffset;

    public Pose Clone()
    {
        var p = new Pose { HipsOffset = HipsOffset };
        Rot.CopyTo(p.Rot, 0);
        return p;
    }

    public Vector3 this[Joint j] { get => Rot[(int)j]; set => Rot[(int)j] = value; }

    public Pose Set(Joint j, float x, float y, float z) { Rot[(int)j] = new Vector3(x, y, z); return this; }

    /// <summary>Sets a right-side joint and its left twin, mirrored (x kept, y and z negated).</summary>
    public Pose Both(Joint right, float x, float y, float z)
    {
        Rot[(int)right] = new Vector3(x, y, z);
        Rot[(int)Twin(right)] = new Vector3(x, -y, -z);
        return this;
    }

    public Pose Add(Joint j, float x, float y, float z) { Rot[(int)j] += new Vector3(x, y, z); return this; }

    public Pose Hips(float x, float y, float z) { HipsOffset = new Vector3(x, y, z); return this; }

    /// <summary>The joint on the other side, or the joint itself on the middle line.</summary>
    public static Joint Twin(Joint j) => j switch
    {
        Joint.ShoulderL => Joint.ShoulderR, Joint.ShoulderR => Joint.ShoulderL,
        Joint.UpperArmL => Joint.UpperArmR, Joint.UpperArmR => Joint.UpperArmL,
        Joint.ForearmL => Joint.ForearmR, Joint.ForearmR => Joint.ForearmL,
        Joint.HandL => Joint.HandR, Joint.HandR => Joint.HandL,
        Joint.ThighL => Joint.ThighR, Joint.ThighR => Joint.ThighL,
        Joint.ShinL => Joint.ShinR, Joint.ShinR => Joint.ShinL,
        Joint.FootL => Joint.FootR, Joint.FootR => Joint.FootL,
        _ => j,
    };

    /// <summary>The mirror image across the body's middle: left and right swap, turns and tilts reverse (a step to the left from one to the right).</summary>
    public Pose Mirrored()
    {
        var p = new Pose { HipsOffset = new Vector3(-HipsOffset.X, HipsOffset.Y, HipsOffset.Z) };
        for (int i = 0; i < CharacterRig.JointCount; i++)
        {
            var r = Rot[i];
            p.Rot[(int)Twin((Joint)i)] = new Vector3(r.X, -r.Y, -r.Z);
        }
        return p;
    }

    /// <summary>The blend a + (b - a) * t, joint by joint.</summary>
    public static Pose Lerp(Pose a, Pose b, float t)
    {
        var p = new Pose { HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t) };
        for (int i = 0; i < CharacterRig.JointCount; i++) p.Rot[i] = Vector3.Lerp(a.Rot[i], b.Rot[i], t);
        return p;
    }
}

/// <summary>How a key pose meets the ground.</summary>
internal enum Ground
{
    /// <summary>As authored.</summary>
    Free,
    /// <summary>Raised where a sole would sink below y = 0.</summary>
    Above,
    /// <summary>Raised or lowered so that the lowest sole touches y = 0.</summary>
    Plant,
}

/// <summary>
/// Authoring of a body clip from key poses. The keys are joined by a smooth spline per Euler angle (tangents
/// flattened at the turning points, so holds hold and swings ease out and in) and sampled into densely spaced
/// linear keys; a joint that never moves gets one key. Loops join their end to their start smoothly.
/// Extra channels drive other objects of the character, such as a prop in a hand.
/// </summary>
internal sealed class PoseClip
{
    const float SampleRate = 30f;

    sealed class Channel
    {
        public Channel(string path, TrackTarget target) { Path = path; Target = target; }
        public readonly string Path;
        public readonly TrackTarget Target;
        public readonly List<(float Time, Vector3 Value)> Keys = new();
    }

    readonly string name;
    readonly float length;
    readonly WrapMode wrap;
    readonly Skeleton skeleton;
    readonly Vector3 hipsRest;
    readonly List<(float Time, Pose Pose)> poses = new();
    readonly List<Channel> extra = new();

    public PoseClip(string name, float length, WrapMode wrap, Skeleton skeleton)
    {
        this.name = name; this.length = length; this.wrap = wrap; this.skeleton = skeleton; hipsRest = skeleton.HipsRest;
    }

    public string Tag { get; set; } = "";

    public PoseClip Key(float time, Pose pose, Ground ground = Ground.Above)
    {
        var p = pose.Clone();
        if (ground != Ground.Free)
        {
            float low = LowestSole(p);
            if (ground == Ground.Plant || low < 0f) p.HipsOffset.Y -= low;
        }
        poses.Add((time, p));
        return this;
    }

    /// <summary>Height of the lowest sole corner of the two feet in <paramref name="pose"/>.</summary>
    float LowestSole(Pose pose)
    {
        Span<Matrix4x4> world = stackalloc Matrix4x4[CharacterRig.JointCount];
        for (int j = 0; j < CharacterRig.JointCount; j++)
        {
            var offset = skeleton.Offsets[j] + (j == (int)Joint.Hips ? pose.HipsOffset : Vector3.Zero);
            var local = Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(pose.Rot[j])) * Matrix4x4.CreateTranslation(offset);
            var parent = CharacterRig.ParentOf((Joint)j);
            world[j] = parent == null ? local : local * world[(int)parent.Value];
        }
        float low = float.MaxValue;
        foreach (var foot in stackalloc[] { (int)Joint.FootL, (int)Joint.FootR })
            foreach (var corner in skeleton.Sole)
                low = MathF.Min(low, Vector3.Transform(corner, world[foot]).Y);
        return low;
    }

    /// <summary>Keys another object's local position or rotation; <paramref name="path"/> is from the character's root.</summary>
    public PoseClip KeyObject(string path, TrackTarget target, float time, Vector3 value)
    {
        Channel? ch = null;
        foreach (var c in extra) if (c.Path == path && c.Target == target) { ch = c; break; }
        if (ch == null) { ch = new Channel(path, target); extra.Add(ch); }
        ch.Keys.Add((time, value));
        return this;
    }

    /// <summary>Keeps the soles above the ground between the keys too (on by default; off for clips that leave the ground on purpose).</summary>
    public bool KeepFeetAboveGround { get; set; } = true;

    public AnimationClip Build()
    {
        if (poses.Count == 0) throw new InvalidOperationException($"clip '{name}' has no key");
        poses.Sort((a, b) => a.Time.CompareTo(b.Time));
        bool loop = wrap == WrapMode.Loop;
        var clip = new AnimationClip(name, length, wrap) { Tag = Tag };

        var times = new float[poses.Count];
        for (int i = 0; i < times.Length; i++) times[i] = poses[i].Time;

        // the body: every joint and the hips sampled together, so that the ground can be checked per sample
        int steps = Math.Max(2, (int)MathF.Ceiling(length * SampleRate));
        var samples = new Pose[steps + 1];
        var values = new Vector3[poses.Count];
        for (int s = 0; s <= steps; s++) samples[s] = new Pose();
        for (int j = -1; j < CharacterRig.JointCount; j++)
        {
            for (int i = 0; i < values.Length; i++) values[i] = j < 0 ? poses[i].Pose.HipsOffset : poses[i].Pose.Rot[j];
            for (int s = 0; s <= steps; s++)
            {
                var v = Spline(times, values, length * s / steps, loop);
                if (j < 0) samples[s].HipsOffset = v; else samples[s].Rot[j] = v;
            }
        }
        if (KeepFeetAboveGround)
            foreach (var p in samples)
            {
                float low = LowestSole(p);
                if (low < 0f) p.HipsOffset.Y -= low;
            }

        var channel = new Vector3[steps + 1];
        for (int s = 0; s <= steps; s++) channel[s] = hipsRest + samples[s].HipsOffset;
        EmitSampled(clip.Track(CharacterRig.PathOf(Joint.Hips), TrackTarget.LocalPosition), channel);
        for (int j = 0; j < CharacterRig.JointCount; j++)
        {
            for (int s = 0; s <= steps; s++) channel[s] = samples[s].Rot[j];
            EmitSampled(clip.Track(CharacterRig.PathOf((Joint)j), TrackTarget.LocalRotation), channel);
        }

        foreach (var ch in extra)
        {
            ch.Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            var t = new float[ch.Keys.Count];
            var v = new Vector3[ch.Keys.Count];
            for (int i = 0; i < t.Length; i++) (t[i], v[i]) = ch.Keys[i];
            Emit(clip.Track(ch.Path, ch.Target), t, v, loop);
        }
        return clip;
    }

    /// <summary>Evenly spaced samples over the clip as linear keys; one key when they never change.</summary>
    void EmitSampled(AnimationTrack track, Vector3[] samples)
    {
        track.Interpolation = Interpolation.Linear;
        bool still = true;
        for (int i = 1; i < samples.Length; i++) if (Vector3.DistanceSquared(samples[i], samples[0]) > 1e-8f) still = false;
        if (still) { track.Key(0f, samples[0]); return; }
        int steps = samples.Length - 1;
        for (int s = 0; s <= steps; s++) track.Key(length * s / steps, samples[s]);
    }

    void Emit(AnimationTrack track, float[] times, Vector3[] values, bool loop)
    {
        if (track.Target == TrackTarget.Active)
        {
            // on and off are steps, keyed as given
            for (int i = 0; i < times.Length; i++) track.Key(times[i], values[i]);
            return;
        }
        int steps = Math.Max(2, (int)MathF.Ceiling(length * SampleRate));
        var samples = new Vector3[steps + 1];
        for (int s = 0; s <= steps; s++) samples[s] = Spline(times, values, length * s / steps, loop);
        EmitSampled(track, samples);
    }

    /// <summary>Cubic Hermite through the keys; in a loop the keys repeat with the clip's length.</summary>
    Vector3 Spline(float[] t, Vector3[] v, float time, bool loop)
    {
        int n = t.Length;
        if (n == 1) return v[0];
        // a loop's key at the very end is the start again
        if (loop && t[n - 1] >= length - 1e-4f) n--;
        if (loop)
        {
            if (n == 1) return v[0];
            time %= length;
            int k;
            float t0;
            if (time < t[0]) { k = n - 1; t0 = t[n - 1] - length; }
            else
            {
                k = 0;
                for (int i = 1; i < n; i++) if (t[i] <= time) k = i;
                t0 = t[k];
            }
            int k1 = k + 1 < n ? k + 1 : 0;
            float t1 = k + 1 < n ? t[k + 1] : t[0] + length;
            return Hermite(v[k], v[k1], Tangent(t, v, k, n, true), Tangent(t, v, k1, n, true), t0, t1, time);
        }
        if (time <= t[0]) return v[0];
        if (time >= t[n - 1]) return v[n - 1];
        int a = 0;
        while (a < n - 2 && t[a + 1] <= time) a++;
        return Hermite(v[a], v[a + 1], Tangent(t, v, a, n, false), Tangent(t, v, a + 1, n, false), t[a], t[a + 1], time);
    }

    static Vector3 Hermite(Vector3 p0, Vector3 p1, Vector3 m0, Vector3 m1, float t0, float t1, float time)
    {
        float span = t1 - t0;
        if (span <= 1e-6f) return p1;
        float u = Math.Clamp((time - t0) / span, 0f, 1f);
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * span * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * span * m1;
    }

    /// <summary>Slope at key i from its neighbours, per component; zero where the key is a peak, a dip or an end.</summary>
    Vector3 Tangent(float[] t, Vector3[] v, int i, int n, bool loop)
    {
        int prev = i - 1, next = i + 1;
        float tp, tn;
        if (loop)
        {
            tp = prev < 0 ? t[n - 1] - length : t[prev];
            tn = next >= n ? t[0] + length : t[next];
            prev = (prev + n) % n; next %= n;
        }
        else
        {
            if (prev < 0 || next >= n) return Vector3.Zero;
            tp = t[prev]; tn = t[next];
        }
        if (tn - tp <= 1e-6f) return Vector3.Zero;
        return new Vector3(Slope(v[prev].X, v[i].X, v[next].X), Slope(v[prev].Y, v[i].Y, v[next].Y), Slope(v[prev].Z, v[i].Z, v[next].Z)) / (tn - tp);

        static float Slope(float a, float b, float c) => (b - a) * (c - b) <= 0f ? 0f : c - a;
    }
}
