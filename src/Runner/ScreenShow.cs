using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Runner;

/// <summary>
/// Opens one screen of a run by itself, for screenshots and the window tests: once the run (without the tutorial) has
/// been in play for a second, the crash offer, the pause dialog, the results or new best page, an advert,
/// a set of power-ups, a jetpack flight, a balloon climb or the bonus road's cover; <see cref="Up"/> tells when the screen has settled.
/// </summary>
sealed class ScreenShow
{
    public static readonly string[] Names = { "saveme", "pause", "results", "newbest", "advert", "powerups", "jetpack", "balloon", "bonusroad", "settings", "language" };

    /// <summary>Screens opened from the menu rather than from a run.</summary>
    public static bool FromMenu(string name) => name is "settings" or "language";

    readonly string name;
    int playFrames, sinceOpened = -1;

    public ScreenShow(string name) => this.name = name;

    /// <summary>The screen is open and its opening animation and count-ups have had their time.</summary>
    public bool Up => sinceOpened >= SettleFrames;

    int SettleFrames => name switch
    {
        "results" or "newbest" or "balloon" or "jetpack" => 150,
        // the cover is up over the start of the bonus road
        "bonusroad" => 50,
        _ => 40,
    };

    public void Step(World world)
    {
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
            page.ButtonSettingClick();
            if (name == "language") page.mesSetting?.GetComponent<MessageSetting>()?.ButtonLanguageClick();
            sinceOpened = 0;
            return;
        }
        // the run itself, not the first launch's tutorial (not stored)
        if (Modules.statusGame == StatusGame.menu) Modules.gameGuide = "NO";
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
            case "advert":
                var ads = ADSController.Instance;
                if (ads == null || !ads.IsInterstitialReady) return;
                ads.ShowInterstitialAds("");
                break;
            case "balloon":
            case "bonusroad":
                if (hero == null) return;
                // the pick-up the hero touches where it stands; an entrance would stay on its chunk, this one goes
                var item = Dashling.Game.Content.PickupModels.Build(name == "balloon" ? TypeItems.balloon : TypeItems.roadBonus);
                var at = hero.Object.Position;
                item.Position = new System.Numerics.Vector3(at.X, at.Y + 0.5f, 0f);
                world.Add(item);
                item.GetComponent<ItemInformation>()?.PickUp(hero);
                if (name == "bonusroad") world.Destroy(item);
                break;
            case "jetpack":
                hero?.RunFunctionItem(TypeItems.jetpack, hero.Object.Position.X, false);
                break;
            case "powerups":
                foreach (var kind in new[] { TypeItems.magnet, TypeItems.sneaker, TypeItems.xpoint })
                    hero?.RunFunctionItem(kind, 0f, false);
                break;
        }
        sinceOpened = 0;
    }

    // the crash offer comes up after the crash's own short delay
    bool Opened() => name != "saveme" || Modules.mesSaveMeBox?.ActiveInHierarchy == true;
}
