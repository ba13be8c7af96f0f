using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Scene references of the registry and the game-flow operations of the run lifecycle.</summary>
public static partial class Modules
{
    /// <summary>Clears every scene reference (a new main scene, or a test).</summary>
    public static void ClearSceneReferences()
    {
        containMainGame = containHeroConstruct = containAchievement = containShopItem = containHighScore = containOpenBox = null;
        textCoinPlay = textScorePlay = textXPointPlay = textHighScore = null;
        containMesItems = containButtonBuy = containEffectAddPoint = panelEffectAddPoint = null;
        panelShowEatItemsLeft = panelShowEatItemsRight = panelHighScoreNow = panelGameGuide = null;
        panelMissions = panelChallenge = panelBonus = panelCrackGlass = panelBGEffectBonus = panelTextEffectBonus = panelFakeCity = null;
        mesSaveMeBox = mesNotEnoughKey = bonusFirstBox = resultOnlineBox = null;
        itemShoeLeft = itemShoeRight = itemMagnet = itemRocket = itemCable = null;
        parReborn = parSkisCollider = parSpeedFly = null;
        poolTerrains = poolOthers = null;
        mainCharacter = null;
    }

    /// <summary>Fired by the flow when a page is opened through the registry (tests and the backend can watch it).</summary>
    public static event Action<string>? PageOpened { add => Session.PageOpened += value; remove => Session.PageOpened -= value; }

    /// <summary>Activates a page, deactivates the main page and starts the page's controller on its "MainCamera".</summary>
    internal static void OpenPage(SceneObject? page, string pageName)
    {
        if (page == null) return;
        page.SetActive(true);
        containMainGame?.SetActive(false);
        var cam = page.Find(Content.Pages.CameraName);
        cam?.GetComponent<IPageController>()?.CallStart();
        Session.OnPageOpened(pageName);
    }

    /// <summary>Run reset at every return to the menu.</summary>
    public static void ResetGame()
    {
        speedGame = 0.78f;
        speedAddMoreUse = 1.0f;
        allowUseHoverbike = true;
        distanceEnemy = 1;
        statusGame = StatusGame.menu;
        startBonusRoad = false;
        timePlayer = coinPlayer = 0;
        scorePlayer = 0;
        runBanked = false;
        xPointPlayer = numberXpoint = 1;
        useSkis = usePower = useMagnet = useRocket = useJumper = useXPoint = useCable = useBonus = false;
        timeSaveMe = 0;
        totalMysteryBox = 0;
        pitchCoin = 0.95f;
        oldTime = 0;
        showScorePlay = false;
        runGameOverEffect = getPointFirst = false;

        ResetMissions();
        ResetChallenge();
        panelCrackGlass?.SetActive(false);
        // the main page reloads the opponent list right after this (LoadListEnemy), which sets countryEnemy to 0 too
        countryEnemy = 0;
        panelHighScoreNow?.SetActive(false);
        panelBonus?.SetActive(false);
        panelBGEffectBonus?.SetActive(false);
        panelTextEffectBonus?.SetActive(false);

        if (guideOn && panelGameGuide != null)
        {
            stepGuide = 0;
            for (int i = 0; i < panelGameGuide.ChildCount; i++) panelGameGuide.GetChild(i).SetActive(true);
            var parts = panelGameGuide.GetComponent<Content.GuidePanelParts>();
            if (parts?.text is { } text) text.Text = AllLanguages.Text(AllLanguages.playSwipeLeft);
            if (parts?.arrow is { } arrow) arrow.Object.LocalRotation = Quaternion.Identity;
            if (parts?.itemIcon is { } icon) icon.ImageEnabled = false;
        }
        else if (guideOn) stepGuide = 0;

        DestroyChildren(containButtonBuy);
        DestroyChildren(containMesItems);
        if (textXPointPlay != null) textXPointPlay.Text = "x" + xPointPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        HighItemsController.Current?.ResetAllItems();
    }

    static void DestroyChildren(SceneObject? holder)
    {
        if (holder == null || world == null) return;
        for (int i = holder.ChildCount - 1; i >= 0; i--) ReleaseClone(holder.GetChild(i));
    }

