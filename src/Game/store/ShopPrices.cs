using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The shop's prices, read from content/shop/prices.txt (format in content/shop/FORMAT.md). The defaults are the
/// shipped values; a faulty line is reported with its file and line and changes nothing.
/// </summary>
public sealed record ShopPrices
{
    /// <summary>An upgrade from level L costs UpgradeBase x 2^(L+1), at most UpgradeMaxCost.</summary>
    public int UpgradeBase { get; init; } = 250;
    public int UpgradeMaxCost { get; init; } = 256000;
    public int Hoverboard { get; init; } = 300;
    public int ChestBox { get; init; } = 1500;
    public int HeadStart { get; init; } = 2000;
    public int ScoreBooster { get; init; } = 3000;
    /// <summary>A character attribute from level L costs L x AttributeStep.</summary>
    public int AttributeStep { get; init; } = 1000;

    public static readonly ShopPrices Default = new();

    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "content", "shop", "prices.txt");

    static ShopPrices? shipped;
    static readonly object gate = new();

    /// <summary>The shipped prices, read at the first call; their faults are logged.</summary>
    public static ShopPrices Shipped
    {
        get
        {
            lock (gate)
            {
                if (shipped != null) return shipped;
                shipped = NameValueFile.LoadShipped("shop/prices.txt", "shop", Parse, Default);
                return shipped;
            }
        }
    }

    /// <summary>The price of one consumable of the shop's buy-item kind <paramref name="codeItem"/>; 0 for none.</summary>
    public int Consumable(int codeItem) => codeItem switch
    {
        BuyItemController.KindHoverboard => Hoverboard,
        BuyItemController.KindChestBox => ChestBox,
        BuyItemController.KindHeadStart => HeadStart,
        BuyItemController.KindScoreBooster => ScoreBooster,
        _ => 0,
    };

    /// <summary>Reads <paramref name="text"/>; every fault goes to <paramref name="errors"/> as "file:line: message".</summary>
    public static ShopPrices Parse(string file, string text, List<string> errors)
    {
        var p = Default;
        NameValueFile.Read(file, text, errors, "PRICE", (name, value, fault) =>
        {
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v <= 0)
            {
                fault($"'{value}' is not a whole number of coins above 0");
                return;
            }
            switch (name)
            {
                case "upgradeBase": p = p with { UpgradeBase = v }; break;
                case "upgradeMaxCost": p = p with { UpgradeMaxCost = v }; break;
                case "hoverboard": p = p with { Hoverboard = v }; break;
                case "chestBox": p = p with { ChestBox = v }; break;
                case "headStart": p = p with { HeadStart = v }; break;
                case "scoreBooster": p = p with { ScoreBooster = v }; break;
                case "attributeStep": p = p with { AttributeStep = v }; break;
                default: fault($"unknown price '{name}'"); break;
            }
        });
        return p;
    }
}
