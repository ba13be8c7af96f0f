using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>A prize template of the box page: its kind, its texts and the range its amount is drawn from.</summary>
public sealed class ItemBonusInformation : Component
{
    public int codeItem;
    public int indexInfo;
    /// <summary>Lowest and highest amount, both included.</summary>
    public Vector2 valueItem;
}

/// <summary>
/// The box page: boxes picked up in a run and the shop's chest box, opened one at a time. Every prize is drawn and
/// stored as the page takes its boxes, so none is lost if the game closes before a tap; a tap reveals the next one.
/// </summary>
public sealed class PageOpenMysteryBox : Component, IPageController, ILanguageListener
{
    public const string ReturnResults = "ShowAchievement", ReturnShop = "ShopItems";
    public const int KindCoins = 0, KindKeys = 1, KindHoverboards = 2, KindHeadStarts = 3, KindScoreBoosters = 4;
    public const float TapLockSeconds = 1.0f, BoxGoneSeconds = 0.4f;

    public List<SceneObject> listItemBonus = new();
    public SceneObject? containItemBonus;
    public SceneObject? mysteryBox, effectExplosion, effectAura;
    public UiLabel? textKey, textCoin, textBox, textStatus, textTitleItem, textNoteItem;
    /// <summary>The backing of the prize's texts, shown with them.</summary>
    public SceneObject? prizePlate;
    public float timeCreateItem = 0.5f;
    public bool openDone;
    public bool allowTap = true;
    public SceneObject? mysteryBoxUse, effectAuraUse, itemBonus, effectExplosionUse;
    /// <summary>Where the 3D pieces go (the page root when unset).</summary>
    public SceneObject? containOpenBox;
    /// <summary>Chest boxes bought and not yet taken by the page; they are not counted among the run's boxes.</summary>
    public int boughtBoxes;

    /// <summary>A drawn and stored prize waiting to be revealed.</summary>
    public readonly record struct Prize(int Kind, int Amount);

    readonly Queue<Prize> pending = new();
    Prize showing;
    bool opening;
    // what the labels show: the totals before the prizes not yet revealed
    long shownCoin, shownKey;

    // the prizes' own sequence: drawing them leaves the world's (the track's) untouched
    GameRandom? prizes;
    GameRandom Prizes => prizes ??= new GameRandom(World.Random.Seed ^ 0x0b0c5);

    /// <summary>Prizes drawn and stored, still to be revealed.</summary>
    public int PendingCount => pending.Count;
    public IEnumerable<Prize> PendingPrizes => pending;

    public void CallStart()
    {
        TakeBoxes();
        Prepare();
    }

    /// <summary>Draws and stores the prize of every box waiting: the bought chest boxes, then the run's boxes.</summary>
    void TakeBoxes()
    {
        if (pending.Count == 0)
        {
            shownCoin = Modules.totalCoin;
            shownKey = Modules.totalKey;
        }
        int boxes = Math.Max(0, boughtBoxes) + Math.Max(0, Modules.totalMysteryBox);
        boughtBoxes = 0;
        Modules.totalMysteryBox = 0;
        for (int i = 0; i < boxes; i++)
        {
            var prize = Draw(Prizes);
            Grant(prize);
            pending.Enqueue(prize);
        }
    }

    /// <summary>One prize: its kind by the odds, its amount from the kind's template.</summary>
    public Prize Draw(GameRandom random)
    {
        int kind = DrawKind(random);
        var range = RangeOf(kind);
        float raw = random.Range(range.X, range.Y);
        return new Prize(kind, Amount(kind, raw));
    }

    /// <summary>40 % coins, 20 % keys, 15 % hoverboards, 15 % head starts, 10 % score boosters.</summary>
    public static int DrawKind(GameRandom random)
    {
        int r = random.Range(0, 100);
        if (r < 40) return KindCoins;
        if (r < 60) return KindKeys;
        if (r < 75) return KindHoverboards;
        if (r < 90) return KindHeadStarts;
        return KindScoreBoosters;
    }

