using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

public static partial class Modules
{
    /// <summary>Height of one row of timer panels on the overlay, in reference pixels.</summary>
    public const float PanelRowHeight = 60f;

    /// <summary>Duration range in seconds of a power-up at its upgrade level.</summary>
    public static Vector2 GetTimeItemUse(TypeItems codeItem)
    {
        Vector2 time;
        int level;
        switch (codeItem)
        {
            case TypeItems.sneaker: time = timeUsePower; level = levelUpgradePower; break;
            case TypeItems.magnet: time = timeUseMagnet; level = levelUpgradeMagnet; break;
            case TypeItems.jetpack: time = timeUseRocket; level = levelUpgradeRocket; break;
            case TypeItems.xpoint: time = timeUseXPoint; level = levelUpgradeXPoint; break;
            case TypeItems.hoverbike: time = timeUseCable; level = levelUpgradeCable; break;
            default: time = timeUseSkis; level = levelUpgradeSkis; break;
        }
        float add = timeAddPerLevel * level;
        return new Vector2(time.X + add, time.Y + add);
    }

    /// <summary>Shows (or restarts) the timer panel of a power-up.</summary>
    public static void SetPanelShowItem(TypeItems codeItem, Texture? icon)
    {
        var holder = containMesItems;
        if (holder == null || world == null) return;

        // a power-up already shown starts over with a fresh length
        var running = FindPanel(codeItem);
        if (running != null)
        {
            running.Renew(GetTimeItemUse(codeItem));
            return;
        }

        int slot = ChooseSlot(holder, totalHeadStart != 0 || totalScoreBooster != 0);
        bool left = slot % 2 == 0;
        var template = left ? panelShowEatItemsLeft : panelShowEatItemsRight;
        if (template == null) return;
        var clone = TakeClone(world, template, holder);
        // rows rise from the bottom of the holder (y down on the canvas)
        clone.LocalPosition = new Vector3(0f, -PanelRowHeight * (slot / 2), 0f);
        clone.LocalRotation = Quaternion.Identity;

        // a reused panel keeps its behaviour, put back as new
        var panel = clone.GetComponent<PanelShowUseItem>() ?? clone.AddComponent<PanelShowUseItem>();
        panel.numberSlot = slot;
        panel.codeItemNow = codeItem;
        panel.timeUseItem = GetTimeItemUse(codeItem);

        var look = clone.GetComponent<ItemPanelLook>();
        look?.Apply(codeItem);
        if (look?.icon is { } iconImage) iconImage.Texture = icon;
        if (look?.bar is { } bar) bar.FillAmount = 1f;
        if (look?.number is { } number)
        {
            if (codeItem == TypeItems.hoverboard) number.SetNumber(totalSkis - 1);
            else number.Text = "";
        }
        clone.GetComponent<Animator>()?.SetTrigger("TriOpen");
    }

    /// <summary>The timer panel of a power-up that is not being taken away, if any.</summary>
    public static PanelShowUseItem? FindPanel(TypeItems codeItem)
    {
        var holder = containMesItems;
        if (holder == null) return null;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (child.IsDestroyed) continue;
            var p = child.GetComponent<PanelShowUseItem>();
            if (p != null && !p.IsDestroyed && p.codeItemNow == codeItem) return p;
        }
        return null;
    }

    /// <summary>
    /// The first free slot, scanning up to two past the highest one in use; only odd (right column) slots when
    /// <paramref name="oddOnly"/>, which keeps the left column for the item buttons.
    /// </summary>
    internal static int ChooseSlot(SceneObject holder, bool oddOnly)
    {
        int fallback = oddOnly ? 1 : 0;
        var usedSlots = Session.usedSlots;
        usedSlots.Clear();
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (child.IsDestroyed) continue;
            var p = child.GetComponent<PanelShowUseItem>();
            if (p != null && !p.IsDestroyed) usedSlots.Add(p.numberSlot);
        }
        if (usedSlots.Count == 0) return fallback;
        usedSlots.Sort();
        int last = usedSlots[^1] + 2;
        for (int s = 0; s <= last; s++)
        {
            if (oddOnly && s % 2 == 0) continue;
            if (usedSlots.BinarySearch(s) < 0) return s;
        }
        return fallback;
    }
}
