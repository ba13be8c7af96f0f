using System.Collections;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The results page. Right after a run it counts up the run's score and coins, shows the hero crashed and offers
/// to double the coins for a video; opened from the menu, the shop or the box page it counts up the best score and
/// the balance and shows the hero idling. Either way it posts the best score and fills the top lists from the
/// score server's replies, with their pictures.
/// </summary>
public sealed class PageAchievement : Component, IPageController, IVideoAdsShowListener
{
    public UiLabel? textKey, textCoin, textHighScore, textHighCoin;
    /// <summary>Where the hero is shown and how it is scaled, by hero number - 1.</summary>
    public Vector3[] pointShowHero = Array.Empty<Vector3>();
    public Vector3[] scaleShowHero = Array.Empty<Vector3>();
    public UiImage? fbAvatar;
    public UiLabel? fbName, fbScore, fbIndex;
    public UiButton? doubleCoin;
    /// <summary>The double-coins button's picture and label, which blink.</summary>
    public UiImage? doubleCoinPicture;
    public UiLabel? doubleCoinText;
    public SceneObject? listTempFriend, listTempCountry, listTempWorld, listTempMultiplayer;
    public SceneObject? parentListFriend, parentListCountry, parentListWorld, parentListMultiplayer;
    public SceneObject? panelFBLogin;
    /// <summary>Loading indicators: A friends, B world, C country, D online race.</summary>
    public SceneObject? panelLoadingA, panelLoadingB, panelLoadingC, panelLoadingD;
    public Vector3 pointListFriend, pointListCountry, pointListWorld, pointListMultiplayer;
    public SceneObject? panelTopCountry, panelTopWorld, panelTopMultiplayer;
    public SceneObject? mainCharacter;
    public Color4 colorBlinkCoinA = new(1f, 1f, 1f, 1f), colorBlinkCoinB = new(0f, 1f, 0f, 1f);
    public Color4 colorBlinkTextA = new(0f, 0f, 0f, 1f), colorBlinkTextB = new(1f, 1f, 1f, 1f);
    /// <summary>Downloaded pictures of each list, one slot per row position (gaps stay empty).</summary>
    public List<Texture?> listAvatarCountry = new(), listAvatarWorld = new(), listAvatarMultiPlayer = new();
    public bool statusPost;
    public UiLabel? textPlay, textScore, textDoubleCoin, textNoName;
    public UiLabel? textTopFriendA, textTopFriendB, textTopFriendC, textTopCountryA, textTopCountryB, textTopCountryC;
    public UiLabel? textTopWorldA, textTopWorldB, textTopWorldC, textTopMultiplayerA, textTopMultiplayerB, textTopMultiplayerC;
    public UiLabel? textLoginFB, textNoteBonus, textLoadingA, textLoadingB, textLoadingC, textLoadingD;

    /// <summary>Tab pictures, lit for the shown list (friends, country, world, online race).</summary>
    public UiImage? tabFriend, tabCountry, tabWorld, tabMultiplayer;
    public Color4 colorTabOn = new(1f, 0.77f, 0.19f, 1f), colorTabOff = new(0.17f, 0.24f, 0.41f, 0.92f);
    /// <summary>Tab captions: dark on the lit tab, light on the others.</summary>
    public Color4 colorTabTextOn = new(0.21f, 0.14f, 0.06f, 1f), colorTabTextOff = new(1f, 1f, 1f, 1f);

    /// <summary>The crashed pose played when the hero has no crashed-pose model of its own, and the stars shown with it.</summary>
    public AnimationClip? aniStunPose;
    public SceneObject? stunStars;

    /// <summary>Whether the results display's double-coins offer stands (cleared by the reward and by browse mode).</summary>
    public bool offerOpen;
    /// <summary>The run's coins the offer doubles.</summary>
    public int offerCoins;
    /// <summary>Whether this results display's offer has paid out.</summary>
    public bool rewardGiven;

    enum TopList { Country, World, Multiplayer }

    readonly List<IDisposable> pending = new();
    readonly List<ScoreRow> rows = new(ScoreClient.MaxRows);
    Action? rewardClosedHandler;
    bool rewardHooked;
    Wait? poll, pollPicture;

