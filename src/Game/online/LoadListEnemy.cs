using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Resets the rivals to beat each time the menu is set up. Rivals would come from a friends list, which this
/// system does not have, so the lists stay empty and the run's panel shows the player's own best.
/// </summary>
public sealed class LoadListEnemy : Component
{
    public void CallStart()
    {
        Modules.fbAvatarEnemy = new List<string>();
        Modules.fbNameEnemy = new List<string>();
        Modules.fbHighScore = new List<float>();
        Modules.countryEnemy = 0;
        PostScoreFBNew();
    }

    /// <summary>Asks the player's social account for friends' scores: no such account here.</summary>
    public void PostScoreFBNew() { }
}
