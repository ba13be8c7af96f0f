using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Runner;

/// <summary>
/// The game played by keys alone, from the loading screen to the results, one shot of the focus on each screen:
/// the loading screen, the menu, the settings, the language list scrolled down, the pause dialog, the crash offer,
/// the results page, the shop's upgrades and the character page. Keys are written into the input as the window's keyboard writes them; what is pressed
/// next is chosen by looking at where the focus is, as a player would.
/// </summary>
sealed class FocusShow
{
    public static readonly string[] Shots = { "loading", "menu", "settings", "language", "pause", "saveme", "results", "shop", "heroes" };

    /// <summary>One step: once <see cref="Ready"/> holds, <see cref="Act"/> runs (true: go on to the next step).</summary>
    sealed record Step(Func<World, int, bool> Ready, Func<World, bool> Act, string? Shot = null, int Settle = 40);

    readonly List<Step> steps = new();
    int index, frames, shot = -1;
    bool settling;

    public FocusShow()
    {
        Add((w, f) => f > 30 && Loader(w)?.LoadingComplete == true, w => Tap(w, Key.Down), "loading", 20);
        Add((_, f) => f > 1, w => Tap(w, Key.Enter));
        // the menu's first focus is the play area, drawn round its caption
        Add((w, f) => f > 60 && Launch.MenuReady(w), _ => true, "menu", 30);
        Add((_, f) => f > 1, w => Tap(w, Key.Escape));
        Add((w, f) => f > 20 && Dialog(w)?.ActiveInHierarchy == true, w => Tap(w, Key.Down), "settings");
        Add((_, f) => f > 2, w => Tap(w, Key.Up));
        Add((_, f) => f > 2, w => Tap(w, Key.Enter));
        for (int i = 0; i < 8; i++)
        {
            int wait = i == 0 ? 20 : 3;
            Add((_, f) => f > wait, w => Tap(w, Key.Down), i == 7 ? "language" : null);
        }
        Add((_, f) => f > 1, w => Tap(w, Key.Escape));
        Add((w, f) => f > 30, w => Tap(w, Key.Escape));
        Add((w, f) => f > 30 && Dialog(w)?.ActiveInHierarchy != true && Launch.MenuReady(w), w =>
        {
            Modules.guideOn = false;
            return Tap(w, Key.Enter);
        });
        Add((w, f) => f > 60 && Modules.statusGame == StatusGame.play, w => Tap(w, Key.P));
        Add((w, f) => f > 20 && Modules.MainPage?.mesPauseGame?.ActiveInHierarchy == true, _ => true, "pause");
        // to the resume button, then press it
        Add((_, f) => f > 3, w =>
        {
            if (FocusNavigator.Of(w).Current?.Name == "ButtonResume") return Tap(w, Key.Enter);
            Tap(w, Key.Tab);
            return false;
        });
        Add((w, f) => f > 30 && Modules.statusGame == StatusGame.play && w.Clock.TimeScale > 0f, _ =>
        {
            Modules.totalKey = Math.Max(Modules.totalKey, 3);
            Modules.mainCharacter?.GetComponent<HeroController>()?.ColliderWithBarrier(TypeFalling.front);
            return true;
        });
        Add((w, f) => f > 40 && Modules.mesSaveMeBox?.ActiveInHierarchy == true, _ => true, "saveme");
        // declined by the back key: the plain results page (no new best, no box, no first-decline gift)
        Add((_, f) => f > 1, w =>
        {
            Modules.scorePlayer = 0f;
            Modules.totalMysteryBox = 0;
            Modules.bonusFirst = 1;
            return Tap(w, Key.Escape);
        });
        Add((w, f) => f > 150 && w.FindObject("ContainAchievement")?.ActiveInHierarchy == true, _ => true, "results");
        // the results page's shop button, then the shop's upgrades tab and its first buy button
        Add((_, f) => f > 3, w => TabTo(w, "ButtonShop") && Tap(w, Key.Enter));
        Add((w, f) => f > 20 && Modules.containShopItem?.ActiveInHierarchy == true, w => TabTo(w, "TabUpgrades") && Tap(w, Key.Enter));
        Add((_, f) => f > 20, w => TabTo(w, "ButtonBuy"), "shop");
        // back to the menu, and on to the character page
        Add((_, f) => f > 1, w => Tap(w, Key.Escape));
        Add((w, f) => f > 40 && Launch.MenuReady(w), w => TabTo(w, "ButtonHero") && Tap(w, Key.Enter));
        Add((w, f) => f > 60 && w.FindObject("ContainHeroConstruct")?.ActiveInHierarchy == true, w => TabTo(w, "ButtonCoin"), "heroes");
    }

    /// <summary>One Tab a call until the widget named <paramref name="name"/> has the focus (true once it has).</summary>
    static bool TabTo(World w, string name)
    {
        if (FocusNavigator.Of(w).Current?.Name == name) return true;
        Tap(w, Key.Tab);
        return false;
    }

    void Add(Func<World, int, bool> ready, Func<World, bool> act, string? shotName = null, int settle = 40) =>
        steps.Add(new Step(ready, act, shotName, settle));

    static LoadController? Loader(World w) => w.FindObject(LoadingSceneBuilder.ScreenName)?.GetComponent<LoadController>();
    static SceneObject? Dialog(World w) => Modules.MainPage?.mesSetting;

    static bool Tap(World w, Key key)
    {
        w.Input.TapKey(key);
        return true;
    }

    /// <summary>Number of the shot being taken, from 0.</summary>
    public int Shot => Math.Max(shot, 0);

    public bool Up => settling && frames >= steps[index].Settle;

    public bool Next()
    {
        settling = false;
        frames = 0;
        index++;
        return index < steps.Count;
    }

    public void Update(World world)
    {
        frames++;
        if (settling || index >= steps.Count) return;
        var step = steps[index];
        if (!step.Ready(world, frames)) return;
        if (!step.Act(world)) { frames = 0; return; }
        frames = 0;
        if (step.Shot != null) { settling = true; shot++; return; }
        index++;
    }
}
