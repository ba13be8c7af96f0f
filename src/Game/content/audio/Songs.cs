/*
 * Builds each tune from pattern strings and synth settings: a call allocates a new Song, fills in
 * its tracks and ends in Prepare. Prepare must run before rendering because it fills the per-step
 * chord table that the chord, bass and arp parts read, and it throws FormatException on an unknown
 * chord or a token count that does not divide 16. RenderTrack then renders each track, and Mix
 * takes the buffers in track order and scales each to its Level, so a patch shapes tone while
 * Level sets balance. Pattern lists and DrumOrder repeat by bar index, so their lengths must line
 * up with Chords.
 */
namespace Dashling.Game.Content;

/// <summary>The game's tunes: the menu loop, two run loops, the bonus road loop and the save-me countdown loop.</summary>
internal static class Songs
{
    // ---- instruments ----

    static Patch ElectricPiano => Patch.Default with
    {
        Sine = 1f, Triangle = 0.15f, Fm = 1.1f, FmRatio = 1f, FmDecay = 0.35f,
        Attack = 0.003f, Decay = 0.9f, Sustain = 0.3f, Release = 0.25f,
    };

    /// <summary>
    /// Plays the menu hook at the full 22050 Hz. Its notes start on even steps, so with EchoSteps =
    /// 3 the first echo falls on an odd step and picks up the swing: a note at step 0 echoes at
    /// 3.16 * 3445.5, sample 10888, while the second echo at step 6 stays straight. The echo gains
    /// are 0.32 and then 0.32 * 0.32, about 0.10.
    /// </summary>
    static Patch Flute => Patch.Default with
    {
        Triangle = 0.8f, Sine = 0.5f, Fm = 0.3f, FmRatio = 2f, FmDecay = 0.08f,
        Attack = 0.025f, Decay = 0.5f, Sustain = 0.55f, Release = 0.18f,
        VibratoRate = 5f, VibratoDepth = 0.15f, VibratoDelay = 0.2f,
    };

    /// <summary>
    /// Shared by the bass lines of Menu and SaveMe, so an edit changes both tunes. Both tracks are
    /// half rate, 11025 Hz, which cannot carry anything above about 5.5 kHz; a much brighter
    /// setting would need HalfRate turned off there. BassNote puts each root in the octave starting
    /// at Register: from 36 in Menu, C is 36 and A is 45; from 33 in SaveMe, A is 33 and E is 40.
    /// </summary>
    static Patch SoftBass => Patch.Default with
    {
        Sine = 0.8f, Triangle = 0.5f, Saw = 0.2f, Cutoff = 700f, TwoPole = true,
        Attack = 0.006f, Decay = 0.5f, Sustain = 0.55f, Release = 0.08f,
    };

    /// <summary>
    /// Shared by RunA and BonusRoad, where Gate and Duck on the track, not the patch, set how
    /// clipped and pumping the line is. A two-step note in RunA is held for 2 * 2584 * 0.8 / 2 =
    /// 2067 half-rate samples, about 0.19 s, and in BonusRoad for about 0.14 s. Envelope changes
    /// therefore have to work within notes that short.
    /// </summary>
    static Patch SawBass => Patch.Default with
    {
        Saw = 1f, Sub = 0.7f, Cutoff = 220f, CutoffEnv = 1600f, CutoffDecay = 0.09f, TwoPole = true,
        Attack = 0.003f, Decay = 0.2f, Sustain = 0.55f, Release = 0.04f,
    };

    /// <summary>
    /// Used by RunB's octave bass, whose four patterns repeat every four bars over twelve chords.
    /// The pattern ending "5 8 3 8" thus falls on D, D and B7, and its tokens follow the chord:
    /// over B7 the root is 35, so "5" gives 42, "3" gives 39 and "8" gives 47. A two-step note is
    /// held for about 0.15 s.
    /// </summary>
    static Patch ChipBass => Patch.Default with
    {
        Square = 0.8f, Sub = 0.5f, Duty = 0.5f, Cutoff = 900f, CutoffEnv = 900f, CutoffDecay = 0.08f, TwoPole = true,
        Attack = 0.002f, Decay = 0.15f, Sustain = 0.6f, Release = 0.03f,
    };

