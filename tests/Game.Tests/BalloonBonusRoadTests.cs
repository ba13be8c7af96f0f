using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>
/// The balloon flight and the bonus road, played through in the real main scene: a pickup is put where the hero
/// stands and handed over as a contact does, then the frames run until the sequence is back in play.
/// </summary>
public class BalloonBonusRoadTests
{
    // ---- the stage ----------------------------------------------------------------------------------

    sealed class Run
    {
        public readonly GameHarness H = new GameHarness().BootToMenu();
        public HeroController Hero => Modules.mainCharacter!.GetComponent<HeroController>()!;
        public SceneObject HeroObj => Modules.mainCharacter!;
        public TerrainController Terrain => Modules.Terrain!;
        public CameraController Cam => CameraController.Main!;
        public ChangeHeightFog Fog => Cam.GetComponent<ChangeHeightFog>()!;
        public Animator Cover => Modules.panelBGEffectBonus!.GetComponent<Animator>()!;
        public SceneObject Chaser => H.MainPage!.createEnemyLeft!;

        public Run()
        {
            // past the tutorial, which lays the terrain and the items of its own
            Modules.gameGuide = "NO";
            H.StartRun().Wait(0.5f);
        }

        /// <summary>A pickup of <paramref name="kind"/> where the hero stands, touched by the hero.</summary>
        public ItemInformation Touch(TypeItems kind)
        {
            var item = PickupModels.Build(kind);
            var p = HeroObj.Position;
            item.Position = new Vector3(p.X, p.Y + WorldFormat.DefaultHeight((int)kind), 0f);
            H.World.Add(item);
            var info = item.GetComponent<ItemInformation>()!;
            Assert.True(info.PickUp(Hero), "the contact counts in play");
            // an entrance or a box stays on its chunk, which takes it away; this one is taken away here
            if (kind != TypeItems.balloon) H.World.Destroy(item);
            return info;
        }


        public bool HeroShown
        {
            get
            {
                var o = HeroObj;
                for (int i = 0; i < o.ChildCount; i++) if (!o.GetChild(i).ActiveSelf) return false;
                return o.ChildCount > 0;
            }
        }

        public bool ChaserShown
        {
            get
            {
                var o = Chaser;
                for (int i = 0; i < o.ChildCount; i++) if (o.GetChild(i).ActiveSelf) return true;
                return false;
            }
        }

        public bool Landed => !Hero.View.Falling && Hero.View.JumpDone && Hero.View.Status == StatusHero.run;
    }

    // ---- balloon ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_balloon_climbs_under_a_closing_fog_hangs_switches_the_scene_and_lands_back_in_play(float hang)
    {
        var r = new Run();
        var hero = r.Hero;
        hero.timeFlying = hang;
        int sceneBefore = r.Terrain.indexScenesNow;
        float camLift = r.Cam.deltaPoint.Y;
        var origin = r.Fog.fogOrigin;

        r.Touch(TypeItems.balloon);
        Assert.Equal(StatusGame.flyScene, Modules.statusGame);
        Assert.Equal(2, Modules.distanceEnemy);
        Assert.Equal(TypeAniRun.balloonUp, hero.View.Clip);
        Assert.Equal(camLift + 3f, r.Cam.deltaPoint.Y, 3);
        var balloon = hero.View.Balloon!;
        Assert.Same(r.HeroObj, balloon.Parent);
        Assert.True(balloon.ActiveSelf);
        var colliders = new List<Collider>();
        balloon.GetComponentsInChildren(colliders, true);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.False(c.Enabled));
        Assert.NotNull(balloon.Find(BalloonRide.Template.Name));
        Assert.False(balloon.GetComponent<ItemInformation>()!.meshShow!.ActiveSelf, "the pickup's own model is hidden under the ride");

        // the grab clip hands over to the ride and the climb
        r.H.WaitUntil(() => hero.View.BalloonRising, 2f, "the climb");
        Assert.Equal(TypeAniRun.balloonDriver, hero.View.Clip);
        Assert.True(r.Fog.Enabled);
        Assert.True(r.HeroObj.GetComponent<Body>()!.IsKinematic);

