/*
 * Synthesises the game's short sounds from code instead of loading recordings. Each public method
 * allocates a silent buffer with Buf, mixes layers into it through Fx (swept tones, filtered
 * noise, FM bells) and returns it to the caller; Whistle and Brass bundle layers that several
 * sounds or notes share. Fx adds to what is already there and cuts a layer at the buffer's end, so
 * start plus duration should fit the length given to Buf. Gains set the balance between layers,
 * and nothing here normalises the sum. No state is kept between calls, and the noise seeds, 11 to
 * 40, are not reused between layers.
 */
namespace Dashling.Game.Content;

/// <summary>The one-shot effect sounds, each rendered into a fresh float buffer at <see cref="Rate"/>.</summary>
internal static class EffectSounds
{
    public const int Rate = 44100;
    const int R = Rate;

    /// <summary>
    /// Length is cut down to whole samples: 0.5 s gives 22050. The new array starts at zero, which
    /// the layers rely on because they are added, not assigned.
    /// </summary>
    static float[] Buf(float seconds) => new float[(int)(seconds * R)];

    /// <summary>UI click: a short wooden pop.</summary>
    public static float[] Button()
    {
        var b = Buf(0.09f);
        // The pitch falls from 1500 to 650 Hz in the first 30 ms only, then holds at 650 for the
        // other 55 ms; the quick drop makes the pop.
        Fx.Tone(b, R, 0, 0.085f, 1500, 650, Wave.Sine, 1f, attack: 0.001f, decay: 5f, glide: 0.03f);
        Fx.Tone(b, R, 0, 0.03f, 3000, 2200, Wave.Triangle, 0.25f, attack: 0.0008f, decay: 6f);
        Fx.Noise(b, R, 0, 0.012f, 11, 0.25f, hp: 3000, attack: 0.0008f, decay: 4f);
        return b;
    }

    /// <summary>Tap to play: an upward whoosh under a two-note chime.</summary>
    public static float[] TapPlay()
    {
        var b = Buf(0.6f);
        // The low-pass opens from 800 to 6000 Hz across the 0.3 s, which is heard as rising even
        // though noise has no pitch.
        Fx.Noise(b, R, 0, 0.3f, 12, 0.35f, lp0: 800, lp1: 6000, hp: 300, attack: 0.12f, decay: 2f, release: 0.1f);
        Fx.BellNote(b, R, 0.02f, 0.45f, 76, 0.6f, ratio: 2f, index: 1.2f, decay: 4f);
        Fx.BellNote(b, R, 0.1f, 0.48f, 83, 0.6f, ratio: 2f, index: 1.2f, decay: 4f);
        // Starts together with note 83 and lies an octave above the opening 76, at half the gain,
        // so it brightens the second note instead of sounding like a third.
        Fx.BellNote(b, R, 0.1f, 0.48f, 88, 0.3f, ratio: 2f, index: 1f, decay: 4.5f);
        return b;
    }

    /// <summary>Mystery box: the lid thumps open and a sparkle rises out of it.</summary>
    public static float[] OpenBox()
    {
        var b = Buf(1.3f);
        Fx.Tone(b, R, 0, 0.14f, 190, 70, Wave.Sine, 0.9f, attack: 0.002f, decay: 4f);
        Fx.Noise(b, R, 0, 0.09f, 13, 0.45f, lp0: 1800, attack: 0.001f, decay: 5f);
        Fx.Tone(b, R, 0.02f, 0.12f, 300, 520, Wave.Saw, 0.12f, attack: 0.02f, decay: 1f, release: 0.04f, lowpass: 1400);
        int[] notes = [84, 88, 91, 96, 100];
        // Notes start 70 ms apart and ring for 0.8 s, so they overlap. The fifth starts at 0.38 s
        // and ends at 1.18 s, inside the 1.3 s buffer; more notes or a wider step would use up
        // that margin.
        for (int i = 0; i < notes.Length; i++)
            Fx.BellNote(b, R, 0.1f + i * 0.07f, 0.8f, notes[i], 0.45f, ratio: 3.5f, index: 1.4f, decay: 5f);
        Fx.Noise(b, R, 0.1f, 1.15f, 14, 0.12f, hp: 6000, attack: 0.2f, decay: 3f, release: 0.2f, tremRate: 18, tremDepth: 0.7f);
        return b;
    }

