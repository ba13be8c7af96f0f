using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

// The run's item buttons and the menu's hoverboard and key counters.
public sealed partial class PageMainGame
{
    /// <summary>Template of a head-start / score-booster button.</summary>
    public SceneObject? panelShowBuyItems;
    /// <summary>Where the menu's floating "+N" labels of the hoverboard and key counters appear.</summary>
    public SceneObject? parentSkis, parentKey;
    /// <summary>The menu's hoverboard and key counters.</summary>
    public UiLabel? textSkis, textKey;
    /// <summary>The counts last announced on the menu.</summary>
    public int oldValueSkis, oldValueKeys;

    /// <summary>Colour of the floating label that announces a count going down.</summary>
    public Color4 colorDecrease = Color4.FromBytes(255, 105, 90);

    /// <summary>Height between the two item buttons, in reference pixels.</summary>
    public const float ItemButtonSpacing = 120f;

    /// <summary>End of the opening: one button per owned kind, the head start at the bottom; the head start starts locked.</summary>
    public void CreateButtonItemBuys()
    {
        float headStartY = 0f;
        float scoreBoosterY = Modules.totalHeadStart >= 1 ? ItemButtonSpacing : 0f;
        if (Modules.totalHeadStart > 0)
            CallButtonItemBuy(0f, headStartY, Modules.iconHeadStart, Modules.totalHeadStart, "headStart");
        if (Modules.totalScoreBooster > 0)
            CallButtonItemBuy(0f, scoreBoosterY, Modules.iconScoreBooster, Modules.totalScoreBooster, "scoreBooster");
        Modules.SetAllowHoverbike(false);
    }

    /// <summary>A reward during the run changed the counts: the buttons are built anew.</summary>
    public void ReCreateButtonItemBuys()
    {
        var holder = Modules.containButtonBuy;
        if (holder != null)
            for (int i = holder.ChildCount - 1; i >= 0; i--) Modules.ReleaseClone(holder.GetChild(i));
        CreateButtonItemBuys();
    }

    /// <summary>One item button at (<paramref name="pointX"/>, <paramref name="pointY"/>) above the bottom of the holder.</summary>
    public void CallButtonItemBuy(float pointX, float pointY, Texture? iconButton, int totalTime, string codeItem)
    {
        var holder = Modules.containButtonBuy;
        if (panelShowBuyItems == null || holder == null) return;
        var button = Modules.TakeClone(World, panelShowBuyItems, holder);
        // y up in the caller's terms, y down on the canvas
        button.LocalPosition = new Vector3(pointX, -pointY, 0f);
        button.LocalRotation = Quaternion.Identity;
        var item = button.GetComponent<ButtonItemBuy>();
        if (item != null)
        {
            item.codeItem = codeItem;
            if (item.icon != null) item.icon.Texture = iconButton;
            item.number?.SetNumber(totalTime);
            // a button made while the hoverbike is already barred shows its lock at once
            item.ShowLock(codeItem == "headStart" && !Modules.allowUseHoverbike);
        }
        button.GetComponent<Animator>()?.SetTrigger("TriOpen");
    }

    /// <summary>
    /// Every 2 s on the menu: a change of the hoverboard or key count since the last announcement floats up from
    /// its counter ("+N" up, "-N" in <see cref="colorDecrease"/> down), and the counter follows 0.3 s later.
    /// A counter out of sight (another page is open) keeps its change for when it is back.
    /// </summary>
    public void EffectAddSkisKeys()
    {
        if (Modules.statusGame != StatusGame.menu) return;
        if (Modules.totalSkis != oldValueSkis && IsShown(parentSkis))
        {
            Announce(Modules.totalSkis - oldValueSkis, parentSkis);
            Invoke(nameof(UpdateNewTotalSkis), 0.3f);
            oldValueSkis = Modules.totalSkis;
        }
        if (Modules.totalKey != oldValueKeys && IsShown(parentKey))
        {
            Announce(Modules.totalKey - oldValueKeys, parentKey);
            Invoke(nameof(UpdateNewTotalKey), 0.3f);
            oldValueKeys = Modules.totalKey;
        }
    }

    static bool IsShown(SceneObject? parent) => parent == null || parent.ActiveInHierarchy;

    void Announce(int difference, SceneObject? parent)
    {
        Modules.ShowPanelEffectAddPoint(difference, Vector3.Zero, parent, 0.3f);
        if (difference >= 0 || parent == null || parent.ChildCount == 0) return;
        // the label is written for gains; a loss reads as a minus in red
        var label = parent.GetChild(parent.ChildCount - 1).GetComponent<Content.AddPointParts>()?.label;
        if (label == null) return;
        label.SetNumber(difference);
        label.Color = colorDecrease;
    }

    public void UpdateNewTotalSkis() => textSkis?.SetNumber(Modules.totalSkis);

    public void UpdateNewTotalKey() => textKey?.SetNumber(Modules.totalKey);

    /// <summary>Coins granted on the menu (a rewarded video).</summary>
    public void AddCoin(int quantity)
    {
        Modules.totalCoin = Modules.AddCapped(Modules.totalCoin, quantity);
        Modules.SaveCoin();
        textTotalCoins?.SetNumber(Modules.totalCoin);
    }
}
