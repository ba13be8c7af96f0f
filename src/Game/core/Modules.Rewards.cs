using System.Globalization;
using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>The rewards of missions, challenges and bonus boxes.</summary>
public static partial class Modules
{
    /// <summary>Reward kinds, as missions, challenges and bonus boxes give them.</summary>
    public const int BonusCoins = 0, BonusKey = 1, BonusHoverboard = 2, BonusHeadstarter = 3, BonusScoreBooster = 4;

    /// <summary>
    /// Pays a reward and shows it on the bonus banner (<see cref="panelBonus"/>): coins are rounded to a whole
    /// hundred, at least 100; keys; hoverboards, head starts and score boosters up to their caps. Everything is
    /// stored at once; new head starts or score boosters rebuild the run's item buttons. A bonus box draws
    /// index 1 to 4: keys, hoverboards, head starts or score boosters. <paramref name="pointShow"/> is not used.
    /// </summary>
    public static void BonusMissionsChallenge(int indexBonus, string title, int valueBonus, Vector3 pointShow)
    {
        _ = pointShow;
        int paid = valueBonus;
        switch (indexBonus)
        {
            case BonusCoins:
                paid = (int)Math.Round(Math.Max(valueBonus, 100) / 100.0, MidpointRounding.ToEven) * 100;
                totalCoin = AddCapped(totalCoin, paid);
                SaveCoin();
                break;
            case BonusKey:
                totalKey = AddCapped(totalKey, valueBonus);
                SaveKey();
                break;
            case BonusHoverboard:
                paid = Capped(ref Session.Profile.totalSkis, valueBonus, maxHoverboard);
                SaveSkis();
                break;
            case BonusHeadstarter:
                paid = Capped(ref Session.Profile.totalHeadStart, valueBonus, maxHeadstart);
                SaveHeadStart();
                MainPage?.ReCreateButtonItemBuys();
                break;
            case BonusScoreBooster:
                paid = Capped(ref Session.Profile.totalScoreBooster, valueBonus, maxScorebooster);
                SaveScoreBooster();
                MainPage?.ReCreateButtonItemBuys();
                break;
            default:
                Log.Warn($"no reward of kind {indexBonus}");
                return;
        }
        ShowBonus(indexBonus, title, paid);
    }

    /// <summary>Adds up to the cap; returns what was added (the banner shows what the player got).</summary>
    static int Capped(ref int total, int add, int cap)
    {
        int before = total;
        total = Math.Min(total + add, cap);
        return Math.Max(0, total - before);
    }

    static void ShowBonus(int indexBonus, string title, int amount)
    {
        var panel = panelBonus;
        if (panel == null) return;
        var banner = panel.GetComponent<BonusBanner>() ?? panel.AddComponent<BonusBanner>();
        banner.Show(BonusIcon(indexBonus), "x" + amount.ToString(CultureInfo.InvariantCulture), title);
    }

    /// <summary>The reward's icon: from the bonus icon list, else the game's own.</summary>
    static Texture? BonusIcon(int indexBonus)
    {
        if (indexBonus >= 0 && indexBonus < listIconBonus.Count) return listIconBonus[indexBonus];
        return indexBonus switch
        {
            BonusCoins => Icons.Coin,
            BonusKey => Icons.Key,
            BonusHoverboard => Icons.Hoverboard,
            BonusHeadstarter => iconHeadStart ?? Icons.Play,
            _ => iconScoreBooster ?? Icons.Star,
        };
    }
}

/// <summary>
/// The bonus banner of the run overlay: pops in with the reward's icon, amount and title (hidden when empty),
/// flashes gold and hides itself after <see cref="showSeconds"/>.
/// Its content ("Reward" with "Icon", "Amount" and "Title") is the builder's (<see cref="Attach"/>), or else made the
/// first time it is shown, as the second child of the banner.
/// </summary>
public sealed class BonusBanner : Component
{
    public float showSeconds = 2.5f;
    public float popSeconds = 0.3f;

