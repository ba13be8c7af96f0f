/*
 * Builds the loading screen along with the objects that must survive the change of scene. Build
 * first creates the resources holder and the two pools and marks them to be kept, then hands the
 * pools to the LoadController on the screen. The screen's Animator drives the start: events in the
 * opening clip call the controller and LoadingScreenHooks, a waiting loop follows, and the "Idle"
 * trigger swaps the progress bar for the play button. The canvas itself is not marked to be kept.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The loading screen and the objects that outlive it: the resources holder and the two pools.</summary>
public static class LoadingSceneBuilder
{
    /// <summary>The object carrying the <see cref="LoadController"/>.</summary>
    public const string ScreenName = "LoadingScreen";

    /// <summary>
    /// Order matters here. Resources come first because later steps may read the registry, and the
    /// pools must exist before the loader's fields are set. The canvas joins the world last, once
    /// the loader has its bar, texts, fade panel and animator.
    /// </summary>
    public static void Build(World world)
    {
        BuildResources(world);
        HouseAdvert.Build(world);
        var pool = BuildTerrainPool(world);
        var others = new SceneObject("PoolOthers");
        PickupPools.Fill(others);
        world.Add(others);
        // The pool is kept because the loader's scene goes away while the pooled objects are still
        // needed in the next one.
        world.KeepAcrossScenes(others);

        var canvas = Ui.Canvas("LoadingCanvas", 0, null);
        var screen = Ui.Stretch(canvas, ScreenName);
        var loader = screen.AddComponent<LoadController>();
        loader.poolTerrains = pool;
        loader.poolOthers = others;

        var bg = Ui.FullScreen(screen, "Background", Color4.FromBytes(70, 150, 235));
        Ui.Gradient(bg, Color4.FromBytes(40, 92, 210), Color4.FromBytes(150, 214, 255));
        Skyline(screen);

        var logo = Ui.Label(screen, "Logo", AllLanguages.gameName, 84, Ui.Gold, Anchor.Top, new Vector2(0, 150), new Vector2(440, 110));
        logo.OutlineWidth = 2f; logo.OutlineColor = Color4.FromBytes(70, 30, 10, 230);
        logo.Object.LocalEulerAngles = new Vector3(0, 0, -4);
        Ui.Label(screen, "Tagline", AllLanguages.menuTagline, 22, Color4.White, Anchor.Top, new Vector2(0, 262), new Vector2(400, 34));

        var barBack = Ui.Image(screen, "ProgressBack", Anchor.Top, new Vector2(0, 556), new Vector2(324, 30), new Color4(0.08f, 0.1f, 0.25f, 0.55f), 15);
        var bar = Ui.Image(barBack.Object, "Progress", Anchor.Left, new Vector2(4, 0), new Vector2(316, 22), Ui.ButtonYellow, 11);
        // The bar grows by its fill amount and not by its width, so progress is a value from 0 to
        // 1 and the 316 width stays fixed.
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        loader.imgProgress = bar;
        var loadingText = Ui.Label(screen, "TextLoading", "", 22, Color4.White, Anchor.Top, new Vector2(0, 596), new Vector2(300, 32));
        var dots = screen.AddComponent<TextLoading>();
        dots.textLoading = loadingText;
        loader.textLoading = dots;

        var play = Ui.Button(screen, "PlayButton", AllLanguages.menuPlay, Anchor.Top, new Vector2(0, 540), new Vector2(230, 78), Ui.ButtonYellow,
            loader.PlayButton, 40, Ui.TextDark);
        // The button lies over the same area as the progress bar, 540 against 556 from the top, so
        // it stays inactive until the idle clip turns it on and the bar off.
        play.Object.SetActive(false);

        // The y axis points down, so a negative offset from the bottom anchor lifts the three
        // buttons 70 units into the screen.
        float y = -70;
        Ui.IconButton(screen, "MoreButton", Icons.Grid, Anchor.Bottom, new Vector2(-110, y), 64, Ui.ButtonPurple, () => { Sound(); loader.MoreButton(); }, AllLanguages.menuMore);
        Ui.IconButton(screen, "ShareButton", Icons.Share, Anchor.Bottom, new Vector2(0, y), 64, Ui.ButtonBlue, () => { Sound(); loader.ShareButton(); }, AllLanguages.menuShare);
        Ui.IconButton(screen, "RateButton", Icons.Star, Anchor.Bottom, new Vector2(110, y), 64, Ui.ButtonCoral, () => { Sound(); loader.RateButton(); }, AllLanguages.menuButtonRate);

        // leaving: a fade to black
        var leave = Ui.FullScreen(canvas, "EffectPanel", Color4.Black);
        // This panel is for leaving, so it is set not to start open, its default state is changed
        // to the closing fade, and it waits inactive. Activating it through loader.effectPanel is
        // what lets the fade play.
        leave.AddComponent<RunEffectPanel>().startOpen = false;
        Transitions.FadeAnimator(leave.Object, 1f).DefaultState = "FadeClose";
        leave.Object.SetActive(false);
        loader.effectPanel = leave.Object;

        // arriving: a fade from black that removes itself
        var arrive = Ui.FullScreen(canvas, "FadeIn", Color4.Black);
        // Unlike the leaving panel, this one stays active and keeps the default settings, so its
        // fade begins with the screen.
        arrive.AddComponent<RunEffectPanel>();
        Transitions.FadeAnimator(arrive.Object, 0.8f);

        // the promotion window of the finished loading screen
        LoadController.openPromotion = MoreAppsDialog.Build(canvas, null).ShowPromotion;
        loader.anim = ScreenAnimator(screen);
        world.Add(canvas);
    }

    static void Sound() => Modules.PlayAudioClipFree(Modules.audioButton, false);

    /// <summary>Opening (logo drops in, then loading starts), and the idle state once loading is done.</summary>
    static Animator ScreenAnimator(SceneObject screen)
    {
        // The clip's events are found by method name, so CallStart and StartShowAds must stay
        // public methods on components of the screen object. Loading starts at 0.05 and the ads
        // call follows at 0.1, both before the logo settles at 0.7.
        var open = new AnimationClip("LoadingOpen", 0.7f);
        open.Track("Logo", TrackTarget.LocalScale).Key(0, 0.2f, 0.2f, 1).Key(0.45f, 1.08f, 1.08f, 1).Key(0.7f, 1, 1, 1);
        open.Event(0.05f, nameof(LoadController.CallStart));
        open.Event(0.1f, nameof(LoadingScreenHooks.StartShowAds));
        var loading = new AnimationClip("LoadingWait", 1f, WrapMode.Loop);
        loading.Track("Logo", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.5f, 1.02f, 1.02f, 1).Key(1, 1, 1, 1);
        var idle = new AnimationClip("LoadingIdle", 1.4f, WrapMode.Loop);
        // These three Active tracks make the swap at time 0: play button on, progress bar and
        // loading text off. The paths are object names under the screen, so renaming an object in
        // Build breaks its track.
        idle.Track("PlayButton", TrackTarget.Active).Key(0, 1);
        idle.Track("ProgressBack", TrackTarget.Active).Key(0, 0);
        idle.Track("TextLoading", TrackTarget.Active).Key(0, 0);
        idle.Track("PlayButton", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.7f, 1.07f, 1.07f, 1).Key(1.4f, 1, 1, 1);
        // Holds the logo at full size, since the waiting loop may be cut off in mid-pulse at up to
        // 1.02.
        idle.Track("Logo", TrackTarget.LocalScale).Key(0, 1, 1, 1);

        var anim = screen.AddComponent<Animator>();
        anim.AddState(open);
        anim.AddState(loading);
        anim.AddState(idle);
        anim.DefaultState = open.Name;
        // The opening passes to the waiting loop by itself when it ends. Idle needs its trigger
        // and names no source state, so it is not tied to the waiting loop.
        anim.AddExit(open.Name, loading.Name);
        anim.AddTransition(null, "Idle", idle.Name);
        screen.AddComponent<LoadingScreenHooks>();
        return anim;
    }

    /// <summary>
    /// Lays out two rows of blocks and a ground strip. Far blocks are added before near ones, and
    /// the whole skyline before the logo and buttons, so that later items lie in front.
    /// </summary>
    static void Skyline(SceneObject screen)
    {
        var city = Color4.FromBytes(52, 104, 190, 200);
        var far = Color4.FromBytes(96, 150, 220, 170);
        float[] farH = { 150, 210, 120, 260, 180, 140, 230, 160 };
        // the row repeats either side of the middle, far enough for a wide window
        const float Reach = 1600f;
        // With a step of 62 the bound is 25, so i runs from -25 to 24 and the left edges from
        // -1800 to 1238 around the bottom middle. Heights repeat every 8 blocks, plus 120 to rise
        // above the near row.
        for (int i = -(int)(Reach / 62); i < (int)(Reach / 62); i++)
            Ui.Image(screen, "Far" + i, Anchor.Bottom, new Vector2(i * 62 - 250, 0), new Vector2(58, farH[Mod(i, farH.Length)] + 120), far, 6, Anchor.BottomLeft);
        float[] nearH = { 90, 160, 70, 130, 200, 100, 150, 80, 120 };
        for (int i = -(int)(Reach / 56); i < (int)(Reach / 56); i++)
            Ui.Image(screen, "Near" + i, Anchor.Bottom, new Vector2(i * 56 - 260, 0), new Vector2(50, nearH[Mod(i, nearH.Length)] + 40), city, 4, Anchor.BottomLeft);
        var ground = Ui.Image(screen, "Ground", Anchor.Bottom, Vector2.Zero, new Vector2(480, 40), Color4.FromBytes(40, 70, 140), 0, Anchor.Bottom);
        // The anchors span the parent's full bottom edge, so a width delta of 0 means exactly as
        // wide as the parent. This replaces the fixed 480 given above, which would leave gaps in a
        // wide window.
        ground.AnchorMin = new Vector2(0f, 1f);
        ground.AnchorMax = new Vector2(1f, 1f);
        ground.SizeDelta = new Vector2(0f, 40f);
    }

    /// <summary>
    /// The remainder of a negative number is negative or zero in C#, which would index outside the
    /// height tables. Adding n and reducing again brings it into 0 to n - 1: for i = -25 and n = 8,
    /// -1 becomes 7. n must be positive.
    /// </summary>
    static int Mod(int i, int n) => (i % n + n) % n;

    static void BuildResources(World world)
    {
        var res = new SceneObject("Resources");
        // the data loader runs at creation, before anything reads the registry
        res.AddComponent<LoadDataGame>();
        // The holder is filled before the object is added to the world, so it enters with its
        // resources in place.
        var holder = res.AddComponent<ListResourcesGame>();
        Resources.Fill(holder, res);
        world.Add(res);
        world.KeepAcrossScenes(res);
    }

    /// <summary>
    /// Fills the pool's builder with terrain content before adding it to the world, and returns the
    /// object so Build can give it to the loader.
    /// </summary>
    static SceneObject BuildTerrainPool(World world)
    {
        var pool = new SceneObject("PoolTerrains");
        var builder = pool.AddComponent<CreatePoolTerrains>();
        TerrainContent.Fill(builder);
        world.Add(pool);
        world.KeepAcrossScenes(pool);
        return pool;
    }
}

/// <summary>Operations the loading screen's animation events call.</summary>
public sealed class LoadingScreenHooks : Component
{
    /// <summary>
    /// Called by the opening clip's event. ShowAds is a routine, so it has to be started on a
    /// component to run over time, which a direct event call would not do. It looks for the loader
    /// on its own object and does nothing if there is none.
    /// </summary>
    public void StartShowAds()
    {
        var loader = GetComponent<LoadController>();
        if (loader != null) StartRoutine(loader.ShowAds());
    }
}
