namespace Dashling.Game.Content;

internal enum Part { Lead, Bass, Chords, Arp, Drums }

/// <summary>
/// One instrument line of a song. <see cref="Lines"/> holds one pattern per bar (cycled when shorter than the song).
/// A pattern is 1, 2, 4, 8 or 16 tokens splitting the bar evenly, separated by spaces; a pattern without spaces
/// has one token per character. "." holds the previous note, "-" is a rest.
/// Lead: note names ("C5", "F#4", "Bb3"). Bass: chord tones "R" (root), "3", "5", "7", "8" (octave), "L" (fifth below)
/// or note names. Chords: "x" strike, "o" soft strike. Arp: index into the voiced chord (past the top: next octave).
/// </summary>
internal sealed class Track
{
    public Part Part;
    public Patch Patch = Patch.Default;
    /// <summary>Loudness of the track in the mix: RMS in dB over the time it sounds.</summary>
    public float Level = -15f;
    /// <summary>Depth of the dip after every beat (0: none), for a pumping feel under a four-on-the-floor kick.</summary>
    public float Duck;
    public string[] Lines = [];
    /// <summary>Chords and arp: centre of the voicing (MIDI). Bass: lowest root.</summary>
    public int Register = 60;
    /// <summary>Rendered at half the song's rate and interpolated up: for dark, low or slow parts.</summary>
    public bool HalfRate;
    /// <summary>Fraction of a token's length the note is held.</summary>
    public float Gate = 0.92f;
    public int EchoSteps;
    public float EchoGain;
    public int EchoCount;
    /// <summary>Drums: which <see cref="DrumBars"/> entry each bar plays (cycled).</summary>
    public int[] DrumOrder = [0];
    public DrumBar[] DrumBars = [];
}

/// <summary>One bar of drums: 16 characters per instrument, "X" accent, "x" normal, "o" soft, anything else silent.</summary>
internal sealed class DrumBar
{
    public string Kick = "", Snare = "", Clap = "", Hat = "", OpenHat = "", Shaker = "", Rim = "", Tick = "", Tock = "";
}

/// <summary>A looping tune: tempo, one chord symbol per bar (two or four split it evenly) and its tracks.</summary>
internal sealed class Song
{
    public const int StepsPerBar = 16;

    public string Name = "";
    public float Bpm = 120;
    public int SampleRate = 22050;
    /// <summary>Delay of the off 16ths as a fraction of a 16th.</summary>
    public float Swing;
    public string[] Chords = [];
    public List<Track> Tracks = [];
    public float Peak = 0.89f;

    string[] stepChord = [], chordNames = [];

    public int Bars => Chords.Length;
    public int Steps => Bars * StepsPerBar;
    /// <summary>Samples per beat, even so that half-rate tracks line up; the loop is a whole number of beats.</summary>
    public int BeatSamples => 2 * (int)Math.Round(SampleRate * 30.0 / Bpm);
    public double StepSamples => BeatSamples / 4.0;
    public int Length => Bars * 4 * BeatSamples;

    /// <summary>Sample where a (possibly fractional) step starts, with swing on the off 16ths.</summary>
    public int StepStart(double step)
    {
        int whole = (int)Math.Floor(step);
        double sw = (whole & 1) == 1 ? Swing : 0;
        return (int)Math.Round((step + sw) * StepSamples);
    }

    /// <summary>Renders one track into its own loop buffer (half the song's length for a half-rate track).</summary>
    public float[] RenderTrack(int index)
    {
        var t = Tracks[index];
        int div = t.HalfRate ? 2 : 1;
        var buf = new float[Length / div];
        if (t.Part == Part.Drums) RenderDrums(t, buf, div, (uint)index);
        else RenderNotes(t, buf, div);
        return buf;
    }

