using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The loading scene's data loader: counts the launch and reads the saved progress into the registry, once, at creation.</summary>
public sealed class LoadDataGame : Component
{
    public const int MaxLaunchCount = 1000;

    /// <summary>The object carrying the opponent-list loader.</summary>
    public SceneObject? listResources;

    protected override void OnCreate()
    {
        Modules.world ??= World;
        // screen sleep follows the system setting; a desktop window has no sleep mode of its own to set
        Time.TimeScale = 1f;

        // whose save this is is settled before anything in it is counted or read
        SaveLoadData.Open();
        var store = SaveLoadData.store;
        Modules.totalUseGame = store.GetInt("SaveTotalUseGame", 0);
        if (Modules.totalUseGame == 0)
        {
            Modules.SaveNewDateTime("GetSkis");
            Modules.SaveNewDateTime("GetKey");
        }
        Modules.totalUseGame = Math.Min(Modules.totalUseGame + 1, MaxLaunchCount);
        store.SetInt("SaveTotalUseGame", Modules.totalUseGame);
        store.Flush();

        Modules.LoadDataSave();
        Modules.listResources = listResources;
    }
}
