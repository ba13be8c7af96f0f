using Dashling.Engine;

namespace Dashling.Game;

/// <summary>What the hero's parts (collisions, power-ups, flights) share: their hero and its world.</summary>
public abstract class HeroPart
{
    protected HeroController hero;

    protected HeroPart(HeroController hero) => this.hero = hero;

    protected SceneObject Object => hero.Object;
    protected World World => hero.World;
    protected Clock Time => hero.Time;
    protected GameRandom Random => hero.Random;
    protected static CameraController? Cam => CameraController.Main;

    /// <summary>A copy of this part for <paramref name="owner"/>, a clone of its hero: the same values, fields shared until replaced.</summary>
    protected T CopyTo<T>(HeroController owner) where T : HeroPart
    {
        var c = (T)MemberwiseClone();
        c.hero = owner;
        return c;
    }

    /// <summary>A list of the copy's own, with the same capacity, so that one sized for play stays so.</summary>
    protected static List<T> OwnList<T>(List<T> list)
    {
        var c = new List<T>(Math.Max(list.Capacity, list.Count));
        c.AddRange(list);
        return c;
    }
}