    public void CallStart()
    {
        ChangeAllLanguage();
        float score = Modules.totalScore;
        int coins = Modules.totalCoin;
        CancelInvoke("BlinkDoubleCoin");
        poll = Wait.Seconds(Modules.requestTime);
        pollPicture = Wait.Seconds(0.1f);

        bool results = Modules.showScorePlay;
        rewardGiven = false;
        if (!results)
        {
            SetOfferLook(colorBlinkCoinA, colorBlinkTextA);
            if (doubleCoin != null) doubleCoin.Interactable = false;
            offerOpen = false;
        }
        else
        {
            coins = Modules.coinPlayer;
            score = Modules.scorePlayer;
            offerCoins = Modules.coinPlayer;
            if (doubleCoin != null) doubleCoin.Interactable = true;
            offerOpen = true;
            Invoke("BlinkDoubleCoin", 0f);
        }
        ShowOfferButton();

        textKey?.SetNumber(Modules.totalKey);
        textCoin?.SetNumber(Modules.totalCoin);
        CountUp(textHighScore, score);
        CountUp(textHighCoin, coins);
        fbScore?.SetNumber(MathUtil.RoundToInt(Modules.totalScore));

        ShowHero(results);
        Modules.showScorePlay = false;

        PrepareIndicator(panelTopCountry, panelLoadingC);
        PrepareIndicator(panelTopWorld, panelLoadingB);
        PrepareIndicator(panelTopMultiplayer, panelLoadingD);

        if (IsActiveAndEnabled) StartRoutine(PostScore());
        Invoke("PostScoreWorld", 0f);
    }

    static void CountUp(UiLabel? label, float total)
    {
        if (label == null) return;
        var effect = label.GetComponent<EffectUpScore>();
        if (effect != null) effect.StartEffect(total);
        else label.SetNumber(TerrainController.Whole(total));
    }

    // ---- the hero --------------------------------------------------------------------------------

    void ShowHero(bool results)
    {
        if (mainCharacter != null) World.Destroy(mainCharacter);
        mainCharacter = null;
        stunStars?.SetActive(false);
        var template = FindHero(Modules.codeHeroUse);
        if (template == null) return;
        int n = Modules.IntParseFast(Modules.codeHeroUse);
        if (n < 1 || n > pointShowHero.Length || n > scaleShowHero.Length)
        {
            Log.Warn($"results page: no place to show hero {Modules.codeHeroUse}");
            return;
        }
        var hc = template.GetComponent<HeroController>();
        var model = results && hc?.modelIdelStun != null ? hc.modelIdelStun : template;
        var page = Modules.containAchievement ?? Object.Parent ?? Object;
        var clone = World.Instantiate(model, pointShowHero[n - 1], Quaternion.Identity, page);
        clone.LocalScale = scaleShowHero[n - 1];
        clone.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        mainCharacter = clone;
        var shown = clone.GetComponent<HeroController>();
        if (shown == null) return;
        shown.SetupShowMenu(2);
        if (!results) shown.CallAniMenu(shown.aniIdleMenu, 1.0f, true);
        else if (model == template)
        {
            // without a crashed-pose model the hero stands dazed, stars round its head
            shown.CallAniMenu(aniStunPose ?? shown.aniIdleMenu, 1.0f, true);
            stunStars?.SetActive(aniStunPose != null);
        }
    }

    static SceneObject? FindHero(string code)
    {
        foreach (var h in Modules.listHeroUse)
            if (h.GetComponent<HeroController>()?.idHero == code) return h;
        return null;
    }

    // ---- posting and the lists -------------------------------------------------------------------

    static void PrepareIndicator(SceneObject? built, SceneObject? indicator)
    {
        if (indicator == null) return;
        bool loading = built == null || built.IsDestroyed;
        indicator.SetActive(loading);
        if (loading) indicator.GetComponent<TextLoading>()?.CallStart();
    }