    /// <summary>Lane change: a quick band-passed whoosh.</summary>
    public static float[] SwipeMove()
    {
        var b = Buf(0.22f);
        // The fixed 400 Hz high-pass and the low-pass rising from 900 to 4200 Hz form a band that
        // widens upwards as the sound runs.
        Fx.Noise(b, R, 0, 0.22f, 15, 1f, lp0: 900, lp1: 4200, hp: 400, attack: 0.06f, decay: 2.5f, release: 0.06f);
        return b;
    }

    /// <summary>Jump: a springy rising blip with a light whoosh.</summary>
    public static float[] SwipeUp()
    {
        var b = Buf(0.24f);
        Fx.Tone(b, R, 0, 0.22f, 280, 780, Wave.Triangle, 0.8f, attack: 0.004f, decay: 2.5f, release: 0.04f, glide: 0.15f);
        // Doubles the triangle an octave up at both ends of the sweep (560 over 280, 1560 over
        // 780). The equal glide of 0.15 s keeps them an octave apart all the way; changing one
        // alone would make them drift.
        Fx.Tone(b, R, 0, 0.18f, 560, 1560, Wave.Sine, 0.2f, attack: 0.004f, decay: 3f, glide: 0.15f);
        Fx.Noise(b, R, 0, 0.22f, 16, 0.3f, lp0: 1500, lp1: 5000, hp: 500, attack: 0.05f, decay: 2f, release: 0.06f);
        return b;
    }

    /// <summary>Roll: a falling whoosh with a dropping tone.</summary>
    public static float[] SwipeDown()
    {
        var b = Buf(0.3f);
        // The cutoff falls from 3500 to 600 Hz, the reverse of the jump's whoosh, so up and down
        // can be told apart by ear.
        Fx.Noise(b, R, 0, 0.3f, 17, 1f, lp0: 3500, lp1: 600, hp: 150, attack: 0.04f, decay: 2f, release: 0.08f);
        Fx.Tone(b, R, 0, 0.26f, 420, 140, Wave.Triangle, 0.45f, attack: 0.005f, decay: 2.5f, release: 0.05f);
        return b;
    }

    /// <summary>Hoverboard on: an electric hum winding up.</summary>
    public static float[] UpSkis()
    {
        var b = Buf(0.65f);
        Fx.Tone(b, R, 0, 0.62f, 150, 600, Wave.Saw, 0.5f, attack: 0.02f, decay: 1.5f, release: 0.15f, glide: 0.4f,
            vibRate: 12, vibDepth: 0.3f, lowpass: 2200);
        Fx.Tone(b, R, 0, 0.6f, 300, 1200, Wave.Sine, 0.35f, attack: 0.02f, decay: 2f, release: 0.15f, glide: 0.4f);
        // A tremolo depth of 0.8 swings the level between 0.2 and 1, 30 times a second, which
        // turns plain hiss into an electric buzz.
        Fx.Noise(b, R, 0.05f, 0.5f, 18, 0.12f, hp: 2500, attack: 0.1f, decay: 2f, release: 0.1f, tremRate: 30, tremDepth: 0.8f);
        return b;
    }

    /// <summary>Side bump or stumble: a dull thump with a knock.</summary>
    public static float[] Collider()
    {
        var b = Buf(0.28f);
        // Reaches 55 Hz after 0.12 s and stays there, leaving a low tail under the knock.
        Fx.Tone(b, R, 0, 0.26f, 140, 55, Wave.Sine, 1f, attack: 0.002f, decay: 4f, glide: 0.12f);
        Fx.Noise(b, R, 0, 0.12f, 19, 0.6f, lp0: 1400, lp1: 400, attack: 0.001f, decay: 6f);
        Fx.Tone(b, R, 0.005f, 0.06f, 330, 260, Wave.Triangle, 0.3f, attack: 0.001f, decay: 5f);
        return b;
    }

