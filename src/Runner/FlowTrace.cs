using Dashling.Engine;
using Dashling.Engine.RaylibBackend;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Runner;

/// <summary>
/// Prints one line on standard output at each step of the game's flow: loading done, the active scene, the
/// phase of the game and the page on show. Lines are written only when something changed.
/// </summary>
sealed class FlowTrace
{
    string scene = "";
    bool loaded;
    StatusGame status = (StatusGame)(-1);
    string page = "";

    public void Step(World world)
    {
        if (world.Scenes.ActiveScene != scene)
        {
            scene = world.Scenes.ActiveScene;
            Console.WriteLine("scene " + scene);
        }
        if (!loaded && world.Scenes.ActiveScene == GameBoot.LoadingScene &&
            world.FindObject(LoadingSceneBuilder.ScreenName)?.GetComponent<LoadController>() is { LoadingComplete: true })
        {
            loaded = true;
            Console.WriteLine("loading complete");
        }
        if (world.Scenes.ActiveScene != GameBoot.MainScene) return;
        if (Modules.statusGame != status)
        {
            status = Modules.statusGame;
            Console.WriteLine("status " + status);
        }
        string shown = ShownPage();
        if (shown != page)
        {
            page = shown;
            Console.WriteLine("page " + page);
        }
    }

    /// <summary>The texts of the frame just shot: missing glyphs, then one line per label whose text runs out of its box.</summary>
    public static void Report(TextAudit audit)
    {
        Console.WriteLine($"glyphs missing: {audit.MissingGlyphs}");
        foreach (var label in audit.Overflowing) Console.WriteLine("text overflow: " + TextAudit.Describe(label));
    }

    static string ShownPage() =>
        Shown(Modules.containMainGame) ?? Shown(Modules.containHeroConstruct) ?? Shown(Modules.containAchievement) ??
        Shown(Modules.containShopItem) ?? Shown(Modules.containHighScore) ?? Shown(Modules.containOpenBox) ?? "";

    static string? Shown(SceneObject? page) => page?.ActiveInHierarchy == true ? page.Name : null;
}
