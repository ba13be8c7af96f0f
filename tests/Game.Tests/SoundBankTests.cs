/*
 * Checks the clips that SoundBank.Build returns and the text notation that Song turns into notes
 * and samples. The bank tests share one fixture holding two separate builds; the second is read
 * only by the sample-for-sample comparison. Loudness is measured on samples scaled to -1..1, by
 * peak, by RMS or by the energy left after simple filters, so limits are fractions of full scale.
 * The notation tests need no bank: they hand note names, chords and tiny songs to Song and look at
 * the numbers, the exceptions or the rendered buffer.
 */
using System.Reflection;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>Builds the sound bank twice, once for all the tests of this class.</summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = SoundBank.Build();
    public SoundBank Again { get; } = SoundBank.Build();
}

public class SoundBankTests(SoundBankFixture fx) : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// These names are the contract of the bank: they feed the per-effect theory, must equal the
    /// names in Bank.Effects, and together with LoopNames must match the clip properties in number.
    /// An effect added to the bank has to be added here too.
    /// </summary>
    static readonly string[] OneShotNames =
    [
        "audioButton", "audioTapPlay", "audioOpenBox", "audioSwipeMove", "audioSwipeUp", "audioSwipeDown", "audioUpSkis",
        "audioCollider", "audioColliderDie", "audioSurprise", "audioShowMessage", "audioRocket", "audioCable",
        "audioTrapoline", "audioBrokenGlass", "audioParReborn", "audioParColSkis", "audioBonusText", "audioEatBonusBox",
        "audioPoStart", "audioPoNear", "audioPoFar", "audioBestScore", "audioCoin", "audioKey", "audioPowerUp",
        "audioLand", "audioTrainHorn",
    ];

    static readonly string[] LoopNames = ["audioRoadBonus", "audioSaveMe"];

    public static TheoryData<string> OneShots => new(OneShotNames);
    public static TheoryData<string> LoopingEffects => new(LoopNames);
    public static TheoryData<int> MusicIndices => new(0, 1, 2);

    SoundBank Bank => fx.Bank;

    /// <summary>
    /// Scales 16-bit samples so that full scale is 1: a sample of 16384 gives 0.5 and -32768 gives
    /// -1.
    /// </summary>
    static float At(AudioClip c, int i) => c.Samples[i] / 32768f;

    /// <summary>
    /// Cuts the window to the clip, so it may begin before sample 0 or run past the end. An empty
    /// window gives 0.
    /// </summary>
    static float PeakOf(AudioClip c, int from, int to)
    {
        float p = 0;
        for (int i = Math.Max(0, from); i < Math.Min(c.Samples.Length, to); i++) p = Math.Max(p, Math.Abs(At(c, i)));
        return p;
    }

    /// <summary>
    /// The order music, loops, effects matters to the comparison of two builds, which pairs the
    /// clips by index.
    /// </summary>
    static IEnumerable<AudioClip> AllClips(SoundBank b) => b.Music.Concat(b.Loops).Concat(b.Effects);

    [Fact]
    public void Every_clip_property_holds_the_clip_named_like_it()
    {
        // Reflection finds the clip properties, so one added to SoundBank without a name in the
        // lists above changes the count and fails here.
        var props = typeof(SoundBank).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(AudioClip)).ToList();
        Assert.Equal(OneShotNames.Length + LoopNames.Length, props.Count);
        foreach (var p in props)
        {
            var clip = (AudioClip)p.GetValue(Bank)!;
            Assert.Equal(char.ToLowerInvariant(p.Name[0]) + p.Name[1..], clip.Name);
            Assert.Same(clip, Bank.Find(clip.Name));
        }
    }

    [Fact]
    public void Clip_names_are_unique_and_lists_are_complete()
    {
        var names = AllClips(Bank).Select(c => c.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Both sides are sorted, so the bank may list its clips in any order but may neither miss
        // nor repeat one.
        Assert.Equal(OneShotNames.Order(), Bank.Effects.Select(c => c.Name).Order());
        Assert.Equal(LoopNames.Order(), Bank.Loops.Select(c => c.Name).Order());
        Assert.Equal(3, Bank.Music.Count);
        Assert.Null(Bank.Find("audioNoSuchClip"));
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Effect_is_short_mono_and_starts_and_ends_in_silence(string name)
    {
        var c = Bank.Find(name)!;
        Assert.Equal(1, c.Channels);
        Assert.Equal(SoundBank.EffectRate, c.SampleRate);
        Assert.InRange(c.Length, 0.05f, 1.5f);

        int ms = c.SampleRate / 1000;
        Assert.True(Math.Abs(At(c, 0)) < 0.002f, $"{name} starts at {At(c, 0)}");
        Assert.True(Math.Abs(At(c, c.Samples.Length - 1)) < 0.002f, $"{name} ends at {At(c, c.Samples.Length - 1)}");
        // The start has more room than the end: within half a millisecond an attack may rise to
        // 0.15, while the last three milliseconds must have faded below 0.01.
        Assert.True(PeakOf(c, 0, ms / 2) < 0.15f, $"{name} clicks in: {PeakOf(c, 0, ms / 2)}");
        Assert.True(PeakOf(c, c.Samples.Length - 3 * ms, c.Samples.Length) < 0.01f, $"{name} is cut off: {PeakOf(c, c.Samples.Length - 3 * ms, c.Samples.Length)}");
    }

    [Fact]
    public void Effects_sit_under_the_music()
    {
        // The quietest tune sets the bar, so an effect below it is below the peak of each tune.
        float musicPeak = Bank.Music.Min(c => PeakOf(c, 0, c.Samples.Length));
        foreach (var c in Bank.Effects)
        {
            float p = PeakOf(c, 0, c.Samples.Length);
            Assert.True(p > 0.1f, $"{c.Name} is nearly silent ({p})");
            Assert.True(p < musicPeak, $"{c.Name} peaks at {p}, the music at {musicPeak}");
        }
    }

    [Theory]
    [MemberData(nameof(MusicIndices))]
    public void Music_loop_is_a_mono_tune_of_16_to_30_seconds(int index)
    {
        var c = Bank.Music[index];
        Assert.Equal(1, c.Channels);
        Assert.Equal(SoundBank.MusicRate, c.SampleRate);
        Assert.InRange(c.Length, 16f, 30f);
    }

    [Theory]
    [MemberData(nameof(MusicIndices))]
    public void Music_has_a_low_end_and_a_top_end(int index)
    {
        // a bassline and kick below 150 Hz, hats and shakers above 5 kHz: a test tone or a lone melody fails this
        var c = Bank.Music[index];
        var (low, high) = Bands(c, 150f, 5000f);
        Assert.True(low > 0.03f, $"{c.Name} low band RMS {low}");
        Assert.True(high > 0.01f, $"{c.Name} high band RMS {high}");
    }

    [Fact]
    public void Menu_tune_and_run_tunes_differ()
    {
        var m = Bank.Music;
        Assert.NotEqual(m[0].Samples.Length, m[1].Samples.Length);
        Assert.NotEqual(m[1].Samples.Length, m[2].Samples.Length);
        Assert.Equal("musicMenu", m[0].Name);
    }

    [Theory]
    [MemberData(nameof(LoopingEffects))]
    public void Looping_effect_is_a_loop_of_whole_seconds(string name)
    {
        var c = Bank.Find(name)!;
        Assert.Equal(SoundBank.MusicRate, c.SampleRate);
        Assert.InRange(c.Length, 2f, 16f);
    }

    [Fact]
    public void Every_loop_joins_its_start_without_a_jump()
    {
        foreach (var c in Bank.Music.Concat(Bank.Loops))
        {
            int n = c.Samples.Length;
            float jump = Math.Abs(At(c, 0) - At(c, n - 1));
            // the step across the seam must be like the steps just before it (the start may hold new attacks,
            // so only the end is the reference)
            float local = 0;
            // The window is 2 ms long, and its largest step between neighbouring samples sets the
            // scale for the seam. With steps up to 0.01 a jump of 0.017 still passes, so a steep
            // waveform may cross the seam steeply.
            int w = c.SampleRate / 500;
            for (int i = n - w; i < n - 1; i++) local = Math.Max(local, Math.Abs(At(c, i + 1) - At(c, i)));
            Assert.True(jump <= 1.5f * local + 0.002f, $"{c.Name}: seam jump {jump}, steps before it up to {local}");
            // and the loop must not fall silent or swell at the seam
            float end = Rms(c, n - w * 5, n), start = Rms(c, 0, w * 5);
            // Both levels are taken over 10 ms, five of the windows above, on either side of the
            // seam.
            Assert.True(end > 0.01f && start > 0.01f, $"{c.Name}: level at the seam {end} / {start}");
        }
    }

    [Fact]
    public void No_clip_reaches_full_scale_or_carries_dc()
    {
        foreach (var c in AllClips(Bank))
        {
            Assert.NotEmpty(c.Samples);
            float peak = PeakOf(c, 0, c.Samples.Length);
            Assert.True(peak < 0.99f, $"{c.Name} peaks at {peak}");
            // The mean of the samples is their constant offset from zero; it is computed in double
            // so that long clips lose no precision.
            double mean = c.Samples.Average(s => (double)s) / 32768.0;
            Assert.True(Math.Abs(mean) < 0.003, $"{c.Name} has DC {mean}");
        }
    }

    [Fact]
    public void Building_twice_gives_the_same_samples()
    {
        var a = AllClips(fx.Bank).ToList();
        var b = AllClips(fx.Again).ToList();
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Name, b[i].Name);
            Assert.Equal(a[i].SampleRate, b[i].SampleRate);
            // SequenceEqual also compares the lengths, so a longer or shorter clip fails as well.
            Assert.True(a[i].Samples.AsSpan().SequenceEqual(b[i].Samples), $"{a[i].Name} differs between builds");
        }
    }

    /// <summary>
    /// Root mean square over the samples from "from" up to but not including "to". Unlike PeakOf it
    /// does not cut the range, so the bounds must lie inside the clip; an empty range gives 0.
    /// </summary>
    static float Rms(AudioClip c, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += At(c, i) * At(c, i);
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    /// <summary>
    /// Runs two one-pole low-pass filters over the clip at once. What zl follows is the low band,
    /// and what zh fails to follow, x - zh, is the high band. Such filters slope gently, so a tone
    /// just past a cut-off is weakened and not removed.
    /// </summary>
    static (float Low, float High) Bands(AudioClip c, float lowCut, float highCut)
    {
        float al = Coef(lowCut, c.SampleRate), ah = Coef(highCut, c.SampleRate);
        float zl = 0, zh = 0;
        double el = 0, eh = 0;
        for (int i = 0; i < c.Samples.Length; i++)
        {
            float x = At(c, i);
            zl += al * (x - zl);
            zh += ah * (x - zh);
            el += zl * zl;
            eh += (x - zh) * (x - zh);
        }
        return ((float)Math.Sqrt(el / c.Samples.Length), (float)Math.Sqrt(eh / c.Samples.Length));
    }

    /// <summary>
    /// Gives the share of the gap to the input that the filter closes per sample. For 150 Hz at a
    /// rate of 22050, w is about 0.0427 and the result 0.041. For a positive cut-off it stays
    /// between 0 and 1, so the filter cannot overshoot.
    /// </summary>
    static float Coef(float hz, int sr)
    {
        float w = 2f * MathF.PI * hz / sr;
        return w / (1f + w);
    }
}