    /// <summary>Crash: a boom, a burst of debris and a metallic clang ringing out.</summary>
    public static float[] ColliderDie()
    {
        var b = Buf(1.3f);
        Fx.Tone(b, R, 0, 0.9f, 95, 30, Wave.Sine, 1f, attack: 0.002f, decay: 4f, glide: 0.4f);
        Fx.Noise(b, R, 0, 1.2f, 20, 0.9f, lp0: 8000, lp1: 700, attack: 0.001f, decay: 5f, release: 0.05f);
        // These pitches are not whole multiples of 320 Hz (517 is about 1.62 times), so together
        // with the 1.41 modulation ratio they ring like struck metal and not like a chord.
        float[] clang = [320f, 517f, 853f, 1290f];
        for (int i = 0; i < clang.Length; i++)
            Fx.Bell(b, R, 0.005f, 1.1f, clang[i], 0.2f, ratio: 1.41f, index: 3f, decay: 4f);
        Fx.Noise(b, R, 0.15f, 0.5f, 21, 0.3f, hp: 2000, attack: 0.005f, decay: 6f);
        // A second, quieter burst after the one at 0.15 s, heard as debris still landing. Its own
        // seed keeps it from repeating the first burst's noise.
        Fx.Noise(b, R, 0.32f, 0.4f, 22, 0.18f, hp: 2500, attack: 0.005f, decay: 6f);
        return b;
    }

    /// <summary>The hero is startled: a cartoon "huh?" slide and a bright sting.</summary>
    public static float[] Surprise()
    {
        var b = Buf(0.5f);
        // The slide from 220 to 540 Hz takes the first 0.14 s; the remaining 0.28 s holds 540 Hz
        // with a 7 Hz wobble of half a semitone.
        Fx.Tone(b, R, 0, 0.42f, 220, 540, Wave.Saw, 0.5f, attack: 0.01f, decay: 1.5f, release: 0.08f, glide: 0.14f,
            vibRate: 7, vibDepth: 0.5f, lowpass: 1800);
        Fx.Tone(b, R, 0.02f, 0.3f, 880, 1320, Wave.Triangle, 0.35f, attack: 0.005f, decay: 3f, glide: 0.06f);
        Fx.BellNote(b, R, 0.08f, 0.4f, 93, 0.3f, ratio: 2f, index: 1.5f, decay: 4f);
        return b;
    }

    /// <summary>A dialog opens: a soft pop and two mellow bells.</summary>
    public static float[] ShowMessage()
    {
        var b = Buf(0.4f);
        Fx.Tone(b, R, 0, 0.05f, 600, 1100, Wave.Sine, 0.4f, attack: 0.002f, decay: 3f);
        // A ratio of 1 puts the modulator on the note's own pitch, so the overtones stay harmonic,
        // and the low index keeps them weak. Both give the mellow tone.
        Fx.BellNote(b, R, 0.005f, 0.3f, 79, 0.6f, ratio: 1f, index: 0.8f, decay: 4f);
        Fx.BellNote(b, R, 0.075f, 0.32f, 84, 0.6f, ratio: 1f, index: 0.8f, decay: 4f);
        return b;
    }

    /// <summary>Jetpack: the burner catches and roars away.</summary>
    public static float[] Rocket()
    {
        var b = Buf(1.4f);
        // Spans the whole buffer while the low-pass opens from 300 to 3200 Hz. The tremolo only
        // dips to 0.7 of full level, a flutter in the roar and not separate pulses.
        Fx.Noise(b, R, 0, 1.4f, 23, 1f, lp0: 300, lp1: 3200, hp: 60, attack: 0.05f, decay: 1.2f, release: 0.35f, tremRate: 35, tremDepth: 0.3f);
        Fx.Tone(b, R, 0, 1.2f, 62, 45, Wave.Sine, 0.5f, attack: 0.04f, decay: 2f, release: 0.3f);
        Fx.Tone(b, R, 0, 1.1f, 80, 210, Wave.Saw, 0.25f, attack: 0.06f, decay: 1.5f, release: 0.3f, lowpass: 500);
        return b;
    }

