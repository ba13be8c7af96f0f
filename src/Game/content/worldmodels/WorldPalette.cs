/*
 * Holds fixed colours as static data, grouped by the part of the world they paint, with byte
 * triples turned into Color4 values by one small helper. Single colours are separate fields, while
 * sets meant to give variety are arrays. The fields are filled once, from top to bottom, when the
 * runtime initialises the type, so an entry built from other entries must stand below them. The
 * fields are readonly, but the elements of the arrays are not, and every reader shares the same
 * array.
 */
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The colours of the world beside the characters: earthy track and stone, sky-tinted concrete, and a few
/// saturated paints (trains, stripes, signs, the bonus road) that read at a glance against them.
/// </summary>
public static class WorldPalette
{
    /// <summary>
    /// Takes the channels in the order red, green, blue, written as bytes from 0 to 255, so C(255,
    /// 60, 50) is a strong red. It passes no alpha.
    /// </summary>
    static Color4 C(int r, int g, int b) => Color4.FromBytes(r, g, b);

    // ---- the track ------------------------------------------------------------------------------
    public static readonly Color4 Ballast = C(146, 134, 122);
    /// <summary>
    /// The darker shades are written out by hand and not computed: red falls from 146 in Ballast to
    /// 112 here and 98 in BallastEdge. Changing the base colour therefore leaves these behind, and
    /// the same holds for the other Dark entries.
    /// </summary>
    public static readonly Color4 BallastDark = C(112, 104, 98);
    public static readonly Color4 BallastEdge = C(98, 92, 88);
    public static readonly Color4 Sleeper = C(120, 84, 58);
    public static readonly Color4 SleeperDark = C(88, 62, 44);
    public static readonly Color4 Rail = C(214, 218, 226);
    public static readonly Color4 RailSide = C(118, 112, 110);

    // ---- ground, walls ----------------------------------------------------------------------------
    public static readonly Color4 Grass = C(122, 172, 84);
    public static readonly Color4 GrassDark = C(92, 140, 66);
    public static readonly Color4 Pavement = C(178, 170, 160);
    public static readonly Color4 Asphalt = C(118, 116, 122);
    /// <summary>
    /// Only 8 below Pavement in each channel (178 to 170, 170 to 162, 160 to 152), a far smaller
    /// step than the other Dark entries take.
    /// </summary>
    public static readonly Color4 PavementDark = C(170, 162, 152);
    public static readonly Color4 Kerb = C(150, 146, 142);
    public static readonly Color4 Concrete = C(212, 202, 184);
    /// <summary>
    /// Lighter than Concrete, by 24, 26 and 28, where ConcreteDark goes the other way from the same
    /// base.
    /// </summary>
    public static readonly Color4 ConcreteTop = C(236, 228, 212);
    public static readonly Color4 ConcreteDark = C(176, 166, 150);
    public static readonly Color4 Brick = C(186, 100, 76);
    public static readonly Color4 BrickDark = C(150, 78, 60);
    public static readonly Color4 FenceMetal = C(92, 132, 120);
    public static readonly Color4 FenceMetalDark = C(64, 96, 88);

    // ---- trains -----------------------------------------------------------------------------------
    public static readonly Color4 TrainBlue = C(52, 120, 212);
    public static readonly Color4 TrainRed = C(222, 72, 62);
    public static readonly Color4 TrainGreen = C(62, 164, 110);
    public static readonly Color4 TrainYellow = C(250, 190, 56);
    public static readonly Color4 TrainOrange = C(244, 124, 44);
    public static readonly Color4 TrainSilver = C(196, 204, 214);
    public static readonly Color4 TrainRoof = C(176, 184, 196);
    public static readonly Color4 TrainRoofDark = C(128, 136, 150);
    public static readonly Color4 TrainWindow = C(48, 66, 96);
    /// <summary>
    /// Blue is the strongest channel here, unlike the building WindowLit, where red is; the two are
    /// not interchangeable.
    /// </summary>
    public static readonly Color4 TrainWindowLit = C(150, 196, 236);
    public static readonly Color4 Bogie = C(52, 54, 62);
    public static readonly Color4 BogieLight = C(88, 90, 100);
    public static readonly Color4 Headlight = C(255, 244, 196);
    /// <summary>
    /// Dimmer than Headlight by 55, 48 and 26; blue drops least, so the unlit lamp is also less
    /// yellow.
    /// </summary>
    public static readonly Color4 HeadlightOff = C(200, 196, 170);
    public static readonly Color4 TailLight = C(220, 40, 44);
    public static readonly Color4 Stripe = C(248, 246, 238);

    // ---- barriers, signs --------------------------------------------------------------------------
    public static readonly Color4 StripeRed = C(230, 56, 52);
    /// <summary>
    /// Close to the train Stripe but a separate value (250, 248, 242 against 248, 246, 238), so
    /// retinting one does not touch the other.
    /// </summary>
    public static readonly Color4 StripeWhite = C(250, 248, 242);
    public static readonly Color4 HazardYellow = C(252, 200, 40);
    public static readonly Color4 HazardBlack = C(44, 44, 52);
    public static readonly Color4 Post = C(96, 100, 112);
    public static readonly Color4 PostDark = C(66, 70, 82);
    public static readonly Color4 ConeOrange = C(252, 126, 36);

