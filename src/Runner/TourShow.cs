using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Runner;

/// <summary>
/// One launch through the screens that carry most of the texts, one shot each: the menu, the settings dialog, the
/// pause dialog, the crash offer and the results page. Each step waits for its screen, then for a set number of
/// game frames for it to settle; the next step starts from where the last one left the game.
/// </summary>
sealed class TourShow
{
    public static readonly string[] Shots = { "menu", "settings", "pause", "saveme", "results" };

    int shot;
    // within a shot: 0 leaving the last screen, 1 and 3 on the way to this one, 2 open and settling
    int phase;
    int frames;

    public int Shot => shot;

    public bool Up => phase == 2 && frames >= SettleFrames;

    int SettleFrames => Shots[shot] switch
    {
        "menu" => 60,
        "results" => 150,
        _ => 40,
    };

    public bool Next()
    {
        if (shot + 1 >= Shots.Length) return false;
        shot++;
        phase = 0;
        frames = 0;
        return true;
    }

    public void Step(World world)
    {
        frames++;
        if (phase == 2) return;
        var page = Modules.MainPage;
        switch (Shots[shot])
        {
            case "menu":
                if (Launch.MenuReady(world)) Open();
                break;
            case "settings":
                if (page == null) return;
                page.ButtonSettingClick();
                Open();
                break;
            case "pause":
                if (phase == 0)
                {
                    page?.mesSetting?.GetComponent<MessageSetting>()?.ButtonCloseMessage();
                    Modules.guideOn = false;
                    Phase(1);
                }
                else if (Modules.statusGame == StatusGame.menu)
                {
                    // the dialog has closed: play
                    if (page?.mesSetting?.ActiveInHierarchy != true && Launch.MenuReady(world)) { page?.ClickPlayGame(true); frames = 0; }
                }
                else if (Modules.statusGame == StatusGame.play && frames >= 60)
                {
                    page?.ButtonPauseGameClick();
                    Open();
                }
                break;
            case "saveme":
                if (phase == 0)
                {
                    page?.mesPauseGame?.GetComponent<MessagePauseGame>()?.ButtonCloseClick();
                    Phase(1);
                }
                else if (phase == 1)
                {
                    // back in play after the count-down, then a crash
                    if (world.Clock.TimeScale == 0f || Modules.statusGame != StatusGame.play) frames = 0;
                    else if (frames >= 30)
                    {
                        Modules.totalKey = Math.Max(Modules.totalKey, 3);
                        Modules.mainCharacter?.GetComponent<HeroController>()?.ColliderWithBarrier(TypeFalling.front);
                        Phase(3);
                    }
                }
                else if (Modules.mesSaveMeBox?.ActiveInHierarchy == true) Open();
                break;
            case "results":
                // the offer declined, the run ends on the plain results page (no new best, no box to open)
                Modules.mesSaveMeBox?.SetActive(false);
                Modules.scorePlayer = 0f;
                Modules.totalMysteryBox = 0;
                Modules.statusGame = StatusGame.over;
                Modules.HandleGameOver();
                Open();
                break;
        }
    }

    void Open() => Phase(2);

    void Phase(int p)
    {
        phase = p;
        frames = 0;
    }
}