    /// <summary>A drawn amount made whole (halves to even); coins are at least 100 and go by hundreds.</summary>
    public static int Amount(int kind, float raw)
    {
        int amount = (int)Math.Clamp(Math.Round((double)raw, MidpointRounding.ToEven), 0, int.MaxValue);
        if (kind != KindCoins) return amount;
        if (amount < 100) amount = 100;
        return (int)Math.Min(int.MaxValue, Math.Round(amount / 100.0, MidpointRounding.ToEven) * 100);
    }

    Vector2 RangeOf(int kind)
    {
        var info = Template(kind)?.GetComponent<ItemBonusInformation>();
        if (info == null) return Vector2.Zero;
        var v = info.valueItem;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        return new Vector2(MathF.Max(0f, MathF.Min(v.X, v.Y)), MathF.Max(0f, MathF.Max(v.X, v.Y)));
    }

    SceneObject? Template(int kind) => (uint)kind < (uint)listItemBonus.Count ? listItemBonus[kind] : null;

    /// <summary>Adds the prize to what the player holds and stores it at once.</summary>
    public static void Grant(Prize prize)
    {
        switch (prize.Kind)
        {
            case KindCoins: Modules.totalCoin = Modules.AddCapped(Modules.totalCoin, prize.Amount); Modules.SaveCoin(); break;
            case KindKeys: Modules.totalKey = Modules.AddCapped(Modules.totalKey, prize.Amount); Modules.SaveKey(); break;
            case KindHoverboards:
                Modules.totalSkis = Modules.AddCapped(Modules.totalSkis, prize.Amount, Math.Max(Modules.totalSkis, Modules.maxHoverboard));
                Modules.SaveSkis();
                break;
            case KindHeadStarts:
                Modules.totalHeadStart = Modules.AddCapped(Modules.totalHeadStart, prize.Amount, Math.Max(Modules.totalHeadStart, Modules.maxHeadstart));
                Modules.SaveHeadStart();
                break;
            case KindScoreBoosters:
                Modules.totalScoreBooster = Modules.AddCapped(Modules.totalScoreBooster, prize.Amount,
                    Math.Max(Modules.totalScoreBooster, Modules.maxScorebooster));
                Modules.SaveScoreBooster();
                break;
        }
    }

    /// <summary>A closed box when one is waiting; otherwise the page only waits for a tap to leave.</summary>
    void Prepare()
    {
        opening = false;
        allowTap = true;
        CancelInvoke();
        ShowTotals();
        SceneObject holder = containOpenBox ?? Object.Parent ?? Object;
        if (mysteryBoxUse != null) World.Destroy(mysteryBoxUse);
        if (effectAuraUse != null) World.Destroy(effectAuraUse);
        if (itemBonus != null) World.Destroy(itemBonus);
        mysteryBoxUse = effectAuraUse = itemBonus = null;
        textTitleItem?.Object.SetActive(false);
        textNoteItem?.Object.SetActive(false);
        prizePlate?.SetActive(false);
        bool box = pending.Count > 0;
        openDone = !box;
        if (box)
        {
            if (mysteryBox != null) mysteryBoxUse = World.Instantiate(mysteryBox, holder);
            if (effectAura != null) effectAuraUse = World.Instantiate(effectAura, holder);
        }
        SetStatus(box ? AllLanguages.otherTapOpen : AllLanguages.otherTapContinue);
    }

    void ShowTotals()
    {
        textKey?.SetNumber(shownKey);
        textCoin?.SetNumber(shownCoin);
        textBox?.SetNumber(pending.Count);
    }

    void SetStatus(List<string> key)
    {
        if (textStatus == null) return;
        var font = AllLanguages.FontA();
        if (font != null) textStatus.Font = font;
        textStatus.Text = AllLanguages.Text(key);
    }

    public void ChangeAllLanguage()
    {
        SetStatus(openDone ? AllLanguages.otherTapContinue : AllLanguages.otherTapOpen);
        if (openDone && itemBonus != null) ShowPrizeTexts();
    }