    /// <summary>Hoverbike: the engine revs up.</summary>
    public static float[] Cable()
    {
        var b = Buf(1.2f);
        Fx.Tone(b, R, 0, 1.2f, 70, 150, Wave.Saw, 0.8f, attack: 0.03f, decay: 1f, release: 0.25f, glide: 0.6f,
            tremRate: 28, tremDepth: 0.7f, lowpass: 900);
        // An octave above the saw with the same glide and tremolo. Both tremolos start at phase
        // zero, so the layers throb as one engine; keep these values equal in both calls.
        Fx.Tone(b, R, 0, 1.2f, 140, 300, Wave.Square, 0.22f, attack: 0.03f, decay: 1f, release: 0.25f, glide: 0.6f,
            tremRate: 28, tremDepth: 0.7f, lowpass: 1200);
        Fx.Noise(b, R, 0, 1.2f, 24, 0.2f, lp0: 2000, hp: 200, attack: 0.03f, decay: 1.5f, release: 0.25f);
        return b;
    }

    /// <summary>Trampoline: a wobbling "boing".</summary>
    public static float[] Trapoline()
    {
        var b = Buf(0.7f);
        Fx.Tone(b, R, 0, 0.68f, 170, 380, Wave.Sine, 1f, attack: 0.003f, decay: 3.5f, release: 0.05f, glide: 0.1f, vibRate: 13, vibDepth: 1.2f);
        // Vibrato depth is in semitones, so the same 1.2 bends both layers by the same ratio and
        // this one stays an octave above the sine while it wobbles.
        Fx.Tone(b, R, 0, 0.5f, 340, 760, Wave.Triangle, 0.3f, attack: 0.003f, decay: 4f, release: 0.05f, glide: 0.1f, vibRate: 13, vibDepth: 1.2f);
        Fx.Noise(b, R, 0, 0.03f, 25, 0.2f, hp: 2000, attack: 0.001f, decay: 4f);
        return b;
    }

    /// <summary>Screen crack: a sharp crack, then shards tinkling down.</summary>
    public static float[] BrokenGlass()
    {
        var b = Buf(1.2f);
        Fx.Noise(b, R, 0, 0.06f, 26, 1f, lp0: 12000, hp: 3000, attack: 0.001f, decay: 5f);
        Fx.Noise(b, R, 0.01f, 0.6f, 27, 0.45f, hp: 2500, attack: 0.002f, decay: 5f);
        // A fixed seed gives the same scatter of shards on each build. The loop draws five values
        // per shard in a set order, so adding, removing or moving a draw changes the shards after
        // it too.
        var rnd = new Noise(28);
        for (int i = 0; i < 16; i++)
        {
            // Multiplying two draws crowds the shards towards the start: two draws of 0.5 give
            // 0.02 + 0.1875, about 0.21 s, where a single draw would give about 0.40 s. The
            // tinkling thins out as it goes on.
            float at = 0.02f + 0.75f * rnd.Unit() * rnd.Unit();
            float f = 2500f + 4000f * rnd.Unit();
            float d = 0.15f + 0.2f * rnd.Unit();
            Fx.Bell(b, R, at, d, f, 0.12f + 0.15f * rnd.Unit(), ratio: 1.37f, index: 1.2f, decay: 6f);
        }
        return b;
    }

    /// <summary>Revive: a shimmering arpeggio rising over a swell.</summary>
    public static float[] ParReborn()
    {
        var b = Buf(1.25f);
        int[] notes = [72, 76, 79, 84, 88, 91, 96];
        // Starts are 60 ms apart, so the seventh note enters at 0.36 s and has ended by 0.96 s,
        // leaving the noise and the sweep to carry the tail.
        for (int i = 0; i < notes.Length; i++)
            Fx.BellNote(b, R, i * 0.06f, 0.6f, notes[i], 0.45f, ratio: 2f, index: 1.3f, decay: 4f);
        Fx.Noise(b, R, 0.05f, 1.15f, 29, 0.15f, hp: 5000, attack: 0.25f, decay: 2.5f, release: 0.2f, tremRate: 20, tremDepth: 0.7f);
        Fx.Tone(b, R, 0, 1.2f, 400, 1600, Wave.Sine, 0.18f, attack: 0.35f, decay: 1.5f, release: 0.3f, glide: 0.9f);
        return b;
    }

