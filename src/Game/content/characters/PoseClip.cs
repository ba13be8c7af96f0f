using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// A whole-body pose: Euler degrees per joint (applied z, x, y) and the hips' offset from their rest place, and
/// the placement of the "Props" holder (a board rides on it) relative to the character's root.
/// </summary>
internal sealed class Pose
{
    public readonly Vector3[] Rot = new Vector3[CharacterRig.JointCount];
    public Vector3 HipsOffset;
    public Vector3 PropsPosition;
    public Vector3 PropsRotation;

    public Pose Clone()
    {
        var p = new Pose { HipsOffset = HipsOffset, PropsPosition = PropsPosition, PropsRotation = PropsRotation };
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

    public Pose Props(Vector3 position, Vector3 rotation) { PropsPosition = position; PropsRotation = rotation; return this; }

    /// <summary>
    /// Turns the whole body by <paramref name="euler"/> (degrees, in the root's space) about <paramref name="pivot"/>
    /// (a point in the root's space), as if it were rigid: the hips turn and move, the limbs go with them; with
    /// <paramref name="withProps"/> the props holder turns along.
    /// </summary>
    public Pose Turn(Vector3 euler, Vector3 pivot, Vector3 hipsRest, bool withProps = false)
    {
        var q = MathUtil.FromEulerDegrees(euler);
        Rot[(int)Joint.Hips] = Compose(Rot[(int)Joint.Hips], euler, q);
        var hips = hipsRest + HipsOffset;
        HipsOffset = pivot + Vector3.Transform(hips - pivot, q) - hipsRest;
        if (withProps)
        {
            PropsRotation = Compose(PropsRotation, euler, q);
            PropsPosition = pivot + Vector3.Transform(PropsPosition - pivot, q);
        }
        return this;
    }

    /// <summary>
    /// Euler angles of the turn <paramref name="old"/> followed by <paramref name="euler"/>: added where that is
    /// exact (a turn about y always; about x when there is no y; about z when there is only z), so that big turns
    /// such as somersaults keep counting up; otherwise composed and kept near the sum.
    /// </summary>
    static Vector3 Compose(Vector3 old, Vector3 euler, Quaternion q)
    {
        bool onlyX = euler.Y == 0 && euler.Z == 0, onlyY = euler.X == 0 && euler.Z == 0, onlyZ = euler.X == 0 && euler.Y == 0;
        if (onlyY || onlyX && old.Y == 0 || onlyZ && old.X == 0 && old.Y == 0) return old + euler;
        var e = MathUtil.ToEulerDegrees(Quaternion.Concatenate(MathUtil.FromEulerDegrees(old), q));
        var reference = old + euler;
        return new Vector3(Near(e.X, reference.X), Near(e.Y, reference.Y), Near(e.Z, reference.Z));

        static float Near(float a, float reference)
        {
            while (a - reference > 180f) a -= 360f;
            while (a - reference < -180f) a += 360f;
            return a;
        }
    }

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
        var p = new Pose
        {
            HipsOffset = new Vector3(-HipsOffset.X, HipsOffset.Y, HipsOffset.Z),
            PropsPosition = new Vector3(-PropsPosition.X, PropsPosition.Y, PropsPosition.Z),
            PropsRotation = new Vector3(PropsRotation.X, -PropsRotation.Y, -PropsRotation.Z),
        };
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
        var p = new Pose
        {
            HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t),
            PropsPosition = Vector3.Lerp(a.PropsPosition, b.PropsPosition, t),
            PropsRotation = Vector3.Lerp(a.PropsRotation, b.PropsRotation, t),
        };
        for (int i = 0; i < CharacterRig.JointCount; i++) p.Rot[i] = Vector3.Lerp(a.Rot[i], b.Rot[i], t);
        return p;
    }
}

/// <summary>How a key pose meets the ground.</summary>
internal enum Ground
{
    /// <summary>As authored.</summary>
    Free,
    /// <summary>Raised where a sole would sink below its floor or any part of the body below y = 0.</summary>
    Above,
    /// <summary>Raised or lowered so that the lowest sole touches its floor, or the lowest part of the body y = 0, whichever comes first.</summary>
    Plant,
}

