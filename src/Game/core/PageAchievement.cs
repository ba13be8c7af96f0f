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
public sealed class PageAchievement : RewardedOffer, IPageController, ILanguageListener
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

    /// <summary>The coin figure's row beside the score; browsing hides it while no best run's coins are stored.</summary>
    public SceneObject? rowHighCoin;
    /// <summary>Tint of the player's own row in a top list.</summary>
    public Color4 colorOwnRow = new(1f, 0.9f, 0.55f, 1f);

    /// <summary>Stored key (scrambled) of the coins of the run that set the best score.</summary>
    public const string KeyBestRunCoins = "SaveBestRunCoins";

    public static void SaveBestRunCoins(int coins) =>
        SaveLoadData.SaveData(KeyBestRunCoins, Math.Max(0, coins).ToString(System.Globalization.CultureInfo.InvariantCulture), true);

    /// <summary>The coins of the best run, or -1 when none is stored or the stored text fails its check.</summary>
    public static int LoadBestRunCoins()
    {
        string s = SaveLoadData.LoadData(KeyBestRunCoins, true);
        if (s.Length == 0 || s.Length > 9) return -1;
        foreach (char ch in s) if (ch < '0' || ch > '9') return -1;
        return int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
    }

    enum TopList { Country, World, Multiplayer }

    readonly List<IDisposable> pending = new();
    readonly List<ScoreRow> rows = new(ScoreClient.MaxRows);
    Wait? poll, pollPicture;

    public void CallStart()
    {
        ChangeAllLanguage();
        float score = Modules.totalScore;
        // browsing shows the best run: its score and the coins it took
        int coins = LoadBestRunCoins();
        CancelInvoke(nameof(BlinkDoubleCoin));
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
            Invoke(nameof(BlinkDoubleCoin), 0f);
        }
        ShowOfferButton();
        rowHighCoin?.SetActive(results || coins >= 0);

        textKey?.SetNumber(Modules.totalKey);
        textCoin?.SetNumber(Modules.totalCoin);
        CountUp(textHighScore, score);
        CountUp(textHighCoin, Math.Max(0, coins));
        fbScore?.SetNumber(MathUtil.RoundToInt(Modules.totalScore));

        ShowHero(results);
        Modules.showScorePlay = false;

        PrepareIndicator(panelTopCountry, panelLoadingC);
        PrepareIndicator(panelTopWorld, panelLoadingB);
        PrepareIndicator(panelTopMultiplayer, panelLoadingD);

        if (IsActiveAndEnabled) StartRoutine(PostScore());
        Invoke(nameof(PostScoreWorld), 0f);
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
        if (!results) shown.CallAniMenu(shown.clips.First(HeroClip.IdleMenu), 1.0f, true);
        else if (model == template)
        {
            // without a crashed-pose model the hero stands dazed, stars round its head
            shown.CallAniMenu(aniStunPose ?? shown.clips.First(HeroClip.IdleMenu), 1.0f, true);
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
        int score = MathUtil.RoundToInt(Modules.totalScore);
        var request = ScoreClient.PostScore(id, Modules.fbName, Modules.fbLinkAvatar, score, CountryCode(),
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
            RaceCounters.Clear();
            if (IsActiveAndEnabled) StartRoutine(ScoreClient.AttachReplay(id, Modules.fbName, score, poll ??= Wait.Seconds(Modules.requestTime)));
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
            Invoke(nameof(PostScoreWorld), 1.0f);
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
            bool ownMarked = false;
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
                RaceRowButton.Bind(line, row);
                if (!ownMarked && IsOwnRow(row))
                {
                    ownMarked = true;
                    var bg = line.GetComponent<UiImage>();
                    if (bg != null) bg.Color = colorOwnRow;
                }
            }
        }
        built.LocalPosition = point;
        Indicator(which)?.SetActive(false);
    }

    /// <summary>
    /// The player's own row: the lists carry no player ids, so it is the first row with the player's name and the
    /// best score this page posts.
    /// </summary>
    static bool IsOwnRow(ScoreRow row) =>
        row.Name == Modules.fbName && long.TryParse(row.Score.Trim(), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out long score) && score == MathUtil.RoundToInt(Modules.totalScore);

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
        if (offerOpen) ShowRewardedVideo();
    }

    /// <summary>One reward per results display, whichever callback brings it.</summary>
    protected override bool TakeAnswer() => offerOpen;

    /// <summary>The run's coins once more, stored at once.</summary>
    protected override void Grant()
    {
        offerOpen = false;
        rewardGiven = true;
        Modules.totalCoin = Modules.AddCapped(Modules.totalCoin, offerCoins);
        Modules.SaveCoin();
        textCoin?.SetNumber(Modules.totalCoin);
        CountUp(textHighCoin, 2 * offerCoins);
        SetOfferLook(colorBlinkCoinA, colorBlinkTextA);
        if (doubleCoin != null) doubleCoin.Interactable = false;
        CancelInvoke(nameof(BlinkDoubleCoin));
        ShowOfferButton();
        RewardNotice.Granted(Content.Icons.Coin, offerCoins, textCoin);
    }

    /// <summary>Nothing played: the player is told; the button stays only while another video is ready.</summary>
    protected override void NotShown(bool primary)
    {
        base.NotShown(primary);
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
        Invoke(nameof(BlinkDoubleCoin), 0.5f);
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
        return PageMainGame.Of(World);
    }

    public void ButtonShopClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        var shop = Modules.containShopItem;
        if (shop == null) return;
        shop.SetActive(true);
        Modules.containAchievement?.SetActive(false);
        shop.Find(Content.Pages.CameraName)?.GetComponent<IPageController>()?.CallStart();
    }

    /// <summary>Shares the invitation; on the desktop the share text goes to the clipboard.</summary>
    public void ButtonShareNative()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        OnlineShare.Invitation(WorldOrNull);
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
        ShowOwnName();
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

    /// <summary>The player's own row shows the name the lists show for the player.</summary>
    public void ShowOwnName()
    {
        if (textNoName != null) textNoName.Text = OnlineNames.Shown();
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