    /// <summary>Hoverboard breaks: a falling zap, a crunch and a crackle.</summary>
    public static float[] ParColSkis()
    {
        var b = Buf(0.6f);
        Fx.Tone(b, R, 0, 0.55f, 900, 110, Wave.Saw, 0.6f, attack: 0.003f, decay: 2.5f, release: 0.05f, glide: 0.4f, lowpass: 3000);
        Fx.Noise(b, R, 0, 0.25f, 30, 0.7f, lp0: 4000, lp1: 800, attack: 0.001f, decay: 5f);
        // At depth 1 the tremolo closes fully in each cycle, chopping the hiss 45 times a second
        // into a crackle.
        Fx.Noise(b, R, 0.05f, 0.4f, 31, 0.25f, hp: 3000, attack: 0.005f, decay: 3f, release: 0.05f, tremRate: 45, tremDepth: 1f);
        return b;
    }

    /// <summary>Banner text: a swoosh in and a "ta-da".</summary>
    public static float[] BonusText()
    {
        var b = Buf(0.6f);
        // The 0.15 s attack fills most of the 0.2 s, so the swoosh is still swelling when the
        // first bell enters at 0.12 s.
        Fx.Noise(b, R, 0, 0.2f, 32, 0.3f, lp0: 1000, lp1: 6000, hp: 300, attack: 0.15f, decay: 1f, release: 0.05f);
        Fx.BellNote(b, R, 0.12f, 0.3f, 79, 0.5f, ratio: 2f, index: 1.2f, decay: 4f);
        Fx.BellNote(b, R, 0.22f, 0.37f, 84, 0.5f, ratio: 2f, index: 1.2f, decay: 4f);
        Fx.BellNote(b, R, 0.22f, 0.37f, 88, 0.35f, ratio: 2f, index: 1.2f, decay: 4f);
        return b;
    }

    /// <summary>Bonus box taken: a quick rising major arpeggio.</summary>
    public static float[] EatBonusBox()
    {
        var b = Buf(0.5f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note is held for 0.3 s to finish the run. It starts at 3 x 0.055 = 0.165 s
            // and so ends at 0.465 s, within the 0.5 s buffer.
            float len = i == notes.Length - 1 ? 0.3f : 0.12f;
            Fx.Tone(b, R, i * 0.055f, len, Osc.MidiToHz(notes[i]), 0, Wave.Square, 0.35f, attack: 0.003f, decay: 2f, release: 0.03f,
                lowpass: 5000, duty: 0.25f);
        }
        Fx.BellNote(b, R, 0.17f, 0.32f, 96, 0.25f, ratio: 3.5f, index: 1.2f, decay: 5f);
        return b;
    }

    /// <summary>Referee-style pea whistle: a high tone rattling at ~30 Hz, with breath.</summary>
    static void Whistle(float[] b, float at, float dur, float f0, float f1, float gain, uint seed, float decay = 0.4f)
    {
        // Vibrato and tremolo share 31 Hz and start in phase, so the tone is loudest when its
        // pitch is highest, as with a rattling pea. Depth 0.55 swings the level between 0.45 and
        // 1.
        Fx.Tone(b, R, at, dur, f0, f1, Wave.Sine, gain, attack: 0.025f, decay: decay, release: 0.06f, vibRate: 31, vibDepth: 0.6f, tremRate: 31, tremDepth: 0.55f);
        Fx.Tone(b, R, at, dur, f0 * 2f, f1 * 2f, Wave.Sine, gain * 0.08f, attack: 0.025f, decay: decay, release: 0.06f, vibRate: 31, vibDepth: 0.6f);
        Fx.Noise(b, R, at, dur, seed, gain * 0.35f, lp0: 5000, hp: 2000, attack: 0.02f, decay: decay, release: 0.06f);
    }

