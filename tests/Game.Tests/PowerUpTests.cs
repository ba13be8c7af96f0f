using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// The hero side of the pickups and power-ups, on a stage of their own: a run is started (tutorial done), the
/// terrain stopped and its chunks put away, and a flat floor (top at y = 0) laid under the hero. Timer panels are
/// the run overlay's; where a test needs one to run, it makes sure one is there (<see cref="Stage.Panel"/>).
/// </summary>
public class PowerUpTests
{
    const float Lane = 2.5f;

    sealed class Stage
    {
        public required GameHarness H;
        public required HeroController Hero;
        public SceneObject Floor = null!;
        public Vector3 Pos => Hero.Object.Position;

        public SceneObject Box(string name, Vector3 center, Vector3 size, int layer)
        {
            var o = H.World.Create(name);
            o.Layer = layer;
            o.Position = center;
            o.LocalScale = size;
            o.AddComponent<BoxCollider>();
            return o;
        }

        public BarrierInformation Barrier(string name, Vector3 center, Vector3 size, bool neverDestroy = false)
        {
            var bi = Box(name, center, size, Layers.Barrier).AddComponent<BarrierInformation>();
            bi.typeFalling = TypeFalling.front;
            bi.neverDestroy = neverDestroy;
            return bi;
        }

        public ItemInformation Item(string name, TypeItems kind, Vector3 at)
        {
            var o = H.World.Create(name);
            o.Layer = Layers.Item;
            o.Position = at;
            var visual = new SceneObject("Visual");
            visual.SetParent(o, false);
            o.AddComponent<BoxCollider>().IsTrigger = true;
            var info = o.AddComponent<ItemInformation>();
            info.typeItem = kind;
            info.startNow = true;
            return info;
        }

        /// <summary>The timer panel of <paramref name="kind"/>: the overlay's when it made one, else a fixture one running for <paramref name="seconds"/>.</summary>
        public PanelShowUseItem Panel(TypeItems kind, float seconds = 30f)
        {
            var found = FindPanel(kind);
            if (found != null) return found;
            var o = new SceneObject("TestPanel" + kind);
            o.SetParent(Modules.containMesItems, false);
            var p = o.AddComponent<PanelShowUseItem>();
            p.codeItemNow = kind;
            p.timeUseItem = new Vector2(seconds, seconds);
            p.totalTime = (int)(seconds / 0.02f);
            return p;
        }

        public static PanelShowUseItem? FindPanel(TypeItems kind)
        {
            var holder = Modules.containMesItems!;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var c = holder.GetChild(i);
                if (c.IsDestroyed) continue;
                var p = c.GetComponent<PanelShowUseItem>();
                if (p != null && p.codeItemNow == kind) return p;
            }
            return null;
        }

        public bool Wears(string model) => Modules.GetChildObject(Hero.Object, model) != null;

        public void Take(TypeItems kind, float x = 0f, bool useBuy = false) => Hero.RunFunctionItem(kind, x, useBuy);
    }

    static Stage Run()
    {
        var h = new GameHarness().BootToMenu();
        Modules.gameGuide = "";
        h.StartRun();
        var terrain = h.Find("CamContent").GetComponent<TerrainController>()!;
        terrain.Enabled = false;
        var s = new Stage { H = h, Hero = Modules.mainCharacter!.GetComponent<HeroController>()! };
        s.Floor = s.Box("TestFloor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 400), Layers.Ground);
        foreach (var chunk in terrain.listShowTerrain) chunk.SetActive(false);
        h.Frames(10);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Modules.distanceEnemy = 2;
        return s;
    }

    [Fact]
    public void Gear_attaches()
    {
        var s = Run();
        s.Take(TypeItems.jetpack);
        Assert.True(s.Wears(HeroController.ModelRocket));
    }
}