    /// <summary>
    /// Struck five times a bar in RunA, on steps 0, 3, 6, 10 and 13. The strikes last 3 or 4 steps,
    /// so each chord needs just two gate lengths, 2325 and 3100 half-rate samples, and the tune's
    /// 60 strikes come from 12 rendered sounds. Voices enter 44 samples apart, which makes a triad
    /// 88 samples longer than a single note.
    /// </summary>
    static Patch Stab => Patch.Default with
    {
        Saw = 1f, Detune = 14f, Cutoff = 900f, CutoffEnv = 3000f, CutoffDecay = 0.14f, TwoPole = true,
        Attack = 0.004f, Decay = 0.22f, Sustain = 0.25f, Release = 0.1f,
    };

    /// <summary>
    /// Carries RunA's hook, with notes held from about 0.22 s (two steps) to 0.65 s (six steps).
    /// The echoes come 3 and 6 steps after each note at gains 0.35 and 0.12, so in the first bar
    /// the echo of the opening E5 lands exactly on the second E5. Echoes reuse the rendered sound
    /// and only add it again at a lower gain.
    /// </summary>
    static Patch PluckLead => Patch.Default with
    {
        Square = 0.6f, Saw = 0.4f, Cutoff = 1400f, CutoffEnv = 3800f, CutoffDecay = 0.12f, KeyTrack = 0.5f,
        Attack = 0.003f, Decay = 0.3f, Sustain = 0.45f, Release = 0.1f,
        VibratoRate = 5.5f, VibratoDepth = 0.12f, VibratoDelay = 0.22f,
    };

    /// <summary>
    /// Plays RunB's lead, whose notes all start on even steps, so the single echo three steps later
    /// falls on an odd step where no lead note begins. The F#5 at step 190 echoes at step 193 of a
    /// 192-step loop, so its start lies past the end of the buffer and relies on AddWrapped to
    /// place it.
    /// </summary>
    static Patch ChipLead => Patch.Default with
    {
        Square = 1f, Duty = 0.25f, Cutoff = 5200f,
        Attack = 0.002f, Decay = 0.18f, Sustain = 0.7f, Release = 0.05f,
        VibratoRate = 6f, VibratoDepth = 0.22f, VibratoDelay = 0.15f,
    };

    /// <summary>
    /// Plays BonusRoad's lead, written with eight tokens a bar, so one token is two steps and is
    /// held for about 0.18 s; the closing E6 spans four tokens, about 0.74 s. A sound is cached by
    /// pitch and gate within a track, so repeated notes come out identical.
    /// </summary>
    static Patch BrightLead => Patch.Default with
    {
        Saw = 0.6f, Square = 0.5f, Detune = 7f, Cutoff = 2200f, CutoffEnv = 2500f, CutoffDecay = 0.2f, KeyTrack = 0.4f,
        Attack = 0.005f, Decay = 0.4f, Sustain = 0.6f, Release = 0.12f,
        VibratoRate = 5.5f, VibratoDepth = 0.15f, VibratoDelay = 0.25f,
    };

    /// <summary>
    /// Shared by the arps of Menu, RunA and BonusRoad, all at full rate. Arp numbers index the
    /// sorted voicing, not the chord's degrees: Cadd9 around 76 voices as 72, 74, 76, 79, so 0, 1,
    /// 2 play C, D, E. Past the top the index moves up an octave: D around 74 is 69, 74, 78, so 4
    /// gives 74 + 12 = 86.
    /// </summary>
    static Patch Bell => Patch.Default with
    {
        Sine = 1f, Fm = 1.3f, FmRatio = 4f, FmDecay = 0.1f,
        Attack = 0.002f, Decay = 0.22f, Sustain = 0f, Release = 0.18f,
    };

    /// <summary>
    /// Plays one note on every 16th of RunB, each held for 2362.5 * 0.7 = 1653 samples, about 75
    /// ms, so slow envelope settings would have no time to develop. Over Em (64, 67, 71) index 3 is
    /// already the next octave, 76, but over the four-note B7 (63, 66, 69, 71) it is still the top
    /// tone, 71.
    /// </summary>
    static Patch ChipArp => Patch.Default with
    {
        Square = 1f, Duty = 0.125f, Cutoff = 4000f,
        Attack = 0.002f, Decay = 0.08f, Sustain = 0.3f, Release = 0.03f,
    };

