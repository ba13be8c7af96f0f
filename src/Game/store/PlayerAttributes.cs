using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A hero's four attributes (magnet, multiplier, flight, jump), each with its own stored level shown as marks.
/// A level is bought with coins, the first one with a rewarded video; the marks bound the levels.
/// </summary>
public sealed class PlayerAttributes : RewardedOffer
{
    public static readonly string[] Names = { "Magnet", "Multi", "Fly", "Jump" };

    public int PlayerTag;
    public SceneObject[] magnetFill = Array.Empty<SceneObject>(), multiplierFill = Array.Empty<SceneObject>(),
        flyFill = Array.Empty<SceneObject>(), JumpFill = Array.Empty<SceneObject>();
    public SceneObject? magnetBuy, multiplierBuy, flyBuy, JumpBuy;
    public SceneObject? magnetFree, multiplierFree, flyFree, JumpFree;
    public SceneObject? UnlockImg;
    public SceneObject? UnSufficentCoins;
    public int magnetLevel, multiplierLevel, flyLevel, JumpLevel;
    /// <summary>The attribute a video is being watched for; "" when none.</summary>
    public string str111 = "";
    /// <summary>The price on each attribute's buy button, in <see cref="Names"/> order.</summary>
    public UiLabel?[] textPrices = new UiLabel?[4];
    public UiLabel? textTitle;
    public UiLabel?[] textNames = new UiLabel?[4];
    public UiLabel?[] textFree = new UiLabel?[4];

    public const float NoticeSeconds = 1.0f;

    protected override void OnEnable() => InitUI();

    /// <summary>Shows the attributes of the hero in use.</summary>
    public void ShowHeroInUse()
    {
        PlayerTag = Math.Max(0, Modules.IntParseFast(Modules.codeHeroUse) - 1);
        InitUI();
    }

    public static string LevelKey(int tag, string name) => "Player" + tag.ToString(CultureInfo.InvariantCulture) + name;
    public static string ChapterKey(int tag) => "Chapter" + (tag + 1).ToString(CultureInfo.InvariantCulture);

    public void InitUI()
    {
        var store = SaveLoadData.store;
        UnlockImg?.SetActive(store == null || store.GetInt(ChapterKey(PlayerTag), 0) <= 0);
        for (int i = 0; i < Names.Length; i++)
        {
            // a stored level is held within what the marks can show
            int stored = store?.GetInt(LevelKey(PlayerTag, Names[i]), 0) ?? 0;
            SetLevel(i, Math.Clamp(stored, 0, Fill(i).Length));
            Refresh(i);
        }
        ChangeAllLanguage();
    }

    public void ChangeAllLanguage()
    {
        var a = AllLanguages.FontA();
        SetText(textTitle, a, AllLanguages.shopAttributes);
        SetText(textNames[0], a, AllLanguages.shopAttrMagnet);
        SetText(textNames[1], a, AllLanguages.shopAttrMultiplier);
        SetText(textNames[2], a, AllLanguages.shopAttrFly);
        SetText(textNames[3], a, AllLanguages.shopAttrJump);
        foreach (var l in textFree) SetText(l, a, AllLanguages.shopAttrFree);
    }

    static void SetText(UiLabel? label, FontAsset? font, List<string> key)
    {
        if (label == null) return;
        if (font != null) label.Font = font;
        label.Text = AllLanguages.Text(key);
    }

    static int IndexOf(string? name) => Array.IndexOf(Names, name);

    SceneObject[] Fill(int i) => i switch { 0 => magnetFill, 1 => multiplierFill, 2 => flyFill, _ => JumpFill };
    SceneObject? Buy(int i) => i switch { 0 => magnetBuy, 1 => multiplierBuy, 2 => flyBuy, _ => JumpBuy };
    SceneObject? Free(int i) => i switch { 0 => magnetFree, 1 => multiplierFree, 2 => flyFree, _ => JumpFree };

    public int Level(int i) => i switch { 0 => magnetLevel, 1 => multiplierLevel, 2 => flyLevel, _ => JumpLevel };

    void SetLevel(int i, int level)
    {
        switch (i)
        {
            case 0: magnetLevel = level; break;
            case 1: multiplierLevel = level; break;
            case 2: flyLevel = level; break;
            default: JumpLevel = level; break;
        }
    }

    /// <summary>What the next level of attribute <paramref name="i"/> costs.</summary>
    public int Price(int i) => (int)Math.Min(int.MaxValue, (long)Level(i) * ShopPrices.Shipped.AttributeStep);

    void Refresh(int i)
    {
        int level = Level(i);
        var marks = Fill(i);
        bool full = level >= marks.Length;
        Free(i)?.SetActive(level == 0 && !full);
        // at the last mark there is nothing more to buy
        Buy(i)?.SetActive(level > 0 && !full);
        for (int m = 0; m < marks.Length; m++) marks[m].SetActive(m < level);
        textPrices[i]?.SetNumber(Price(i));
    }

    public void BuyButtonClicked(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        BuyAttribute(i);
    }

    /// <summary>Buys the next level; false when it is refused (too few coins, or the marks are all lit).</summary>
    bool BuyAttribute(int i)
    {
        int level = Level(i);
        if (level >= Fill(i).Length) return false;
        int price = Price(i);
        // strictly more coins than the price; a free level needs none
        if (price > 0 && price >= Modules.totalCoin)
        {
            UnSufficentCoins?.SetActive(true);
            CancelInvoke(nameof(HideNotice));
            Invoke(nameof(HideNotice), NoticeSeconds);
            return false;
        }
        if (price > 0) AddCoin(-price);
        SetLevel(i, level + 1);
        var store = SaveLoadData.store;
        if (store != null)
        {
            store.SetInt(LevelKey(PlayerTag, Names[i]), level + 1);
            store.Flush();
        }
        Refresh(i);
        return true;
    }

    public void HideNotice() => UnSufficentCoins?.SetActive(false);

    public void AddCoin(int n)
    {
        Modules.totalCoin = Modules.AddCapped(Modules.totalCoin, n);
        Modules.SaveCoin();
        var shop = Modules.containShopItem;
        if (shop != null && shop.ActiveSelf) shop.Find(Content.Pages.CameraName)?.GetComponent<ICoinsView>()?.UpdateCoins();
    }

    public void FreeVideoClicked(string name)
    {
        if (IndexOf(name) < 0) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        str111 = name;
        if (!ShowRewardedVideo()) str111 = "";
    }

    protected override bool TakeAnswer() => IndexOf(str111) >= 0;

    protected override void Grant()
    {
        int i = IndexOf(str111);
        str111 = "";
        if (i >= 0 && BuyAttribute(i)) RewardNotice.Granted(Content.Icons.Star, 1);
    }

    protected override void Unfinished() => str111 = "";

    protected override void NotShown(bool primary)
    {
        str111 = "";
        base.NotShown(primary);
    }
}