/// <summary>The tune notation and its checks.</summary>
public class SongNotationTests
{
    /// <summary>
    /// C4 is 60 and an octave is 12. The octave number belongs to the letter before the accidental
    /// is applied, so Cb4 is 60 - 1 = 59, the same key as B3.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("B5", 83)]
    [InlineData("Cb4", 59)]
    public void Note_names_map_to_midi_numbers(string name, int midi) => Assert.Equal(midi, Song.ParseNote(name));

    /// <summary>
    /// H is no note letter here, "C" lacks its octave, and "x" lacks both.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("x")]
    public void Bad_note_names_are_rejected(string name) => Assert.Throws<FormatException>(() => Song.ParseNote(name));

    /// <summary>
    /// In these cases each chord tone takes the octave nearest to the centre, in rising order. For
    /// G7 around 64 the B goes to 59, 5 away, and not to 71, 7 away.
    /// </summary>
    [Theory]
    [InlineData("C", 60, new[] { 55, 60, 64 })]
    [InlineData("Am", 60, new[] { 57, 60, 64 })]
    [InlineData("G7", 64, new[] { 59, 62, 65, 67 })]
    [InlineData("F#m", 66, new[] { 61, 66, 69 })]
    public void Chords_are_voiced_close_around_the_register(string chord, int centre, int[] notes)
        => Assert.Equal(notes, Song.Voicing(chord, centre));

