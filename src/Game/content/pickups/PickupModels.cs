using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The pickup templates the chunks place. <see cref="Build"/> gives a detached object named "Item" + the kind, on
/// the layer "Item", with an <see cref="ItemInformation"/> of that kind, a trigger collider and (except for the pure
/// triggers) its visual as the first child "Mesh" (<see cref="ItemInformation.meshShow"/>). Meshes and materials
/// are shared by every copy. Set <see cref="ItemInformation"/> fields (chances, alternatives, <c>heightItem</c>) on
/// the result before it goes into a chunk template.
/// <para>Placement: the origin is the pickup's centre; coins and pickups read best with it about 0.9 above the
/// ground, in a lane's centre (x = -2.5, 0, 2.5). The trampoline and the bonus-road entrance stand on their origin.
/// A line of coins is a coin every 2 to 2.5 units along z.</para>
/// <para>The looks, all low-poly and facing the camera behind the hero:</para>
/// <list type="bullet">
/// <item><c>coin</c>: a gold octagonal disc with a glint stripe on each face, softly self-lit; spins (56 vertices).</item>
/// <item><c>key</c>: a sky-blue key lying across the track, tilted, its bow with a dark eye.</item>
/// <item><c>sneaker</c>: a lime-green sneaker in profile on a white sole, orange laces, a white heel wing.</item>
/// <item><c>magnet</c>: a red horseshoe magnet, opening upwards, with silver tips.</item>
/// <item><c>xpoint</c>: a purple token reading "2X" in white on both faces.</item>
/// <item><c>jetpack</c>: two orange tanks with red caps and yellow flames, joined by a grey strap.</item>
/// <item><c>trampoline</c>: a round blue pad on a red rim and four dark legs, lying on the ground; does not spin.</item>
/// <item><c>hoverboard</c>: a tilted pink board with a yellow top and two cyan fins.</item>
/// <item><c>hoverbike</c>: a teal hover bike with a dark seat, a cyan windscreen and two glowing pads.</item>
/// <item><c>scoreBooster</c>: a lime star with a white heart; <c>headStart</c>: a white rocket with red fins and a flame.</item>
/// <item><c>mysteryBox</c>: a purple cube with gold bands and a gold "?" on front and back.</item>
/// <item><c>balloon</c>: a red and yellow hot-air balloon with a wicker basket; does not spin.</item>
/// <item><c>roadBonus</c>: a gold and purple arch over one lane with a rainbow under its beam and a glowing pad; stands on the ground.</item>
/// <item><c>boxBonus</c>: a brown chest with a gold band and lock.</item>
/// <item><c>missions</c>: an orange star, replaced at each restart by the model of the mission in use.</item>
/// <item><c>challenge</c>: a cream letter tile with a gold edge showing "?", replaced at each restart by the next letter needed (<see cref="BuildLetterTile"/>).</item>
/// <item><c>nextGate</c>, <c>startTunner</c>, <c>endTunner</c>: invisible triggers (a lane-wide gate with a
/// "PointFllow" child 3 up and 8 ahead; tunnel triggers span the three lanes).</item>
/// </list>
/// </summary>
public static class PickupModels
{
    static Material? coinMaterial, pickupMaterial;
    static readonly Mesh?[] meshes = new Mesh?[20];
    static readonly Dictionary<char, Mesh> letterMeshes = new();
    static readonly object gate = new();

    /// <summary>The coins' material: colour from the vertices and a warm glow, so they read even in shade.</summary>
    public static Material CoinMaterial => coinMaterial ??= new Material("pickup-coin", Color4.White) { Emission = new Color4(0.24f, 0.17f, 0.02f, 1f) };

    /// <summary>The other pickups' material: colour from the vertices, a little self-lit.</summary>
    public static Material PickupMaterial => pickupMaterial ??= new Material("pickup", Color4.White) { Emission = new Color4(0.1f, 0.1f, 0.1f, 1f) };

