using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Runner;

/// <summary>
/// Opens one screen of a run by itself, for screenshots and the window tests: once the run (without the tutorial) has
/// been in play for a second, the crash offer, the pause dialog, the results or new best page, an advert,
/// a set of power-ups, a jetpack flight, a balloon climb, the bonus road's cover, a rewarded video, the reward banner, or the
/// run's feedback (coins taken, a crash, the top speed, a power-up's end); <see cref="Up"/> tells when the screen has settled.
/// A sequence ("chase", "tunnel", and "tour" through the menu and the dialogs, see <see cref="TourShow"/>) is shot several times at set game times after it opened, one file per shot.
/// </summary>
sealed class ScreenShow
{
    public static readonly string[] Names =
    {
        "saveme", "pause", "results", "newbest", "advert", "powerups", "jetpack", "balloon", "bonusroad",
        "bonusrewind", "bonusdrop", "tutorial", "gift", "rewardvideo", "rewardbanner", "coins", "crash", "speed", "powerend",
        "chase", "chase-catch", "tunnel", "settings", "language", "tour", "moreapps", "shop", "shopupgrades", "shophero", "mysterybox", "focus",
        "heroes", "boards", "online", "ranking", "rate", "share", "invite", "rival", "friends", "missions", "challenge", "missionhud",
        "ghost", "toprace", "racefail",
    };

    /// <summary>Screens opened from the menu rather than from a run.</summary>
    public static bool FromMenu(string name) =>
        name is "settings" or "language" or "tour" or "moreapps" or "shop" or "shopupgrades" or "shophero" or "focus" or "heroes" or "boards"
            or "missions" or "challenge" or "ghost" or "racefail"
        || OnlineShow.Has(name);

    /// <summary>The sequence plays from the loading screen by itself (the scripted play press is left out).</summary>
    public bool DrivesItself => focus != null;

    readonly string name;
    readonly TourShow? tour;
    readonly FocusShow? focus;
    readonly TopRaceShow? top;
    int playFrames, sinceOpened = -1;
    double openedAt = -1;
    bool tunnelAhead;
    int shot;

    public ScreenShow(string name)
    {
        this.name = name;
        if (name == "tour") tour = new TourShow();
        if (name == "focus") focus = new FocusShow();
        if (name == "toprace") top = new TopRaceShow();
    }

    /// <summary>The screen is open and its opening animation and count-ups have had their time.</summary>
    public bool Up => top != null ? top.Up : focus != null ? focus.Up : tour != null ? tour.Up : Times is { } times ? openedAt >= 0 && clockNow >= openedAt + times[shot] : sinceOpened >= SettleFrames;

    double clockNow;

    /// <summary>The game times after the opening at which a timed screen or sequence is shot.</summary>
    float[]? Times => name switch
    {
        // the guard close behind as the hero takes off, then both in mid-jump
        "chase" => ChaseTimes,
        // the guard's lunge
        "chase-catch" => CatchTimes,
        // a hoverbike flight whose timer ran out over a tunnel: still up, coming down, running on
        "tunnel" => TunnelTimes,
        _ => null,
    };

    static readonly float[] ChaseTimes = { 0f, 0.45f }, CatchTimes = { 0.9f }, TunnelTimes = { 0.4f, 2.5f, 5.5f };

