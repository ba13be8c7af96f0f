using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dashling.Game.Content;

internal enum Wave { Sine, Triangle, Saw, Square }

/// <summary>
/// Oscillators over a 32-bit phase (a full cycle is 2^32, so it wraps by itself). Saw and square are band-limited
/// with polyBLEP; <c>dt</c> is the phase step per sample in cycles.
/// </summary>
internal static class Osc
{
    const int Bits = 12;
    const int Size = 1 << Bits;
    const int Shift = 32 - Bits;
    const float FracScale = 1f / (1 << Shift);
    public const float ToCycles = 1f / 4294967296f;
    static readonly float[] table = BuildTable();

    static float[] BuildTable()
    {
        var t = new float[Size + 1];
        for (int i = 0; i < t.Length; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>Phase step per sample for a frequency.</summary>
    public static uint Step(float hz, int sampleRate) => (uint)(long)(Math.Clamp(hz / sampleRate, 0f, 0.49f) * 4294967296.0);

    /// <summary>A phase offset of <paramref name="cycles"/> (any sign).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Offset(float cycles) => (uint)(long)(cycles * 4294967296f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(uint phase)
    {
        uint i = phase >> Shift;
        float f = (phase & ((1u << Shift) - 1)) * FracScale;
        ref float t = ref MemoryMarshal.GetArrayDataReference(table);
        float a = Unsafe.Add(ref t, (nint)i);
        return a + (Unsafe.Add(ref t, (nint)i + 1) - a) * f;
    }

    /// <summary>Triangle that starts at 0 and rises, like the sine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(uint phase)
    {
        float x = (phase + 0x40000000u) * ToCycles;
        return 1f - 4f * MathF.Abs(x - 0.5f);
    }

    /// <summary>Rising saw.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(uint phase, float dt)
    {
        float p = phase * ToCycles;
        return 2f * p - 1f - Blep(p, dt);
    }

    /// <summary>Pulse, high for the first <paramref name="duty"/> of the cycle (as a phase), without DC: a narrow pulse is centred on 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(uint phase, float dt, uint duty)
    {
        float p = phase * ToCycles;
        float v = phase < duty ? 1f : -1f;
        return v + Blep(p, dt) - Blep((phase - duty) * ToCycles, dt) + 1f - 2f * (duty * ToCycles);
    }

    public static uint Duty(float fraction) => (uint)(long)(Math.Clamp(fraction, 0.01f, 0.99f) * 4294967296.0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

/// <summary>White noise from a xorshift generator: the same seed gives the same noise.</summary>
internal struct Noise
{
    uint s;

    public Noise(uint seed)
    {
        s = (seed + 1u) * 2654435761u ^ 0x9E3779B9u;
        if (s == 0) s = 0x6D2B79F5u;
        for (int i = 0; i < 4; i++) Next();
    }

    /// <summary>Next value in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (int)s * (1f / 2147483648f);
    }

    /// <summary>Next value in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public static uint Hash(uint a, uint b)
    {
        uint h = a * 0x85EBCA6Bu ^ (b + 0x9E3779B9u) * 0xC2B2AE35u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }
}

/// <summary>One-pole filter; <see cref="High"/> is the input minus the low-pass.</summary>
internal struct OnePole
{
    public float A;
    float z;

    public OnePole(float hz, int sampleRate) { A = Coef(hz, sampleRate); z = 0; }

    /// <summary>Smoothing coefficient for a cutoff; stable for any cutoff.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Coef(float hz, int sampleRate)
    {
        float w = 2f * MathF.PI * hz / sampleRate;
        return w / (1f + w);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) { z += A * (x - z); return z; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) { z += A * (x - z); return x - z; }
}

/// <summary>
/// Envelope of a one-shot over a fixed length: a linear attack, an exponential body that falls by
/// <c>decay</c> e-folds over the whole length (0 keeps it flat) and a linear release into the end.
/// It is exactly 0 at both ends.
/// </summary>
internal struct Shape
{
    readonly int n, attack, release;
    readonly float mul, floor, scale;
    float x;
    int i;

    public Shape(int samples, int sampleRate, float attack, float decay, float release)
    {
        n = Math.Max(1, samples);
        this.attack = Math.Max(1, (int)(attack * sampleRate));
        this.release = Math.Max(1, (int)(release * sampleRate));
        if (decay > 0.001f)
        {
            floor = MathF.Exp(-decay);
            mul = MathF.Exp(-decay / n);
            scale = 1f / (1f - floor);
        }
        else { floor = 0; mul = 1; scale = 1; }
        x = 1;
        i = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float a = i < attack ? i / (float)attack : 1f;
        int left = n - 1 - i;
        float r = left < release ? Math.Max(0, left) / (float)release : 1f;
        float d = (x - floor) * scale;
        x *= mul;
        i++;
        return a * r * d;
    }
}

/// <summary>Note envelope: linear attack, exponential decay to the sustain level, exponential release that ends at 0.</summary>
internal struct Adsr
{
    const float Tail = 4f; // release e-folds before the note ends

    readonly int attack, gate;
    readonly float invAttack, sustain, decayMul, releaseMul, floor, invRoom;
    float x, held, y;
    int i;

    public Adsr(in Patch p, int gateSamples, int sampleRate)
    {
        attack = Math.Max(1, (int)(p.Attack * sampleRate));
        invAttack = 1f / attack;
        gate = Math.Max(1, gateSamples);
        sustain = p.Sustain;
        decayMul = MathF.Exp(-1f / Math.Max(1f, p.Decay * sampleRate));
        ReleaseSamples = Math.Max(1, (int)(p.Release * Tail * sampleRate));
        releaseMul = MathF.Exp(-Tail / ReleaseSamples);
        floor = MathF.Exp(-Tail);
        invRoom = 1f / (1f - floor);
        x = 1; held = 0; y = 1; i = 0;
    }

    /// <summary>Samples the note sounds after its gate closes.</summary>
    public int ReleaseSamples { get; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float level;
        if (i < gate)
        {
            if (i < attack) level = i * invAttack;
            else { level = sustain + (1f - sustain) * x; x *= decayMul; }
            held = level;
        }
        else
        {
            level = held * (y - floor) * invRoom;
            y *= releaseMul;
            if (level < 0) level = 0;
        }
        i++;
        return level;
    }
}

/// <summary>Float buffer helpers: levels, the soft limiter and the conversion to 16-bit.</summary>
internal static class Pcm
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> b)
    {
        var vs = MemoryMarshal.Cast<float, Vector<float>>(b);
        var m = Vector<float>.Zero;
        for (int i = 0; i < vs.Length; i++) m = Vector.Max(m, Vector.Abs(vs[i]));
        float p = 0;
        for (int k = 0; k < Vector<float>.Count; k++) p = Math.Max(p, m[k]);
        for (int i = vs.Length * Vector<float>.Count; i < b.Length; i++) p = Math.Max(p, Math.Abs(b[i]));
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> b, float g)
    {
        var vs = MemoryMarshal.Cast<float, Vector<float>>(b);
        var vg = new Vector<float>(g);
        for (int i = 0; i < vs.Length; i++) vs[i] *= vg;
        for (int i = vs.Length * Vector<float>.Count; i < b.Length; i++) b[i] *= g;
    }

    /// <summary>dst += src * g.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float g)
    {
        var vd = MemoryMarshal.Cast<float, Vector<float>>(dst);
        var vs = MemoryMarshal.Cast<float, Vector<float>>(src);
        var vg = new Vector<float>(g);
        int n = Math.Min(vd.Length, vs.Length);
        for (int i = 0; i < n; i++) vd[i] += vs[i] * vg;
        for (int i = n * Vector<float>.Count; i < dst.Length; i++) dst[i] += src[i] * g;
    }

    /// <summary>dst += src * (1 - curve), the curve repeating every <c>curve.Length</c> samples from the buffer start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddModulated(Span<float> dst, ReadOnlySpan<float> src, float g, ReadOnlySpan<float> curve)
    {
        for (int at = 0; at < dst.Length; at += curve.Length)
        {
            int run = Math.Min(curve.Length, dst.Length - at);
            var d = dst.Slice(at, run);
            var s = src.Slice(at, run);
            var vd = MemoryMarshal.Cast<float, Vector<float>>(d);
            var vs = MemoryMarshal.Cast<float, Vector<float>>(s);
            var vc = MemoryMarshal.Cast<float, Vector<float>>(curve[..run]);
            var vg = new Vector<float>(g);
            for (int i = 0; i < vd.Length; i++) vd[i] += vs[i] * vg * (Vector<float>.One - vc[i]);
            for (int i = vd.Length * Vector<float>.Count; i < run; i++) d[i] += s[i] * g * (1f - curve[i]);
        }
    }

    /// <summary>b *= g * (1 - curve), the curve repeating every <c>curve.Length</c> samples from the buffer start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ScaleModulated(Span<float> b, float g, ReadOnlySpan<float> curve)
    {
        for (int at = 0; at < b.Length; at += curve.Length)
        {
            int run = Math.Min(curve.Length, b.Length - at);
            var d = b.Slice(at, run);
            var vd = MemoryMarshal.Cast<float, Vector<float>>(d);
            var vc = MemoryMarshal.Cast<float, Vector<float>>(curve[..run]);
            var vg = new Vector<float>(g);
            for (int i = 0; i < vd.Length; i++) vd[i] *= vg * (Vector<float>.One - vc[i]);
            for (int i = vd.Length * Vector<float>.Count; i < run; i++) d[i] *= g * (1f - curve[i]);
        }
    }

    /// <summary>
    /// dst += src * g (* (1 - curve)) for a looping source at half the rate: each source sample covers two
    /// samples of dst, the second interpolated towards the next source sample (the last towards the first).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddUpsampled(Span<float> dst, ReadOnlySpan<float> src, float g, ReadOnlySpan<float> curve)
    {
        int h = Math.Min(src.Length, dst.Length / 2);
        int beat = curve.Length, c = 0;
        for (int k = 0; k < h; k++)
        {
            float a = src[k];
            float b = src[k + 1 < h ? k + 1 : 0];
            float g0 = g, g1 = g;
            if (beat > 0)
            {
                g0 *= 1f - curve[c];
                if (++c == beat) c = 0;
                g1 *= 1f - curve[c];
                if (++c == beat) c = 0;
            }
            dst[2 * k] += a * g0;
            dst[2 * k + 1] += (a + b) * 0.5f * g1;
        }
    }

    /// <summary>RMS over the samples that are not silent (|x| above 1e-4), so rests do not count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ActiveRms(ReadOnlySpan<float> b)
    {
        double sum = 0;
        int count = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float v = b[i];
            if (v > 1e-4f || v < -1e-4f) { sum += v * v; count++; }
        }
        return count == 0 ? 0f : (float)Math.Sqrt(sum / count);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> b, float peak)
    {
        float p = Peak(b);
        if (p > 1e-9f) Scale(b, peak / p);
    }