    /// <summary>A detached pickup of <paramref name="kind"/>, ready to be placed in a chunk template or a pool.</summary>
    public static SceneObject Build(TypeItems kind)
    {
        var root = new SceneObject("Item" + Name(kind)) { Layer = Layers.Item };
        var info = root.AddComponent<ItemInformation>();
        info.typeItem = kind;
        info.speedRotate = SpinOf(kind);

        var mesh = MeshOf(kind);
        if (mesh != null)
        {
            var visual = new SceneObject("Mesh") { Layer = Layers.Item };
            visual.SetParent(root, false);
            var r = visual.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = kind == TypeItems.coin ? CoinMaterial : PickupMaterial;
            info.meshShow = visual;
        }

        switch (kind)
        {
            case TypeItems.coin:
                var sphere = root.AddComponent<SphereCollider>();
                sphere.Radius = 0.5f;
                sphere.IsTrigger = true;
                // the magnet's pull, switched on when a magnet catches the coin
                root.AddComponent<MoveToMagnet>().Enabled = false;
                break;
            case TypeItems.trampoline:
                Box(root, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.9f, 1.8f));
                break;
            case TypeItems.roadBonus:
                Box(root, new Vector3(0, 1.3f, 0), new Vector3(2.2f, 2.6f, 0.8f));
                break;
            case TypeItems.balloon:
                Box(root, new Vector3(0, -0.3f, 0), new Vector3(1.4f, 2.2f, 1.4f));
                break;
            case TypeItems.nextGate:
                Box(root, new Vector3(0, 1.5f, 0), new Vector3(2.4f, 3f, 0.5f));
                var point = new SceneObject("PointFllow");
                point.SetParent(root, false);
                point.LocalPosition = new Vector3(0, 3f, 8f);
                info.pointFllow = point;
                break;
            case TypeItems.startTunner:
            case TypeItems.endTunner:
                Box(root, new Vector3(0, 2f, 0), new Vector3(3 * TerrainContent.LaneWidth + 1f, 4f, 0.5f));
                break;
            default:
                Box(root, Vector3.Zero, new Vector3(1f, 1f, 1f));
                break;
        }
        return root;
    }

    /// <summary>A detached letter tile (a visual only, no item): the model a challenge letter shows.</summary>
    public static SceneObject BuildLetterTile(char letter)
    {
        letter = char.ToUpperInvariant(letter);
        Mesh? mesh;
        lock (gate)
        {
            if (!letterMeshes.TryGetValue(letter, out mesh))
            {
                var mb = new MeshBuilder();
                PickupMeshes.LetterTile(mb, letter);
                mesh = mb.Build("pickup-letter-" + letter);
                letterMeshes[letter] = mesh;
            }
        }
        var tile = new SceneObject("Letter" + letter) { Layer = Layers.Item };
        var r = tile.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = PickupMaterial;
        return tile;
    }

    /// <summary>The shared mesh of a kind, or null for the pure triggers.</summary>
    public static Mesh? MeshOf(TypeItems kind)
    {
        int k = (int)kind;
        if ((uint)k >= (uint)meshes.Length) return null;
        lock (gate)
        {
            if (meshes[k] != null) return meshes[k];
            Action<MeshBuilder>? shape = kind switch
            {
                TypeItems.coin => PickupMeshes.Coin,
                TypeItems.key => PickupMeshes.Key,
                TypeItems.sneaker => PickupMeshes.Sneaker,
                TypeItems.magnet => PickupMeshes.Magnet,
                TypeItems.jetpack => PickupMeshes.Jetpack,
                TypeItems.trampoline => PickupMeshes.Trampoline,
                TypeItems.xpoint => PickupMeshes.Multiplier,
                TypeItems.hoverboard => PickupMeshes.Hoverboard,
                TypeItems.scoreBooster => PickupMeshes.ScoreBooster,
                TypeItems.headStart => PickupMeshes.HeadStart,
                TypeItems.mysteryBox => PickupMeshes.MysteryBox,
                TypeItems.hoverbike => PickupMeshes.Hoverbike,
                TypeItems.balloon => PickupMeshes.Balloon,
                TypeItems.missions => PickupMeshes.MissionToken,
                TypeItems.challenge => static mb => PickupMeshes.LetterTile(mb, '?'),
                TypeItems.roadBonus => PickupMeshes.RoadBonus,
                TypeItems.boxBonus => PickupMeshes.BoxBonus,
                _ => null,
            };
            if (shape == null) return null;
            var builder = new MeshBuilder();
            shape(builder);
            return meshes[k] = builder.Build("pickup-" + Name(kind));
        }
    }

    /// <summary>Degrees per second the visual of a kind spins.</summary>
    public static float SpinOf(TypeItems kind) => kind switch
    {
        TypeItems.coin => 150f,
        TypeItems.challenge or TypeItems.missions or TypeItems.mysteryBox or TypeItems.boxBonus => 70f,
        TypeItems.trampoline or TypeItems.roadBonus or TypeItems.balloon
            or TypeItems.nextGate or TypeItems.startTunner or TypeItems.endTunner => 0f,
        _ => 100f,
    };

    static string Name(TypeItems kind)
    {
        var n = kind.ToString();
        return char.ToUpperInvariant(n[0]) + n[1..];
    }

    static void Box(SceneObject root, Vector3 center, Vector3 size)
    {
        var c = root.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = true;
    }
}