    static string CountryCode()
    {
        var c = SaveLoadData.LoadData("CodeCountry", true);
        return c.Length == 0 ? "Null" : c;
    }

    public IEnumerator PostScore()
    {
        string id = DeviceId.Current;
        if (id == "Null")
        {
            statusPost = true;
            yield break;
        }
        var request = ScoreClient.PostScore(id, Modules.fbName, Modules.fbLinkAvatar, MathUtil.RoundToInt(Modules.totalScore), CountryCode(),
            Modules.winNow, Modules.loseNow, Modules.failNow);
        if (request == null)
        {
            statusPost = false;
            yield break;
        }
        pending.Add(request);
        yield return ScoreClient.WaitReply(request, poll ??= Wait.Seconds(Modules.requestTime));
        var reply = ScoreClient.ReplyText(request, "post score", 4096);
        Release(request);
        if (reply != null && reply.Trim() == "Done")
        {
            statusPost = true;
            Modules.winNow = Modules.loseNow = Modules.failNow = 0;
        }
        else
        {
            statusPost = false;
            if (reply != null) Log.Warn($"score server: post score answered \"{OneLine(reply, 40)}\" instead of \"Done\"");
        }
    }

    /// <summary>Requests the lists once a post has gone through; until then it looks again every second.</summary>
    public void PostScoreWorld()
    {
        if (!statusPost)
        {
            Invoke("PostScoreWorld", 1.0f);
            return;
        }
        if (!IsActiveAndEnabled) return;
        StartRoutine(GetScoreCountry());
        StartRoutine(GetDataMultiplayer());
        StartRoutine(GetScore());
    }

    public IEnumerator GetScoreCountry() => GetList(TopList.Country);
    public IEnumerator GetDataMultiplayer() => GetList(TopList.Multiplayer);
    public IEnumerator GetScore() => GetList(TopList.World);

    IEnumerator GetList(TopList which)
    {
        string what = Describe(which);
        var request = which switch
        {
            TopList.Country => ScoreClient.GetScoreCountry(CountryCode()),
            TopList.World => ScoreClient.GetScore(),
            _ => ScoreClient.GetDataMultiplayer(),
        };
        if (request == null)
        {
            ShowLoading(which);
            yield break;
        }
        pending.Add(request);
        yield return ScoreClient.WaitReply(request, poll ??= Wait.Seconds(Modules.requestTime));
        var reply = ScoreClient.ReplyText(request, what);
        Release(request);
        if (!ScoreClient.HasListData(reply))
        {
            ShowLoading(which);
            yield break;
        }
        ScoreClient.ParseList(reply!, rows, what);
        BuildList(which, rows);
    }

    static string Describe(TopList which) => which switch
    {
        TopList.Country => "country top",
        TopList.World => "world top",
        _ => "online-race top",
    };

    void ShowLoading(TopList which)
    {
        var indicator = Indicator(which);
        if (indicator == null) return;
        indicator.SetActive(true);
        indicator.GetComponent<TextLoading>()?.CallStart();
    }

    SceneObject? Indicator(TopList which) => which switch
    {
        TopList.Country => panelLoadingC,
        TopList.World => panelLoadingB,
        _ => panelLoadingD,
    };