    // ---- tunnels ----------------------------------------------------------------------------------
    public static readonly Color4 Stone = C(178, 166, 152);
    public static readonly Color4 StoneDark = C(140, 128, 118);
    public static readonly Color4 StoneTrim = C(206, 196, 180);
    public static readonly Color4 TunnelInside = C(118, 110, 116);
    /// <summary>
    /// The darkest entry of the palette: each of its three channels is the lowest found in the
    /// class.
    /// </summary>
    public static readonly Color4 TunnelDeep = C(26, 24, 32);
    public static readonly Color4 TunnelLamp = C(255, 222, 150);

    // ---- signals ----------------------------------------------------------------------------------
    public static readonly Color4 Mast = C(62, 66, 78);
    /// <summary>
    /// No channel exceeds 40, while each signal colour below has one of at least 240, which keeps a
    /// lamp distinct from its housing.
    /// </summary>
    public static readonly Color4 LampHousing = C(30, 32, 40);
    public static readonly Color4 SignalRed = C(255, 60, 50);
    public static readonly Color4 SignalGreen = C(70, 240, 110);
    public static readonly Color4 SignalYellow = C(255, 196, 40);

    // ---- nature, street ---------------------------------------------------------------------------
    public static readonly Color4 Leaf = C(104, 178, 72);
    public static readonly Color4 LeafDark = C(70, 136, 58);
    public static readonly Color4 LeafLight = C(150, 204, 88);
    public static readonly Color4 Pine = C(58, 122, 84);
    public static readonly Color4 Trunk = C(116, 80, 54);
    public static readonly Color4 Wood = C(176, 122, 72);
    public static readonly Color4 WoodDark = C(134, 90, 56);
    public static readonly Color4 Metal = C(120, 126, 140);
    public static readonly Color4 MetalDark = C(78, 82, 96);
    public static readonly Color4 Awning1 = C(226, 80, 74);
    public static readonly Color4 Awning2 = C(62, 160, 196);
    public static readonly Color4 Awning3 = C(246, 190, 60);

    // ---- buildings --------------------------------------------------------------------------------
    public static readonly Color4 WindowLit = C(255, 226, 150);
    public static readonly Color4 WindowDark = C(72, 98, 142);
    public static readonly Color4 WindowFrame = C(236, 232, 222);
    public static readonly Color4 Roof = C(120, 116, 120);
    public static readonly Color4 RoofTile = C(176, 88, 70);
    /// <summary>
    /// The position of an entry matters to code that picks by index. With these eight entries an
    /// index of 8 wrapped by Length gives the first colour; with a ninth added it would give the
    /// new one. Append or reorder with that in mind, here and in the arrays below.
    /// </summary>
    public static readonly Color4[] BuildingColors =
    {
        C(236, 122, 98), C(250, 198, 104), C(122, 180, 226), C(166, 130, 208),
        C(112, 198, 170), C(242, 162, 182), C(214, 216, 224), C(238, 220, 180),
    };
    public static readonly Color4[] HouseColors =
    {
        C(246, 232, 200), C(200, 226, 236), C(240, 200, 170), C(214, 232, 196), C(236, 214, 228),
    };
    public static readonly Color4[] WarehouseColors =
    {
        C(170, 108, 84), C(142, 158, 170), C(198, 178, 140), C(120, 148, 130),
    };
    /// <summary>
    /// The blue (52, 120, 200) is not TrainBlue (52, 120, 212); these entries are literals, so
    /// edits to the train paints do not reach them.
    /// </summary>
    public static readonly Color4[] ContainerColors =
    {
        C(214, 74, 56), C(52, 120, 200), C(238, 170, 40), C(70, 160, 104), C(226, 226, 222),
    };
    public static readonly Color4[] BillboardColors =
    {
        C(255, 204, 48), C(255, 120, 170), C(34, 176, 168), C(250, 122, 36), C(140, 82, 200),
    };

    // ---- the bonus road ---------------------------------------------------------------------------
    public static readonly Color4 BonusPink = C(255, 104, 186);
    public static readonly Color4 BonusCyan = C(70, 220, 240);
    public static readonly Color4 BonusYellow = C(255, 214, 64);
    public static readonly Color4 BonusPurple = C(132, 90, 226);
    public static readonly Color4 BonusDeep = C(70, 44, 140);
    public static readonly Color4 BonusEdge = C(255, 236, 150);
    /// <summary>
    /// Built from the four fields above, so a new BonusPink also changes the first tile. It must
    /// stay below them: static initialisers run in textual order, and placed higher it would pick
    /// up default values instead of the colours. BonusDeep and BonusEdge are not among the tiles.
    /// </summary>
    public static readonly Color4[] BonusTiles = { BonusPink, BonusCyan, BonusYellow, BonusPurple };
}