    /// <summary>
    /// Mixes the rendered tracks in track order (into the first full-rate track's buffer), limits and normalises,
    /// and converts to 16-bit.
    /// </summary>
    public short[] Mix(float[][] tracks)
    {
        int n = Length;
        int beat = BeatSamples;
        var duck = DuckCurve(beat);
        var depth = new float[beat];

        // each track is brought to its level, so the balance does not hang on the patches' raw output
        var gains = new float[tracks.Length];
        for (int k = 0; k < tracks.Length; k++)
        {
            float rms = Pcm.ActiveRms(tracks[k]);
            gains[k] = rms > 1e-9f ? MathF.Pow(10f, Tracks[k].Level / 20f) / rms : 0f;
        }

        int acc = -1;
        for (int k = 0; k < tracks.Length && acc < 0; k++) if (!Tracks[k].HalfRate) acc = k;
        float[] mix;
        if (acc >= 0)
        {
            mix = tracks[acc];
            var t = Tracks[acc];
            if (t.Duck > 0) Pcm.ScaleModulated(mix, gains[acc], Depth(t, duck, depth));
            else Pcm.Scale(mix, gains[acc]);
        }
        else mix = new float[n];

        for (int k = 0; k < tracks.Length; k++)
        {
            if (k == acc) continue;
            var t = Tracks[k];
            float[]? d = t.Duck > 0 ? Depth(t, duck, depth) : null;
            if (t.HalfRate) Pcm.AddUpsampled(mix, tracks[k], gains[k], d);
            else if (d != null) Pcm.AddModulated(mix, tracks[k], gains[k], d);
            else Pcm.AddScaled(mix, tracks[k], gains[k]);
        }
        Pcm.RemoveDc(mix);
        float peak = Pcm.Peak(mix);
        if (peak > 1e-9f) Pcm.Scale(mix, 1.1f / peak);
        Pcm.SoftLimit(mix, 0.72f);
        Pcm.Normalize(mix, Peak);
        return Pcm.ToShorts(mix);
    }

    static float[] Depth(Track t, float[] duck, float[] into)
    {
        for (int i = 0; i < into.Length; i++) into[i] = t.Duck * duck[i];
        return into;
    }

    /// <summary>Gain dip after each beat, 1 at the beat and back to 0 at the next one.</summary>
    float[] DuckCurve(int beat)
    {
        var c = new float[beat];
        int attack = SampleRate / 200;
        for (int i = 0; i < beat; i++)
        {
            float t = i / (float)SampleRate;
            float dip = MathF.Exp(-t / 0.11f);
            c[i] = i < attack ? dip * i / attack : dip;
        }
        // the curve must come back to where it started so the beat joins itself
        float end = c[beat - 1];
        for (int i = 0; i < beat; i++) c[i] = Math.Max(0, c[i] - end * i / beat);
        return c;
    }

    const int DrumVariants = 3;

    void RenderDrums(Track t, float[] buf, int div, uint seed)
    {
        var hits = new float[9 * DrumVariants][];
        for (int bar = 0; bar < Bars; bar++)
        {
            var db = t.DrumBars[t.DrumOrder[bar % t.DrumOrder.Length]];
            DrumLine(buf, div, hits, bar, db.Kick, Drum.Kick, 1.0f, seed);
            DrumLine(buf, div, hits, bar, db.Snare, Drum.Snare, 0.55f, seed);
            DrumLine(buf, div, hits, bar, db.Clap, Drum.Clap, 0.5f, seed);
            DrumLine(buf, div, hits, bar, db.Hat, Drum.Hat, 0.22f, seed);
            DrumLine(buf, div, hits, bar, db.OpenHat, Drum.OpenHat, 0.18f, seed);
            DrumLine(buf, div, hits, bar, db.Shaker, Drum.Shaker, 0.16f, seed);
            DrumLine(buf, div, hits, bar, db.Rim, Drum.Rim, 0.3f, seed);
            DrumLine(buf, div, hits, bar, db.Tick, Drum.Tick, 0.35f, seed);
            DrumLine(buf, div, hits, bar, db.Tock, Drum.Tock, 0.35f, seed);
        }
    }

    void DrumLine(float[] buf, int div, float[][] hits, int bar, string line, Drum d, float level, uint seed)
    {
        if (line.Length == 0) return;
        float per = StepsPerBar / (float)line.Length;
        for (int c = 0; c < line.Length; c++)
        {
            float vel = line[c] switch { 'X' => 1f, 'x' => 0.8f, 'o' => 0.5f, _ => 0f };
            if (vel == 0) continue;
            int step = bar * StepsPerBar + (int)(c * per);
            uint h = Noise.Hash((uint)step, seed * 31u + (uint)d);
            float human = 1f - 0.08f * (h % 1000) / 1000f;
            // a few takes of each drum, chosen per hit, keep the noise from repeating exactly
            int take = (int)d * DrumVariants + (int)(h >> 16) % DrumVariants;
            var hit = hits[take] ??= Drums.Render(d, (uint)take * 7919u + seed, SampleRate / div);
            Voice.AddWrapped(buf, StepStart(step) / div, hit, vel * level * human);
        }
    }