/// <summary>
/// Authoring of a body clip from key poses. The keys are joined by a smooth spline per Euler angle (tangents
/// flattened at the turning points, so holds hold and swings ease out and in) and sampled into densely spaced
/// linear keys; a joint that never moves gets one key. Loops join their end to their start smoothly; a loop
/// whose last key differs from its first (a somersault ending at 360 degrees) carries on from it each cycle.
/// Extra channels drive other objects of the character, such as a prop in a hand. Every clip also keys the
/// "Props" holder, at rest unless the poses move it.
/// </summary>
internal sealed class PoseClip
{
    /// <summary>Samples per second of play.</summary>
    const float SampleRate = 30f;

    /// <summary>How far the body's surface keeps above the ground, so that the blend between two samples cannot dip into it.</summary>
    const float HullMargin = 0.008f;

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
    readonly Vector3[][] hull;
    readonly List<(float Time, Pose Pose)> poses = new();
    readonly List<Channel> extra = new();

    public PoseClip(string name, float length, WrapMode wrap, Skeleton skeleton)
    {
        this.name = name; this.length = length; this.wrap = wrap; this.skeleton = skeleton; hipsRest = skeleton.HipsRest;
        hull = BodyHull.Of(skeleton);
    }

    /// <summary>
    /// A clip timed in seconds of play at <paramref name="speed"/>: it lasts <paramref name="seconds"/> when played at
    /// that speed, and its keys are given in those seconds.
    /// </summary>
    public static PoseClip Played(string name, float seconds, float speed, WrapMode wrap, Skeleton skeleton) =>
        new(name, seconds * speed, wrap, skeleton) { TimeScale = speed };

    public string Tag { get; set; } = "";

    /// <summary>Key times are multiplied by this: the speed the clip is timed for.</summary>
    public float TimeScale { get; private init; } = 1f;

    /// <summary>Length in seconds of play at <see cref="TimeScale"/>.</summary>
    public float PlayedLength => length / TimeScale;

    /// <summary>The height the soles keep above between the keys (a board's deck); the body always keeps above y = 0.</summary>
    public float SoleFloor { get; set; }

    public Vector3 HipsRest => hipsRest;

    public PoseClip Key(float time, Pose pose, Ground ground = Ground.Above) => Key(time, pose, ground, SoleFloor);

    /// <summary>Adds a key at <paramref name="time"/> (in seconds of play); <paramref name="floor"/> is the height the soles meet.</summary>
    public PoseClip Key(float time, Pose pose, Ground ground, float floor)
    {
        poses.Add((time * TimeScale, Grounded(pose, ground, floor)));
        return this;
    }

    /// <summary>A copy of <paramref name="pose"/> moved up or down to meet its ground as <paramref name="ground"/> asks.</summary>
    public Pose Grounded(Pose pose, Ground ground, float floor)
    {
        var p = pose.Clone();
        if (ground != Ground.Free)
        {
            float low = Clearance(p, floor);
            if (ground == Ground.Plant || low < 0f) p.HipsOffset.Y -= low;
        }
        return p;
    }

