using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// One upgrade row of the shop: its price and the bar of its level. The price is kept as a number (<see cref="Price"/>);
/// the label only shows it.
/// </summary>
public sealed class UpgradesController : Component
{
    public const int KindJetpack = 0, KindSneaker = 1, KindMagnet = 2, KindMultiplier = 3, KindHoverbike = 4, KindHoverboard = 5;

    public int codeItem;
    public UiImage? progressBox;
    public UiLabel? textCost, textNote;
    public float maxCost = 256000f;

    /// <summary>What the next level costs, in coins.</summary>
    public int Price { get; private set; }

    protected override void OnStart()
    {
        LoadDataNow();
        textNote?.Object.SetActive(false);
    }

    /// <summary>Refreshes the price and the bar from the row's level.</summary>
    public void LoadDataNow()
    {
        if (!IsKind(codeItem)) return;
        int level = Level(codeItem);
        Price = PriceAt(level, ShopPrices.Shipped.UpgradeBase, maxCost);
        textCost?.SetNumber(Price);
        if (progressBox != null) progressBox.FillAmount = Modules.maxLevelItem > 0 ? level / (float)Modules.maxLevelItem : 1f;
    }

    /// <summary>base x 2^(level+1), at most <paramref name="cap"/>; computed wide so a high level cannot wrap.</summary>
    public static int PriceAt(int level, int basePrice, float cap)
    {
        double price = basePrice * Math.Pow(2, Math.Clamp(level, 0, 60) + 1);
        if (price > cap) price = cap;
        return (int)Math.Clamp(price, 0, int.MaxValue);
    }

    public static bool IsKind(int code) => code is >= KindJetpack and <= KindHoverboard;

    public static int Level(int code) => code switch
    {
        KindJetpack => Modules.levelUpgradeRocket,
        KindSneaker => Modules.levelUpgradePower,
        KindMagnet => Modules.levelUpgradeMagnet,
        KindMultiplier => Modules.levelUpgradeXPoint,
        KindHoverbike => Modules.levelUpgradeCable,
        KindHoverboard => Modules.levelUpgradeSkis,
        _ => 0,
    };

    /// <summary>Raises the kind's level by one and stores it.</summary>
    public static void Raise(int code)
    {
        switch (code)
        {
            case KindJetpack: Modules.levelUpgradeRocket++; Modules.SaveLevelRocket(); break;
            case KindSneaker: Modules.levelUpgradePower++; Modules.SaveLevelPower(); break;
            case KindMagnet: Modules.levelUpgradeMagnet++; Modules.SaveLevelMagnet(); break;
            case KindMultiplier: Modules.levelUpgradeXPoint++; Modules.SaveLevelXPoint(); break;
            case KindHoverbike: Modules.levelUpgradeCable++; Modules.SaveLevelCable(); break;
            case KindHoverboard: Modules.levelUpgradeSkis++; Modules.SaveLevelSkis(); break;
        }
    }
}
