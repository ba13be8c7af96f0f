/*
 * Holds the fixed colours as static values that other code reads by name. Each is built once, when
 * the type is first initialised, by passing three byte channels through C, and is readonly
 * afterwards. Shades with Dark, Light or Dim in the name are literals of their own, not computed
 * from a base colour, so recolouring something usually means editing two or more entries together.
 */
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The game's colours. Warm, saturated and few, so that at phone size a figure, a barrier and a pickup read
/// apart at a glance: characters wear strong primaries, the world stays in earthy and sky tones.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Takes red, green and blue in that order, written as bytes from 0 to 255, which keeps the
    /// table below readable as ordinary RGB triples. No alpha is passed on.
    /// </summary>
    static Color4 C(int r, int g, int b) => Color4.FromBytes(r, g, b);

    // ---- skin and hair ------------------------------------------------------------------------
    public static readonly Color4 SkinLight = C(255, 210, 168);
    public static readonly Color4 SkinTan = C(222, 160, 112);
    public static readonly Color4 SkinDeep = C(140, 90, 62);
    public static readonly Color4 Blush = C(240, 140, 120);
    public static readonly Color4 HairBrown = C(104, 62, 34);
    public static readonly Color4 HairBlack = C(38, 32, 36);
    public static readonly Color4 HairGinger = C(214, 104, 40);

    // ---- faces ----------------------------------------------------------------------------------
    public static readonly Color4 EyeWhite = C(250, 250, 246);
    public static readonly Color4 EyeDark = C(34, 30, 44);
    public static readonly Color4 Mouth = C(150, 46, 52);

    // ---- clothes --------------------------------------------------------------------------------
    public static readonly Color4 HoodieOrange = C(250, 122, 36);
    /// <summary>
    /// Each channel sits below HoodieOrange: 250, 122, 36 drops to 204, 86, 24, about 82 percent of
    /// the red. Nothing links the two, so a new base colour needs a new shade here.
    /// </summary>
    public static readonly Color4 HoodieOrangeDark = C(204, 86, 24);
    public static readonly Color4 HoodieTeal = C(34, 176, 168);
    public static readonly Color4 HoodieTealDark = C(22, 128, 124);
    public static readonly Color4 HoodiePurple = C(140, 82, 200);
    public static readonly Color4 HoodiePurpleDark = C(100, 56, 150);
    public static readonly Color4 Denim = C(62, 104, 176);
    /// <summary>
    /// Goes the other way from the Dark shades: Denim's 62, 104, 176 is raised by 42, 42 and 34.
    /// </summary>
    public static readonly Color4 DenimLight = C(104, 146, 210);
    public static readonly Color4 Charcoal = C(60, 62, 74);
    public static readonly Color4 CharcoalLight = C(92, 96, 110);
    public static readonly Color4 CapRed = C(226, 44, 48);
    public static readonly Color4 CapRedDark = C(170, 28, 36);
    public static readonly Color4 SunYellow = C(255, 204, 48);
    public static readonly Color4 SunYellowDark = C(222, 160, 28);
    public static readonly Color4 LeafGreen = C(110, 190, 70);
    public static readonly Color4 LeafGreenDark = C(70, 140, 50);
    public static readonly Color4 Pink = C(255, 120, 170);
    public static readonly Color4 SneakerWhite = C(246, 244, 238);
    public static readonly Color4 SoleGrey = C(190, 190, 196);
    public static readonly Color4 StrapDark = C(64, 48, 40);

    // ---- the guard ------------------------------------------------------------------------------
    public static readonly Color4 GuardNavy = C(40, 58, 112);
    public static readonly Color4 GuardNavyDark = C(26, 36, 76);
    public static readonly Color4 GuardShirt = C(108, 150, 214);
    public static readonly Color4 GuardTie = C(30, 30, 46);
    /// <summary>
    /// Close to SunYellow but separate, so changing the clothes leaves the guard's badge alone.
    /// </summary>
    public static readonly Color4 Badge = C(255, 200, 56);
    public static readonly Color4 Leather = C(36, 32, 34);
    public static readonly Color4 Moustache = C(90, 56, 36);
    public static readonly Color4 Steel = C(206, 212, 222);

    // ---- vehicles -------------------------------------------------------------------------------
    public static readonly Color4 CarWhite = C(242, 242, 238);
    public static readonly Color4 CarBlue = C(40, 84, 184);
    public static readonly Color4 Glass = C(58, 82, 116);
    /// <summary>
    /// Roughly twice as bright as Glass in red, 120 against 58, and less than that in blue, 196
    /// against 116.
    /// </summary>
    public static readonly Color4 GlassLight = C(120, 156, 196);
    public static readonly Color4 Tyre = C(38, 38, 44);
    public static readonly Color4 Rim = C(176, 180, 190);
    public static readonly Color4 Bumper = C(70, 72, 82);
    public static readonly Color4 Headlight = C(255, 246, 200);
    public static readonly Color4 TailLight = C(214, 34, 40);
    public static readonly Color4 SirenRed = C(255, 50, 50);
    public static readonly Color4 SirenBlue = C(50, 120, 255);
    /// <summary>
    /// A far deeper drop than the clothes shades: red falls from 255 to 120, about 47 percent, so
    /// the dim and full siren colours stay clearly apart.
    /// </summary>
    public static readonly Color4 SirenRedDim = C(120, 30, 36);
    public static readonly Color4 SirenBlueDim = C(30, 50, 120);
}