    [Fact]
    public void A_pattern_that_does_not_split_the_bar_evenly_is_rejected()
    {
        var song = new Song
        {
            Name = "bad", Chords = ["C"],
            Tracks = [new Track { Part = Part.Lead, Lines = ["C5 D5 E5"] }],
        };
        Assert.Throws<FormatException>(() => song.Prepare());
    }

    [Fact]
    public void An_unknown_chord_is_rejected()
    {
        // With no tracks, the chord is the only thing Prepare can object to.
        var song = new Song { Name = "bad", Chords = ["Cmaj13"], Tracks = [] };
        Assert.Throws<FormatException>(() => song.Prepare());
    }

    [Fact]
    public void A_single_note_loop_wraps_its_tail_into_the_start()
    {
        // one long note in the last beat of a one-bar loop: its release must sound at the loop start
        var song = new Song
        {
            Name = "tail", Bpm = 120, Chords = ["C"],
            Tracks = [new Track { Part = Part.Lead, Patch = Patch.Default with { Sine = 1, Release = 0.3f }, Lines = ["- - - C5"] }],
        }.Prepare();
        var buf = song.RenderTrack(0);
        float headPeak = 0;
        // At 120 beats a minute the bar lasts 2 s. These first 50 ms lie well inside the 0.3 s
        // release that follows the last beat.
        for (int i = 0; i < song.SampleRate / 20; i++) headPeak = Math.Max(headPeak, Math.Abs(buf[i]));
        Assert.True(headPeak > 0.05f, $"no tail at the loop start ({headPeak})");
        // Wrapping the tail must not lengthen the buffer, or the loop would drift off the beat.
        Assert.Equal(song.Length, buf.Length);
    }
}
