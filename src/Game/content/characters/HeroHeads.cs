using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Palette;

namespace Dashling.Game.Content;

/// <summary>
/// The hair styles and headwear beyond the cap, the ponytail and the spikes, in the head's space (its centre at
/// <c>c</c>, radius about 0.19). Each is a few shapes, so that a hero reads apart from the others by its outline.
/// </summary>
internal static class HeroHeads
{
    public static void Build(MeshBuilder b, HeroLook k, Vector3 c)
    {
        switch (k.Head)
        {
            case HeadStyle.Afro:
                // a big round cloud of curls and a sweatband
                b.Sphere(c + new Vector3(0, 0.08f, -0.03f), new Vector3(0.27f, 0.23f, 0.25f), k.Hair, 1);
                b.Sphere(c + new Vector3(0.15f, 0.14f, 0.02f), 0.09f, k.Hair, 0);
                b.Sphere(c + new Vector3(-0.15f, 0.14f, 0.02f), 0.09f, k.Hair, 0);
                b.Push(c + new Vector3(0, 0.085f, 0.01f), new Vector3(-12f, 0, 0));
                b.Frustum(Vector3.Zero, 0.2f, 0.195f, 0.045f, 12, k.Hat, false);
                b.Pop();
                break;

            case HeadStyle.Pigtails:
                Cover(b, k, c);
                for (int s = -1; s <= 1; s += 2)
                {
                    b.Sphere(c + new Vector3(s * 0.2f, 0.1f, -0.02f), 0.035f, k.Hat, 0);
                    b.Capsule(c + new Vector3(s * 0.23f, 0.08f, -0.03f), c + new Vector3(s * 0.32f, -0.06f, -0.05f), 0.06f, 0.04f, 6, k.Hair);
                }
                break;

            case HeadStyle.Headband:
                Cover(b, k, c);
                // a band round the forehead, its two tails flying at the back
                b.Push(c + new Vector3(0, 0.08f, 0.0f), new Vector3(-10f, 0, 0));
                b.Frustum(Vector3.Zero, 0.2f, 0.198f, 0.05f, 12, k.Hat, false);
                b.Pop();
                b.Push(c + new Vector3(0.03f, 0.07f, -0.2f), new Vector3(30f, 20f, 0));
                b.Box(new Vector3(0, -0.07f, 0), new Vector3(0.04f, 0.16f, 0.012f), k.HatDark);
                b.Pop();
                b.Push(c + new Vector3(-0.03f, 0.07f, -0.2f), new Vector3(40f, -15f, 0));
                b.Box(new Vector3(0, -0.06f, 0), new Vector3(0.04f, 0.13f, 0.012f), k.HatDark);
                b.Pop();
                break;

            case HeadStyle.Wizard:
                Cover(b, k, c);
                // a tall pointed hat with a wide brim, tipped back, and a star on it
                b.Push(c + new Vector3(0, 0.1f, -0.02f), new Vector3(-12f, 0, 0));
                b.Cylinder(Vector3.Zero, 0.3f, 0.02f, 12, k.HatDark);
                b.Cone(new Vector3(0, 0.02f, 0), 0.19f, 0.3f, 10, k.Hat);
                HeroLooks.Star(b, new Vector3(0, 0.1f, 0.14f), 0.04f, 0.018f, k.Logo, -30f);
                b.Pop();
                break;

            case HeadStyle.PartyHat:
                Cover(b, k, c);
                // a cone hat at a jaunty angle with a pompom
                b.Push(c + new Vector3(0.05f, 0.15f, 0), new Vector3(0, 0, -14f));
                b.Cone(Vector3.Zero, 0.11f, 0.28f, 8, k.Hat);
                b.Frustum(new Vector3(0, 0.08f, 0), 0.085f, 0.07f, 0.04f, 8, k.HatDark, false);
                b.Sphere(new Vector3(0, 0.29f, 0), 0.04f, k.Logo, 0);
                b.Pop();
                break;

            case HeadStyle.Mohawk:
                // short sides and a tall crest from front to back
                b.Sphere(c + new Vector3(0, 0.02f, -0.02f), new Vector3(0.194f, 0.16f, 0.185f), k.HatDark, 1);
                for (int i = 0; i < 5; i++)
                {
                    float a = (i - 2) * 0.45f;
                    b.Push(c + new Vector3(0, MathF.Cos(a) * 0.17f, MathF.Sin(a) * 0.17f - 0.02f), new Vector3(a * 57.3f, 0, 0));
                    b.Box(new Vector3(0, 0.06f, 0), new Vector3(0.05f, 0.14f, 0.09f), k.Hair, 0.01f);
                    b.Pop();
                }
                break;

            case HeadStyle.Bob:
                // a rounded bob down to the jaw, a straight fringe, and round sunglasses up on the hair
                b.Sphere(c + new Vector3(0, 0.01f, -0.03f), new Vector3(0.215f, 0.2f, 0.2f), k.Hair, 1);
                b.Box(c + new Vector3(0, 0.115f, 0.15f), new Vector3(0.3f, 0.07f, 0.06f), k.Hair, 0.02f);
                for (int s = -1; s <= 1; s += 2)
                {
                    b.Push(c + new Vector3(s * 0.07f, 0.17f, 0.12f), new Vector3(-60f, 0, 0));
                    b.Cylinder(Vector3.Zero, 0.05f, 0.015f, 8, k.Hat);
                    b.Pop();
                }
                break;

            case HeadStyle.Beanie:
                // a knitted hat pulled low with a folded rim and a bobble
                b.Dome(c + new Vector3(0, 0.04f, -0.01f), new Vector3(0.205f, 0.2f, 0.205f), 10, 3, k.Hat);
                b.Frustum(c + new Vector3(0, 0.02f, -0.01f), 0.212f, 0.21f, 0.07f, 10, k.HatDark, false);
                b.Sphere(c + new Vector3(0, 0.255f, -0.01f), 0.06f, k.Logo, 0);
                break;

            case HeadStyle.Buns:
                Cover(b, k, c);
                // two round buns on top, each with a tie
                for (int s = -1; s <= 1; s += 2)
                {
                    b.Sphere(c + new Vector3(s * 0.13f, 0.19f, -0.03f), 0.085f, k.Hair, 1);
                    b.Push(c + new Vector3(s * 0.11f, 0.14f, -0.03f), new Vector3(0, 0, -s * 35f));
                    b.Cylinder(Vector3.Zero, 0.05f, 0.025f, 8, k.Hat);
                    b.Pop();
                }
                break;

            case HeadStyle.Visor:
                // a sports visor with a long peak over short hair
                Cover(b, k, c);
                b.Push(c + new Vector3(0, 0.07f, 0), new Vector3(-8f, 0, 0));
                b.Frustum(Vector3.Zero, 0.205f, 0.2f, 0.05f, 12, k.Hat, false);
                b.Push(new Vector3(0, 0.02f, 0.19f), new Vector3(14f, 0, 0));
                b.Prism(stackalloc Vector2[] { new(-0.04f, 0), new(0.02f, 0), new(0.15f, -0.01f), new(0.16f, -0.022f), new(-0.04f, -0.022f) },
                    0.3f, k.HatDark, k.Hat);
                b.Pop();
                b.Pop();
                break;
        }
    }

    /// <summary>Plain hair covering the crown, as under most headwear.</summary>
    static void Cover(MeshBuilder b, HeroLook k, Vector3 c) =>
        b.Sphere(c + new Vector3(0, 0.035f, -0.02f), new Vector3(0.2f, 0.175f, 0.19f), k.Hair, 1);
}