    /// <summary>Linear below <paramref name="knee"/>, bends smoothly towards 1 above it. Sample by sample, so loops stay seamless.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(Span<float> b, float knee)
    {
        float room = 1f - knee;
        for (int i = 0; i < b.Length; i++)
        {
            float v = b[i];
            float a = Math.Abs(v);
            if (a <= knee) continue;
            float o = knee + room * MathF.Tanh((a - knee) / room);
            b[i] = v < 0 ? -o : o;
        }
    }

    /// <summary>Linear fade-in and fade-out over the given sample counts.</summary>
    public static void FadeEdges(Span<float> b, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, b.Length);
        fadeOut = Math.Min(fadeOut, b.Length);
        for (int i = 0; i < fadeIn; i++) b[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) b[b.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>Removes the mean so the clip has no DC offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> b)
    {
        var vs = MemoryMarshal.Cast<float, Vector<float>>(b);
        var acc = Vector<float>.Zero;
        for (int i = 0; i < vs.Length; i++) acc += vs[i];
        double sum = Vector.Sum(acc);
        for (int i = vs.Length * Vector<float>.Count; i < b.Length; i++) sum += b[i];
        float mean = (float)(sum / Math.Max(1, b.Length));
        var vm = new Vector<float>(mean);
        for (int i = 0; i < vs.Length; i++) vs[i] -= vm;
        for (int i = vs.Length * Vector<float>.Count; i < b.Length; i++) b[i] -= mean;
    }

    /// <summary>Clamps to [-1, 1] and rounds to 16-bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToShorts(ReadOnlySpan<float> b)
    {
        var s = new short[b.Length];
        for (int i = 0; i < b.Length; i++)
        {
            float v = Math.Clamp(b[i], -1f, 1f) * 32767f;
            s[i] = (short)(v < 0 ? v - 0.5f : v + 0.5f);
        }
        return s;
    }
}