    public void TapScene()
    {
        if (!allowTap || opening) return;
        if (!openDone)
        {
            opening = true;
            allowTap = false;
            Modules.PlayAudioClipFree(Modules.audioOpenBox, false);
            if (mysteryBoxUse != null)
            {
                mysteryBoxUse.GetComponent<Animator>()?.SetTrigger("TriOpen");
                World.Destroy(mysteryBoxUse, BoxGoneSeconds);
                mysteryBoxUse = null;
            }
            if (effectExplosion != null)
            {
                // one burst for the page's boxes, played again for each
                effectExplosionUse ??= World.Instantiate(effectExplosion, containOpenBox ?? Object.Parent ?? Object);
                effectExplosionUse.SetActive(false);
                effectExplosionUse.SetActive(true);
            }
            Invoke(nameof(CreateItemBonus), timeCreateItem);
            Invoke(nameof(AllowClickTap), TapLockSeconds);
            return;
        }
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (pending.Count > 0) { Prepare(); return; }
        LeavePage();
    }

    public void AllowClickTap() => allowTap = true;

    /// <summary>Reveals the prize of the box just opened (it was stored when the page took the box).</summary>
    public void CreateItemBonus()
    {
        if (!opening) return;
        opening = false;
        if (pending.Count == 0) { openDone = true; SetStatus(AllLanguages.otherTapContinue); return; }
        showing = pending.Dequeue();
        var aura = effectAuraUse?.GetComponent<Animator>();
        if (aura != null)
        {
            aura.ResetTrigger("TriOpen");
            aura.SetTrigger("TriOpen");
        }
        var template = Template(showing.Kind);
        if (template != null && containItemBonus != null)
        {
            itemBonus = World.Instantiate(template, containItemBonus);
            itemBonus.LocalPosition = Vector3.Zero;
            itemBonus.LocalRotation = Quaternion.Identity;
            containItemBonus.GetComponent<Animator>()?.SetTrigger("TriOpen");
        }
        if (showing.Kind == KindCoins) shownCoin = Math.Min(shownCoin + showing.Amount, Modules.totalCoin);
        if (showing.Kind == KindKeys) shownKey = Math.Min(shownKey + showing.Amount, Modules.totalKey);
        if (pending.Count == 0) { shownCoin = Modules.totalCoin; shownKey = Modules.totalKey; }
        ShowTotals();
        ShowPrizeTexts();
        SetStatus(AllLanguages.otherTapContinue);
        openDone = true;
    }

    void ShowPrizeTexts()
    {
        int info = InfoOf(showing.Kind);
        prizePlate?.SetActive(true);
        string prefix = showing.Kind == KindCoins || showing.Kind == KindKeys ? "" : "x";
        if (textTitleItem != null)
        {
            textTitleItem.Object.SetActive(true);
            var a = AllLanguages.FontA();
            if (a != null) textTitleItem.Font = a;
            textTitleItem.Text = showing.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + prefix + " " +
                                 ItemText(AllLanguages.otherNameItemBonus, info);
        }
        if (textNoteItem != null)
        {
            textNoteItem.Object.SetActive(true);
            var b = AllLanguages.FontB();
            if (b != null) textNoteItem.Font = b;
            textNoteItem.Text = ItemText(AllLanguages.otherInfoItemBonus, info);
        }

        int InfoOf(int kind) => Template(kind)?.GetComponent<ItemBonusInformation>()?.indexInfo ?? kind;
    }

    static string ItemText(List<List<string>> table, int index) =>
        (uint)index < (uint)table.Count ? AllLanguages.Text(table[index]) : "";

    /// <summary>To the page the boxes were opened from; any other name goes to the menu.</summary>
    void LeavePage()
    {
        CancelInvoke();
        foreach (var clone in new[] { mysteryBoxUse, effectAuraUse, itemBonus, effectExplosionUse })
            if (clone != null) World.Destroy(clone);
        mysteryBoxUse = effectAuraUse = itemBonus = effectExplosionUse = null;
        var box = Modules.containOpenBox;
        string next = Modules.nextPageOpenBox;
        box?.SetActive(false);
        if (next == ReturnResults && Modules.containAchievement != null)
            Modules.OpenPage(Modules.containAchievement, "Achievement");
        else if (next == ReturnShop && Modules.containShopItem != null)
            Modules.OpenPage(Modules.containShopItem, "ShopItem");
        else
        {
            Modules.containMainGame?.SetActive(true);
            var main = PageMainGame.Of(World);
            if (Modules.statusGame == StatusGame.over) main?.ResetGame();
        }
    }

    protected override void Update()
    {
        if (Input.BackPressed && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) TapScene();
    }
}
