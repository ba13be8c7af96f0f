using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>
/// Railway signals: a mast beside the track or a gantry over all three lanes, each head with a lens whose
/// material a signal light switches between red, green and yellow.
/// </summary>
public static class SignalModels
{
    public const float MastHeight = 4.3f;
    public const float GantryHeight = 5.8f;

    static Mesh? lens;
    static Material? red, green, yellow;
    static readonly object gate = new();

    public static Material Red { get { lock (gate) return red ??= Lamp("signal-red", SignalRed); } }
    public static Material Green { get { lock (gate) return green ??= Lamp("signal-green", SignalGreen); } }
    public static Material Yellow { get { lock (gate) return yellow ??= Lamp("signal-yellow", SignalYellow); } }

    static Material Lamp(string name, Color4 c) => new(name, c) { Unlit = true };

    /// <summary>The lens: a white disc facing -z with a ring, coloured by its material.</summary>
    public static Mesh Lens()
    {
        lock (gate)
        {
            if (lens != null) return lens;
            var mb = new MeshBuilder();
            WorldGeo.DiscBack(mb, Vector3.Zero, 0.17f, 8, Color4.White);
            WorldGeo.DiscFront(mb, new Vector3(0, 0, 0.02f), 0.17f, 8, Color4.White * 0.8f);
            return lens = mb.Build("signal-lens");
        }
    }

    /// <summary>Where the lens of a mast head sits, from the foot of the mast.</summary>
    public static readonly Vector3 MastLens = new(0, MastHeight - 1.07f, -0.17f);

    /// <summary>A signal mast with its head (lens holes dark, a hood over the lens), standing at <paramref name="foot"/>.</summary>
    public static void Mast(MeshBuilder mb, Vector3 foot)
    {
        WorldGeo.Box(mb, foot + new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.2f, 0.5f), ConcreteDark);
        mb.Cylinder(foot + new Vector3(0, 0.2f, 0), 0.08f, MastHeight - 0.9f, 6, WorldPalette.Mast, caps: false);
        Head(mb, foot + new Vector3(0, MastHeight - 0.62f, 0));
        // a ladder-like rung strip and a small plate with the signal's number
        WorldGeo.Box(mb, foot + new Vector3(0, 2.0f, -0.09f), new Vector3(0.26f, 0.32f, 0.03f), StripeWhite, Faces.Back);
    }

    /// <summary>Where the lenses of a gantry sit, one per lane, from the gantry's centre on the ground.</summary>
    public static Vector3 GantryLens(int lane) => new(lane * WorldLayout.Lane, GantryHeight - 0.65f, -0.17f);

    /// <summary>A gantry over the three lanes: two lattice posts, a beam, a head over each lane.</summary>
    public static void Gantry(MeshBuilder mb, Vector3 at)
    {
        float px = WorldLayout.WallInner - 0.35f;
        for (int s = -1; s <= 1; s += 2)
        {
            WorldGeo.Box(mb, at + new Vector3(s * px, GantryHeight * 0.5f, 0), new Vector3(0.3f, GantryHeight, 0.3f),
                BoxColors.TopSides(WorldPalette.Mast, WorldPalette.Mast), Faces.Left | Faces.Right | Faces.Back | Faces.Front);
            for (float y = 0.8f; y < GantryHeight - 0.5f; y += 1.1f)
                WorldGeo.Box(mb, at + new Vector3(s * px, y, -0.16f), new Vector3(0.34f, 0.06f, 0.03f), MetalDark, Faces.Back);
        }
        WorldGeo.Box(mb, at + new Vector3(0, GantryHeight + 0.15f, 0), new Vector3(px * 2f + 0.3f, 0.3f, 0.4f),
            BoxColors.TopSides(MetalDark, WorldPalette.Mast), Faces.Open | Faces.Bottom);
        for (int lane = -1; lane <= 1; lane++)
            Head(mb, at + new Vector3(lane * WorldLayout.Lane, GantryHeight - 0.2f, 0));
    }

    // A head hanging from top; its live lens (an object of its own) sits 0.45 below top, at z - 0.17.
    static void Head(MeshBuilder mb, Vector3 top)
    {
        var c = top + new Vector3(0, -0.45f, 0);
        WorldGeo.Box(mb, c, new Vector3(0.46f, 0.9f, 0.3f), LampHousing, Faces.All);
        // the two dark lenses above and below the live one
        WorldGeo.DiscBack(mb, c + new Vector3(0, 0.27f, -0.16f), 0.13f, 8, Color4.FromBytes(60, 30, 30));
        WorldGeo.DiscBack(mb, c + new Vector3(0, -0.27f, -0.16f), 0.13f, 8, Color4.FromBytes(30, 50, 34));
        // hood over the live lens
        WorldGeo.Box(mb, c + new Vector3(0, 0.2f, -0.26f), new Vector3(0.4f, 0.04f, 0.2f), LampHousing, Faces.Top | Faces.Bottom | Faces.Back);
        // a white backboard around the head
        WorldGeo.FacingBack(mb, c.X - 0.34f, c.X + 0.34f, c.Y - 0.56f, c.Y + 0.56f, c.Z + 0.16f, StripeWhite);
    }
}
