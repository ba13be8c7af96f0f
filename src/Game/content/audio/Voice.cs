using System.Runtime.CompilerServices;

namespace Dashling.Game.Content;

/// <summary>An instrument: oscillator mix, envelope, filter and vibrato of one note.</summary>
internal struct Patch
{
    public float Sine, Triangle, Saw, Square, Sub;
    public float Duty;
    /// <summary>Saw and square are doubled, one copy this many cents up and one down.</summary>
    public float Detune;
    /// <summary>Phase modulation of the sine by a sine at <see cref="FmRatio"/> times the pitch, fading over <see cref="FmDecay"/> s.</summary>
    public float Fm, FmRatio, FmDecay;
    public float Attack, Decay, Sustain, Release;
    /// <summary>Low-pass cutoff in Hz (0: open), plus <see cref="CutoffEnv"/> Hz at the note start fading over <see cref="CutoffDecay"/> s.</summary>
    public float Cutoff, CutoffEnv, CutoffDecay;
    /// <summary>How much the cutoff follows the pitch (1: doubles with each octave above middle C).</summary>
    public float KeyTrack;
    public bool TwoPole;
    public float VibratoRate, VibratoDepth, VibratoDelay;

    public static Patch Default => new() { Duty = 0.5f, Attack = 0.005f, Decay = 0.3f, Sustain = 0.6f, Release = 0.1f, FmRatio = 1 };
}

/// <summary>Renders single notes into their own buffers, and adds buffers into a track.</summary>
internal static class Voice
{
    /// <summary>Control values (vibrato, filter cutoff) are updated once per this many samples.</summary>
    const int Block = 64;

    /// <summary>Samples of a note held for <paramref name="gate"/> samples, with its release tail.</summary>
    public static int NoteLength(int gate, in Patch p, int sr) => Math.Max(1, gate) + new Adsr(p, gate, sr).ReleaseSamples;

