/*
 * Measures how much of the hero and of the lane ahead the chaser covers on screen while the hero
 * runs, jumps, changes lanes or stumbles. ScreenView projects world boxes through the run camera
 * into screen rectangles clipped to the window, whose areas and overlaps give the covered share.
 * Act starts one phase and returns how long to watch it; the test then samples frame by frame and
 * judges the worst values found. The rectangles enclose whole bounds, so the shares are estimates
 * and not pixel counts.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>Where objects fall on the screen of the run camera (a 480 × 800 window), in units of the half screen.</summary>
static class ScreenView
{
    public readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        /// <summary>
        /// Boxes that don't meet give an inverted intersection. Without this test a width of -1 and
        /// a height of -1 would multiply to an area of 1.
        /// </summary>
        public bool Empty => X1 <= X0 || Y1 <= Y0;
        public float Area => Empty ? 0f : (X1 - X0) * (Y1 - Y0);
        public Box Clip() => new(MathF.Max(X0, -1f), MathF.Max(Y0, -1f), MathF.Min(X1, 1f), MathF.Min(Y1, 1f));
        public float Overlap(Box o) => new Box(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1)).Area;
    }

    const float Aspect = 480f / 800f;

    /// <summary>A world point in screen units (x right, y up, -1..1 on screen); null behind the near plane.</summary>
    public static Vector2? Project(Camera cam, Vector3 p)
    {
        var o = cam.Object;
        // The inverse rotation turns the world offset into camera axes, where Z is the distance
        // ahead of the camera.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(o.Rotation), out var inv);
        var local = Vector3.Transform(p - o.Position, inv);
        if (local.Z < cam.Near) return null;
        // FieldOfView is the full vertical angle in degrees, so π / 360 both halves it and
        // converts it: 60 gives tan 30°, about 0.577.
        float ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return new Vector2(local.X / (local.Z * ty * Aspect), local.Y / (local.Z * ty));
    }

    /// <summary>The screen box of a world box (corners before the near plane are left out).</summary>
    public static Box Of(Camera cam, Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max per axis, so 0 to 7 visit the eight
            // corners.
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (Project(cam, c) is not { } s) continue;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return x0 == float.MaxValue ? default : new Box(x0, y0, x1, y1).Clip();
    }

    /// <summary>The screen box of every shown mesh under <paramref name="root"/>.</summary>
    public static Box Of(Camera cam, SceneObject root, List<MeshRenderer> scratch)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        // Starts inverted, so the first mesh sets both ends; if no mesh is shown, mn.X keeps its
        // start value and the empty box is returned.
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var r in scratch)
        {
            if (!r.IsActiveAndEnabled || r.Mesh == null) continue;
            var (a, b) = r.WorldBounds();
            mn = Vector3.Min(mn, a); mx = Vector3.Max(mx, b);
        }
        return mn.X == float.MaxValue ? default : Of(cam, mn, mx);
    }
}

public class ChaserViewTests
{
    /// <summary>What the hero does while the guard is watched, and for how long it is watched.</summary>
    public static TheoryData<string> Phases => new() { "running near", "jumping", "jumping off a lane change", "lane changes", "falling back", "catching up" };

    static float Act(GameHarness h, string phase)
    {
        var hero = h.Hero();
        switch (phase)
        {
            case "jumping": hero.MoveUp(false); return 1.2f;
            case "jumping off a lane change": hero.MoveRight(false); h.Frames(3); hero.MoveUp(false); return 1.2f;
            case "lane changes": hero.MoveLeft(false); h.Wait(0.6f); hero.MoveRight(false); h.Wait(0.6f); hero.MoveRight(false); return 1.0f;
            // Stops 1.5 s before the recovery is due, so the 2.5 s watched cover the last stretch
            // near the hero and the first second of the fall-back.
            case "falling back": h.Wait(Modules.timeFarEnemy - 1.5f); return 2.5f;
            case "catching up":
                h.WaitUntil(() => Modules.distanceEnemy == 2 && h.Chaser().Hidden(), Modules.timeFarEnemy + 3f, "the guard to fall back");
                hero.ColliderObjectSlowSpeed();
                return 1.5f;
            default: return 1.0f;
        }
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void The_guard_leaves_the_hero_and_the_lane_ahead_in_view(string phase)
    {
        var h = ChaseRun.Start(tutorial: false).FollowOn();
        var cam = Camera.FindMain(h.World)!;
        var chaser = h.Chaser();
        var hero = h.Hero();
        var scratch = new List<MeshRenderer>();
        float watch = Act(h, phase);
        float worstHero = 0f, worstLane = 0f, seen = 0f;
        for (float t = 0f; t < watch; t += h.FrameSeconds)
        {
            h.Frames(1);
            var guard = ScreenView.Of(cam, chaser.Object, scratch);
            var body = ScreenView.Of(cam, hero.Object, scratch);
            var p = hero.Object.Position;
            var lane = ScreenView.Of(cam, new Vector3(p.X - 1.25f, 0f, 4f), new Vector3(p.X + 1.25f, 2f, 60f));
            // The hero's box can be empty when it is off screen, and dividing by its area would
            // then spoil the maximum.
            if (body.Area > 0f) worstHero = MathF.Max(worstHero, guard.Overlap(body) / body.Area);
            worstLane = MathF.Max(worstLane, guard.Overlap(lane) / lane.Area);
            seen = MathF.Max(seen, guard.Area);
        }
        Assert.True(worstHero <= 0.1f, $"{phase}: the guard covers {worstHero:P0} of the hero");
        Assert.True(worstLane <= 0.1f, $"{phase}: the guard covers {worstLane:P0} of the lane ahead");
        // still there to be felt: some of him shows while he is near
        Console.WriteLine($"{phase}: hero {worstHero:0.00} lane {worstLane:0.00} seen {seen:0.000}");
        // The largest area seen has to exceed 0.02, so a chaser that is never visible can't pass
        // by covering nothing. The fall-back is exempt, as he leaves the view there.
        if (phase != "falling back") Assert.True(seen > 0.02f, $"{phase}: the guard never shows ({seen:0.000})");
    }
}
