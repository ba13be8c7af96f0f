namespace Dashling.Engine;

/// <summary>A sound: mono or stereo 16-bit PCM.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = Math.Max(1, channels);
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Backend's own handle for this clip (an uploaded sound); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>Where sound players play. The backend provides one; headless runs use <see cref="NullAudioOutput"/>.</summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> on the voice of <paramref name="player"/>, replacing what it played.</summary>
    void Play(AudioPlayer player, AudioClip clip, float volume, float pitch, bool loop);
    void Stop(AudioPlayer player);
    /// <summary>Volume or pitch changed while playing.</summary>
    void Update(AudioPlayer player, float volume, float pitch);
    /// <summary>Called once a frame, after the world's frame.</summary>
    void Pump() { }
}

public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();
    public void Play(AudioPlayer player, AudioClip clip, float volume, float pitch, bool loop) { }
    public void Stop(AudioPlayer player) { }
    public void Update(AudioPlayer player, float volume, float pitch) { }
}

/// <summary>
/// A sound player. Whether it is playing is tracked on real time from the clip length and pitch, so that
/// headless runs and tests see the same answers as a window with a sound device.
/// </summary>
public sealed class AudioPlayer : Component
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f;
    double endsAt;
    bool playing;

    public AudioClip? Clip { get => clip; set { if (clip != value) { if (playing) Stop(); clip = value; } } }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (playing) WorldOrNull?.Audio.Update(this, volume, pitch); }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            float p = Math.Clamp(value, 0.05f, 4f);
            if (playing && WorldOrNull != null && clip != null && !Loop)
            {
                double remaining = Math.Max(0, endsAt - World.Clock.RealTime) * pitch / p;
                endsAt = World.Clock.RealTime + remaining;
            }
            pitch = p;
            if (playing) WorldOrNull?.Audio.Update(this, volume, pitch);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (Loop) return true;
            if (WorldOrNull == null || World.Clock.RealTime >= endsAt) { playing = false; return false; }
            return true;
        }
    }

    public void Play()
    {
        if (clip == null || WorldOrNull == null || !IsActiveAndEnabled) return;
        playing = true;
        endsAt = World.Clock.RealTime + clip.Length / pitch;
        World.Audio.Play(this, clip, volume, pitch, Loop);
    }

    public void PlayOneShot(AudioClip c) { Clip = c; Play(); }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        WorldOrNull?.Audio.Stop(this);
    }

    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }
    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component template) { playing = false; }
}
