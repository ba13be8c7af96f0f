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
    public static readonly string[] Names =
    {
        "saveme", "pause", "results", "newbest", "advert", "powerups", "jetpack", "balloon", "bonusroad",
        "chase-near", "chase-jump", "chase-catch", "chase-far", "tunnel-flight", "tunnel-landing", "tunnel-run",
    };

    readonly string name;
    int playFrames, sinceOpened = -1;
    double openedAt = -1;
    bool tunnelAhead;

    public ScreenShow(string name) => this.name = name;

    /// <summary>The screen is open and its opening animation and count-ups have had their time.</summary>
    public bool Up => Seconds is { } wait ? openedAt >= 0 && clockNow >= openedAt + wait : sinceOpened >= SettleFrames;

    double clockNow;

    /// <summary>The game time a timed screen is shot after it was opened.</summary>
    float? Seconds => name switch
    {
        // the guard close behind, both in mid-jump, the guard's lunge, then after it has fallen back
        "chase-near" => 0.3f,
        "chase-jump" => 0.45f,
        "chase-catch" => 0.9f,
        "chase-far" => 5.2f,
        // a hoverbike flight ended over a tunnel: still up, coming down, running on
        "tunnel-flight" => 0.4f,
        "tunnel-landing" => 1.6f,
        "tunnel-run" => 3.2f,
        _ => null,
    };

    int SettleFrames => name switch
    {
        "results" or "newbest" or "balloon" or "jetpack" => 150,
        // the cover is up over the start of the bonus road
        "bonusroad" => 50,
        _ => 40,
    };

    public void Step(World world)
    {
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
            case "chase-jump":
                hero?.MoveUp(false);
                break;
            case "chase-catch":
                hero?.ColliderWithBarrier(TypeFalling.policeCatch);
                break;
            case "tunnel-flight":
            case "tunnel-landing":
            case "tunnel-run":
                if (hero == null) return;
                // a flight that lasts until the first tunnel comes
                Modules.timeUseCable = new System.Numerics.Vector2(120f, 120f);
                hero.RunFunctionItem(TypeItems.hoverbike, hero.Object.Position.X, false);
                tunnelAhead = true;
                return;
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
        var terrain = world.FindObject("CamContent")?.GetComponent<TerrainController>();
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

    // the crash offer comes up after the crash's own short delay
    bool Opened() => name != "saveme" || Modules.mesSaveMeBox?.ActiveInHierarchy == true;
}