    UiImage? icon, background;
    UiLabel? amount, title, caption;
    bool ready;
    Color4 restColor;
    float shown = -1f;

    /// <summary>Gives <paramref name="panel"/> its banner and content now, so the first reward of a run makes no objects.</summary>
    /// <remarks><paramref name="caption"/>, the banner's own label, is kept empty.</remarks>
    public static BonusBanner Prepare(SceneObject panel, UiLabel? caption = null)
    {
        var banner = panel.GetComponent<BonusBanner>() ?? panel.AddComponent<BonusBanner>();
        banner.caption ??= caption;
        banner.EnsureContent(panel);
        return banner;
    }

    /// <summary>Gives <paramref name="panel"/> a banner over the content its builder made.</summary>
    public static BonusBanner Attach(SceneObject panel, UiLabel? caption, UiImage icon, UiLabel amount, UiLabel title)
    {
        var banner = panel.GetComponent<BonusBanner>() ?? panel.AddComponent<BonusBanner>();
        banner.caption = caption;
        banner.icon = icon;
        banner.amount = amount;
        banner.title = title;
        return banner;
    }

    public void Show(Texture? picture, string amountText, string titleText)
    {
        var obj = Object;
        EnsureContent(obj);
        if (icon != null)
        {
            icon.Texture = picture;
            icon.ImageEnabled = picture != null;
        }
        if (amount != null) amount.Text = amountText;
        if (title != null)
        {
            bool hasTitle = titleText.Length != 0;
            // a title on a tab of its own hides with its tab
            var holder = title.Object.Parent is { } p && p.Name.EndsWith("Tab", StringComparison.Ordinal) ? p : title.Object;
            holder.SetActive(hasTitle);
            if (hasTitle)
            {
                title.Text = titleText;
                title.Font = AllLanguages.FontA();
            }
        }
        obj.SetActive(true);
        shown = 0f;
        obj.LocalScale = new Vector3(0.6f, 0.6f, 1f);
    }

    void EnsureContent(SceneObject obj)
    {
        if (ready) return;
        ready = true;
        background = obj.GetComponent<UiImage>();
        if (background != null) restColor = background.Color;
        // the banner's own caption stays empty: the reward speaks for itself
        if (caption != null) caption.Text = "";
        if (amount != null) return;
        var reward = Ui.Stretch(obj, "Reward");
        icon = Ui.Image(reward, "Icon", Anchor.Center, new Vector2(-46, 0), new Vector2(48, 48), Color4.White);
        amount = Ui.Label(reward, "Amount", "", 36, Ui.Gold, Anchor.Center, new Vector2(34, 0), new Vector2(120, 52), TextAlignH.Left);
        title = Ui.Label(reward, "Title", "", 22, Color4.White, Anchor.Top, new Vector2(0, -30), new Vector2(360, 30));
    }

    protected override void Update()
    {
        if (shown < 0f) return;
        shown += Time.UnscaledDeltaTime;
        var obj = Object;
        if (shown >= showSeconds)
        {
            shown = -1f;
            obj.LocalScale = Vector3.One;
            if (background != null) background.Color = restColor;
            obj.SetActive(false);
            return;
        }
        float t = MathF.Min(1f, shown / popSeconds);
        // overshoots a little, then settles
        float s = 0.6f + 0.4f * (1f + 2.2f * (t - 1f) * (t - 1f) * (t - 1f) + 1.2f * (t - 1f) * (t - 1f));
        obj.LocalScale = new Vector3(s, s, 1f);
        if (background != null)
        {
            float flash = MathF.Max(0f, 1f - shown / 0.5f);
            background.Color = Color4.Lerp(restColor, new Color4(1f, 0.78f, 0.16f, 0.92f), flash);
        }
    }

    protected override void OnDisable()
    {
        if (shown < 0f) return;
        shown = -1f;
        var obj = ObjectOrNull;
        if (obj != null) obj.LocalScale = Vector3.One;
        if (background != null) background.Color = restColor;
    }
}