        // frame by frame up to the height: the scene switches there, and the hang lasts timeFlying
        int atHeight = -1, released = -1;
        bool fogClosed = false;
        for (int f = 0; f < 60 * 12 && released < 0; f++)
        {
            r.H.Frames(1);
            var y = r.HeroObj.Position.Y;
            if (y >= 55f && hero.View.BalloonRising)
                fogClosed |= r.H.World.Render.FogStart == r.Fog.fogMinValue.X && r.H.World.Render.FogEnd == r.Fog.fogMinValue.Y &&
                             r.Fog.matBGFakeCity!.Color.A == 0f;
            if (atHeight < 0 && y >= hero.balloonHeight)
            {
                atHeight = f;
                Assert.NotEqual(sceneBefore, r.Terrain.indexScenesNow);
                Assert.Contains(r.Terrain.indexScenesNow, r.Terrain.listIndexScenesNormal);
            }
            if (atHeight >= 0 && !hero.View.BalloonRising) released = f;
        }
        Assert.True(fogClosed, "the fog has closed in fully high up");
        Assert.True(released >= 0, "the balloon let go");
        if (hang == 0f) Assert.Equal(atHeight, released);
        else Assert.InRange((released - atHeight) * GameHarness.FrameTime, hang - 0.05f, hang + 0.05f);
        Assert.True(hero.View.Falling);
        Assert.False(hero.View.BalloonUp);
        Assert.Equal(camLift, r.Cam.deltaPoint.Y, 3);
        Assert.False(r.HeroObj.GetComponent<Body>()!.IsKinematic);

