using System.Globalization;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>
/// A free-video offer panel of the menu pages: shown only while a rewarded video can be played, and giving 50 coins
/// (<see cref="codeItem"/> 0) or one key (1) for it.
/// </summary>
public sealed class VideoRewardView : RewardedOffer
{
    public const int CoinsPerVideo = 50;

    public int codeItem;
    public UiLabel? tabTitle, title, des, free, itemTxt;


    protected override void OnEnable() => LoadDataNow();

    /// <summary>Shows the panel's children with their texts when a video is available, else empties the panel.</summary>
    public void LoadDataNow()
    {
        var ads = ADSController.Instance;
        bool available = ads != null && (ads.isVideoRewardedLoaded() || ads.IsRewardedAdReady);
        for (int i = 0; i < Object.ChildCount; i++) Object.GetChild(i).SetActive(available);
        if (!available) return;
        var font = AllLanguages.FontA();
        SetFont(title, font);
        SetFont(des, font);
        SetFont(free, font);
        SetFont(tabTitle, font);
        if (codeItem != 0 && codeItem != 1) return;
        SetText(title, AllLanguages.coins);
        SetText(des, codeItem == 0 ? AllLanguages.videoEarnFreeCoin : AllLanguages.videoEarnFreeKey);
        SetText(free, AllLanguages.ads);
        SetText(tabTitle, AllLanguages.freeCoin);
    }

    static void SetFont(UiLabel? label, FontAsset? font)
    {
        if (label != null && font != null) label.Font = font;
    }

    static void SetText(UiLabel? label, List<string> key)
    {
        if (label != null) label.Text = AllLanguages.Text(key);
    }

    public void OnButtonClick() => ShowRewardedVideo();

    protected override void Grant()
    {
        if (codeItem == 1)
        {
            Log.Info("Modules.RewardKeys");
            Modules.RewardKeys();
            if (itemTxt != null) itemTxt.Text = Modules.totalKey.ToString(CultureInfo.InvariantCulture);
            RewardNotice.Granted(Icons.Key, 1, itemTxt);
        }
        else if (codeItem == 0)
        {
            AddCoin(CoinsPerVideo);
            RewardNotice.Granted(Icons.Coin, CoinsPerVideo);
        }
    }

    /// <summary>Nothing played: the player is told, and the panel shows again only if another video is ready.</summary>
    protected override void NotShown(bool primary)
    {
        base.NotShown(primary);
        if (IsActiveAndEnabled) LoadDataNow();
    }

    public void AddCoin(int quantity)
    {
        Log.Info("add coin " + quantity.ToString(CultureInfo.InvariantCulture) + " Coins");
        Modules.totalCoin = Modules.AddCapped(Modules.totalCoin, quantity);
        Modules.SaveCoin();
        // the shop's coin label follows while the shop page is open
        var shop = Modules.containShopItem;
        if (shop == null || !shop.ActiveSelf) return;
        var controller = shop.Find(Pages.CameraName);
        if (controller == null) return;
        controller.GetComponent<ICoinsView>()?.UpdateCoins();
    }
}

/// <summary>A page that shows the coin total and follows it when coins are granted.</summary>
public interface ICoinsView
{
    void UpdateCoins();
}
