using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The "total" line of a buy-item row: how many the player holds, or that the chest box opens at once.</summary>
public sealed class BuyItemController : Component
{
    public const int KindHoverboard = 2, KindChestBox = 3, KindHeadStart = 4, KindScoreBooster = 5;

    public int codeItem;
    public UiLabel? textTotal;

    protected override void OnStart() => LoadDataNow();

    public void LoadDataNow()
    {
        if (textTotal == null) return;
        var font = AllLanguages.FontB();
        if (font != null) textTotal.Font = font;
        textTotal.Text = NoteText(codeItem);
    }

    /// <summary>The row's normal note: "Total: n" for a consumable, the chest box's own line for it, "" otherwise.</summary>
    public static string NoteText(int codeItem)
    {
        if (codeItem == KindChestBox) return AllLanguages.Text(AllLanguages.shopUseRight);
        if (!IsCounted(codeItem)) return "";
        return AllLanguages.Text(AllLanguages.shopTotal) + " " + Count(codeItem).ToString(CultureInfo.InvariantCulture);
    }

    public static bool IsCounted(int code) => code is KindHoverboard or KindHeadStart or KindScoreBooster;

    public static int Count(int code) => code switch
    {
        KindHoverboard => Modules.totalSkis,
        KindHeadStart => Modules.totalHeadStart,
        KindScoreBooster => Modules.totalScoreBooster,
        _ => 0,
    };

    public static int Cap(int code) => code switch
    {
        KindHoverboard => Modules.maxHoverboard,
        KindHeadStart => Modules.maxHeadstart,
        KindScoreBooster => Modules.maxScorebooster,
        _ => 0,
    };

    /// <summary>Adds one of the kind and stores it.</summary>
    public static void AddOne(int code)
    {
        switch (code)
        {
            case KindHoverboard: Modules.totalSkis++; Modules.SaveSkis(); break;
            case KindHeadStart: Modules.totalHeadStart++; Modules.SaveHeadStart(); break;
            case KindScoreBooster: Modules.totalScoreBooster++; Modules.SaveScoreBooster(); break;
        }
    }
}
