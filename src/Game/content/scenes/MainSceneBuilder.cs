/*
 * Builds the main scene as a detached object tree and hands it to the world only at the end. Build
 * hangs the camera object under a rig, puts the terrain, page controller and animator on it, then
 * fills the fields of PageMainGame one by one with pages, templates, overlays and dialogs. That
 * page object is the shared state: several later calls read fields set by earlier ones, so the
 * order of the statements matters. MenuAnimator supplies the clips that carry the camera from the
 * menu pose to the run pose and call back into the page.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The main scene: the world page with its camera, the menu and run overlays, the dialogs and the five other pages.</summary>
public static class MainSceneBuilder
{
    /// <summary>The object carrying the main page and the terrain.</summary>
    public const string ContentName = "CamContent";

    /// <summary>Camera poses of the menu and of the run, relative to the camera rig at the hero's ground height.</summary>
    public static readonly Vector3 MenuCameraPosition = new(2.9f, 1.55f, 3.6f);
    /// <summary>
    /// Angles are in degrees. A yaw of 209 looks back along the track towards the hero, while the
    /// run view's yaw of 0 looks forward from behind.
    /// </summary>
    public static readonly Vector3 MenuCameraAngles = new(5f, 209f, 0f);
    public static readonly Vector3 RunCameraPosition = new(0f, 3.4f, -5.8f);
    public static readonly Vector3 RunCameraAngles = new(15f, 0f, 0f);
    /// <summary>
    /// Sets the length of the play clip, the time of its last keys and the moment StartMainGame
    /// fires, so the three stay in step when it changes.
    /// </summary>
    public const float PlayTransitionSeconds = 0.75f;

    public static void Build(World world)
    {
        // Must come before the height fog below, which copies FogStart and FogEnd from these
        // settings.
        Look.Apply(world.Render);

        // built detached, then added: every component is complete before its first call
        var main = new SceneObject("ContainMainGame");
        main.AddComponent<CheckActiveMain>();
        var rig = new SceneObject("MainCamera");
        rig.SetParent(main, false);
        var camObj = new SceneObject(ContentName);
        camObj.SetParent(rig, false);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.Far = 220f;
        // Lower than the 2 that Pages.Make and MysteryBoxPage.Build give to their page cameras.
        cam.Depth = 1;
        camObj.LocalPosition = MenuCameraPosition;
        camObj.LocalEulerAngles = MenuCameraAngles;

        var terrain = camObj.AddComponent<TerrainController>();
        TerrainContent.ConfigureController(terrain);
        // a brisk start and a ramp that tops out after two minutes of play
        terrain.numEditSpeed = 15f;
        // These are set after ConfigureController, so they win over anything that call writes to
        // the same fields.
        terrain.pointBySpeed = 1f;
        terrain.timeChangeSpeed = 1f;
        terrain.stepSpeedMove = 0.007f;
        var curved = CurvedController.Install(camObj);
        RotateSkyBox.Install(camObj);
        var page = camObj.AddComponent<PageMainGame>();
        // The animator writes the camera object's local pose, so the page gets the rig above it as
        // a separate handle.
        page.parentCam = rig;
        page.containMainGame = main;
        page.anim = MenuAnimator(camObj);
        CameraController.Install(camObj, RunCameraPosition, RunCameraAngles);
        page.pointStartHero = new Vector3(0f, 0f, 0f);
        // On Z the chaser starts 6.2 behind the hero, just past the run camera's 5.8, and the car
        // stands 8 ahead.
        page.pointStartEnemyLeft = new Vector3(-1.3f, 0f, -6.2f);
        page.pointPoliceCar = new Vector3(-3.3f, 0f, 8f);

        var city = Backdrop.BuildCity();
        city.SetParent(main, false);
        page.panelFakeCity = city;
        // the fog closes in over the world's own fog as the balloon climbs; off until a climb
        var fog = camObj.AddComponent<ChangeHeightFog>();
        fog.fogOrigin = new Vector2(world.Render.FogStart, world.Render.FogEnd);
        // Stays null if the city object carries no MeshRenderer.
        fog.matBGFakeCity = city.GetComponent<MeshRenderer>()?.Material;
        fog.Enabled = false;

        // the other five pages
        page.containHeroConstruct = HeroPage.Build("ContainHeroConstruct");
        page.containAchievement = Pages.Make("ContainAchievement", AllLanguages.menuTopRun, PageKind.Results);
        page.containShopItem = ShopPage.Build("ContainShopItem");
        page.containHighScore = Pages.Make("ContainHighScore", AllLanguages.otherNewHighScore, PageKind.HighScore);
        page.containOpenBox = MysteryBoxPage.Build("ContainOpenBox");

        // templates the page clones: characters, boards, chaser, car
        Cast.Catalogue(main).Publish();
        page.enemyLeft = Cast.Chaser();
        page.policeCar = Cast.Car();
        HeroGear.Wire(page, camObj, main);

        var canvas = Ui.Canvas("MainCanvas", 10, main);
        MenuOverlay.Build(canvas, page, out var moreButton);
        var run = RunOverlay.Build(canvas, page);
        JuiceContent.Wire(camObj, main, run, page);
        var dialogs = Ui.Stretch(canvas, "Dialogs");
        page.mesSetting = SettingsDialogs.Settings(dialogs, curved);
        page.mesPauseGame = RunDialogs.Pause(dialogs);
        // The pause dialog is read from the page at this moment, so it has to be built on the line
        // before.
        page.mesCountTime = RunDialogs.CountDown(dialogs, page.mesPauseGame);
        page.OnBackInRun = page.ButtonPauseGameClick;
        page.mesSaveMeBox = RunDialogs.SaveMe(dialogs);
        page.mesNotEnoughKey = RunDialogs.BuyKeys(dialogs, page);
        page.parReborn = RunDialogs.RebornEffect(main);
        page.getSkisBox = OfferDialogs.SkisBox(dialogs, page);
        page.getKeysBox = OfferDialogs.KeysBox(dialogs, page);
        MissionDialogs.Publish();
        page.missionsBox = MissionDialogs.Missions(dialogs);
        page.challengeBox = MissionDialogs.Challenge(dialogs);
        // Needs both the settings and the pause dialog, so it comes after them.
        page.listLanguageBox = SettingsDialogs.Languages(dialogs, page.mesSetting, page.mesPauseGame);
        // Settings and languages refer to each other, so this link is closed once both exist. The
        // settings dialog must carry a MessageSetting, or this line throws.
        page.mesSetting.GetComponent<MessageSetting>()!.listLanguages = page.listLanguageBox;
        OnlineDialogs.Build(dialogs, canvas, page);
        page.roomBox = Dialogs.Make(dialogs, "MessageRoom", AllLanguages.menuOnline);
        page.findOpponentsBox = Dialogs.Make(dialogs, "MessageFindOpponent", AllLanguages.menuFindOpponents);
        page.bonusFirstBox = RunDialogs.BonusFirst(dialogs);
        MoreAppsDialog.Build(dialogs, moreButton);
        main.AddComponent<CallNotifications>();
        StoreNoticeView.Build(canvas);

        foreach (var p in new[] { page.containHeroConstruct, page.containAchievement, page.containShopItem, page.containHighScore, page.containOpenBox })
            world.Add(p!);
        // Added last, so the five pages are already in the world and the page's fields are filled
        // before the main object's components get their first call.
        world.Add(main);
    }

    /// <summary>The page's transitions: the menu view, the move to the run view ("TriPlay") and back ("TriReset").</summary>
    static Animator MenuAnimator(SceneObject camObj)
    {
        var menu = new AnimationClip("MenuIdle", 1f, WrapMode.ClampForever);
        menu.Track("", TrackTarget.LocalPosition).Key(0, MenuCameraPosition);
        menu.Track("", TrackTarget.LocalRotation).Key(0, MenuCameraAngles);
        var play = new AnimationClip("MenuPlay", PlayTransitionSeconds);
        play.Track("", TrackTarget.LocalPosition).Key(0, MenuCameraPosition).Key(PlayTransitionSeconds, RunCameraPosition);
        // The yaw ends at 360 rather than 0, so the values climb 151 degrees from 209 instead of
        // falling by 209. Both are the same heading, so the run clip, which holds 0, takes over
        // without a jump.
        play.Track("", TrackTarget.LocalRotation).Key(0, MenuCameraAngles).Key(PlayTransitionSeconds, RunCameraAngles + new Vector3(0, 360, 0));
        // Events name methods of PageMainGame: the overlay is hidden as the move starts and the
        // run begins when it ends. Using nameof keeps the strings right through a rename.
        play.Event(0f, nameof(PageMainGame.HideMenuOverlay));
        play.Event(PlayTransitionSeconds, nameof(PageMainGame.StartMainGame));
        // The state takes its name from CameraController, so the two must share this constant.
        var run = new AnimationClip(CameraController.StateMenuRun, 1f, WrapMode.ClampForever);
        run.Track("", TrackTarget.LocalPosition).Key(0, RunCameraPosition);
        run.Track("", TrackTarget.LocalRotation).Key(0, RunCameraAngles);

        var anim = camObj.AddComponent<Animator>();
        anim.AddState(menu);
        anim.AddState(play);
        anim.AddState(run);
        anim.DefaultState = menu.Name;
        // This transition names no source state, whereas "TriPlay" is accepted only from the menu
        // state.
        anim.AddTransition(null, "TriReset", menu.Name);
        anim.AddTransition(menu.Name, "TriPlay", play.Name);
        // No trigger is involved: the play clip hands over to the run pose when it finishes.
        anim.AddExit(play.Name, run.Name);
        return anim;
    }
}
