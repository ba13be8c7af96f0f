/*
 * Assembles the playable and decorative objects from rigs, catalogue entries and tuning. Catalogue
 * gathers the results of Boards and Heroes into one ListCharacterUse and then gives each hero the
 * board that its catalogue entry names. Heroes adds physics, a trigger, a controller and a shadow
 * to each rig, while Boards adds a controller, a mesh, a trail and a mesh changer. The codes tie
 * it together: idHero and idSkis must agree with HeroCatalogue.Shipped. Chaser and Car stand apart
 * from the catalogue.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The templates the main page clones: heroes, boards, the chaser and the decoration car.</summary>
public static class Cast
{
    /// <summary>The scene's catalogue of heroes and boards, each hero riding its own board on the pages.</summary>
    public static ListCharacterUse Catalogue(SceneObject parent)
    {
        var o = new SceneObject("ListCharacterUse");
        o.SetParent(parent, false);
        var list = o.AddComponent<ListCharacterUse>();
        // Boards and Heroes are iterators that create new objects whenever they are enumerated.
        // They are run once here, and the pairing below works on the stored lists so that it
        // changes these same objects.
        list.listSkisUse.AddRange(Boards());
        list.listHeroUse.AddRange(Heroes());
        var catalogue = HeroCatalogue.Shipped;
        foreach (var hero in list.listHeroUse)
        {
            var hc = hero.GetComponent<HeroController>()!;
            // A hero without a catalogue entry gives null here instead of failing.
            var board = catalogue.Hero(hc.idHero)?.Board;
            foreach (var b in list.listSkisUse)
                if (b.GetComponent<SkisController>()!.idSkis == board) hc.mySkis = b;
        }
        return list;
    }

    /// <summary>
    /// Builds lazily, one hero for each step of the enumeration, with the shadow picture made once
    /// at the start. Enumerating again makes a second set.
    /// </summary>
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
            // With the 0.75 offset below, the 1.6-high box spans y -0.05 to 1.55, which gives the
            // 0.05 reach under the soles.
            trigger.LocalScale = new Vector3(0.8f, 1.6f, 0.6f);
            trigger.LocalPosition = new Vector3(0f, 0.75f, 0f);
            trigger.AddComponent<BoxCollider>().IsTrigger = true;

            // Shared by the hero controller and the shadow, so moving it shifts the ray origin for
            // both.
            var rayPoint = new SceneObject("PointCheckRay") { Layer = Layers.Player };
            rayPoint.SetParent(hero, false);
            rayPoint.LocalPosition = new Vector3(0f, 0.9f, 0f);

            var hc = hero.AddComponent<HeroController>();
            hc.idHero = code;
            // Each code in CharacterRig.HeroCodes needs an entry in the shipped catalogue; a
            // missing one throws at the next line.
            var entry = HeroCatalogue.Shipped.Hero(code)!;
            hc.codeBody = entry.Body;
            hc.costHero = entry.Cost;
            hc.noteHero = entry.Note;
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
            // A rig without an Animator, or without the named state, leaves the clip null instead
            // of throwing here.
            hc.aniIdleMenu = anim?.GetState(HeroClips.IdleMenu)?.Clip;
            hc.aniRunSkis = anim?.GetState("aniRunSkis")?.Clip;
            hc.voiceHero = HeroVoices.Clip(entry.Look);
            hc.listObjectHide.AddRange(CharacterRig.FindMenuProps(hero));

            var shadow = hero.AddComponent<ShadowFixed>();
            shadow.fakeShadow = shadowPicture;
            shadow.pointRaycast = rayPoint;
            // Joins two single-layer bits, so the shadow considers ground and barriers but not the
            // hero's own layer.
            shadow.colliderAllow = LayerMask.Bit(Layers.Ground) | LayerMask.Bit(Layers.Barrier);
            yield return hero;
        }

        static void WireClips(HeroController hc, Animator? anim)
        {
            // Without an Animator the clips simply stay unwired.
            if (anim != null) hc.clips.Wire(anim, HeroClips.Run);
        }

        // Makes a flat disc whose softness comes from vertex alpha alone: 0.5 at the centre, 0.36
        // on the inner ring and 0 at the rim.
        static SceneObject BlobShadow()
        {
            const int sides = 20;
            const float inner = 0.32f, outer = 0.62f;
            // One centre plus two rings of 20 gives 41 vertices: index 0, then 1 to 20 for the
            // inner ring and 21 to 40 for the outer.
            var positions = new Vector3[1 + 2 * sides];
            var colors = new uint[positions.Length];
            var normals = new Vector3[positions.Length];
            // Nine indices a side: one triangle from the centre to the inner ring and two for the
            // band between the rings.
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
                // The modulo closes the disc: at i = 19, a0 is 20 and a1 wraps to 1, while b0 is
                // 40 and b1 wraps to 21.
                ushort a0 = (ushort)(1 + i), a1 = (ushort)(1 + (i + 1) % sides);
                ushort b0 = (ushort)(1 + sides + i), b1 = (ushort)(1 + sides + (i + 1) % sides);
                // All three triangles wind the same way, facing up; swapping two indices would
                // turn one over.
                indices[k++] = 0; indices[k++] = a0; indices[k++] = a1;
                indices[k++] = a0; indices[k++] = b0; indices[k++] = b1;
                indices[k++] = a0; indices[k++] = b1; indices[k++] = a1;
            }
            var picture = new SceneObject("FakeShadow") { Layer = Layers.Effect };
            var r = picture.AddComponent<MeshRenderer>();
            r.Mesh = new Mesh("hero-shadow", positions, normals, colors, indices);
            // Transparent is needed for the vertex alpha to show as a fade.
            r.Material = new Material("hero-shadow", Color4.White) { Transparent = true, Unlit = true };
            return picture;
        }
    }

    /// <summary>The boards of the catalogue, each its own model with its trail, all able to take on the board in use.</summary>
    public static IEnumerable<SceneObject> Boards()
    {
        var catalogue = HeroCatalogue.Shipped;
        // Filled completely before the first board is made, because every board's mesh changer
        // receives the looks of all boards, including those built after it.
        var looks = new List<SetupMeshHoverboard>();
        foreach (var entry in catalogue.Boards)
            looks.Add(new SetupMeshHoverboard { id = entry.Code, mesh = BoardLooks.Mesh(entry.Look), material = CharacterRig.BodyMaterial });
        foreach (var entry in catalogue.Boards)
        {
            var board = new SceneObject("Skis" + entry.Code);
            var sc = board.AddComponent<SkisController>();
            sc.idSkis = entry.Code;
            sc.costSkis = entry.Cost;
            sc.noteSkis = entry.Note;
            var r = board.AddComponent<MeshRenderer>();
            r.Mesh = BoardLooks.Mesh(entry.Look);
            r.Material = CharacterRig.BodyMaterial;
            HeroGear.DressBoard(board, entry.Look.Width * 0.5f, entry.Look.Length * 0.5f);
            BoardLooks.Trail(entry.Look).SetParent(board, false);
            var change = new SceneObject("ChangeMesh");
            change.SetParent(board, false);
            change.AddComponent<ChangeMeshHoverboard>().listHoverboard.AddRange(looks);
            yield return board;
        }
    }

    /// <summary>
    /// Clips are looked up by state name on the rig's Animator, and a missing Animator or state
    /// leaves that field null.
    /// </summary>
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

    /// <summary>
    /// Returns a new car each call, with its rotation set to zero whatever the model builder left.
    /// </summary>
    public static SceneObject Car()
    {
        var car = PropModels.BuildDecorationCar();
        car.LocalEulerAngles = new Vector3(0, 0, 0);
        return car;
    }
}