    /// <summary>Renders a note held for <paramref name="gate"/> samples, with its release tail, at velocity 1, over all of <paramref name="buf"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> buf, int gate, float midi, in Patch p, int sr)
    {
        var env = new Adsr(p, gate, sr);
        int total = buf.Length;

        float freq = Osc.MidiToHz(midi);
        float dt = freq / sr;
        float detUp = p.Detune != 0 ? MathF.Pow(2f, p.Detune / 1200f) : 1f;
        float detDown = 1f / detUp;
        bool doubled = p.Detune != 0;
        float gSine = p.Sine, gTri = p.Triangle, gSaw = p.Saw, gSquare = p.Square, gSub = p.Sub, ratio = p.FmRatio;
        uint duty = Osc.Duty(p.Duty);
        if (doubled) { gSaw *= 0.5f; gSquare *= 0.5f; }
        bool sine = gSine != 0, tri = gTri != 0, saw = gSaw != 0, square = gSquare != 0, sub = gSub != 0;

        float fmIndex = p.Fm, fmMul = p.FmDecay > 0 ? MathF.Exp(-1f / (p.FmDecay * sr)) : 1f;
        bool fm = p.Fm > 0;
        float cutBase = p.Cutoff * (p.KeyTrack > 0 ? MathF.Pow(freq / 261.6f, p.KeyTrack) : 1f);
        float cutEnv = p.CutoffEnv, cutMul = p.CutoffDecay > 0 ? MathF.Exp(-Block / (p.CutoffDecay * sr)) : 1f;
        bool filtered = p.Cutoff > 0, twoPole = p.TwoPole;
        float f1 = 0, f2 = 0;

        uint vibStep = Osc.Step(p.VibratoRate * Block, sr);
        int vibDelay = (int)(p.VibratoDelay * sr);
        float vibDepth = p.VibratoDepth / 12f * 0.6931472f; // semitones to a natural-log ratio
        uint vph = 0;

        uint ph = 0, ph2 = 0, ph3 = 0, phSub = 0, mph = 0;
        // Each block runs one small loop per oscillator, then the filter, then the envelope: short loops keep their state in registers.
        for (int b0 = 0; b0 < total; b0 += Block)
        {
            int len = Math.Min(Block, total - b0);
            var seg = buf.Slice(b0, len);
            seg.Clear();
            float fdt = dt;
            if (vibDepth > 0 && b0 > vibDelay)
            {
                float ramp = Math.Min(1f, (b0 - vibDelay) / (0.25f * sr));
                fdt = dt * (1f + vibDepth * ramp * Osc.Sine(vph));
                vph += vibStep;
            }
            float dtUp = fdt * detUp, dtDown = fdt * detDown;
            uint step = Osc.Step(fdt * sr, sr);

            if (fm && fmIndex < 1e-3f) fm = false; // the brightness has faded: plain sine from here on
            if (sine)
            {
                if (fm)
                {
                    uint stepMod = Osc.Step(fdt * ratio * sr, sr);
                    for (int i = 0; i < seg.Length; i++)
                    {
                        seg[i] += gSine * Osc.Sine(ph + (uint)i * step + Osc.Offset(fmIndex * Osc.Sine(mph)));
                        fmIndex *= fmMul;
                        mph += stepMod;
                    }
                }
                else
                {
                    for (int i = 0; i < seg.Length; i++) seg[i] += gSine * Osc.Sine(ph + (uint)i * step);
                }
            }
            if (tri)
            {
                for (int i = 0; i < seg.Length; i++) seg[i] += gTri * Osc.Triangle(ph + (uint)i * step);
            }
            if (doubled)
            {
                uint stepUp = Osc.Step(dtUp * sr, sr), stepDown = Osc.Step(dtDown * sr, sr);
                if (saw)
                {
                    for (int i = 0; i < seg.Length; i++)
                        seg[i] += gSaw * (Osc.Saw(ph2 + (uint)i * stepUp, dtUp) + Osc.Saw(ph3 + (uint)i * stepDown, dtDown));
                }
                if (square)
                {
                    for (int i = 0; i < seg.Length; i++)
                        seg[i] += gSquare * (Osc.Square(ph2 + (uint)i * stepUp, dtUp, duty) + Osc.Square(ph3 + (uint)i * stepDown, dtDown, duty));
                }
                ph2 += (uint)len * stepUp;
                ph3 += (uint)len * stepDown;
            }
            else
            {
                if (saw)
                {
                    for (int i = 0; i < seg.Length; i++) seg[i] += gSaw * Osc.Saw(ph + (uint)i * step, fdt);
                }
                if (square)
                {
                    for (int i = 0; i < seg.Length; i++) seg[i] += gSquare * Osc.Square(ph + (uint)i * step, fdt, duty);
                }
            }
            if (sub)
            {
                uint stepSub = step >> 1;
                for (int i = 0; i < seg.Length; i++) seg[i] += gSub * Osc.Sine(phSub + (uint)i * stepSub);
                phSub += (uint)len * stepSub;
            }
            ph += (uint)len * step;

            if (filtered)
            {
                float a = OnePole.Coef(Math.Min(cutBase + cutEnv, sr * 0.45f), sr);
                cutEnv *= cutMul;
                if (twoPole)
                {
                    for (int i = 0; i < seg.Length; i++)
                    {
                        f1 += a * (seg[i] - f1);
                        f2 += a * (f1 - f2);
                        seg[i] = f2;
                    }
                }
                else
                {
                    for (int i = 0; i < seg.Length; i++)
                    {
                        f1 += a * (seg[i] - f1);
                        seg[i] = f1;
                    }
                }
            }
            for (int i = 0; i < seg.Length; i++) seg[i] *= env.Next();
        }
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="start"/>; past the end it continues at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWrapped(float[] dst, int start, ReadOnlySpan<float> src, float gain)
    {
        int n = dst.Length;
        int at = ((start % n) + n) % n;
        int done = 0;
        while (done < src.Length)
        {
            int run = Math.Min(src.Length - done, n - at);
            Pcm.AddScaled(dst.AsSpan(at, run), src.Slice(done, run), gain);
            done += run;
            at = 0;
        }
    }
}

internal enum Drum { Kick, Snare, Clap, Hat, OpenHat, Shaker, Rim, Tick, Tock }

/// <summary>Drum hits made from sine sweeps and filtered noise.</summary>
internal static class Drums
{
    public static float Length(Drum d) => d switch
    {
        Drum.Kick => 0.42f,
        Drum.Snare => 0.25f,
        Drum.Clap => 0.28f,
        Drum.Hat => 0.06f,
        Drum.OpenHat => 0.3f,
        Drum.Shaker => 0.09f,
        Drum.Rim => 0.08f,
        _ => 0.07f,
    };