    /// <summary>End of a run: bank the coins, store a new best, choose the next page.</summary>
    public static void HandleGameOver()
    {
        // a new best is celebrated first: its page makes the advert check when it is left
        var celebration = scorePlayer > totalScore ? containHighScore?.Find(Content.Pages.CameraName)?.GetComponent<PageHighScore>() : null;
        if (celebration != null) celebration.adCheckOnLeave = true;
        else CheckShowAds();
        UpdateIndexRunTerrain();
        MainPage?.EndRival();
        showScorePlay = true;
        runBanked = true;
        totalCoin = AddCapped(totalCoin, coinPlayer);
        SaveCoin();
        // keys count straight into the total when picked up; they are stored here with the coins
        SaveKey();
        if (scorePlayer > totalScore)
        {
            PlayAudioClipFree(audioBestScore, false);
            totalScore = Math.Min(scorePlayer, maxScore);
            SaveScore();
            PageAchievement.SaveBestRunCoins(coinPlayer);
            OpenPage(containHighScore, "HighScore");
        }
        else if (totalMysteryBox >= 1)
        {
            nextPageOpenBox = "ShowAchievement";
            OpenPage(containOpenBox, "OpenBox");
        }
        else OpenPage(containAchievement, "Achievement");
    }

    /// <summary>Leaving a run before its end (home, restart, closing the game): its coins, keys and a new best are stored.</summary>
    public static void BankLeftRun()
    {
        runBanked = true;
        UpdateIndexRunTerrain();
        if (scorePlayer > totalScore)
        {
            totalScore = Math.Min(scorePlayer, maxScore);
            SaveScore();
            PageAchievement.SaveBestRunCoins(coinPlayer);
        }
        totalCoin = AddCapped(totalCoin, coinPlayer);
        SaveCoin();
        SaveKey();
    }

    /// <summary>
    /// The game is closing: a run not yet banked (under way, paused, or crashed with the revive offer open) is
    /// banked as leaving it by home does, once. Returns whether there was one.
    /// </summary>
    public static bool BankRunOnQuit()
    {
        if (runBanked || statusGame == StatusGame.menu || scorePlayer <= 0f && coinPlayer == 0) return false;
        BankLeftRun();
        return true;
    }

    /// <summary>Coins of the one-time gift.</summary>
    public const int BonusFirstCoins = 5000;

    /// <summary>The one-time gift on the first declined revive.</summary>
    public static void ShowBonusFirst()
    {
        totalCoin = AddCapped(totalCoin, BonusFirstCoins);
        SaveCoin();
        if (!listSkisUnlock.Contains(codeSkisReward))
        {
            listSkisUnlock.Add(codeSkisReward);
            SaveListSkisUnlock();
        }
        bonusFirst = 1;
        SaveBonusWinFirst();
        if (bonusFirstBox != null)
        {
            bonusFirstBox.SetActive(true);
            bonusFirstBox.GetComponent<Animator>()?.SetTrigger("TriOpen");
        }
    }

    public static void SetAllowHoverbike(bool valueSet)
    {
        if (allowUseHoverbike == valueSet) return;
        allowUseHoverbike = valueSet;
        if (containButtonBuy == null) return;
        for (int i = 0; i < containButtonBuy.ChildCount; i++)
        {
            var button = containButtonBuy.GetChild(i);
            var item = button.GetComponent<ButtonItemBuy>();
            if (item == null || item.codeItem != "headStart") continue;
            item.ShowLock(!allowUseHoverbike);
        }
    }

    /// <summary>The main page of the world in play (on "CamContent"), if the main scene is up.</summary>
    public static PageMainGame? MainPage => PageMainGame.Of(world);

    /// <summary>The terrain streamer beside the main page.</summary>
    public static TerrainController? Terrain => MainPage?.GetComponent<TerrainController>();

    /// <summary>Whether the run overlay holds an item button of that code ("headStart", "scoreBooster").</summary>
    public static bool HasItemButton(string codeItem)
    {
        if (containButtonBuy == null) return false;
        for (int i = 0; i < containButtonBuy.ChildCount; i++)
        {
            var b = containButtonBuy.GetChild(i);
            if (!b.IsDestroyed && b.GetComponent<ButtonItemBuy>()?.codeItem == codeItem) return true;
        }
        return false;
    }

    /// <summary>A floating "+N" label that removes itself.</summary>
    public static void ShowPanelEffectAddPoint(int pointAdd, Vector3 location, SceneObject? parent, float timeDestroy)
    {
        if (panelEffectAddPoint == null || world == null) return;
        var clone = TakeClone(world, panelEffectAddPoint, parent);
        clone.LocalPosition = location;
        clone.LocalRotation = Quaternion.Identity;
        var label = clone.GetComponent<Content.AddPointParts>()?.label;
        if (label != null) SetSignedNumber(label, pointAdd);
        ReleaseClone(clone, timeDestroy);
    }