    void BuildList(TopList which, List<ScoreRow> list)
    {
        var template = which switch { TopList.Country => listTempCountry, TopList.World => listTempWorld, _ => listTempMultiplayer };
        var container = which switch { TopList.Country => parentListCountry, TopList.World => parentListWorld, _ => parentListMultiplayer };
        var point = which switch { TopList.Country => pointListCountry, TopList.World => pointListWorld, _ => pointListMultiplayer };
        if (template == null) return;

        var pictures = new List<Texture?>();
        switch (which)
        {
            case TopList.Country: listAvatarCountry = pictures; break;
            case TopList.World: listAvatarWorld = pictures; break;
            default: listAvatarMultiPlayer = pictures; break;
        }
        var old = which switch { TopList.Country => panelTopCountry, TopList.World => panelTopWorld, _ => panelTopMultiplayer };
        if (old != null) World.Destroy(old);

        var built = World.Instantiate(template, container);
        switch (which)
        {
            case TopList.Country: panelTopCountry = built; break;
            case TopList.World: panelTopWorld = built; break;
            default: panelTopMultiplayer = built; break;
        }
        var content = built.FindDeep("Content");
        var item = content?.Find("Item");
        if (content != null && item != null)
        {
            bool active = IsActiveAndEnabled;
            for (int i = 0; i < list.Count; i++)
            {
                var row = list[i];
                int r = row.Position;
                SceneObject line;
                if (r == 0) line = item;
                else
                {
                    line = World.Instantiate(item, content);
                    if (r % 2 == 1)
                    {
                        var bg = line.GetComponent<UiImage>();
                        if (bg != null) bg.Color = Modules.colorListLine;
                    }
                }
                var avatar = line.FindDeep("Avatar")?.GetComponent<UiImage>();
                var name = line.FindDeep("Name")?.GetComponent<UiLabel>();
                var score = line.FindDeep("Score")?.GetComponent<UiLabel>();
                var index = line.FindDeep("Index")?.GetComponent<UiLabel>();
                if (name != null) name.Text = row.Name;
                // a slot for every position up to this row's, so that slot r is always row r's picture
                while (pictures.Count <= r) pictures.Add(null);
                if (active && avatar != null && ScoreClient.IsPictureAddress(row.Picture))
                    StartRoutine(LoadImage(pictures, row.Picture, r, avatar));
                if (score != null) score.Text = row.Score;
                index?.SetNumber(r + 1);
            }
        }
        built.LocalPosition = point;
        Indicator(which)?.SetActive(false);
    }

    public IEnumerator LoadImageCountry(string address, int slot, UiImage picture) => LoadImage(listAvatarCountry, address, slot, picture);
    public IEnumerator LoadImageWorld(string address, int slot, UiImage picture) => LoadImage(listAvatarWorld, address, slot, picture);
    public IEnumerator LoadImageMultiplayer(string address, int slot, UiImage picture) => LoadImage(listAvatarMultiPlayer, address, slot, picture);

    IEnumerator LoadImage(List<Texture?> slots, string address, int slot, UiImage picture)
    {
        var download = PictureDownload.Start(address);
        pending.Add(download);
        while (!download.IsDone) yield return pollPicture ??= Wait.Seconds(0.1f);
        var texture = download.Picture;
        if (texture == null) Log.Warn($"score server: picture {OneLine(address, 120)} not shown: {download.Error}");
        else if (picture.ObjectOrNull != null && !picture.IsDestroyed && !picture.Object.IsDestroyed)
        {
            if (slot >= 0 && slot < slots.Count) slots[slot] = texture;
            picture.Texture = texture;
            picture.UvRect = new Vector4(0f, 0f, 1f, 1f);
            picture.Color = Color4.White;
        }
        Release(download);
    }

    void Release(IDisposable request)
    {
        pending.Remove(request);
        request.Dispose();
    }

    static string OneLine(string s, int max)
    {
        s = s.Replace('\r', ' ').Replace('\n', ' ');
        return s.Length > max ? s[..max] + "..." : s;
    }

    // ---- double coins ----------------------------------------------------------------------------

    static bool AdvertReady()
    {
        var ads = ADSController.Instance;
        return ads != null && (ads.isVideoRewardedLoaded() || ads.IsRewardedAdReady);
    }

    /// <summary>The offer shows while it stands and an advert is ready; once taken it stays, greyed; browsing hides it.</summary>
    void ShowOfferButton()
    {
        if (doubleCoin == null) return;
        bool show = offerOpen ? AdvertReady() : rewardGiven;
        if (doubleCoin.Object.ActiveSelf != show) doubleCoin.Object.SetActive(show);
    }

    public void DoubleCoins()
    {
        Modules.itemBonusViewAds = "DoubleCoins";
        var ads = ADSController.Instance;
        if (ads == null || !offerOpen) return;
        if (ads.isVideoRewardedLoaded()) ads.ShowVideoRewardAds(this);
        else if (ads.IsRewardedAdReady)
        {
            rewardClosedHandler ??= OnRewardAdClosed;
            if (!rewardHooked) { ads.RewardAdClosed += rewardClosedHandler; rewardHooked = true; }
            ads.ShowRewardedAd();
        }
    }

