using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Replay;

namespace Dashling.Runner;

/// <summary>
/// A race against a run of the score server, in one launch with the bot (<c>--autoplay</c>) and a server holding a
/// row with a replay: the online box's ranking opens, the row's race button is pressed, and the bot runs against
/// the downloaded ghost. Two shots: the race under way (the ghost, its name and the gap), then the results page's
/// race list once the post that carried the race's win was taken by the server.
/// </summary>
sealed class TopRaceShow
{
    public static readonly string[] Shots = { "race", "posted" };

    int shot, frames;
    bool boxOpened, pressed, won, tabbed;
    SceneObject? button;

    public int Shot => shot;
    public bool Up { get; private set; }

    public bool Next()
    {
        if (shot + 1 >= Shots.Length) return false;
        shot++;
        Up = false;
        frames = 0;
        return true;
    }

    public void Step(World world)
    {
        if (world.FindObject("AutoPlayer")?.GetComponent<AutoPlayer>() is { } bot)
        {
            // the race lays the run out and taps to play; the bot only runs it and waits on the pages after
            bot.tapToPlay = false;
            bot.playAgain = false;
            bot.pageWaitMin = bot.pageWaitMax = 6f;
        }
        var race = GhostRace.Of(world);
        if (!won && race?.LastResult == RaceResult.Won && Modules.winNow > 0)
        {
            won = true;
            Console.WriteLine($"toprace: the ghost's {race.Ghost?.outcome.Score:0} points passed; wins to post {Modules.winNow}");
        }
        if (Up) return;
        if (shot == 0)
        {
            if (!pressed) { Press(world); return; }
            if (race is { Racing: true, Copy: not null } && race.RaceSeconds > 1.5 && race.Copy.ActiveInHierarchy && NameInView(world, out var at)
                && Settle(2))
                Console.WriteLine(FormattableString.Invariant($"toprace: the ghost's name at {at.X:0},{at.Y:0}; gap {race.Gap}"));
            return;
        }
        // the win was counted and the results page's post took it (the counters are cleared on "Done"): its race list
        if (!won || Modules.winNow != 0 || race is not { Active: false } || Modules.containAchievement?.ActiveSelf != true) return;
        var results = Modules.containAchievement.Find(Game.Content.Pages.CameraName)?.GetComponent<PageAchievement>();
        if (results == null) return;
        if (!tabbed)
        {
            results.ButtonTopMultiplayerClick();
            tabbed = true;
        }
        if (results.panelTopMultiplayer != null) Settle(40);
    }

    bool Settle(int n)
    {
        if (++frames >= n) Up = true;
        return Up;
    }

    void Press(World world)
    {
        var page = Modules.MainPage;
        if (page == null) return;
        var box = page.networkBox?.GetComponent<MessageNetwork>();
        if (!boxOpened)
        {
            if (!Launch.MenuReady(world)) return;
            page.ButtonOnlineClick();
            box = page.networkBox?.GetComponent<MessageNetwork>();
            box?.ButtonRanking();
            boxOpened = true;
            Console.WriteLine("toprace: the ranking is open");
            return;
        }
        if (box?.panelTopMultiPlayer is not { } list) return;
        button ??= FindRaceButton(list);
        // the box's opening animation has had its time
        if (button == null || ++frames < 30) return;
        button.GetComponent<UiButton>()?.Click();
        pressed = true;
        Console.WriteLine("toprace: race pressed on a row");
        frames = 0;
    }

    /// <summary>The ghost's name is up and well inside the screen.</summary>
    static bool NameInView(World world, out System.Numerics.Vector2 at)
    {
        at = default;
        var name = world.FindObject("TextGhostName");
        if (name == null || !name.ActiveInHierarchy || name.GetComponent<UiElement>() is not { } e) return false;
        // the name's top middle, in screen pixels
        at = e.AnchoredPosition * Canvas.ScaleFor(world.Input.ScreenWidth, world.Input.ScreenHeight);
        return at.X > 60f && at.X < world.Input.ScreenWidth - 60f && at.Y > 200f && at.Y < world.Input.ScreenHeight - 100f;
    }

    static SceneObject? FindRaceButton(SceneObject list)
    {
        var content = list.FindDeep("Content");
        if (content == null) return null;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).Find(RaceRowButton.ButtonName) is { ActiveSelf: true } b) return b;
        return null;
    }
}
