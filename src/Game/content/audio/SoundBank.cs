using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// Every sound of the game, synthesised at start-up. Clips are named like the registry fields that hold them
/// ("audioCoin", ...). <see cref="Music"/> holds the menu tune (entry 0) and the run tunes; the bonus road tune
/// and the save-me countdown are loops too, the rest are one-shots.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Sample rate of the tunes and the two effect loops.</summary>
    public const int MusicRate = 22050;
    /// <summary>Sample rate of the one-shot effects.</summary>
    public const int EffectRate = EffectSounds.Rate;
    /// <summary>Peak level of the one-shot effects; the tunes peak a little higher.</summary>
    public const float EffectPeak = 0.7f;
    /// <summary>Loudest RMS of a one-shot effect, a little under the tunes' (about 0.2).</summary>
    public const float EffectMaxRms = 0.16f;

    readonly Dictionary<string, AudioClip> byName;

    SoundBank(Dictionary<string, AudioClip> clips, List<AudioClip> music, List<AudioClip> effects, List<AudioClip> loops)
    {
        byName = clips;
        Music = music;
        Effects = effects;
        Loops = loops;
    }

    public AudioClip AudioRoadBonus => byName["audioRoadBonus"];
    public AudioClip AudioButton => byName["audioButton"];
    public AudioClip AudioTapPlay => byName["audioTapPlay"];
    public AudioClip AudioOpenBox => byName["audioOpenBox"];
    public AudioClip AudioSwipeMove => byName["audioSwipeMove"];
    public AudioClip AudioSwipeUp => byName["audioSwipeUp"];
    public AudioClip AudioSwipeDown => byName["audioSwipeDown"];
    public AudioClip AudioUpSkis => byName["audioUpSkis"];
    public AudioClip AudioCollider => byName["audioCollider"];
    public AudioClip AudioColliderDie => byName["audioColliderDie"];
    public AudioClip AudioSurprise => byName["audioSurprise"];
    public AudioClip AudioShowMessage => byName["audioShowMessage"];
    public AudioClip AudioRocket => byName["audioRocket"];
    public AudioClip AudioCable => byName["audioCable"];
    public AudioClip AudioTrapoline => byName["audioTrapoline"];
    public AudioClip AudioBrokenGlass => byName["audioBrokenGlass"];
    public AudioClip AudioParReborn => byName["audioParReborn"];
    public AudioClip AudioParColSkis => byName["audioParColSkis"];
    public AudioClip AudioBonusText => byName["audioBonusText"];
    public AudioClip AudioEatBonusBox => byName["audioEatBonusBox"];
    public AudioClip AudioPoStart => byName["audioPoStart"];
    public AudioClip AudioPoNear => byName["audioPoNear"];
    public AudioClip AudioPoFar => byName["audioPoFar"];
    public AudioClip AudioSaveMe => byName["audioSaveMe"];
    public AudioClip AudioBestScore => byName["audioBestScore"];
    public AudioClip AudioCoin => byName["audioCoin"];
    public AudioClip AudioKey => byName["audioKey"];
    public AudioClip AudioPowerUp => byName["audioPowerUp"];
    public AudioClip AudioLand => byName["audioLand"];
    public AudioClip AudioTrainHorn => byName["audioTrainHorn"];

    /// <summary>Background tunes: entry 0 the menu, entries 1 and 2 the runs. All loop seamlessly.</summary>
    public List<AudioClip> Music { get; }

    /// <summary>The one-shot effects.</summary>
    public IReadOnlyList<AudioClip> Effects { get; }

    /// <summary>Effect clips that are played looping: the bonus road tune and the save-me countdown.</summary>
    public IReadOnlyList<AudioClip> Loops { get; }

    /// <summary>A clip by name, or null.</summary>
    public AudioClip? Find(string name) => byName.GetValueOrDefault(name);

    static readonly (string Name, Func<float[]> Render)[] OneShots =
    [
        ("audioButton", EffectSounds.Button),
        ("audioTapPlay", EffectSounds.TapPlay),
        ("audioOpenBox", EffectSounds.OpenBox),
        ("audioSwipeMove", EffectSounds.SwipeMove),
        ("audioSwipeUp", EffectSounds.SwipeUp),
        ("audioSwipeDown", EffectSounds.SwipeDown),
        ("audioUpSkis", EffectSounds.UpSkis),
        ("audioCollider", EffectSounds.Collider),
        ("audioColliderDie", EffectSounds.ColliderDie),
        ("audioSurprise", EffectSounds.Surprise),
        ("audioShowMessage", EffectSounds.ShowMessage),
        ("audioRocket", EffectSounds.Rocket),
        ("audioCable", EffectSounds.Cable),
        ("audioTrapoline", EffectSounds.Trapoline),
        ("audioBrokenGlass", EffectSounds.BrokenGlass),
        ("audioParReborn", EffectSounds.ParReborn),
        ("audioParColSkis", EffectSounds.ParColSkis),
        ("audioBonusText", EffectSounds.BonusText),
        ("audioEatBonusBox", EffectSounds.EatBonusBox),
        ("audioPoStart", EffectSounds.PoStart),
        ("audioPoNear", EffectSounds.PoNear),
        ("audioPoFar", EffectSounds.PoFar),
        ("audioBestScore", EffectSounds.BestScore),
        ("audioCoin", EffectSounds.Coin),
        ("audioKey", EffectSounds.Key),
        ("audioPowerUp", EffectSounds.PowerUp),
        ("audioLand", EffectSounds.Land),
        ("audioTrainHorn", EffectSounds.TrainHorn),
    ];

    /// <summary>Synthesises every clip on the thread pool; the result is the same on every call.</summary>
    public static SoundBank Build()
    {
        var b = new Builder();
        b.Run();

        var clips = new Dictionary<string, AudioClip>(OneShots.Length + Builder.SongCount);
        var effects = new List<AudioClip>(OneShots.Length);
        for (int e = 0; e < OneShots.Length; e++)
        {
            var clip = new AudioClip(OneShots[e].Name, b.OneShots[e], EffectRate);
            clips[clip.Name] = clip;
            effects.Add(clip);
        }
        var music = new List<AudioClip>(3);
        var loops = new List<AudioClip>(2);
        for (int s = 0; s < Builder.SongCount; s++)
        {
            var song = b.Songs[s]!;
            var clip = new AudioClip(song.Name, b.Mixed[s], song.SampleRate);
            clips[clip.Name] = clip;
            if (s < 3) music.Add(clip);
            else loops.Add(clip);
        }
        return new SoundBank(clips, music, effects, loops);
    }

    /// <summary>
    /// Runs the jobs of one build on the calling thread and pool threads: first the tunes are parsed (one job each),
    /// then every effect, then every track of every tune; whoever finishes a tune's last track mixes it.
    /// Each job writes only its own outputs, and tunes are mixed in track order, so the result does not depend on timing.
    /// </summary>
    sealed class Builder
    {
        public const int SongCount = 5;
        const int MaxTracks = 8;

        public readonly Song?[] Songs = new Song?[SongCount];
        public readonly short[][] Mixed = new short[SongCount][];
        public readonly short[][] OneShots = new short[SoundBank.OneShots.Length][];
        const int WarmUps = 1;
        readonly float[][][] tracks = new float[SongCount][][];
        readonly int[] remaining = new int[SongCount];
        readonly int total = WarmUps + SongCount + SoundBank.OneShots.Length + SongCount * MaxTracks;
        readonly ManualResetEventSlim finished = new(false);
        int next = -1, done;
        volatile Exception? failure;

        static Song MakeSong(int s) => s switch
        {
            0 => Content.Songs.Menu(),
            1 => Content.Songs.RunA(),
            2 => Content.Songs.RunB(),
            3 => Content.Songs.BonusRoad(),
            _ => Content.Songs.SaveMe(),
        };

        public void Run()
        {
            int helpers = Math.Clamp(Environment.ProcessorCount - 1, 0, 15);
            for (int h = 0; h < helpers; h++) ThreadPool.UnsafeQueueUserWorkItem(static self => self.Work(), this, false);
            Work();
            finished.Wait();
            if (failure != null) throw new InvalidOperationException("sound synthesis failed", failure);
        }

        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < total)
            {
                try
                {
                    if (failure == null) Job(i);
                }
                catch (Exception e)
                {
                    failure ??= e;
                }
                if (Interlocked.Increment(ref done) == total) finished.Set();
            }
        }

        void Job(int i)
        {
            if (i < WarmUps)
            {
                // compile the note and mixing code while the tunes are being parsed, before every track needs it
                var scratch = new float[64];
                Voice.Render(scratch, 32, 60, Patch.Default with { Sine = 1 }, MusicRate);
                Voice.AddWrapped(scratch, 0, scratch, 1f);
                return;
            }
            i -= WarmUps;
            if (i < SongCount)
            {
                var made = MakeSong(i);
                if (made.Tracks.Count > MaxTracks) throw new InvalidOperationException($"{made.Name} has more than {MaxTracks} tracks");
                tracks[i] = new float[made.Tracks.Count][];
                remaining[i] = made.Tracks.Count;
                Volatile.Write(ref Songs[i], made);
                return;
            }
            i -= SongCount;
            if (i < OneShots.Length)
            {
                OneShots[i] = Fx.Finish(SoundBank.OneShots[i].Render(), EffectRate, EffectPeak, EffectMaxRms);
                return;
            }
            i -= OneShots.Length;
            // track slots run track-major (the first track of every tune, then the second ...), so the heavy
            // tracks listed first in each tune start first
            int s = i % SongCount, t = i / SongCount;
            Song? song;
            var spin = new SpinWait();
            while ((song = Volatile.Read(ref Songs[s])) == null)
            {
                if (failure != null) return;
                spin.SpinOnce();
            }
            if (t >= song.Tracks.Count) return;
            tracks[s][t] = song.RenderTrack(t);
            if (Interlocked.Decrement(ref remaining[s]) == 0) Mixed[s] = song.Mix(tracks[s]);
        }
    }
}