        // the fall onto the new scene, with the camera close behind the falling hero all the way down; the balloon stays
        // on the ground, the fog is back, then play
        float worstLag = 0f;
        r.H.WaitUntil(() =>
        {
            float lag = r.Cam.Object.Position.Y - r.HeroObj.Position.Y - r.Cam.deltaPoint.Y;
            worstLag = MathF.Max(worstLag, lag);
            return hero.View.Clip == TypeAniRun.balloonDown;
        }, 10f, "the landing");
        Assert.True(worstLag < 4f, $"the camera was {worstLag:0.0} above its place behind the falling hero");
        Assert.Equal(r.Cam.originTimeFollow, r.Cam.timeFollow);
        Assert.NotSame(r.HeroObj, balloon.Parent);
        Assert.False(r.Fog.Enabled);
        Assert.Equal(origin.X, r.H.World.Render.FogStart);
        Assert.Equal(origin.Y, r.H.World.Render.FogEnd);
        Assert.Equal(1f, r.Fog.matBGFakeCity!.Color.A);
        r.H.WaitUntil(() => Modules.statusGame == StatusGame.play, 2f, "play after the landing");
        Assert.True(hero.CheckAniRunBasic());
        if (hang == 0f)
        {
            r.H.Wait(3.6f);
            Assert.True(balloon.IsDestroyed);
            Assert.Null(hero.View.Balloon);
            return;
        }
        // another balloon straight away: the one left behind goes at once, the new one stays
        r.Touch(TypeItems.balloon);
        Assert.True(balloon.IsDestroyed);
        var next = hero.View.Balloon!;
        r.H.Wait(3.6f);
        Assert.False(next.IsDestroyed);
        Assert.Same(next, hero.View.Balloon);
    }

    [Fact]
    public void A_balloon_during_a_jetpack_or_trampoline_flight_ends_that_flight()
    {
        var r = new Run();
        var hero = r.Hero;
        Modules.useRocket = true;
        Modules.useJumper = true;
        hero.JumpHero();
        r.H.Frames(5);
        Assert.True(hero.View.Rising);

        r.Touch(TypeItems.balloon);
        Assert.False(Modules.useRocket);
        Assert.False(Modules.useJumper);
        Assert.False(hero.View.Rising);
        Assert.True(hero.View.JumpDone);
        r.H.WaitUntil(() => hero.View.BalloonRising, 2f, "the climb");
        float y = r.HeroObj.Position.Y;
        r.H.Frames(10);
        Assert.True(r.HeroObj.Position.Y > y, "the balloon climbs");
    }

    // ---- the height fog -----------------------------------------------------------------------------

    [Theory]
    // hero height, fog start, fog end, backdrop alpha (fog origin 70..130, closest 0..30, full at 50)
    [InlineData(0f, 70f, 130f, 1f)]
    [InlineData(25f, 35f, 65f, 0.5f)]
    [InlineData(50f, 0f, 30f, 0f)]
    [InlineData(80f, 0f, 30f, 0f)]
    public void The_fog_closes_in_with_the_height_of_the_flight_and_the_reset_opens_it(float height, float start, float end, float alpha)
    {
        var r = new Run();
        var fog = r.Fog;
        var render = r.H.World.Render;
        fog.fogOrigin = new Vector2(70f, 130f);
        r.HeroObj.GetComponent<Body>()!.IsKinematic = true;
        r.HeroObj.Position = new Vector3(0f, height, 0f);

        // off, or on outside a flight: the world's fog is left alone
        float ownStart = render.FogStart;
        Modules.statusGame = StatusGame.flyScene;
        r.H.Frames(3);
        Assert.Equal(ownStart, render.FogStart);
        fog.Enabled = true;
        Modules.statusGame = StatusGame.play;
        r.H.Frames(3);
        Assert.Equal(ownStart, render.FogStart);

        Modules.statusGame = StatusGame.flyScene;
        r.H.Frames(3);
        Assert.Equal(start, render.FogStart, 3);
        Assert.Equal(end, render.FogEnd, 3);
        Assert.Equal(alpha, fog.matBGFakeCity!.Color.A, 3);

        // the return to the menu resets it and switches it off
        r.H.MainPage!.ResetGame();
        Assert.False(fog.Enabled);
        Assert.Equal(70f, render.FogStart);
        Assert.Equal(130f, render.FogEnd);
        Assert.Equal(1f, fog.matBGFakeCity.Color.A);
    }

    // ---- bonus road ---------------------------------------------------------------------------------

    /// <summary>From the entrance to the hero landed on the bonus road, running forwards.</summary>
    static void EnterBonusRoad(Run r)
    {
        var hero = r.Hero;
        int normalScene = r.Terrain.indexScenesNow;
        r.Touch(TypeItems.roadBonus);
        Assert.Equal(StatusGame.bonusEffect, Modules.statusGame);
        Assert.True(Modules.useBonus);
        Assert.False(Modules.allowUseHoverbike);
        Assert.False(Modules.runAffterDownBonus);
        Assert.Equal(TypeAniRun.runBonus, hero.View.Clip);
        Assert.Equal(hero.jumpBonusHeight, hero.View.ApexHeight);
        Assert.True(Modules.panelBGEffectBonus!.ActiveSelf);

        // the leap: once the cover hides the screen the hero vanishes and the bonus scene runs backwards
        r.H.WaitUntil(() => hero.View.HiddenForBonus, 3f, "the hero hidden behind the cover");
        Assert.False(r.HeroShown);
        Assert.False(r.ChaserShown);
        Assert.Equal(0f, r.HeroObj.Position.X);
        Assert.Equal(-1, r.Terrain.runFront);
        Assert.Contains(r.Terrain.indexScenesNow, r.Terrain.listIndexScenesBonus);
        Assert.Equal(normalScene, r.Terrain.oldIndexScenesNow);
        Assert.False(r.Cam.allowFollow);
        // whenever the cover is not up the hero is in view: it flies over the road as it rewinds
        r.H.WaitUntil(() =>
        {
            bool covered = Modules.panelBGEffectBonus.ActiveSelf && r.Cover.CurrentState == HeroController.StateCoverShown;
            Assert.True(covered || r.HeroShown, $"neither the cover ({r.Cover.CurrentState}) nor the hero is shown");
            return !Modules.panelBGEffectBonus.ActiveSelf;
        }, 2f, "the cover to open the view");
        Assert.Equal(hero.jumpBonusHeight, r.HeroObj.Position.Y, 3);
        Assert.Equal(StatusGame.bonusEffect, Modules.statusGame);
        Assert.True(r.Cam.allowFollow, "the camera follows the hero again");
        Assert.False(r.ChaserShown);

        // the backwards run ends: the hero drops onto the road and runs it forwards
        r.H.WaitUntil(() =>
        {
            Assert.True(r.HeroShown);
            return Modules.statusGame == StatusGame.play;
        }, 30f, "the drop onto the bonus road");
        Assert.True(Modules.useBonus);
        Assert.False(hero.View.HiddenForBonus);
        Assert.True(r.HeroShown);
        Assert.Equal(1, r.Terrain.runFront);
        Assert.True(Modules.panelTextEffectBonus!.ActiveSelf, "the bonus road banner");
        r.H.WaitUntil(() => r.Landed, 5f, "the landing on the bonus road");
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.True(Modules.useBonus);
        Assert.False(r.ChaserShown);
    }

    [Fact]
    public void P_pauses_under_the_bonus_roads_cover_and_the_count_down_resumes_it()
    {
        var r = new Run();
        r.Touch(TypeItems.roadBonus);
        r.H.WaitUntil(() => r.Cover.CurrentState == HeroController.StateCoverShown, 3f, "the cover");
        Assert.Equal(StatusGame.bonusEffect, Modules.statusGame);
        r.H.Key(Key.P);
        Assert.True(r.H.Find("MessagePauseGame").ActiveSelf, "the pause dialog");
        Assert.Equal(0f, r.H.World.Clock.TimeScale);
        r.H.Key(Key.P);
        r.H.WaitUntil(() => r.H.World.Clock.TimeScale == 1f, 6f, "the count-down to resume the run");
        r.H.WaitUntil(() => Modules.statusGame == StatusGame.play && Modules.useBonus, 30f, "the drop onto the bonus road");
    }

    [Theory]
    // how the road ends (0 fallen off, 1 crash, 2 bonus box), the chaser's distance then
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_bonus_road_ends_behind_the_cover_and_drops_the_hero_into_a_normal_scene(int ending, int distance)
    {
        var r = new Run();
        var hero = r.Hero;
        int normalScene = r.Terrain.indexScenesNow;
        EnterBonusRoad(r);
        Modules.distanceEnemy = distance;

        switch (ending)
        {
            case 0:
                r.HeroObj.Position = new Vector3(0f, -5.5f, 0f);
                r.H.Frames(1);
                Assert.Equal(TypeAniRun.fallNormal, hero.View.Clip);
                break;
            case 1:
                hero.ColliderWithBarrier(TypeFalling.front);
                Assert.Equal(TypeAniRun.dieBack, hero.View.Clip);
                break;
            case 2:
                r.Touch(TypeItems.boxBonus);
                Assert.Equal(TypeAniRun.idleMenu, hero.View.Clip);
                break;
        }
        Assert.Equal(StatusGame.bonusEffect, Modules.statusGame);
        Assert.True(hero.View.OverBonusRoad);
        Assert.True(Modules.panelBGEffectBonus!.ActiveSelf);

        // a second request while leaving is ignored
        var clip = hero.View.Clip;
        r.Hero.SetDownBonusRoad(ending == 1 ? 2 : 1);
        hero.ColliderWithBarrier(TypeFalling.front);
        Assert.Equal(clip, hero.View.Clip);
        Assert.NotEqual(StatusGame.over, Modules.statusGame);

        // nothing changes until the cover hides the screen (polled every 0.1 s)
        r.H.WaitUntil(() => r.Cover.CurrentState == HeroController.StateCoverShown, 2f, "the cover");
        Assert.True(Modules.useBonus);
        Assert.Equal(StatusGame.bonusEffect, Modules.statusGame);
        r.H.WaitUntil(() => Modules.statusGame == StatusGame.play, 0.5f, "the drop back");
        Assert.False(Modules.useBonus);
        Assert.False(hero.View.OverBonusRoad);
        Assert.True(Modules.allowUseHoverbike);
        Assert.True(Modules.runAffterDownBonus);
        Assert.InRange(r.HeroObj.Position.Y, hero.jumpCableHeight - 3f, hero.jumpCableHeight);
        Assert.Equal(0f, r.HeroObj.Position.X);
        Assert.True(hero.View.Falling);
        Assert.Equal(normalScene, r.Terrain.indexScenesNow);
        Assert.Equal(1, r.Terrain.runFront);
        Assert.Same(Modules.audioBackgrond[Modules.currentBackgroundAudioChip], r.Cam.GetComponent<AudioPlayer>()!.Clip);
        Assert.Equal(distance <= 1, r.ChaserShown);

        // the hero falls into the normal scene and runs on; the cover goes
        r.H.WaitUntil(() => r.Landed, 6f, "the landing in the normal scene");
        Assert.Equal(StatusGame.play, Modules.statusGame);
        r.H.WaitUntil(() => !Modules.panelBGEffectBonus.ActiveSelf, 2f, "the cover to go");
        r.H.Frames(30);
        Assert.True(hero.CheckAniRunBasic());
    }

    [Fact]
    public void A_bonus_road_entrance_during_a_jetpack_flight_turns_it_into_the_bonus_leap()
    {
        var r = new Run();
        var hero = r.Hero;
        Modules.useRocket = true;
        hero.JumpHero();
        r.H.Frames(20);
        Assert.Equal(hero.jumpRocketHeight, hero.View.ApexHeight);

        r.Touch(TypeItems.roadBonus);
        Assert.Equal(StatusGame.bonusEffect, Modules.statusGame);
        Assert.Equal(hero.jumpBonusHeight, hero.View.ApexHeight);
        r.H.WaitUntil(() => hero.View.HiddenForBonus, 3f, "the hero hidden behind the cover");
        Assert.Equal(hero.jumpBonusHeight, r.HeroObj.Position.Y, 3);
    }
}
