using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The templates the main page clones: heroes, boards, the chaser and the decoration car.</summary>
public static class Cast
{
    public static IEnumerable<SceneObject> Heroes()
    {
        foreach (var code in CharacterRig.HeroCodes)
        {
            var hero = CharacterRig.BuildHero(code);
            hero.Layer = Layers.Player;
            var anim = hero.GetComponent<Animator>();
            var hc = hero.AddComponent<HeroController>();
            hc.idHero = code;
            hc.codeBody = "N" + code[1..];
            hc.noteHero = Math.Max(0, Modules.IntParseFast(code) - 1);
            hc.aniController = anim;
            hc.aniActionMenu = anim?.GetState(HeroClips.ActionMenu)?.Clip;
            hc.aniOhNoMenu = anim?.GetState(HeroClips.OhNoMenu)?.Clip;
            hc.aniRunNormal = anim?.GetState(HeroClips.Run)?.Clip;
            hc.aniIdleMenu = hc.aniActionMenu;
            hc.listObjectHide.AddRange(CharacterRig.FindMenuProps(hero));
            yield return hero;
        }
    }

    public static IEnumerable<SceneObject> Boards()
    {
        var board = new SceneObject("Skis001");
        var sc = board.AddComponent<SkisController>();
        sc.idSkis = "001";
        var mb = new MeshBuilder();
        var deck = Color4.FromBytes(255, 96, 150);
        mb.Box(new Vector3(0, 0.06f, 0), new Vector3(0.5f, 0.06f, 1.3f), BoxColors.TopSides(Color4.FromBytes(255, 214, 90), deck), 0.02f);
        mb.Box(new Vector3(0, 0.01f, 0.5f), new Vector3(0.4f, 0.04f, 0.16f), BoxColors.All(Color4.FromBytes(80, 220, 255)));
        mb.Box(new Vector3(0, 0.01f, -0.5f), new Vector3(0.4f, 0.04f, 0.16f), BoxColors.All(Color4.FromBytes(80, 220, 255)));
        var r = board.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("board-001");
        r.Material = CharacterRig.BodyMaterial;
        yield return board;
    }

    public static SceneObject Chaser()
    {
        var chaser = CharacterRig.BuildChaser();
        chaser.Layer = Layers.Enemy;
        var anim = chaser.GetComponent<Animator>();
        var ec = chaser.AddComponent<EnemyController>();
        ec.aniController = anim;
        ec.aniIdleStart = anim?.GetState(ChaserClips.IdleStart)?.Clip;
        ec.aniRun = anim?.GetState(ChaserClips.Run)?.Clip;
        ec.pointX = 0f;
        ec.pointZNear = -3.7f;
        ec.pointZFar = -14f;
        return chaser;
    }

    public static SceneObject Car()
    {
        var car = PropModels.BuildDecorationCar();
        car.LocalEulerAngles = new Vector3(0, 0, 0);
        return car;
    }
}