    /// <summary>
    /// Shared by RunA, RunB, BonusRoad and SaveMe, all at half rate. A lone "x" is one token
    /// covering 16 steps, held for 92% of the bar: 20284 of 22048 half-rate samples in SaveMe. If a
    /// bar is given two chord symbols, RenderNotes splits the token and strikes the pad again at
    /// the change, so the attack is heard twice.
    /// </summary>
    static Patch Pad => Patch.Default with
    {
        Saw = 0.5f, Triangle = 0.5f, Detune = 9f, Cutoff = 1300f, TwoPole = true,
        Attack = 0.3f, Decay = 1f, Sustain = 0.8f, Release = 0.4f,
    };

    // ---- tunes ----

    /// <summary>Relaxed and friendly: shuffled shaker, electric piano, a fluty whistled hook. 96 bpm, C major, 8 bars.</summary>
    public static Song Menu() => new Song
    {
        Name = "musicMenu", Bpm = 96, Swing = 0.16f, Peak = 0.86f,
        Chords = ["Cadd9", "G", "Am7", "Fmaj7", "Cadd9", "G", "Fmaj7", "Gsus4 G"],
        Tracks =
        [
            new Track { Part = Part.Chords, Level = -18, HalfRate = true, Patch = ElectricPiano, Register = 62, Gate = 0.95f, Lines = ["x.....x.....o..."] },
            new Track
            {
                Part = Part.Lead, Level = -13, Patch = Flute, EchoSteps = 3, EchoGain = 0.32f, EchoCount = 2,
                Lines =
                [
                    "E5 G5 . A5 G5 . E5 .",
                    "D5 . . . - . C5 D5",
                    "E5 G5 . A5 G5 . C6 .",
                    "A5 . G5 . E5 . . .",
                    "E5 G5 . A5 G5 . E5 .",
                    "D5 . . . G4 . B4 D5",
                    "C5 . A4 . C5 . E5 .",
                    "D5 . . . . . - -",
                ],
            },
            new Track { Part = Part.Arp, Level = -24, Patch = Bell, Register = 76, Lines = ["- . 0 . - . 1 . - . 2 . - . 1 ."] },
            new Track { Part = Part.Bass, Level = -14, HalfRate = true, Patch = SoftBass, Register = 36, Lines = ["R . . . . . R . 5 . . . 8 . 5 ."] },
            new Track
            {
                Part = Part.Drums, Level = -17, DrumOrder = [0, 0, 0, 1, 0, 0, 0, 2],
                DrumBars =
                [
                    new DrumBar { Kick = "x.......x.......", Rim = "....x.......x...", Shaker = "o.x.o.x.o.x.o.x." },
                    new DrumBar { Kick = "x.......x.....o.", Rim = "....x.......x...", Shaker = "o.x.o.x.o.x.o.x." },
                    new DrumBar { Kick = "x.......x.x.....", Rim = "....x.......x.oo", Shaker = "o.x.o.x.o.x.o.x." },
                ],
            },
        ],
    }.Prepare();

