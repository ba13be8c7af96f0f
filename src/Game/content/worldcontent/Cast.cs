using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The templates the main page clones: heroes, boards, the chaser and the decoration car.</summary>
public static class Cast
{
    public static IEnumerable<SceneObject> Heroes()
    {
        // one blob shadow picture shared by every hero: a dark disc fading out at its rim
        var shadowPicture = BlobShadow();
        foreach (var code in CharacterRig.HeroCodes)
        {
            var hero = CharacterRig.BuildHero(code);
            hero.Layer = Layers.Player;
            var anim = hero.GetComponent<Animator>();

            // the body falls and is pushed down; the hero itself moves it sideways and up
            var body = hero.AddComponent<Body>();
            body.IsKinematic = false;
            body.UseGravity = true;
            body.Interpolate = true;

            // the trigger the world touches: a unit box scaled to the hero, reaching a little below the soles so
            // that it keeps touching the ground it stands on
            var trigger = new SceneObject("ColliderHero") { Layer = Layers.Player };
            trigger.SetParent(hero, false);
            trigger.LocalScale = new Vector3(0.8f, 1.6f, 0.6f);
            trigger.LocalPosition = new Vector3(0f, 0.75f, 0f);
            trigger.AddComponent<BoxCollider>().IsTrigger = true;

            var rayPoint = new SceneObject("PointCheckRay") { Layer = Layers.Player };
            rayPoint.SetParent(hero, false);
            rayPoint.LocalPosition = new Vector3(0f, 0.9f, 0f);

            var hc = hero.AddComponent<HeroController>();
            hc.idHero = code;
            hc.codeBody = "N" + code[1..];
            hc.noteHero = Math.Max(0, Modules.IntParseFast(code) - 1);
            hc.aniController = anim;
            // the crash voices: a hard hit from the front, a trip from behind
            hc.dieFrontAudio = Modules.audioColliderDie;
            hc.dieBackAudio = Modules.audioCollider;
            hc.myCollider = trigger;
            hc.pointCheckRay = rayPoint;
            hc.jumpAudio = Modules.audioSwipeUp;

            // movement tuning, at the track's scale (lanes 2.5 apart, low barriers 0.95 high, train roofs at 2.8)
            hc.moveLeftRight = TerrainContent.LaneWidth;
            HeroTuning.Shipped.ApplyTo(hc);

            WireClips(hc, anim);
            hc.listObjectHide.AddRange(CharacterRig.FindMenuProps(hero));

            var shadow = hero.AddComponent<ShadowFixed>();
            shadow.fakeShadow = shadowPicture;
            shadow.pointRaycast = rayPoint;
            shadow.colliderAllow = LayerMask.Bit(Layers.Ground) | LayerMask.Bit(Layers.Barrier);
            yield return hero;
        }

        static void WireClips(HeroController hc, Animator? anim)
        {
            if (anim != null) hc.clips.Wire(anim, HeroClips.Run);
        }

        static SceneObject BlobShadow()
        {
            const int sides = 20;
            const float inner = 0.32f, outer = 0.62f;
            var positions = new Vector3[1 + 2 * sides];
            var colors = new uint[positions.Length];
            var normals = new Vector3[positions.Length];
            var indices = new ushort[sides * 9];
            positions[0] = Vector3.Zero;
            colors[0] = new Color4(0f, 0f, 0f, 0.5f).ToRgba32();
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * i / sides;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                positions[1 + i] = dir * inner;
                colors[1 + i] = new Color4(0f, 0f, 0f, 0.36f).ToRgba32();
                positions[1 + sides + i] = dir * outer;
                colors[1 + sides + i] = new Color4(0f, 0f, 0f, 0f).ToRgba32();
            }
            Array.Fill(normals, Vector3.UnitY);
            int k = 0;
            for (int i = 0; i < sides; i++)
            {
                ushort a0 = (ushort)(1 + i), a1 = (ushort)(1 + (i + 1) % sides);
                ushort b0 = (ushort)(1 + sides + i), b1 = (ushort)(1 + sides + (i + 1) % sides);
                indices[k++] = 0; indices[k++] = a0; indices[k++] = a1;
                indices[k++] = a0; indices[k++] = b0; indices[k++] = b1;
                indices[k++] = a0; indices[k++] = b1; indices[k++] = a1;
            }
            var picture = new SceneObject("FakeShadow") { Layer = Layers.Effect };
            var r = picture.AddComponent<MeshRenderer>();
            r.Mesh = new Mesh("hero-shadow", positions, normals, colors, indices);
            r.Material = new Material("hero-shadow", Color4.White) { Transparent = true, Unlit = true };
            return picture;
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
        HeroGear.DressBoard(board, 0.25f, 0.65f);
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
        ec.aniJump = anim?.GetState(ChaserClips.Jump)?.Clip;
        ec.aniFall = anim?.GetState(ChaserClips.Fall)?.Clip;
        ec.aniStan = anim?.GetState(ChaserClips.Stan)?.Clip;
        ec.aniAttack = anim?.GetState(ChaserClips.Attack)?.Clip;
        ec.pointX = 1.2f;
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
