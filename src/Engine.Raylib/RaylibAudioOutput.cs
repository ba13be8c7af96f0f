using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// Plays sound players through raylib. A clip becomes a raylib sound the first time it plays (kept in
/// <see cref="AudioClip.BackendHandle"/>); each player gets its own alias of that sound as its voice, so several
/// players can sound the same clip at once with their own volume and pitch. Looping voices are restarted in
/// <see cref="Pump"/> when they run out.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    sealed class ClipSound { public Sound Sound; public bool Valid; }

    sealed class Voice
    {
        public AudioPlayer Player = null!;
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public bool Loop;
        public bool Playing;
    }

    readonly Dictionary<AudioPlayer, Voice> voices = new();
    readonly List<Voice> voiceList = new();
    readonly List<AudioClip> clips = new();
    bool closed;

    public int VoiceCount => voiceList.Count;

    public void Play(AudioPlayer player, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (closed) return;
        var sound = SoundOf(clip);
        if (sound == null) return;
        if (!voices.TryGetValue(player, out var v))
        {
            v = new Voice { Player = player };
            voices[player] = v;
            voiceList.Add(v);
        }
        if (v.Clip != clip || !v.HasAlias)
        {
            if (v.HasAlias) { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); v.HasAlias = false; }
            v.Alias = Raylib.LoadSoundAlias(sound.Sound);
            v.HasAlias = true;
            v.Clip = clip;
        }
        Raylib.StopSound(v.Alias);
        Raylib.SetSoundVolume(v.Alias, volume);
        Raylib.SetSoundPitch(v.Alias, pitch);
        Raylib.PlaySound(v.Alias);
        v.Loop = loop;
        v.Playing = true;
    }

    public void Stop(AudioPlayer player)
    {
        if (closed || !voices.TryGetValue(player, out var v)) return;
        v.Playing = false;
        if (v.HasAlias) Raylib.StopSound(v.Alias);
    }

    public void Update(AudioPlayer player, float volume, float pitch)
    {
        if (closed || !voices.TryGetValue(player, out var v) || !v.HasAlias) return;
        Raylib.SetSoundVolume(v.Alias, volume);
        Raylib.SetSoundPitch(v.Alias, pitch);
    }

    /// <summary>Restarts looping voices that ran out and frees the voices of destroyed players.</summary>
    public void Pump()
    {
        if (closed) return;
        for (int i = voiceList.Count - 1; i >= 0; i--)
        {
            var v = voiceList[i];
            if (v.Player.IsDestroyed)
            {
                FreeVoice(v);
                voices.Remove(v.Player);
                voiceList[i] = voiceList[^1];
                voiceList.RemoveAt(voiceList.Count - 1);
                continue;
            }
            if (v.Playing && v.HasAlias && !Raylib.IsSoundPlaying(v.Alias))
            {
                if (v.Loop) Raylib.PlaySound(v.Alias);
                else v.Playing = false;
            }
        }
    }

    /// <summary>Sounds loaded and their bytes in the device's sample format (the device converts every clip to it).</summary>
    public (int Count, long Bytes) Memory
    {
        get
        {
            long b = 0;
            foreach (var c in clips)
                if (c.BackendHandle is ClipSound { Valid: true } cs) b += (long)cs.Sound.FrameCount * cs.Sound.Stream.Channels * (cs.Sound.Stream.SampleSize / 8);
            return (clips.Count, b);
        }
    }

    ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound cs) return cs.Valid ? cs : null;
        cs = new ClipSound();
        clip.BackendHandle = cs;
        var samples = clip.Samples;
        int channels = Math.Clamp(clip.Channels, 1, 2);
        if (samples.Length >= channels)
        {
            fixed (short* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / channels),   // frames: samples per channel
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)channels,
                    Data = data,
                };
                // the sound takes its own converted copy of the samples
                cs.Sound = Raylib.LoadSoundFromWave(wave);
            }
            cs.Valid = Raylib.IsSoundValid(cs.Sound);
        }
        if (cs.Valid) clips.Add(clip);
        else Log.Warn($"audio: clip '{clip.Name}' could not be loaded");
        return cs.Valid ? cs : null;
    }

    static void FreeVoice(Voice v)
    {
        if (!v.HasAlias) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        v.HasAlias = false;
    }

    /// <summary>Stops and frees every voice and sound. Call before the audio device closes.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        foreach (var v in voiceList) FreeVoice(v);
        voiceList.Clear();
        voices.Clear();
        foreach (var c in clips)
        {
            if (c.BackendHandle is ClipSound cs && cs.Valid) Raylib.UnloadSound(cs.Sound);
            c.BackendHandle = null;
        }
        clips.Clear();
    }

    public void Dispose() => Close();
}