    /// <summary>Driving four-on-the-floor in A minor at 128 bpm: pumping saw bass, supersaw stabs, a syncopated pluck hook. 12 bars.</summary>
    public static Song RunA() => new Song
    {
        Name = "musicRun1", Bpm = 128,
        Chords = ["Am", "F", "C", "G", "Am", "F", "C", "G", "Dm", "F", "G", "E"],
        Tracks =
        [
            new Track { Part = Part.Chords, Level = -18, HalfRate = true, Patch = Stab, Register = 64, Duck = 0.5f, Gate = 0.6f, Lines = ["x..x..x...x..x.."] },
            new Track { Part = Part.Chords, Level = -23, HalfRate = true, Patch = Pad, Register = 60, Duck = 0.35f, Lines = ["-", "-", "-", "-", "-", "-", "-", "-", "x", "x", "x", "x"] },
            new Track
            {
                Part = Part.Lead, Level = -14, Patch = PluckLead, EchoSteps = 3, EchoGain = 0.35f, EchoCount = 2,
                Lines =
                [
                    "E5 . . E5 . . G5 . . A5 . . G5 . E5 .",
                    "C5 . . C5 . . D5 . . E5 . . - . - .",
                    "E5 . . E5 . . G5 . . C6 . . B5 . G5 .",
                    "B5 . . A5 . . G5 . . D5 . . - . - .",
                    "E5 . . E5 . . G5 . . A5 . . G5 . E5 .",
                    "C5 . . C5 . . D5 . . E5 . . F5 . E5 .",
                    "G5 . . E5 . . G5 . . C6 . . D6 . C6 .",
                    "B5 . . . . . G5 . . . D5 . - . - .",
                    "F5 . . . E5 . D5 . . . A4 . . . - .",
                    "C5 . . . D5 . F5 . . . A5 . . . - .",
                    "B5 . . . A5 . G5 . . . D6 . . . B5 .",
                    "G#5 . . . . . B5 . . . E5 . . . - .",
                ],
            },
            new Track
            {
                Part = Part.Arp, Level = -22, Patch = Bell, Register = 72,
                Lines = ["-", "-", "-", "-", "-", "-", "-", "-",
                         "0 1 2 3 2 1 0 1 0 1 2 3 2 1 0 1", "0 1 2 3 2 1 0 1 0 1 2 3 2 1 0 1",
                         "0 1 2 3 2 1 0 1 0 1 2 3 2 1 0 1", "0 1 2 3 4 3 2 1 0 1 2 3 4 3 2 1"],
            },
            new Track { Part = Part.Bass, Level = -13, HalfRate = true, Patch = SawBass, Register = 33, Duck = 0.55f, Gate = 0.8f, Lines = ["R R 8 R R R 8 R"] },
            new Track
            {
                Part = Part.Drums, Level = -13, DrumOrder = [0, 0, 0, 0, 0, 0, 0, 1, 2, 2, 2, 3],
                DrumBars =
                [
                    new DrumBar { Kick = "x...x...x...x...", Clap = "....x.......x...", Hat = "o.x.o.x.o.x.o.x." },
                    new DrumBar { Kick = "x...x...x...x...", Clap = "....x.......x...", Hat = "o.x.o.x.o.x.o.x.", Snare = "..............oo" },
                    new DrumBar { Kick = "x...x...x...x...", Clap = "....x.......x...", Hat = "xoxoxoxoxoxoxoxo", OpenHat = "..x...x...x...x." },
                    new DrumBar { Kick = "x...x...x...x.x.", Clap = "....x...........", Hat = "xoxoxoxo........", Snare = "........o.o.xxXX" },
                ],
            },
        ],
    }.Prepare();

    /// <summary>Bright chiptune rock in E minor at 140 bpm: octave-bouncing bass, 16th arpeggios, a square-wave hook. 12 bars.</summary>
    public static Song RunB() => new Song
    {
        Name = "musicRun2", Bpm = 140,
        Chords = ["Em", "C", "G", "D", "Em", "C", "G", "D", "Am", "C", "D", "B7"],
        Tracks =
        [
            new Track { Part = Part.Chords, Level = -23, HalfRate = true, Patch = Pad, Register = 62, Lines = ["-", "-", "-", "-", "-", "-", "-", "-", "x", "x", "x", "x"] },
            new Track
            {
                Part = Part.Lead, Level = -14, Patch = ChipLead, EchoSteps = 3, EchoGain = 0.3f, EchoCount = 1,
                Lines =
                [
                    "E5 . E5 . B5 . . . A5 . G5 . F#5 . G5 .",
                    "E5 . . . . . . . - . G5 . A5 . B5 .",
                    "D6 . D6 . B5 . . . A5 . G5 . A5 . B5 .",
                    "A5 . . . . . . . - . F#5 . G5 . A5 .",
                    "E5 . E5 . B5 . . . A5 . G5 . F#5 . G5 .",
                    "E5 . . . . . . . - . E5 . F#5 . G5 .",
                    "D5 . G5 . B5 . D6 . C6 . B5 . A5 . G5 .",
                    "F#5 . . . . . . . A5 . . . D6 . . .",
                    "C6 . . . B5 . A5 . . . E5 . . . A5 .",
                    "G5 . . . E5 . C5 . . . E5 . G5 . . .",
                    "F#5 . . . A5 . D6 . . . C6 . B5 . A5 .",
                    "D#5 . . . F#5 . . . B5 . . . A5 . F#5 .",
                ],
            },
            new Track { Part = Part.Arp, Level = -21, Patch = ChipArp, Register = 67, Gate = 0.7f, Lines = ["0 1 2 3 4 3 2 1 0 1 2 3 4 3 2 1"] },
            new Track { Part = Part.Bass, Level = -14, HalfRate = true, Patch = ChipBass, Register = 33, Gate = 0.7f, Lines = ["R 8 R 8 R 8 R 8", "R 8 R 8 R 8 5 8", "R 8 R 8 R 8 R 8", "R 8 R 8 5 8 3 8"] },
            new Track
            {
                Part = Part.Drums, Level = -12, DrumOrder = [0, 0, 0, 1, 0, 0, 0, 1, 2, 2, 2, 3],
                DrumBars =
                [
                    new DrumBar { Kick = "x.......x.x.....", Snare = "....x.......x...", Hat = "x.o.x.o.x.o.x.o." },
                    new DrumBar { Kick = "x.......x.x.....", Snare = "....x.......x.o.", Hat = "x.o.x.o.x.o.x.o.", OpenHat = "..............x." },
                    new DrumBar { Kick = "x...x...x...x...", Snare = "....x.......x...", Hat = "x.o.x.o.x.o.x.o.", OpenHat = "..x...x...x...x." },
                    new DrumBar { Kick = "x...x...x...x...", Snare = "....x...o.o.xxXX", Hat = "x.o.x.o.........", Clap = "............x..." },
                ],
            },
        ],
    }.Prepare();