    /// <summary>The file of the current shot: the path as given, numbered from 1 within a sequence.</summary>
    public string ShotPath(string path)
    {
        if (tour == null && focus == null && top == null && Times is not { Length: > 1 }) return path;
        string dir = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(path)}-{(top?.Shot ?? focus?.Shot ?? tour?.Shot ?? shot) + 1}{Path.GetExtension(path)}");
    }

    /// <summary>Moves on to the next shot of a sequence; false when there is none.</summary>
    public bool NextShot()
    {
        if (top != null) return top.Next();
        if (focus != null) return focus.Next();
        if (tour != null) return tour.Next();
        if (Times is not { } times || shot + 1 >= times.Length) return false;
        shot++;
        return true;
    }

    int SettleFrames => name switch
    {
        "results" or "newbest" or "balloon" or "jetpack" => 150,
        // the post, the poll after it and the list
        "ranking" => 180,
        // the rating dialog opens half a second after the menu is up
        "rate" => 90,
        // the cover has just covered the screen over the start of the bonus road
        "bonusroad" => 3,
        // the cover has lifted over the rewinding bonus road; the hero has just dropped onto it under its banner
        "bonusrewind" => 20,
        "bonusdrop" => 20,
        // the first instruction of the tutorial is up
        "tutorial" => 30,
        // the feedback at its height: the counter's bump, the crash's flash, the kick's tail, the burst spread out
        "coins" => 2,
        "crash" => 2,
        "speed" => 20,
        "powerend" => 8,
        _ => 40,
    };

    public void Step(World world)
    {
        if (top != null) { top.Step(world); return; }
        if (focus != null) { focus.Update(world); return; }
        if (tour != null) { tour.Step(world); return; }
        clockNow = world.Clock.Time;
        if (tunnelAhead)
        {
            // the flight's timer ends once a tunnel is under the hero
            if (!TunnelUnderHero(world)) return;
            tunnelAhead = false;
            Modules.mainCharacter?.GetComponent<HeroController>()?.RemoveProgress(TypeItems.hoverbike);
            openedAt = clockNow;
            sinceOpened = 0;
            return;
        }
        if (sinceOpened >= 0)
        {
            if (sinceOpened > 0 || Opened()) sinceOpened++;
            return;
        }
        if (FromMenu(name))
        {
            if (!Launch.MenuReady(world)) return;
            var page = Modules.MainPage;
            if (page == null) return;
            if (name == "moreapps")
            {
                // the list of other apps once it has been filled from the cache or the server
                if (MoreAppsHandler.Instance is not { Busy: false } more) return;
                more.ShowMoreApp();
                sinceOpened = 0;
                return;
            }
            if (name.StartsWith("shop", StringComparison.Ordinal))
            {
                // the shop, on the tab the name asks for
                page.ButtonShopClick();
                var shop = Modules.containShopItem?.Find("MainCamera")?.GetComponent<PageShopItems>();
                if (name == "shopupgrades") shop?.ButtonUpgradesClick();
                if (name == "shophero") shop?.ButtonAttributesClick();
                sinceOpened = 0;
                return;
            }
            if (name is "heroes" or "boards")
            {
                page.ButtonHeroClick();
                if (name == "boards") Modules.containHeroConstruct?.Find("MainCamera")?.GetComponent<PageConstructHero>()?.ButtonBuySkisClick(false);
                sinceOpened = 0;
                return;
            }
            if (OnlineShow.Open(page, name)) { sinceOpened = 0; return; }
            if (name == "ghost") { if (GhostShow.Open(world)) sinceOpened = 0; return; }
            // the top-run race's dialog with its failure line: no server is set, so the download is refused at once
            if (name == "racefail") { TopRunRace.Begin(page.containUIMenu!, new string('0', 32), "Zed"); sinceOpened = 0; return; }
            if (name == "missions") page.ButtonMissionsClick();
            else if (name == "challenge") page.ButtonChallengeClick();
            else page.ButtonSettingClick();
            if (name == "language") page.mesSetting?.GetComponent<MessageSetting>()?.ButtonLanguageClick();
            sinceOpened = 0;
            return;
        }
        // the run itself, not the first launch's tutorial (not stored), unless the tutorial is the screen
        if (Modules.statusGame == StatusGame.menu) Modules.guideOn = name == "tutorial";
        if (Modules.statusGame != StatusGame.play || Modules.mainCharacter == null) { playFrames = 0; return; }
        if (++playFrames < 60) return;
        var hero = Modules.mainCharacter.GetComponent<HeroController>();
        switch (name)
        {
            case "saveme":
                Modules.totalKey = Math.Max(Modules.totalKey, 3);
                hero?.ColliderWithBarrier(TypeFalling.front);
                break;
            case "pause":
                Modules.MainPage?.ButtonPauseGameClick();
                break;
            case "results":
            case "newbest":
                Modules.scorePlayer = name == "newbest" ? Modules.totalScore + 12345f : 0f;
                Modules.totalMysteryBox = 0;
                Modules.statusGame = StatusGame.over;
                Modules.HandleGameOver();
                break;
            case "mysterybox":
                // two boxes picked up in the run: the first is opened on its page
                Modules.scorePlayer = 0f;
                Modules.totalMysteryBox = 2;
                Modules.statusGame = StatusGame.over;
                Modules.HandleGameOver();
                Modules.containOpenBox?.Find("MainCamera")?.GetComponent<PageOpenMysteryBox>()?.TapScene();
                break;
            case "advert":
                var ads = ADSController.Instance;
                if (ads == null || !ads.IsInterstitialReady) return;
                ads.ShowInterstitialAds("");
                break;
            case "rewardvideo":
                // a rewarded video for the free coins, as the menu's button plays one
                var rewarded = ADSController.Instance;
                if (rewarded == null || !rewarded.IsRewardedAdReady) return;
                rewarded.ShowRewardedAd();
                break;
            case "rewardbanner":
                RewardNotice.Granted(Dashling.Game.Content.Icons.Coin, PageMainGame.RewardCoins, Modules.MainPage?.textTotalCoins);
                // held up until the screenshot, however slowly the frames come
                var shown = RewardNotice.Banner?.GetComponent<BonusBanner>();
                if (shown != null) shown.showSeconds = 60f;
                break;
            case "balloon":
            case "bonusroad":
            case "bonusrewind":
            case "bonusdrop":
                if (hero == null) return;
                // the pick-up the hero touches where it stands; an entrance would stay on its chunk, this one goes
                var item = Dashling.Game.Content.PickupModels.Build(name == "balloon" ? TypeItems.balloon : TypeItems.roadBonus);
                var at = hero.Object.Position;
                item.Position = new System.Numerics.Vector3(at.X, at.Y + 0.5f, 0f);
                world.Add(item);
                item.GetComponent<ItemInformation>()?.PickUp(hero);
                if (name != "balloon") world.Destroy(item);
                break;
            case "jetpack":
                hero?.RunFunctionItem(TypeItems.jetpack, hero.Object.Position.X, false);
                break;
            case "tutorial":
                break;
            case "gift":
                Modules.ShowBonusFirst();
                break;
            case "coins":
                // a short line of coins taken just ahead of the hero, the last one now
                if (hero == null) return;
                var effects = HighItemsController.Current;
                for (int i = 0; i < 3; i++) effects?.PlayEffectEatCoins(hero.Object.Position + new System.Numerics.Vector3(0f, 1f, 0.6f + 1.4f * i));
                for (int i = 0; i < 3; i++) ItemInformation.CountCoin();
                break;
            case "crash":
                hero?.ColliderWithBarrier(TypeFalling.front);
                break;
            case "speed":
                // the top of the ramp: the step up kicks the view, the speed lines stay
                Modules.speedGame = Modules.maxSpeedGame;
                break;
            case "powerend":
                // the shoes' timer is ended once its panel has started (see Opened)
                hero?.RunFunctionItem(TypeItems.sneaker, 0f, false);
                break;
            case "chase":
                hero?.MoveUp(false);
                break;
            case "chase-catch":
                hero?.ColliderWithBarrier(TypeFalling.policeCatch);
                break;
            case "tunnel":
                if (hero == null) return;
                // a flight that lasts until the first tunnel comes
                Modules.timeUseCable = new System.Numerics.Vector2(120f, 120f);
                hero.RunFunctionItem(TypeItems.hoverbike, hero.Object.Position.X, false);
                tunnelAhead = true;
                return;
            case "rival":
                // the score to beat without rivals: the player's own best, shown at once
                Modules.totalScore = Math.Max(Modules.totalScore, 5000f);
                Modules.MainPage?.CancelInvoke(nameof(PageMainGame.CheckAvatarEnemy));
                Modules.MainPage?.UpdateAvatarEnemy();
                break;
            case "missionhud":
                // a five-item mission three items in, and a word two letters in, taken as the track hands them over
                Modules.dataMissionsUse = "1;day;0;5;0;500";
                Modules.dataChallengeUse = "1;day;TRAIN;0;500,900";
                Modules.ResetMissions();
                Modules.ResetChallenge();
                for (int i = 0; i < 3; i++) hero?.RunFunctionItem(TypeItems.missions, 0f, false);
                for (int i = 0; hero != null && i < 2; i++)
                {
                    hero.valueChallenge = Modules.listTextRequire[i];
                    hero.indexChallenge = i;
                    hero.RunFunctionItem(TypeItems.challenge, 0f, false);
                }
                break;
            case "powerups":
                foreach (var kind in new[] { TypeItems.magnet, TypeItems.sneaker, TypeItems.xpoint })
                    hero?.RunFunctionItem(kind, 0f, false);
                break;
        }
        sinceOpened = 0;
        openedAt = clockNow;
    }

    /// <summary>The hero is up and a tunnel's roof lies under it (seen from the chunks laid ahead).</summary>
    static bool TunnelUnderHero(World world)
    {
        var hero = Modules.mainCharacter;
        if (hero == null || hero.Position.Y < 20f) return false;
        var terrain = world.FindObject(Game.Content.MainSceneBuilder.ContentName)?.GetComponent<TerrainController>();
        if (terrain == null) return false;
        foreach (var chunk in terrain.listShowTerrain)
        {
            var ceiling = chunk.Find("TunnelCeiling");
            if (ceiling == null || !ceiling.ActiveInHierarchy) continue;
            var at = ceiling.Position;
            float half = ceiling.LocalScale.Z * 0.5f;
            if (at.Z - half < 0f && at.Z + half > 10f) return true;
        }
        return false;
    }

    // the crash offer comes up after the crash's own short delay; the drop onto the bonus road after the rewind
    bool Opened() => name switch
    {
        "saveme" => Modules.mesSaveMeBox?.ActiveInHierarchy == true,
        "bonusroad" => Modules.panelBGEffectBonus?.GetComponent<Animator>()?.CurrentState == HeroController.StateCoverShown,
        // the rewind: the cover gone, the hero still over the road; the drop: back in play on it, its banner up
        "bonusrewind" => Modules.useBonus && Modules.statusGame == StatusGame.bonusEffect && Modules.panelBGEffectBonus?.ActiveSelf == false,
        "bonusdrop" => Modules.useBonus && Modules.statusGame == StatusGame.play && Modules.panelTextEffectBonus?.ActiveInHierarchy == true,
        // the burst comes when the shoes' timer has closed
        "powerend" => EndShoes(),
        "ghost" => GhostShow.Shown(),
        "mysterybox" => Modules.containOpenBox?.Find("MainCamera")?.GetComponent<PageOpenMysteryBox>()?.openDone == true,
        _ => true,
    };

    /// <summary>Ends the shoes' timer a frame after it started (a panel's first step sets its time); true once the burst plays.</summary>
    bool EndShoes()
    {
        if (JuiceEffects.Current?.AnyBurstPlaying == true) return true;
        if (!shoesEnded && sinceOpened == 0 && ++shoesFrames > 1 && Modules.FindPanel(TypeItems.sneaker) is { } panel)
        {
            panel.RemovePanel(true);
            shoesEnded = true;
        }
        return false;
    }

    bool shoesEnded;
    int shoesFrames;
}
