using System.Runtime.CompilerServices;

namespace Dashling.Game.Content;

/// <summary>Building blocks of the effect sounds: swept tones, filtered noise and FM bells, added into a buffer.</summary>
internal static class Fx
{
    /// <summary>
    /// Adds a tone from <paramref name="at"/> s lasting <paramref name="dur"/> s whose pitch glides exponentially from
    /// <paramref name="f0"/> to <paramref name="f1"/> Hz over <paramref name="glide"/> s (default: the whole tone).
    /// The envelope is a <see cref="Shape"/>; vibrato is in semitones, tremolo a 0..1 depth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] buf, int sr, float at, float dur, float f0, float f1 = 0, Wave wave = Wave.Sine,
        float gain = 1f, float attack = 0.004f, float decay = 3f, float release = 0.01f, float glide = -1f,
        float vibRate = 0, float vibDepth = 0, float tremRate = 0, float tremDepth = 0, float lowpass = 0, float duty = 0.5f)
    {
        int start = (int)(at * sr);
        int n = Math.Min((int)(dur * sr), buf.Length - start);
        if (n <= 0) return;
        if (f1 <= 0) f1 = f0;
        if (glide <= 0) glide = dur;
        int glideN = Math.Max(1, (int)(glide * sr));
        float mul = MathF.Pow(f1 / f0, 1f / glideN);
        var shape = new Shape(n, sr, attack, decay, release);
        var lp = new OnePole(lowpass > 0 ? lowpass : 1f, sr);
        float f = f0;
        uint ph = 0, vph = 0, tph = 0, vibStep = Osc.Step(vibRate, sr), tremStep = Osc.Step(tremRate, sr), dutyPhase = Osc.Duty(duty);
        float vd = vibDepth / 12f * 0.6931472f;
        for (int i = 0; i < n; i++)
        {
            float hz = f;
            if (vd > 0) { hz *= 1f + vd * Osc.Sine(vph); vph += vibStep; }
            float dt = hz / sr;
            float s = wave switch
            {
                Wave.Sine => Osc.Sine(ph),
                Wave.Triangle => Osc.Triangle(ph),
                Wave.Saw => Osc.Saw(ph, dt),
                _ => Osc.Square(ph, dt, dutyPhase),
            };
            if (lowpass > 0) s = lp.Low(s);
            float amp = shape.Next() * gain;
            if (tremDepth > 0) { amp *= 1f - tremDepth * 0.5f * (1f - Osc.Sine(tph)); tph += tremStep; }
            buf[start + i] += s * amp;
            ph += (uint)(long)(dt * 4294967296f);
            if (i < glideN) f *= mul;
        }
    }

    /// <summary>
    /// Adds noise through a high-pass and a low-pass whose cutoff glides from <paramref name="lp0"/> to <paramref name="lp1"/> Hz.
    /// A cutoff of 0 leaves that side open.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, int sr, float at, float dur, uint seed, float gain = 1f, float lp0 = 0, float lp1 = 0,
        float hp = 0, float attack = 0.004f, float decay = 3f, float release = 0.01f, float tremRate = 0, float tremDepth = 0)
    {
        int start = (int)(at * sr);
        int n = Math.Min((int)(dur * sr), buf.Length - start);
        if (n <= 0) return;
        var noise = new Noise(seed);
        var shape = new Shape(n, sr, attack, decay, release);
        var high = new OnePole(hp > 0 ? hp : 1f, sr);
        var high2 = high;
        if (lp1 <= 0) lp1 = lp0;
        float cut = lp0, mul = lp0 > 0 ? MathF.Pow(lp1 / lp0, 1f / n) : 1f;
        float z1 = 0, z2 = 0;
        uint tph = 0, tremStep = Osc.Step(tremRate, sr);
        for (int i = 0; i < n; i++)
        {
            float s = noise.Next();
            if (hp > 0) s = high2.High(high.High(s));
            if (lp0 > 0)
            {
                float a = OnePole.Coef(Math.Min(cut, sr * 0.45f), sr);
                z1 += a * (s - z1);
                z2 += a * (z1 - z2);
                s = z2 * 1.5f;
                cut *= mul;
            }
            float amp = shape.Next() * gain;
            if (tremDepth > 0) { amp *= 1f - tremDepth * 0.5f * (1f - Osc.Sine(tph)); tph += tremStep; }
            buf[start + i] += s * amp;
        }
    }

    /// <summary>Adds an FM bell: a sine phase-modulated at <paramref name="ratio"/> times its pitch, the brightness fading fast.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] buf, int sr, float at, float dur, float freq, float gain = 1f, float ratio = 3.5f,
        float index = 2f, float decay = 5f, float attack = 0.002f)
    {
        int start = (int)(at * sr);
        int n = Math.Min((int)(dur * sr), buf.Length - start);
        if (n <= 0) return;
        var shape = new Shape(n, sr, attack, decay, 0.01f);
        uint ph = 0, mph = 0, step = Osc.Step(freq, sr), modStep = Osc.Step(freq * ratio, sr);
        float idx = index, idxMul = MathF.Exp(-decay * 2.5f / n);
        for (int i = 0; i < n; i++)
        {
            float s = Osc.Sine(ph + Osc.Offset(idx * Osc.Sine(mph)));
            buf[start + i] += s * shape.Next() * gain;
            ph += step;
            mph += modStep;
            idx *= idxMul;
        }
    }

    /// <summary>A bell on a MIDI note.</summary>
    public static void BellNote(float[] buf, int sr, float at, float dur, int midi, float gain = 1f, float ratio = 3.5f, float index = 2f, float decay = 5f)
        => Bell(buf, sr, at, dur, Osc.MidiToHz(midi), gain, ratio, index, decay);

    /// <summary>
    /// Removes DC, fades the edges so the clip starts and ends in silence, and normalises to <paramref name="peak"/>,
    /// or lower if that would make the clip louder (RMS) than <paramref name="maxRms"/>.
    /// </summary>
    public static short[] Finish(float[] buf, int sr, float peak, float maxRms)
    {
        Pcm.RemoveDc(buf);
        Pcm.FadeEdges(buf, sr * 3 / 1000, sr * 6 / 1000);
        float p = Pcm.Peak(buf);
        if (p > 1e-9f) Pcm.Scale(buf, 1.15f / p);
        Pcm.SoftLimit(buf, 0.8f);
        Pcm.Normalize(buf, peak);
        float rms = Pcm.ActiveRms(buf);
        if (rms > maxRms) Pcm.Scale(buf, maxRms / rms);
        return Pcm.ToShorts(buf);
    }
}
