namespace Dashling.Game;

public static partial class Modules
{
    /// <summary>Pays the keys of a revive; false when they do not suffice.</summary>
    public static bool HandleReborn() => false;

    /// <summary>The revive after a rewarded video.</summary>
    public static void Relive() { }

    /// <summary>Puts the hero back on the track where it crashed.</summary>
    public static void RebornGame() { }
}