    /// <summary>Joint placements of <paramref name="pose"/> relative to the character's root.</summary>
    void Solve(Pose pose, Span<Matrix4x4> world)
    {
        for (int j = 0; j < CharacterRig.JointCount; j++)
        {
            var offset = skeleton.Offsets[j] + (j == (int)Joint.Hips ? pose.HipsOffset : Vector3.Zero);
            var local = Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(pose.Rot[j])) * Matrix4x4.CreateTranslation(offset);
            var parent = CharacterRig.ParentOf((Joint)j);
            world[j] = parent == null ? local : local * world[(int)parent.Value];
        }
    }

    /// <summary>How far the pose is above its ground: the lowest sole over <paramref name="floor"/>, or the lowest point of the body over y = 0.</summary>
    float Clearance(Pose pose, float floor)
    {
        Span<Matrix4x4> world = stackalloc Matrix4x4[CharacterRig.JointCount];
        Solve(pose, world);
        float low = LowestSole(world) - floor;
        for (int j = 0; j < hull.Length; j++)
        {
            // the soles stand where they are put; the rest keeps a little way off the ground
            float margin = j is (int)Joint.FootL or (int)Joint.FootR ? 0f : HullMargin;
            foreach (var corner in hull[j])
                low = MathF.Min(low, Vector3.Transform(corner, world[j]).Y - margin);
        }
        return low;
    }

    float LowestSole(ReadOnlySpan<Matrix4x4> world)
    {
        float low = float.MaxValue;
        foreach (var foot in stackalloc[] { (int)Joint.FootL, (int)Joint.FootR })
            foreach (var corner in skeleton.Sole)
                low = MathF.Min(low, Vector3.Transform(corner, world[foot]).Y);
        return low;
    }

    /// <summary>Height of the lowest sole corner of the two feet in <paramref name="pose"/>.</summary>
    public float LowestSole(Pose pose)
    {
        Span<Matrix4x4> world = stackalloc Matrix4x4[CharacterRig.JointCount];
        Solve(pose, world);
        return LowestSole(world);
    }

    /// <summary>Where a joint of <paramref name="pose"/> is, relative to the character's root.</summary>
    public Vector3 JointPosition(Pose pose, Joint joint)
    {
        Span<Matrix4x4> world = stackalloc Matrix4x4[CharacterRig.JointCount];
        Solve(pose, world);
        return world[(int)joint].Translation;
    }

    /// <summary>Moves the hips by <paramref name="delta"/> rather than the pose, so that the joint lands where asked.</summary>
    public Pose PlaceJoint(Pose pose, Joint joint, Vector3 target)
    {
        var p = pose.Clone();
        p.HipsOffset += target - JointPosition(pose, joint);
        return p;
    }

    /// <summary>Keys another object's local position or rotation; <paramref name="path"/> is from the character's root, the time in seconds of play.</summary>
    public PoseClip KeyObject(string path, TrackTarget target, float time, Vector3 value)
    {
        Channel? ch = null;
        foreach (var c in extra) if (c.Path == path && c.Target == target) { ch = c; break; }
        if (ch == null) { ch = new Channel(path, target); extra.Add(ch); }
        ch.Keys.Add((time * TimeScale, value));
        return this;
    }

    /// <summary>Keeps the soles above the ground between the keys too (on by default; off for clips that leave the ground on purpose).</summary>
    public bool KeepFeetAboveGround { get; set; } = true;

    const int Channels = CharacterRig.JointCount + 3;

    public AnimationClip Build()
    {
        if (poses.Count == 0) throw new InvalidOperationException($"clip '{name}' has no key");
        poses.Sort((a, b) => a.Time.CompareTo(b.Time));
        bool loop = wrap == WrapMode.Loop;
        var clip = new AnimationClip(name, length, wrap) { Tag = Tag };

        var times = new float[poses.Count];
        for (int i = 0; i < times.Length; i++) times[i] = poses[i].Time;

        // the body: every joint, the hips and the props holder sampled together, so that the ground can be checked per sample
        int steps = Math.Max(2, (int)MathF.Ceiling(PlayedLength * SampleRate));
        var samples = new Pose[steps + 1];
        var values = new Vector3[poses.Count];
        for (int s = 0; s <= steps; s++) samples[s] = new Pose();
        for (int j = 0; j < Channels; j++)
        {
            for (int i = 0; i < values.Length; i++) values[i] = Get(poses[i].Pose, j);
            for (int s = 0; s <= steps; s++) Set(samples[s], j, Spline(times, values, length * s / steps, loop));
        }
        if (KeepFeetAboveGround)
        {
            foreach (var p in samples)
            {
                float low = Clearance(p, SoleFloor);
                if (low < 0f) p.HipsOffset.Y -= low;
            }
            // halfway between two samples the blend of fast turns can still dip: lift both sides of such a gap
            for (int s = 0; s < steps; s++)
            {
                float low = Clearance(Pose.Lerp(samples[s], samples[s + 1], 0.5f), SoleFloor);
                if (low >= 0f) continue;
                samples[s].HipsOffset.Y -= low;
                samples[s + 1].HipsOffset.Y -= low;
            }
            // a loop's two ends are one pose: keep them together
            if (loop)
            {
                float y = MathF.Max(samples[0].HipsOffset.Y, samples[steps].HipsOffset.Y);
                samples[0].HipsOffset.Y = samples[steps].HipsOffset.Y = y;
            }
        }

        var channel = new Vector3[steps + 1];
        for (int s = 0; s <= steps; s++) channel[s] = hipsRest + samples[s].HipsOffset;
        EmitSampled(clip.Track(CharacterRig.PathOf(Joint.Hips), TrackTarget.LocalPosition), channel);
        for (int j = 0; j < CharacterRig.JointCount; j++)
        {
            for (int s = 0; s <= steps; s++) channel[s] = samples[s].Rot[j];
            EmitSampled(clip.Track(CharacterRig.PathOf((Joint)j), TrackTarget.LocalRotation), channel);
        }
        for (int s = 0; s <= steps; s++) channel[s] = samples[s].PropsPosition;
        EmitSampled(clip.Track(CharacterRig.PropsName, TrackTarget.LocalPosition), channel);
        for (int s = 0; s <= steps; s++) channel[s] = samples[s].PropsRotation;
        EmitSampled(clip.Track(CharacterRig.PropsName, TrackTarget.LocalRotation), channel);

        foreach (var ch in extra)
        {
            ch.Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            var t = new float[ch.Keys.Count];
            var v = new Vector3[ch.Keys.Count];
            for (int i = 0; i < t.Length; i++) (t[i], v[i]) = ch.Keys[i];
            Emit(clip.Track(ch.Path, ch.Target), t, v, loop, steps);
        }
        return clip;

        static Vector3 Get(Pose p, int j) => j < CharacterRig.JointCount ? p.Rot[j]
            : j == CharacterRig.JointCount ? p.HipsOffset : j == CharacterRig.JointCount + 1 ? p.PropsPosition : p.PropsRotation;

        static void Set(Pose p, int j, Vector3 v)
        {
            if (j < CharacterRig.JointCount) p.Rot[j] = v;
            else if (j == CharacterRig.JointCount) p.HipsOffset = v;
            else if (j == CharacterRig.JointCount + 1) p.PropsPosition = v;
            else p.PropsRotation = v;
        }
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

    void Emit(AnimationTrack track, float[] times, Vector3[] values, bool loop, int steps)
    {
        if (track.Target == TrackTarget.Active)
        {
            // on and off are steps, keyed as given
            for (int i = 0; i < times.Length; i++) track.Key(times[i], values[i]);
            return;
        }
        var samples = new Vector3[steps + 1];
        for (int s = 0; s <= steps; s++) samples[s] = Spline(times, values, length * s / steps, loop);
        EmitSampled(track, samples);
    }

    /// <summary>
    /// Cubic Hermite through the keys. In a loop the keys repeat with the clip's length; a key at the very end
    /// is the start again, carried on by the difference between the two (zero for most loops).
    /// </summary>
    Vector3 Spline(float[] t, Vector3[] v, float time, bool loop)
    {
        int n = t.Length;
        if (n == 1) return v[0];
        if (loop)
        {
            var cycle = Vector3.Zero;
            if (t[n - 1] >= length - 1e-4f) { cycle = v[n - 1] - v[0]; n--; }
            if (n == 1) return v[0] + cycle * (time / length);
            int turns = (int)MathF.Floor(time / length);
            float local = time - turns * length;
            var shift = cycle * turns;
            int k;
            float t0;
            Vector3 p0;
            if (local < t[0]) { k = n - 1; t0 = t[n - 1] - length; p0 = v[n - 1] - cycle; }
            else
            {
                k = 0;
                for (int i = 1; i < n; i++) if (t[i] <= local) k = i;
                t0 = t[k];
                p0 = v[k];
            }
            bool wraps = k + 1 >= n;
            float t1 = wraps ? t[0] + length : t[k + 1];
            var p1 = wraps ? v[0] + cycle : v[k + 1];
            var m0 = LoopTangent(t, v, k, n, cycle);
            var m1 = LoopTangent(t, v, wraps ? 0 : k + 1, n, cycle);
            return shift + Hermite(p0, p1, m0, m1, t0, t1, local);
        }
        if (time <= t[0]) return v[0];
        if (time >= t[n - 1]) return v[n - 1];
        int a = 0;
        while (a < n - 2 && t[a + 1] <= time) a++;
        return Hermite(v[a], v[a + 1], Tangent(t, v, a, n), Tangent(t, v, a + 1, n), t[a], t[a + 1], time);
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
    static Vector3 Tangent(float[] t, Vector3[] v, int i, int n)
    {
        if (i - 1 < 0 || i + 1 >= n) return Vector3.Zero;
        return Slope(v[i - 1], v[i], v[i + 1], t[i + 1] - t[i - 1]);
    }

    /// <summary>The slope at key i of a loop, whose neighbours across the loop point are shifted by <paramref name="cycle"/>.</summary>
    Vector3 LoopTangent(float[] t, Vector3[] v, int i, int n, Vector3 cycle)
    {
        float tp, tn;
        Vector3 vp, vn;
        if (i - 1 < 0) { tp = t[n - 1] - length; vp = v[n - 1] - cycle; } else { tp = t[i - 1]; vp = v[i - 1]; }
        if (i + 1 >= n) { tn = t[0] + length; vn = v[0] + cycle; } else { tn = t[i + 1]; vn = v[i + 1]; }
        return Slope(vp, v[i], vn, tn - tp);
    }

    static Vector3 Slope(Vector3 a, Vector3 b, Vector3 c, float span)
    {
        if (span <= 1e-6f) return Vector3.Zero;
        return new Vector3(S(a.X, b.X, c.X), S(a.Y, b.Y, c.Y), S(a.Z, b.Z, c.Z)) / span;

        static float S(float a, float b, float c) => (b - a) * (c - b) <= 0f ? 0f : c - a;
    }
}

/// <summary>
/// Points on the surface of each body part, in its joint's space: the outermost vertices of the part's mesh in
/// 26 directions. They tell where the body meets the ground. The heroes' hull is the built-in look's, so that the
/// clips all heroes share do not change with the hats and hair of the catalogue.
/// </summary>
internal static class BodyHull
{
    static Vector3[][]? hero, chaser;
    static readonly object gate = new();

    public static Vector3[][] Of(Skeleton skeleton)
    {
        lock (gate)
        {
            if (skeleton == Skeletons.Hero)
            {
                if (hero != null) return hero;
                return hero = Gather(new List<Mesh?[]> { HeroLooks.Parts(HeroLooks.Reference) });
            }
            if (skeleton == Skeletons.Chaser) return chaser ??= Gather(new List<Mesh?[]> { ChaserLook.Parts() });
            var none = new Vector3[CharacterRig.JointCount][];
            for (int j = 0; j < none.Length; j++) none[j] = Array.Empty<Vector3>();
            return none;
        }
    }

    static Vector3[][] Gather(List<Mesh?[]> looks)
    {
        var directions = new List<Vector3>();
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    if (x != 0 || y != 0 || z != 0) directions.Add(Vector3.Normalize(new Vector3(x, y, z)));
        var result = new Vector3[CharacterRig.JointCount][];
        var points = new List<Vector3>();
        for (int j = 0; j < result.Length; j++)
        {
            points.Clear();
            foreach (var parts in looks)
            {
                var mesh = parts[j];
                if (mesh == null || mesh.Positions.Length == 0) continue;
                foreach (var d in directions)
                {
                    var best = mesh.Positions[0];
                    float most = Vector3.Dot(best, d);
                    foreach (var p in mesh.Positions)
                    {
                        float k = Vector3.Dot(p, d);
                        if (k > most) { most = k; best = p; }
                    }
                    if (!points.Contains(best)) points.Add(best);
                }
            }
            result[j] = points.ToArray();
        }
        return result;
    }
}