    /// <summary>A note (or with <see cref="Chord"/>, a whole chord) to play: where, how long, which pitch.</summary>
    record struct NoteEvent(int Step, int Steps, int Midi, float Velocity, string? Chord = null);

    /// <summary>Delay between the voices of a chord, in seconds: a slight strum keeps it from sounding like one oscillator.</summary>
    const float Strum = 0.004f;

    void RenderNotes(Track t, float[] buf, int div)
    {
        var events = new List<NoteEvent>(64);
        for (int bar = 0; bar < Bars; bar++)
        {
            var tokens = Tokens(t.Lines[bar % t.Lines.Length]);
            int count = tokens.Count;
            int per = StepsPerBar / count;
            for (int k = 0; k < count; k++)
            {
                string tok = tokens[k];
                if (tok == "." || tok == "-") continue;
                int len = 1;
                while (k + len < count && tokens[k + len] == ".") len++;
                int step = bar * StepsPerBar + k * per;
                int steps = len * per;
                switch (t.Part)
                {
                    case Part.Lead:
                        events.Add(new NoteEvent(step, steps, ParseNote(tok), 1f));
                        break;
                    case Part.Bass:
                        events.Add(new NoteEvent(step, steps, BassNote(tok, ChordAt(step), t.Register), 1f));
                        break;
                    case Part.Arp:
                    {
                        var chord = Voicing(ChordAt(step), t.Register);
                        int i = int.Parse(tok);
                        events.Add(new NoteEvent(step, steps, chord[i % chord.Length] + 12 * (i / chord.Length), 1f));
                        break;
                    }
                    case Part.Chords:
                    {
                        // a held chord ends where the harmony changes, and the new chord strikes there
                        int end = step + steps;
                        while (step < end)
                        {
                            string sym = ChordAt(step);
                            int next = step + 1;
                            while (next < end && ChordAt(next) == sym) next++;
                            events.Add(new NoteEvent(step, next - step, 0, tok == "o" ? 0.6f : 1f, sym));
                            step = next;
                        }
                        break;
                    }
                }
            }
        }

        // Sounds of the same pitch (or chord) and length come out alike: those that come back are rendered once
        // and kept, the others go through one scratch buffer.
        int sr = SampleRate / div;
        var uses = new Dictionary<long, int>(events.Count);
        foreach (var e in events)
        {
            long key = Key(e, Gate(e, t, div));
            uses[key] = uses.GetValueOrDefault(key) + 1;
        }
        var kept = new Dictionary<long, float[]>();
        float[] scratch = [];
        foreach (var e in events)
        {
            int gate = Gate(e, t, div);
            long key = Key(e, gate);
            ReadOnlySpan<float> sound;
            if (uses[key] > 1)
            {
                if (!kept.TryGetValue(key, out var stored))
                {
                    stored = new float[SoundLength(e, t, gate, sr)];
                    RenderSound(stored, e, t, gate, sr);
                    kept[key] = stored;
                }
                sound = stored;
            }
            else
            {
                int len = SoundLength(e, t, gate, sr);
                if (scratch.Length < len) scratch = new float[len];
                RenderSound(scratch.AsSpan(0, len), e, t, gate, sr);
                sound = scratch.AsSpan(0, len);
            }
            float g = e.Velocity;
            for (int echo = 0; echo <= t.EchoCount; echo++)
            {
                Voice.AddWrapped(buf, StepStart(e.Step + echo * t.EchoSteps) / div, sound, g);
                g *= t.EchoGain;
            }
        }
    }

    /// <summary>Identifies a sound by pitch (or chord) and gate.</summary>
    long Key(in NoteEvent e, int gate) => (long)(e.Chord == null ? e.Midi : 1000 + Array.IndexOf(chordNames, e.Chord)) << 32 | (uint)gate;

    int Gate(in NoteEvent e, Track t, int div) => Math.Max(1, (int)(e.Steps * StepSamples * t.Gate / div));

    int SoundLength(in NoteEvent e, Track t, int gate, int sr)
    {
        int note = Voice.NoteLength(gate, t.Patch, sr);
        if (e.Chord == null) return note;
        return note + (ChordIntervals(e.Chord, out _).Length - 1) * (int)(Strum * sr);
    }