    /// <summary>The bonus road: a bright dance loop in D major at 150 bpm with bell arpeggios and offbeat bass. 8 bars.</summary>
    public static Song BonusRoad() => new Song
    {
        Name = "audioRoadBonus", Bpm = 150, Peak = 0.85f,
        Chords = ["D", "A", "Bm", "G", "D", "A", "G", "A"],
        Tracks =
        [
            new Track { Part = Part.Chords, Level = -22, HalfRate = true, Patch = Pad, Register = 62, Duck = 0.4f, Lines = ["x"] },
            new Track
            {
                Part = Part.Lead, Level = -15, Patch = BrightLead, EchoSteps = 3, EchoGain = 0.3f, EchoCount = 2,
                Lines =
                [
                    "F#5 A5 D6 . C#6 . A5 .",
                    "E5 . A5 . C#6 . B5 .",
                    "D6 . . . B5 . F#5 .",
                    "G5 . B5 . D6 . . .",
                    "F#5 A5 D6 . C#6 . A5 .",
                    "E5 . A5 . C#6 . E6 .",
                    "D6 . B5 . G5 . B5 .",
                    "C#6 . . . E6 . . .",
                ],
            },
            new Track { Part = Part.Arp, Level = -17, Patch = Bell, Register = 74, Lines = ["0 1 2 4 2 1 0 1 0 1 2 4 2 1 0 1"] },
            new Track { Part = Part.Bass, Level = -14, HalfRate = true, Patch = SawBass, Register = 38, Duck = 0.45f, Gate = 0.7f, Lines = ["- R - R - R - 8"] },
            new Track
            {
                Part = Part.Drums, Level = -12, DrumOrder = [0, 0, 0, 0, 0, 0, 0, 1],
                DrumBars =
                [
                    new DrumBar { Kick = "x...x...x...x...", Clap = "....x.......x...", OpenHat = "..x...x...x...x.", Shaker = "xoxoxoxoxoxoxoxo" },
                    new DrumBar { Kick = "x...x...x...x...", Clap = "....x.......x.xx", OpenHat = "..x...x...x.....", Shaker = "xoxoxoxoxoxoxoxo" },
                ],
            },
        ],
    }.Prepare();

    /// <summary>The save-me countdown: a clock ticking over a soft heartbeat and a swelling minor pad. 120 bpm, 2 bars.</summary>
    public static Song SaveMe() => new Song
    {
        Name = "audioSaveMe", Bpm = 120, Peak = 0.72f,
        Chords = ["Am", "E7"],
        Tracks =
        [
            new Track { Part = Part.Chords, Level = -17, HalfRate = true, Patch = Pad, Register = 64, Lines = ["x"] },
            new Track { Part = Part.Bass, Level = -18, HalfRate = true, Patch = SoftBass, Register = 33, Lines = ["R . . . . . . . R . . . . . . ."] },
            new Track
            {
                Part = Part.Drums, Level = -15,
                DrumBars = [new DrumBar { Tick = "x...x...x...x...", Tock = "..x...x...x...x.", Kick = "o..o....o..o...." }],
            },
        ],
    }.Prepare();
}