    /// <summary>The chaser's whistle at the run start: one long blast.</summary>
    public static float[] PoStart()
    {
        var b = Buf(0.9f);
        Whistle(b, 0, 0.88f, 2900, 2900, 0.8f, 33);
        return b;
    }

    /// <summary>The chaser is close: two sharp blasts.</summary>
    public static float[] PoNear()
    {
        var b = Buf(0.75f);
        // Ends at 0.22 s, leaving 80 ms of silence before the second blast; without that gap the
        // two would merge.
        Whistle(b, 0, 0.22f, 3000, 3000, 0.8f, 34, 0.2f);
        Whistle(b, 0.3f, 0.42f, 3000, 2950, 0.8f, 35);
        return b;
    }

    /// <summary>The chaser drops back: a blast that sags and fades.</summary>
    public static float[] PoFar()
    {
        var b = Buf(0.9f);
        // Without a separate glide time the fall from 2900 to 2000 Hz lasts the whole blast, and
        // decay 3 replaces the 0.4 used when none is given.
        Whistle(b, 0, 0.88f, 2900, 2000, 0.7f, 36, 3f);
        return b;
    }

    /// <summary>New best score: a brass fanfare with a timpani hit and a cymbal.</summary>
    public static float[] BestScore()
    {
        var b = Buf(1.5f);
        int[] run = [67, 72, 76];
        for (int i = 0; i < run.Length; i++)
            Brass(b, i * 0.13f, 0.12f, run[i], 0.35f);
        // Equals 3 x 0.13, the moment a fourth pickup note would fall, so the chord lands on the
        // beat. If the step in the loop above changes, this must change with it.
        float hit = 0.39f;
        int[] chord = [72, 76, 79, 84];
        // The top note gets 0.32 against 0.22 for the others, so the melody ends clearly on it.
        for (int i = 0; i < chord.Length; i++)
            Brass(b, hit, 1.08f, chord[i], i == chord.Length - 1 ? 0.32f : 0.22f);
        Fx.Tone(b, R, hit, 0.8f, 110, 88, Wave.Sine, 0.6f, attack: 0.003f, decay: 3f);
        Fx.Noise(b, R, hit, 1.05f, 37, 0.22f, hp: 5000, attack: 0.003f, decay: 3f, release: 0.1f);
        Fx.BellNote(b, R, hit, 0.8f, 96, 0.2f, ratio: 3.5f, index: 1.5f, decay: 4f);
        return b;
    }

    /// <summary>
    /// Plays one brass note as two saws, the second 0.3 percent sharp, duller and quieter. Near 523
    /// Hz that is about 1.6 Hz apart, a slow beating that sounds like more than one player.
    /// </summary>
    static void Brass(float[] b, float at, float dur, int midi, float gain)
    {
        float f = Osc.MidiToHz(midi);
        // An end pitch of 0 makes Fx.Tone hold the start pitch. The release scales with the note,
        // 0.048 s for 0.12 s, and is capped at 0.2 s for the long chord; vibrato is kept for notes
        // over half a second.
        Fx.Tone(b, R, at, dur, f, 0, Wave.Saw, gain, attack: 0.025f, decay: 0.8f, release: Math.Min(0.2f, dur * 0.4f),
            vibRate: 5.5f, vibDepth: dur > 0.5f ? 0.12f : 0f, lowpass: 2400);
        Fx.Tone(b, R, at, dur, f * 1.003f, 0, Wave.Saw, gain * 0.6f, attack: 0.03f, decay: 0.8f, release: Math.Min(0.2f, dur * 0.4f),
            lowpass: 1600);
    }

