using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The player of one pooled pickup effect: its children carry the particle systems (set them not to play on
/// enable and not to loop); playing sounds <see cref="audioPlay"/> and starts every child's particles.
/// </summary>
public sealed class PlayParticle : Component
{
    /// <summary>Sound played with the effect.</summary>
    public AudioClip? audioPlay;

    /// <summary>Whether the particle effect on the first child is playing (an effect switched off is not).</summary>
    public bool IsPlay()
    {
        var obj = ObjectOrNull;
        if (obj == null || obj.ChildCount == 0) return false;
        var ps = obj.GetChild(0).GetComponent<ParticleSystem>();
        return ps != null && ps.IsActiveAndEnabled && ps.IsPlaying;
    }

    /// <summary>Plays the sound (with the coin flag: the coin sound rules) and starts the particles of every direct child.</summary>
    public void Play(bool isCoins)
    {
        Modules.PlayAudioClipFree(audioPlay, isCoins);
        var obj = Object;
        for (int i = 0; i < obj.ChildCount; i++) obj.GetChild(i).GetComponent<ParticleSystem>()?.Play();
    }
}
