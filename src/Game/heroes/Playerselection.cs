using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A stand-alone player-selection menu: steps through <see cref="playerName"/>, shows whether that player is locked
/// (stored "Chapter" + number ≤ 0), chosen (stored "SelectPlayer") or free to choose, and its attribute panel. It
/// never writes the "Chapter" keys.
/// </summary>
public sealed class Playerselection : Component
{
    public SceneObject? unlockButton, selectButton, selectedButton, PlayerSelectionMenu, MainMenuParent;
    public string[] playerName = Array.Empty<string>();
    public static int PlayerIndex;
    public UiLabel? PlayerNameText;
    public SceneObject?[] playerAttributes = Array.Empty<SceneObject?>();

    protected override void OnStart()
    {
        if (PlayerNameText != null && playerName.Length > 0) PlayerNameText.Text = playerName[0];
        PlayerIndex = 0;
    }

    public void SetCurrentPlayerInfo(int index)
    {
        if (index < 0 || index >= playerName.Length) return;
        if (PlayerNameText != null) PlayerNameText.Text = playerName[index];
        var store = SaveLoadData.store;
        bool locked = store.GetInt("Chapter" + (index + 1), 0) <= 0;
        bool chosen = !locked && index == store.GetInt("SelectPlayer", 0);
        unlockButton?.SetActive(locked);
        selectedButton?.SetActive(chosen);
        selectButton?.SetActive(!locked && !chosen);
        PlayerIndex = index;
        for (int i = 0; i < playerAttributes.Length; i++) playerAttributes[i]?.SetActive(i == index);
    }

    public void SelectPlayer()
    {
        SaveLoadData.store.SetInt("SelectPlayer", PlayerIndex);
        SaveLoadData.store.Flush();
        unlockButton?.SetActive(false);
        selectButton?.SetActive(false);
        selectedButton?.SetActive(true);
    }

    public void OnButtonClick(string name)
    {
        if (name != "Back") return;
        PlayerSelectionMenu?.SetActive(false);
        MainMenuParent?.SetActive(true);
    }
}
