namespace Dashling.Game;

/// <summary>
/// What the online box's create button starts once both names are saved. Set by the race feature; while it is
/// null the box only says that the names were saved.
/// </summary>
public static class OnlineRaceHook
{
    public static Action? Create;
}