    /// <summary>The rewarded advert closed: the reward, once.</summary>
    public void OnRewardAdClosed()
    {
        ADSController.EndRewardedClose(rewardClosedHandler);
        rewardHooked = false;
        GiveReward();
    }

    public void OnVideoAdsShowComplete(string adUnitId, VideoShowCompletion state)
    {
        if (!IsActiveAndEnabled) return;
        if (state == VideoShowCompletion.Completed) GiveReward();
        ADSController.AfterRewardedVideo();
    }

    public void OnVideoAdsShowFailure(string adUnitId, VideoShowError error, string message)
    {
        ADSController.LogShowFailure(adUnitId, error, message);
        ADSController.AfterRewardedVideo();
    }

    public void OnVideoAdsShowStart(string adUnitId) { }
    public void OnVideoAdsShowClick(string adUnitId) { }

    void GiveReward()
    {
        // one reward per results display, whichever callback brings it
        if (!offerOpen) return;
        offerOpen = false;
        rewardGiven = true;
        Modules.totalCoin += offerCoins;
        textCoin?.SetNumber(Modules.totalCoin);
        CountUp(textHighCoin, 2 * offerCoins);
        SetOfferLook(colorBlinkCoinA, colorBlinkTextA);
        if (doubleCoin != null) doubleCoin.Interactable = false;
        CancelInvoke("BlinkDoubleCoin");
        ShowOfferButton();
    }

    void SetOfferLook(Color4 picture, Color4 text)
    {
        if (doubleCoinPicture != null) doubleCoinPicture.Color = picture;
        if (doubleCoinText != null) doubleCoinText.Color = text;
    }

    public void BlinkDoubleCoin()
    {
        if (doubleCoinPicture != null && doubleCoinPicture.Color != colorBlinkCoinA) SetOfferLook(colorBlinkCoinA, colorBlinkTextA);
        else SetOfferLook(colorBlinkCoinB, colorBlinkTextB);
        Invoke("BlinkDoubleCoin", 0.5f);
    }

    // ---- tabs and navigation ---------------------------------------------------------------------

    public void ButtonTopFacebookClick() => ShowTab(parentListFriend);
    public void ButtonTopCountryClick() => ShowTab(parentListCountry);
    public void ButtonTopWorldClick() => ShowTab(parentListWorld);
    public void ButtonTopMultiplayerClick() => ShowTab(parentListMultiplayer);

