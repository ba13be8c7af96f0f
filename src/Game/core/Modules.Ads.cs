using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The interstitial cadence of game overs and the rewards of the free-video offers.</summary>
public static partial class Modules
{
    /// <summary>Once per game over: every <see cref="timeShowInterstitial"/>-th one attempts an interstitial.</summary>
    public static void CheckShowAds()
    {
        if (runTimeShowInterstitial < timeShowInterstitial - 1)
        {
            runTimeShowInterstitial++;
            return;
        }
        ADSController.Instance?.ShowInterstitialAds("");
        runTimeShowInterstitial = 0;
    }

    /// <summary>One key for a watched video.</summary>
    public static void RewardKeys()
    {
        totalKey = AddCapped(totalKey, 1);
        SaveKey();
    }

    /// <summary>The free hoverboards or keys of a watched video, by <see cref="itemBonusViewAds"/>.</summary>
    public static void RewardKeysSkis()
    {
        var random = world?.Random ?? fallbackRandom;
        if (itemBonusViewAds == "Skis")
        {
            int n = random.Range(MathUtil.RoundToInt(numberSkisBonus.X), MathUtil.RoundToInt(numberSkisBonus.Y));
            totalSkis = Math.Max(totalSkis, Math.Min(totalSkis + n, maxHoverboard));
            SaveSkis();
        }
        else if (itemBonusViewAds == "Key")
        {
            int n = random.Range(MathUtil.RoundToInt(numberKeyBonus.X), MathUtil.RoundToInt(numberKeyBonus.Y));
            totalKey = AddCapped(totalKey, n);
            SaveKey();
        }
    }
}