    // ---- clones reused through a run ------------------------------------------------------------

    /// <summary>The clone pools of the game's world (made on first use); null without a world.</summary>
    public static ClonePools? Pools => Session.Pools;

    /// <summary>A clone of <paramref name="template"/> under <paramref name="parent"/>, from its pool when the game has a world.</summary>
    internal static SceneObject TakeClone(World w, SceneObject template, SceneObject? parent)
    {
        var pools = Pools;
        return pools != null && pools.World == w ? pools.Take(template, parent) : w.Instantiate(template, parent);
    }

    /// <summary>Takes a clone out of play: back to its pool when it came from one, destroyed otherwise.</summary>
    internal static void ReleaseClone(SceneObject? clone, float delay = 0f)
    {
        if (clone == null || clone.IsDestroyed) return;
        var pools = Pools;
        if (pools != null && pools.IsPooled(clone)) { pools.Give(clone, delay); return; }
        var w = clone.World ?? world;
        if (w != null) w.Destroy(clone, delay);
        else clone.SetParent(null, false);
    }

    /// <summary>As <see cref="ReleaseClone"/>, for a clone leaving from its own update: switched off now, parked at the next update.</summary>
    internal static void ReleaseCloneSoon(SceneObject? clone)
    {
        if (clone == null || clone.IsDestroyed) return;
        var pools = Pools;
        if (pools != null && pools.IsPooled(clone)) { pools.GiveSoon(clone); return; }
        ReleaseClone(clone);
    }

    /// <summary>Whether a clone is out of play: destroyed, or parked in its pool.</summary>
    public static bool IsReleased(SceneObject? clone) =>
        clone == null || clone.IsDestroyed || Session.ParkedIn(clone);

    /// <summary>
    /// Fills the pools of what a run makes and removes (timer panels, "+N" labels, gear, item buttons) so that
    /// its first pick-ups cost no memory either.
    /// </summary>
    internal static void WarmClonePools(SceneObject? itemButton)
    {
        var pools = Pools;
        if (pools == null) return;
        if (panelShowEatItemsLeft != null) pools.Prefill(panelShowEatItemsLeft, 3, AddPanelBehaviour);
        if (panelShowEatItemsRight != null) pools.Prefill(panelShowEatItemsRight, 3, AddPanelBehaviour);
        if (panelEffectAddPoint != null) pools.Prefill(panelEffectAddPoint, 4);
        if (itemButton != null) pools.Prefill(itemButton, 2);
        if (itemShoeLeft != null) pools.Prefill(itemShoeLeft, 1);
        if (itemShoeRight != null) pools.Prefill(itemShoeRight, 1);
        if (itemMagnet != null) pools.Prefill(itemMagnet, 1);
        if (itemRocket != null) pools.Prefill(itemRocket, 1);
        if (itemCable != null) pools.Prefill(itemCable, 1);
        for (int n = 0; n <= 10; n++) plusTexts[n] ??= "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static readonly string?[] plusTexts = new string?[256];

    /// <summary>"+N" for a gain, "-N" for a loss; the texts of gains up to 255 are made once and kept.</summary>
    static void SetSignedNumber(UiLabel label, int n)
    {
        if (n < 0) { label.SetNumber(n); return; }
        if (n >= plusTexts.Length) { label.Text = "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture); return; }
        label.Text = plusTexts[n] ??= "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static readonly Action<SceneObject> AddPanelBehaviour = static o => o.AddComponent<PanelShowUseItem>();

    /// <summary>Stores the terrain progress where the run stands (the terrain computes it).</summary>
    public static void UpdateIndexRunTerrain()
    {
        var terrain = Terrain;
        if (terrain != null) SaveTerrainProgress(terrain);
    }

    /// <summary>Stores the progress of a given terrain controller.</summary>
    internal static void SaveTerrainProgress(TerrainController terrain)
    {
        var p = terrain.GetPointRunTerrain();
        int y = MathUtil.RoundToInt(p.Y);
        if (y < 0) return;
        indexTypeTerrain = MathUtil.RoundToInt(p.X);
        indexRunTerrain = y;
        pointRunTerrain = p.Z;
        pointHeroTerrain = p.W;
        listCodeTerrain = terrain.listCodeTerrain;
        SaveIndexTypeTerrain();
        SaveIndexRunTerrain();
        SavePointRunTerrain();
        SavePointHeroTerrain();
        SaveCodeRunTerrain();
    }
}

/// <summary>A page's controller, on the page's "MainCamera" child.</summary>
public interface IPageController
{
    void CallStart();
}
