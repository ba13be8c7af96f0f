using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The pieces of <see cref="JuiceEffects"/>: the flash and the speed lines on the run overlay (behind its labels and
/// buttons), the coins that fly into the counter (over them) and the pools of pops and power-up bursts in the world, all made here once. Each particle effect draws
/// from the effects' own random source, so what the player sees never changes the game's draws.
/// </summary>
public static class JuiceContent
{
    public const int Pops = 10;
    public const int Bursts = 3;
    public const int Lines = 24;
    public const int FlyCoins = 12;

    /// <summary>Puts the effects on <paramref name="camObj"/>, their pools under <paramref name="holder"/> and their overlay on <paramref name="runOverlay"/>.</summary>
    public static JuiceEffects Wire(SceneObject camObj, SceneObject holder, SceneObject runOverlay, PageMainGame page)
    {
        var juice = camObj.AddComponent<JuiceEffects>();
        juice.view = camObj.GetComponent<Camera>();
        juice.counter = page.textCoinPlay?.Object.Parent;
        juice.counterIcon = page.iconCoinPlay;
        var random = new GameRandom(0x1DEA);

        // the overlay pieces sit right after the touch area: under every label and button of the run
        var lines = Ui.Rect(runOverlay, "SpeedLines", Anchor.Center, new Vector2(0f, -70f), Vector2.Zero);
        lines.SetSiblingIndex(1);
        for (int i = 0; i < Lines; i++)
        {
            var line = Ui.Image(lines, "Line", Anchor.Center, Vector2.Zero, new Vector2(100f, 5f), Color4.White, 0f, new Vector2(0.5f, 0.5f));
            // thin at the inner end, bright at the outer
            line.UseGradient = true;
            line.GradientDirection = GradientDirection.Horizontal;
            line.GradientStart = new Color4(1f, 1f, 1f, 1f);
            line.GradientEnd = new Color4(0.85f, 0.93f, 1f, 0.1f);
            // a faint shade under each keeps it apart from a pale sky
            line.ShadowOffset = new Vector2(0f, 2f);
            line.ShadowColor = new Color4(0.1f, 0.15f, 0.3f, 0.18f);
            line.ImageEnabled = false;
            juice.listLines.Add(line);
        }
        var flash = Ui.FullScreen(runOverlay, "JuiceFlash", new Color4(1f, 1f, 1f, 0f));
        flash.Object.SetSiblingIndex(2);
        flash.ImageEnabled = false;
        juice.flash = flash;

        // the flying coins go over everything of the run: placed from the overlay's top left corner
        var fly = Ui.Stretch(runOverlay, "FlyCoins");
        for (int i = 0; i < FlyCoins; i++)
        {
            var coin = Ui.Image(fly, "FlyCoin", Anchor.TopLeft, Vector2.Zero, new Vector2(34f, 34f), Color4.White, 0f, new Vector2(0.5f, 0.5f));
            coin.Texture = Icons.Coin;
            coin.ImageEnabled = false;
            juice.listFlyCoins.Add(coin);
        }

        var pops = new SceneObject("JuicePops");
        for (int i = 0; i < Pops; i++) juice.listPops.Add(Pop(pops, random));
        var bursts = new SceneObject("JuiceBursts");
        for (int i = 0; i < Bursts; i++) juice.listBursts.Add(Burst(bursts, random));
        pops.SetParent(holder, false);
        bursts.SetParent(holder, false);
        return juice;
    }

    /// <summary>A ring of the taken thing's colour that swells and fades, and a few white glints drifting up from it.</summary>
    static SceneObject Pop(SceneObject holder, GameRandom random)
    {
        var root = new SceneObject("Pop") { Layer = Layers.Effect };
        root.SetParent(holder, false);
        var ring = Child(root, "Ring", random);
        PickupEffects.ConfigureBurst(ring, 1, new FloatRange(0.2f), new FloatRange(0f), new FloatRange(0.5f),
            new Color4(1f, 0.84f, 0.26f, 0.8f), new Color4(1f, 1f, 1f, 0f), 0f);
        ring.EndSize = 4.2f;
        var glints = Child(root, "Glints", random);
        PickupEffects.ConfigureBurst(glints, 6, new FloatRange(0.45f, 0.75f), new FloatRange(0.6f, 1.4f), new FloatRange(0.09f, 0.15f),
            new Color4(1f, 1f, 0.92f, 1f), new Color4(1f, 0.9f, 0.55f, 0f), 0.35f);
        glints.Gravity = new Vector3(0f, 2.2f, 0f);
        glints.EndSize = 0.3f;
        return root;
    }

    /// <summary>A soft flash round the hero and a sphere of stars flung out and falling, in the power-up's colour.</summary>
    static SceneObject Burst(SceneObject holder, GameRandom random)
    {
        var root = new SceneObject("PowerEnd") { Layer = Layers.Effect };
        root.SetParent(holder, false);
        var flash = Child(root, "Flash", random);
        PickupEffects.ConfigureBurst(flash, 1, new FloatRange(0.3f), new FloatRange(0f), new FloatRange(1.2f),
            new Color4(1f, 1f, 1f, 0.85f), new Color4(1f, 1f, 1f, 0f), 0f);
        flash.EndSize = 3.4f;
        var stars = Child(root, "Stars", random);
        PickupEffects.ConfigureBurst(stars, 26, new FloatRange(0.45f, 0.8f), new FloatRange(4f, 7f), new FloatRange(0.16f, 0.28f),
            Color4.White, new Color4(1f, 1f, 1f, 0f), 0.5f);
        stars.Gravity = new Vector3(0f, -6f, 0f);
        stars.EndSize = 0.35f;
        return root;
    }

    static ParticleSystem Child(SceneObject root, string name, GameRandom random)
    {
        var o = new SceneObject(name) { Layer = Layers.Effect };
        o.SetParent(root, false);
        var p = o.AddComponent<ParticleSystem>();
        p.RandomSource = random;
        return p;
    }
}