    /// <summary>Renders one hit at full velocity; the seed varies its noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(Drum d, uint seed, int sr)
    {
        int total = (int)(Length(d) * sr);
        var buf = new float[total];
        var noise = new Noise(seed);
        var shape = d switch
        {
            Drum.Kick => new Shape(total, sr, 0.001f, 5f, 0.02f),
            Drum.Snare => new Shape(total, sr, 0.001f, 6f, 0.02f),
            Drum.Clap => new Shape(total, sr, 0.001f, 5f, 0.02f),
            Drum.OpenHat => new Shape(total, sr, 0.001f, 4f, 0.03f),
            Drum.Shaker => new Shape(total, sr, 0.025f, 3f, 0.03f),
            _ => new Shape(total, sr, 0.0008f, 5f, 0.01f),
        };
        var hp = new OnePole(d switch { Drum.Snare => 900f, Drum.Clap => 700f, Drum.Shaker => 4500f, Drum.Rim => 1200f, _ => 6000f }, sr);
        var hp2 = hp;
        var lp = new OnePole(d switch { Drum.Clap => 3200f, Drum.Snare => 7000f, Drum.Rim => 5000f, _ => 9500f }, sr);
        uint ph = 0;
        float kickF = 150f, kickMul = MathF.Exp(-1f / (0.035f * sr));
        for (int i = 0; i < total; i++)
        {
            float env = shape.Next();
            float t = i / (float)sr;
            float s;
            switch (d)
            {
                case Drum.Kick:
                {
                    float f = 46f + kickF;
                    kickF *= kickMul;
                    s = Osc.Sine(ph);
                    ph += Osc.Step(f, sr);
                    float click = i < sr / 500 ? lp.Low(noise.Next()) * (1f - i / (sr / 500f)) * 0.5f : 0f;
                    s = s * 1.1f + click;
                    break;
                }
                case Drum.Snare:
                {
                    float tone = Osc.Sine(ph) * MathF.Exp(-t * 30f) * 0.6f;
                    ph += Osc.Step(185f, sr);
                    s = tone + lp.Low(hp.High(noise.Next())) * 0.9f;
                    break;
                }
                case Drum.Clap:
                {
                    // three quick slaps, then the tail
                    float burst = t < 0.03f ? 0.55f + 0.45f * MathF.Cos(t * 2f * MathF.PI / 0.01f) : 1f;
                    s = lp.Low(hp.High(noise.Next())) * burst * 1.4f;
                    break;
                }
                case Drum.Rim:
                {
                    s = Osc.Sine(ph) * MathF.Exp(-t * 60f) * 0.8f + hp.High(noise.Next()) * MathF.Exp(-t * 90f) * 0.5f;
                    ph += Osc.Step(1700f, sr);
                    break;
                }
                case Drum.Tick:
                case Drum.Tock:
                {
                    float f = d == Drum.Tick ? 2400f : 1600f;
                    s = Osc.Sine(ph) * MathF.Exp(-t * 70f) + hp.High(noise.Next()) * MathF.Exp(-t * 200f) * 0.4f;
                    ph += Osc.Step(f, sr);
                    break;
                }
                default:
                    s = lp.Low(hp2.High(hp.High(noise.Next()))) * 1.3f;
                    break;
            }
            buf[i] = s * env;
        }
        return buf;
    }
}