    /// <summary>Renders a note, or every voice of a chord summed, into <paramref name="into"/> (which it overwrites).</summary>
    void RenderSound(Span<float> into, in NoteEvent e, Track t, int gate, int sr)
    {
        if (e.Chord == null)
        {
            Voice.Render(into, gate, e.Midi, t.Patch, sr);
            return;
        }
        into.Clear();
        var notes = Voicing(e.Chord, t.Register);
        int len = Voice.NoteLength(gate, t.Patch, sr);
        var voice = new float[len];
        for (int i = 0; i < notes.Length; i++)
        {
            Voice.Render(voice, gate, notes[i], t.Patch, sr);
            Pcm.AddScaled(into.Slice(i * (int)(Strum * sr), len), voice, i == 0 ? 1f : 0.85f);
        }
    }

    /// <summary>Checks the patterns and works out the chord of every step; call before rendering.</summary>
    public Song Prepare()
    {
        stepChord = new string[Steps];
        for (int bar = 0; bar < Bars; bar++)
        {
            var items = Chords[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int k = 0; k < StepsPerBar; k++)
            {
                string sym = items[k * items.Length / StepsPerBar];
                ChordIntervals(sym, out _);
                stepChord[bar * StepsPerBar + k] = sym;
            }
        }
        chordNames = stepChord.Distinct().ToArray();
        foreach (var t in Tracks)
        {
            if (t.Part == Part.Drums) continue;
            foreach (var line in t.Lines)
            {
                int count = Tokens(line).Count;
                if (count == 0 || StepsPerBar % count != 0) throw new FormatException($"{Name}: pattern '{line}' has {count} tokens");
            }
        }
        return this;
    }

    /// <summary>Chord symbol sounding at a step.</summary>
    string ChordAt(int step) => stepChord[step % stepChord.Length];

    static List<string> Tokens(string line)
    {
        if (line.Contains(' ')) return [.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        var list = new List<string>(line.Length);
        foreach (char c in line) list.Add(c.ToString());
        return list;
    }

    /// <summary>MIDI number of a note name such as "C4" (60), "F#5" or "Bb3".</summary>
    public static int ParseNote(string s)
    {
        int pc = PitchClass(s, out int used);
        if (!int.TryParse(s.AsSpan(used), out int octave)) throw new FormatException($"bad note '{s}'");
        return 12 * (octave + 1) + pc;
    }

    static int PitchClass(string s, out int used)
    {
        int pc = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad note '{s}'"),
        };
        used = 1;
        if (s.Length > 1 && s[1] == '#') { pc++; used = 2; }
        else if (s.Length > 1 && s[1] == 'b') { pc--; used = 2; }
        return pc; // -1 for Cb and 12 for B#: the octave number belongs to the letter
    }

    /// <summary>Root pitch class and intervals of a chord symbol ("C", "Am", "G7", "Fmaj7", "Dm7", "Esus4", "Cadd9").</summary>
    public static int[] ChordIntervals(string sym, out int root)
    {
        root = (PitchClass(sym, out int used) + 12) % 12;
        return sym[used..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "sus4" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            "add9" => [0, 4, 7, 14],
            "madd9" => [0, 3, 7, 14],
            "dim" => [0, 3, 6],
            var q => throw new FormatException($"bad chord '{sym}' ({q})"),
        };
    }

    /// <summary>Close voicing of a chord: every tone within a fifth or so of <paramref name="centre"/>, sorted upwards.</summary>
    public static int[] Voicing(string sym, int centre)
    {
        var iv = ChordIntervals(sym, out int root);
        var notes = new int[iv.Length];
        for (int i = 0; i < iv.Length; i++)
        {
            int n = root + iv[i];
            int lo = centre - 6;
            n = lo + ((n - lo) % 12 + 12) % 12;
            notes[i] = n;
        }
        Array.Sort(notes);
        return notes;
    }

    static int BassNote(string tok, string chord, int lowest)
    {
        var iv = ChordIntervals(chord, out int rootPc);
        int root = lowest + ((rootPc - lowest) % 12 + 12) % 12;
        return tok switch
        {
            "R" => root,
            "3" => root + iv[1],
            "5" => root + iv[2],
            "7" => root + (iv.Length > 3 && iv[3] < 12 ? iv[3] : 10),
            "8" => root + 12,
            "L" => root - 5,
            _ => ParseNote(tok),
        };
    }
}