    void ShowTab(SceneObject? shown)
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        SelectTab(shown);
    }

    /// <summary>Shows one list container and hides the other three; lights its tab.</summary>
    public void SelectTab(SceneObject? shown)
    {
        Tab(parentListFriend, tabFriend, shown);
        Tab(parentListCountry, tabCountry, shown);
        Tab(parentListWorld, tabWorld, shown);
        Tab(parentListMultiplayer, tabMultiplayer, shown);
    }

    void Tab(SceneObject? container, UiImage? tab, SceneObject? shown)
    {
        bool on = container != null && container == shown;
        container?.SetActive(on);
        if (tab == null) return;
        tab.Color = on ? colorTabOn : colorTabOff;
        var caption = (tab.Object.Parent ?? tab.Object).FindDeep("Text")?.GetComponent<UiLabel>();
        if (caption != null) caption.Color = on ? colorTabTextOn : colorTabTextOff;
    }

    public void ButtonPlayClick()
    {
        Modules.PlayAudioClipFree(Modules.audioTapPlay, false);
        Modules.autoTapPlay = true;
        var main = LeaveToMenu();
        if (main == null) return;
        if (Modules.statusGame == StatusGame.over) main.ResetGame();
        else main.CheckTapNow();
    }

    public void ButtonGoHomeClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        var main = LeaveToMenu();
        if (Modules.statusGame == StatusGame.over) main?.ResetGame();
    }

    PageMainGame? LeaveToMenu()
    {
        Modules.containMainGame?.SetActive(true);
        Modules.containAchievement?.SetActive(false);
        return Modules.containMainGame?.FindDeep("CamContent")?.GetComponent<PageMainGame>();
    }

    public void ButtonShopClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        var shop = Modules.containShopItem;
        if (shop == null) return;
        shop.SetActive(true);
        Modules.containAchievement?.SetActive(false);
        shop.Find("MainCamera")?.GetComponent<IPageController>()?.CallStart();
    }

    /// <summary>Shares the invitation; on the desktop the share text goes to the clipboard.</summary>
    public void ButtonShareNative()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Platform.Current.ShareInvitation();
    }

    public void ButtonShareFacebook() => Modules.PlayAudioClipFree(Modules.audioButton, false);
    public void ButtonLoginFacebook() => Modules.PlayAudioClipFree(Modules.audioButton, false);

    // ---- texts -----------------------------------------------------------------------------------

    public void ChangeAllLanguage()
    {
        var font = AllLanguages.FontA();
        Set(textPlay, AllLanguages.menuPlay, font);
        Set(textScore, AllLanguages.topScore, font);
        Set(textDoubleCoin, AllLanguages.topDoubleCoin, font);
        Set(textNoName, AllLanguages.topNoName, font);
        Set(textTopFriendA, AllLanguages.topTopFriend, font);
        Set(textTopFriendB, AllLanguages.topTopFriend, font);
        Set(textTopFriendC, AllLanguages.topTopFriend, font);
        Set(textTopCountryA, AllLanguages.topTopCountry, font);
        Set(textTopCountryB, AllLanguages.topTopCountry, font);
        Set(textTopCountryC, AllLanguages.topTopCountry, font);
        Set(textTopWorldA, AllLanguages.topTopWorld, font);
        Set(textTopWorldB, AllLanguages.topTopWorld, font);
        Set(textTopWorldC, AllLanguages.topTopWorld, font);
        Set(textTopMultiplayerA, AllLanguages.topTopMultiplayer, font);
        Set(textTopMultiplayerB, AllLanguages.topTopMultiplayer, font);
        Set(textTopMultiplayerC, AllLanguages.topTopMultiplayer, font);
        Set(textLoadingA, AllLanguages.topLoading, font);
        Set(textLoadingB, AllLanguages.topLoading, font);
        Set(textLoadingC, AllLanguages.topLoading, font);
        Set(textLoadingD, AllLanguages.topLoading, font);
        Set(textLoginFB, AllLanguages.topLoginFacebook, font);
        if (textNoteBonus != null)
        {
            textNoteBonus.Text = AllLanguages.Text(AllLanguages.topNoteGetStart) + " 10000 " + AllLanguages.Text(AllLanguages.topNoteGetEnd);
            if (font != null) textNoteBonus.Font = font;
        }
    }

    static void Set(UiLabel? label, List<string> key, FontAsset? font)
    {
        if (label == null) return;
        label.Text = AllLanguages.Text(key);
        if (font != null) label.Font = font;
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    long openedFrame = -1;

    protected override void OnEnable() => openedFrame = Time.FrameCount;

    protected override void Update()
    {
        if (offerOpen) ShowOfferButton();
        // the back key that opened this page (from the page before) must not also leave it
        if (Input.BackPressed && Time.FrameCount != openedFrame && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) ButtonGoHomeClick();
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        for (int i = pending.Count - 1; i >= 0; i--) pending[i].Dispose();
        pending.Clear();
        // a rewarded advert still showing keeps its handler: it removes itself when the advert closes
        StopIndicator(panelLoadingA);
        StopIndicator(panelLoadingB);
        StopIndicator(panelLoadingC);
        StopIndicator(panelLoadingD);
        // the display model lives while the page is shown; the next showing makes a new one
        if (mainCharacter != null && WorldOrNull != null) World.Destroy(mainCharacter);
        mainCharacter = null;
        stunStars?.SetActive(false);
    }

    static void StopIndicator(SceneObject? indicator) => indicator?.GetComponent<TextLoading>()?.CancelInvoke();
}
