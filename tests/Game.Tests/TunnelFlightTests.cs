using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>Flights that end where a tunnel runs under the hill: the hero comes down on the track, and neither it nor the camera enters the hill.</summary>
public class TunnelFlightTests
{
    /// <summary>The tunnels laid now: the z span (world) of each chunk's ceiling.</summary>
    static IEnumerable<(float Z0, float Z1)> Tunnels()
    {
        foreach (var chunk in Modules.Terrain!.listShowTerrain)
        {
            var c = chunk.Find("TunnelCeiling");
            if (c == null || !c.ActiveInHierarchy) continue;
            float half = c.LocalScale.Z * 0.5f;
            yield return (c.Position.Z - half, c.Position.Z + half);
        }
    }

    /// <summary>The hill over a tunnel at a point, or null.</summary>
    static TunnelRoof? HillAt(World w, Vector3 p) => TunnelRoof.At(w, p.X, p.Z, p.Y + 40f);

    // the flight, and when it ends: its timer runs out over a tunnel, or a trampoline is taken with a tunnel ahead
    public static TheoryData<TypeItems, bool> Flights => new()
    {
        { TypeItems.hoverbike, false },
        { TypeItems.jetpack, false },
        { TypeItems.trampoline, true },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_over_a_tunnel_comes_down_on_the_track_and_the_camera_stays_out_of_the_hill(TypeItems kind, bool ahead)
    {
        var h = ChaseRun.Start(tutorial: false).FollowOn();
        var hero = h.Hero();
        var cam = Camera.FindMain(h.World)!;
        Modules.timeUseCable = Modules.timeUseRocket = new Vector2(120f, 120f);
        var ride = kind == TypeItems.trampoline ? TypeItems.jetpack : kind;
        hero.RunFunctionItem(ride, 0f, false);
        if (ahead)
        {
            // the trampoline's hang and fall would end on the hill of a tunnel this far ahead
            h.WaitUntil(() => hero.Object.Position.Y > 20f && Tunnels().Any(t => t.Z0 > 30f && t.Z0 < 50f), 60f, "a tunnel ahead of the flight");
            hero.RunFunctionItem(TypeItems.trampoline, 0f, false);
        }
        else
        {
            h.WaitUntil(() => hero.Object.Position.Y > 20f && Tunnels().Any(t => t.Z0 < 0f && t.Z1 > 10f), 60f, "a tunnel under the flight");
            hero.RemoveProgress(kind);
        }

        float? landedAt = null;
        var faults = new List<string>();
        for (float t = 0f; t < 12f && faults.Count < 5; t += h.FrameSeconds)
        {
            h.Frames(1);
            var p = hero.Object.Position;
            if (HillAt(h.World, p) is { } hill && hill.Inside(p, 0f)) faults.Add($"{t:0.00} s: the hero is inside the hill at {p}");
            var c = cam.Object.Position;
            if (HillAt(h.World, c) is { } over && over.Inside(c, cam.Near)) faults.Add($"{t:0.00} s: the camera is inside the hill at {c}");
            if (landedAt == null && !Modules.useRocket && !Modules.useCable && !Modules.useJumper && hero.View.JumpDone && !hero.View.Falling)
                landedAt = p.Y;
            if (landedAt != null && t > 8f) break;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.NotNull(landedAt);
        Assert.True(landedAt < 0.5f, $"landed at y {landedAt}, not on the track");
        Assert.Equal(StatusGame.play, Modules.statusGame);
    }

    [Fact]
    public void A_take_off_in_front_of_a_tunnel_climbs_over_the_hill_with_the_camera_out_of_it()
    {
        var h = ChaseRun.Start(tutorial: false).FollowOn();
        var hero = h.Hero();
        var cam = Camera.FindMain(h.World)!;
        Modules.timeUseRocket = Modules.timeUseCable = new Vector2(120f, 120f);
        // fly over the first streets up to a tunnel, then take off again from the track in front of its portal
        hero.RunFunctionItem(TypeItems.jetpack, 0f, false);
        h.WaitUntil(() => hero.Object.Position.Y > 20f && Tunnels().Any(t => t.Z0 > 2f && t.Z0 < 6f), 60f, "a tunnel's portal close ahead");
        hero.Object.Position = Vector3.Zero;
        h.Frames(1);
        hero.RunFunctionItem(TypeItems.hoverbike, 0f, false);
        Assert.True(Modules.useCable && !Modules.useRocket);

        var faults = new List<string>();
        var scratch = new List<MeshRenderer>();
        for (float t = 0f; t < 3f && faults.Count < 5; t += h.FrameSeconds)
        {
            h.Frames(1);
            var p = hero.Object.Position;
            // the overlay's top bar covers the top of the 800-high screen down to about 120
            var top = ScreenView.Of(cam, hero.Object, scratch).Y1;
            if (top > 0.7f) faults.Add($"{t:0.00} s: the hero's head is under the top bar ({top:0.00})");
            if (HillAt(h.World, p) is { } hill && hill.Inside(p, 0f)) faults.Add($"{t:0.00} s: the hero is inside the hill at {p}");
            var c = cam.Object.Position;
            if (HillAt(h.World, c) is { } over && over.Inside(c, cam.Near)) faults.Add($"{t:0.00} s: the camera is inside the hill at {c}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(Modules.useCable && hero.Object.Position.Y > 20f, "still flying");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_carried_into_the_hill_is_put_over_it_or_back_under_the_ceiling(bool followInTunnel)
    {
        var h = ChaseRun.Start(tutorial: false).FollowOn();
        var hero = h.Hero();
        var cc = h.Cam();
        Modules.timeUseRocket = new Vector2(120f, 120f);
        hero.RunFunctionItem(TypeItems.jetpack, 0f, false);
        h.WaitUntil(() => hero.Object.Position.Y > 20f && Tunnels().Any(t => t.Z0 < -8f && t.Z1 > 3f), 60f, "a tunnel under the hero and the camera");
        if (followInTunnel)
        {
            var mark = new SceneObject("InTheTunnel") { Position = new Vector3(0f, 1f, 0f) };
            h.World.Add(mark);
            cc.SetObjectFollow(mark);
        }
        // a slow follow that has dragged the camera into the hill
        cc.timeFollow = 3f;
        cc.Object.Position = new Vector3(0f, 7.5f, -5.8f);
        h.Frames(1);

        var c = cc.Object.Position;
        var hill = HillAt(h.World, c);
        Assert.NotNull(hill);
        Assert.False(hill!.Inside(c, CameraController.HillClearance - 0.01f), $"the camera at {c} is in the hill");
        Assert.True(followInTunnel ? c.Y < hill.CeilingY : c.Y > hill.TopY, $"the camera at {c}");
    }
}
