using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The pooled pickup effects: short one-shot bursts of additive sparks, each an object with a
/// <see cref="PlayParticle"/> whose children carry the particle systems (the longest-lived first, since the pool
/// asks the first child whether the effect still plays).
/// </summary>
public static class PickupEffects
{
    /// <summary>A little gold twinkle that follows the coin it appears on.</summary>
    public static SceneObject CoinAppear()
    {
        var root = Root("ParCoin", null);
        var p = Burst(root, "Twinkle", 8, new FloatRange(0.25f, 0.4f), new FloatRange(1.2f, 2.2f), new FloatRange(0.14f, 0.24f),
            new Color4(1f, 0.96f, 0.62f, 1f), new Color4(1f, 0.78f, 0.3f, 0f));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.3f;
        p.EndSize = 0.2f;
        p.SimulationSpace = ParticleSpace.Local;
        return root;
    }

    /// <summary>Gold sparks falling from a bright flash, with the coin sound.</summary>
    public static SceneObject CoinCollect(AudioClip? sound)
    {
        var root = Root("ParEatCoin", sound);
        var sparks = Burst(root, "Sparks", 12, new FloatRange(0.3f, 0.5f), new FloatRange(2f, 3.6f), new FloatRange(0.12f, 0.2f),
            new Color4(1f, 0.86f, 0.25f, 1f), new Color4(1f, 0.6f, 0.1f, 0f));
        sparks.Gravity = new Vector3(0, -7f, 0);
        sparks.EndSize = 0.4f;
        var flash = Burst(root, "Flash", 1, new FloatRange(0.16f), new FloatRange(0f), new FloatRange(0.9f),
            new Color4(1f, 0.97f, 0.75f, 0.9f), new Color4(1f, 1f, 1f, 0f));
        flash.EndSize = 1.7f;
        return root;
    }

    /// <summary>A ring of white and sky-blue stars and a wide flash, with the pickup sound.</summary>
    public static SceneObject ItemCollect(AudioClip? sound)
    {
        var root = Root("ParEatItem", sound);
        var stars = Burst(root, "Stars", 18, new FloatRange(0.4f, 0.7f), new FloatRange(3f, 5f), new FloatRange(0.18f, 0.3f),
            new Color4(0.7f, 0.94f, 1f, 1f), new Color4(0.5f, 0.7f, 1f, 0f));
        stars.Gravity = new Vector3(0, -3f, 0);
        stars.EndSize = 0.3f;
        var flash = Burst(root, "Flash", 1, new FloatRange(0.25f), new FloatRange(0f), new FloatRange(1.4f),
            new Color4(1f, 1f, 1f, 0.85f), new Color4(0.6f, 0.85f, 1f, 0f));
        flash.EndSize = 2f;
        return root;
    }

    static SceneObject Root(string name, AudioClip? sound)
    {
        var root = new SceneObject(name) { Layer = Layers.Effect };
        root.AddComponent<PlayParticle>().audioPlay = sound;
        return root;
    }

    static ParticleSystem Burst(SceneObject root, string name, int count, FloatRange life, FloatRange speed, FloatRange size,
        Color4 start, Color4 end)
    {
        var o = new SceneObject(name) { Layer = Layers.Effect };
        o.SetParent(root, false);
        var p = o.AddComponent<ParticleSystem>();
        ConfigureBurst(p, count, life, speed, size, start, end, 0.15f);
        return p;
    }

    /// <summary>Makes <paramref name="p"/> a one-shot additive burst of <paramref name="count"/> particles from a small sphere, in world space.</summary>
    internal static void ConfigureBurst(ParticleSystem p, int count, FloatRange life, FloatRange speed, FloatRange size,
        Color4 start, Color4 end, float radius)
    {
        p.Loop = false;
        p.PlayOnEnable = false;
        p.Duration = 0.1f;
        p.EmissionRate = 0f;
        p.Bursts = new[] { new ParticleBurst(0f, count) };
        p.MaxParticles = count;
        p.StartLifetime = life;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartColor = start;
        p.EndColor = end;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = radius;
        p.SimulationSpace = ParticleSpace.World;
        p.Additive = true;
    }
}
