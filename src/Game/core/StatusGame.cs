namespace Dashling.Game;

/// <summary>Phase of the game, held in <see cref="Modules.statusGame"/>.</summary>
public enum StatusGame
{
    /// <summary>Menu and pages; no run in progress.</summary>
    menu = 0,
    /// <summary>The opening animation of a run, before control is given.</summary>
    start = 1,
    /// <summary>A run under the player's control.</summary>
    play = 2,
    /// <summary>Never assigned: pausing stops time instead.</summary>
    pause = 3,
    /// <summary>Balloon flight while the terrain changes scene.</summary>
    flyScene = 4,
    /// <summary>The hero has crashed; also marks that the menu scene must be rebuilt.</summary>
    over = 5,
    /// <summary>The leap onto the bonus road or the drop off it.</summary>
    bonusEffect = 6,
    /// <summary>Never entered.</summary>
    stop = 7,
}
