using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// Each hero's voice on the character page: a bright two-syllable "hey-yo!" sung at the pitch of its look, a low
/// one for the older boys and a high one for the small children. Rendered once per hero.
/// </summary>
internal static class HeroVoices
{
    static readonly Dictionary<string, AudioClip> cache = new();

    public static AudioClip Clip(HeroLook look)
    {
        lock (cache)
        {
            if (cache.TryGetValue(look.Code, out var c)) return c;
            const int sr = EffectSounds.Rate;
            var buf = new float[(int)(0.5f * sr)];
            float f = look.Voice;
            // a vowel-like buzz: a filtered saw with a little vibrato, then the second syllable a fifth up and falling
            Fx.Tone(buf, sr, 0f, 0.16f, f * 0.9f, f * 1.05f, Wave.Saw, 0.45f, attack: 0.01f, decay: 2f, release: 0.04f, glide: 0.08f,
                vibRate: 6, vibDepth: 0.3f, lowpass: f * 5f);
            Fx.Tone(buf, sr, 0.16f, 0.28f, f * 1.5f, f * 1.2f, Wave.Saw, 0.5f, attack: 0.01f, decay: 2.5f, release: 0.08f, glide: 0.22f,
                vibRate: 7, vibDepth: 0.5f, lowpass: f * 5f);
            Fx.Tone(buf, sr, 0.16f, 0.28f, f * 3f, f * 2.4f, Wave.Sine, 0.12f, attack: 0.01f, decay: 3f, release: 0.08f, glide: 0.22f);
            return cache[look.Code] = new AudioClip("voice-hero" + look.Code, Fx.Finish(buf, sr, 0.8f, 0.25f), sr);
        }
    }
}
