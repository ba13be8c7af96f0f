using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A one-off effect object: at start it plays its sound (one of <see cref="listSound"/> when that has entries) and,
/// unless <see cref="timeMore"/> is negative, removes itself once its particle system's cycle and
/// <see cref="timeMore"/> seconds are over.
/// </summary>
public sealed class DestroyParticle : Component
{
    public AudioClip? sound;
    public List<AudioClip> listSound = new();
    /// <summary>Seconds the object outlives its particle cycle; negative keeps it.</summary>
    public float timeMore;

    /// <summary>The name a clip carries to be played as a coin sound (rising pitch, thinned).</summary>
    public const string CoinSoundName = "EatCoin";

    protected override void OnStart()
    {
        if (listSound.Count > 0) sound = listSound[Random.Range(0, listSound.Count)];
        if (sound != null) Modules.PlayAudioClipFree(sound, sound.Name == CoinSoundName);
        if (timeMore >= 0f)
        {
            var ps = GetComponent<ParticleSystem>();
            World.Destroy(Object, timeMore + (ps?.Duration ?? 0f));
        }
    }
}