    /// <summary>Coin: a short bright two-note ding (played at pitches 0.75-0.95, so it sits a little high).</summary>
    public static float[] Coin()
    {
        var b = Buf(0.34f);
        Fx.Tone(b, R, 0, 0.07f, 1175, 0, Wave.Square, 0.35f, attack: 0.001f, decay: 0.5f, release: 0.008f, lowpass: 7000);
        Fx.Tone(b, R, 0, 0.07f, 1175, 0, Wave.Sine, 0.4f, attack: 0.001f, decay: 0.5f, release: 0.008f);
        // Enters 5 ms before the first note ends, so no gap is heard between the two. The sine
        // under each square strengthens its fundamental.
        Fx.Tone(b, R, 0.065f, 0.27f, 1568, 0, Wave.Square, 0.35f, attack: 0.001f, decay: 3.5f, release: 0.01f, lowpass: 7000);
        Fx.Tone(b, R, 0.065f, 0.27f, 1568, 0, Wave.Sine, 0.45f, attack: 0.001f, decay: 3f, release: 0.01f);
        return b;
    }

    /// <summary>Key: a metallic jingle.</summary>
    public static float[] Key()
    {
        var b = Buf(0.5f);
        float[] times = [0f, 0.07f, 0.15f];
        for (int i = 0; i < times.Length; i++)
        {
            // With each strike this bell climbs 170 Hz while its partner drops 90 Hz, so the gap
            // narrows from 750 to 490 to 230 Hz and no two strikes sound alike.
            Fx.Bell(b, R, times[i], 0.33f, 2400f + 170f * i, 0.35f, ratio: 1.41f, index: 2f, decay: 5f);
            Fx.Bell(b, R, times[i] + 0.004f, 0.3f, 3150f - 90f * i, 0.25f, ratio: 1.41f, index: 2f, decay: 5f);
        }
        Fx.BellNote(b, R, 0.15f, 0.35f, 93, 0.3f, ratio: 1f, index: 0.6f, decay: 4f);
        return b;
    }

    /// <summary>Power-up: a warbling rising sweep that lands on a bell.</summary>
    public static float[] PowerUp()
    {
        var b = Buf(0.7f);
        Fx.Tone(b, R, 0, 0.5f, 300, 1200, Wave.Square, 0.4f, attack: 0.005f, decay: 1f, release: 0.05f, vibRate: 16, vibDepth: 1.5f, lowpass: 4000);
        Fx.Tone(b, R, 0, 0.5f, 600, 2400, Wave.Sine, 0.2f, attack: 0.005f, decay: 1f, release: 0.05f, vibRate: 16, vibDepth: 1.5f);
        // Enters 80 ms before the sweep ends and rings to the end of the buffer, so a longer bell
        // would be cut unless Buf grows too.
        Fx.BellNote(b, R, 0.42f, 0.28f, 88, 0.45f, ratio: 2f, index: 1.2f, decay: 4f);
        return b;
    }

    /// <summary>Landing: a low thud with a scuff.</summary>
    public static float[] Land()
    {
        var b = Buf(0.22f);
        Fx.Tone(b, R, 0, 0.2f, 110, 45, Wave.Sine, 1f, attack: 0.002f, decay: 4f, glide: 0.08f);
        // The low-pass sinks from 600 to 200 Hz, keeping this layer part of the thud; the scuff is
        // the separate high-passed noise after it.
        Fx.Noise(b, R, 0, 0.1f, 38, 0.5f, lp0: 600, lp1: 200, attack: 0.001f, decay: 5f);
        Fx.Noise(b, R, 0, 0.06f, 39, 0.15f, hp: 1500, attack: 0.001f, decay: 4f);
        return b;
    }

    /// <summary>Train horn: a three-tone chord, slightly sagging as it ends.</summary>
    public static float[] TrainHorn()
    {
        var b = Buf(1.4f);
        float[] tones = [277f, 330f, 415f];
        // Each tone falls to 97 percent of its pitch, about half a semitone (277 to roughly 269
        // Hz). Using one ratio for all three keeps the chord's intervals intact while it sags.
        for (int i = 0; i < tones.Length; i++)
            Fx.Tone(b, R, 0, 1.38f, tones[i], tones[i] * 0.97f, Wave.Saw, 0.35f, attack: 0.06f, decay: 0.4f, release: 0.25f,
                tremRate: 5, tremDepth: 0.1f, lowpass: 1800);
        Fx.Noise(b, R, 0, 1.38f, 40, 0.1f, lp0: 1500, attack: 0.06f, decay: 0.5f, release: 0.25f);
        return b;
    }
}
