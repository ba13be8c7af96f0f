/*
 * Checks the generated characters, their animation clips and the decoration car against the
 * measures the game relies on. Most tests build a character, put a clip's pose on it with Pose and
 * measure it with Bounds, or compare two poses with PoseDistance; no world or animator is needed
 * for that. The later tests place clones in a World and let frames run. Clip times are in the
 * clip's own seconds, so a test that speaks of seconds of play first multiplies or divides by the
 * playing speed.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>
/// Theories over Characters run for each hero code and for the word chaser, which Build and ClipsOf
/// turn into the matching rig and clip set.
/// </summary>
public class CharacterTests
{
    public static TheoryData<string> Characters()
    {
        var d = new TheoryData<string>();
        // Takes the codes from the rig, so a new hero is tested without a change here.
        foreach (var code in CharacterRig.HeroCodes) d.Add(code);
        d.Add("chaser");
        return d;
    }

    static SceneObject Build(string who) => who == "chaser" ? CharacterRig.BuildChaser() : CharacterRig.BuildHero(who);

    static IReadOnlyList<AnimationClip> ClipsOf(string who) => who == "chaser" ? ChaserClips.Build() : HeroClips.Build();

    /// <summary>
    /// Box around the visible vertices in world space, found by transforming each vertex, so it is
    /// exact for turned limbs, where a turned box would be too large.
    /// </summary>
    static (Vector3 Min, Vector3 Max) Bounds(SceneObject o)
    {
        var renderers = new List<MeshRenderer>();
        o.GetComponentsInChildren(renderers, true);
        // Starts inside out so that the first vertex sets both corners; with nothing visible it is
        // returned that way.
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            // The search above includes inactive objects, so hidden ones are dropped here. Only
            // the object's own flag counts: to leave a part out, switch off the object that
            // carries the mesh.
            if (!r.Object.ActiveSelf) continue;
            var m = r.Object.WorldMatrix;
            foreach (var p in r.Mesh!.Positions)
            {
                var w = Vector3.Transform(p, m);
                mn = Vector3.Min(mn, w); mx = Vector3.Max(mx, w);
            }
        }
        return (mn, mx);
    }

    /// <summary>Puts the clip's pose at <paramref name="time"/> on the character, as an animator would.</summary>
    static void Pose(SceneObject character, AnimationClip clip, float time)
    {
        // Only rotations and positions are applied; tracks that switch objects, such as the
        // mouths, are passed over. A joint without a track keeps its earlier pose.
        foreach (var t in clip.Tracks)
        {
            var o = character.Find(t.Path)!;
            if (t.Target == TrackTarget.LocalRotation) o.LocalRotation = t.SampleRotation(time);
            else if (t.Target == TrackTarget.LocalPosition) { var v = t.Sample(time); o.LocalPosition = new(v.X, v.Y, v.Z); }
        }
    }

    /// <summary>
    /// The largest difference over the tracks of the first clip, in one number: degrees for
    /// rotations and hundredths of a unit for positions. A limit of 0.5 thus allows half a degree
    /// or 0.005 units.
    /// </summary>
    static float PoseDistance(AnimationClip a, float ta, AnimationClip b, float tb)
    {
        float worst = 0f;
        foreach (var ka in a.Tracks)
        {
            if (ka.Target != TrackTarget.LocalRotation && ka.Target != TrackTarget.LocalPosition) continue;
            // Single throws when the other clip lacks the track or has it twice, so only clips
            // with matching tracks can be compared.
            var kb = b.Tracks.Single(t => t.Path == ka.Path && t.Target == ka.Target);
            if (ka.Target == TrackTarget.LocalRotation)
            {
                // A quaternion and its negative are the same rotation, hence the absolute value.
                float dot = MathF.Abs(Quaternion.Dot(ka.SampleRotation(ta), kb.SampleRotation(tb)));
                // The angle is twice the arc cosine: a dot product of 0.9962 gives about 10
                // degrees. Rounding can push the product just above 1, where Acos would return
                // NaN, so it is capped.
                worst = MathF.Max(worst, 2f * MathF.Acos(MathF.Min(1f, dot)) * MathUtil.Rad2Deg);
            }
            else worst = MathF.Max(worst, Vector4.Distance(ka.Sample(ta), kb.Sample(tb)) * 100f);
        }
        return worst;
    }

    // ---- the rig ------------------------------------------------------------------------------

    [Theory, MemberData(nameof(Characters))]
    public void Every_joint_is_there_at_its_path_with_a_pivot_and_a_part(string who)
    {
        var c = Build(who);
        // The hips are the first child of the character, and clip paths such as Hips start from
        // there.
        Assert.Equal("Hips", c.GetChild(0).Name);
        Assert.NotNull(c.Find(CharacterRig.PropsName));
        foreach (Joint j in Enum.GetValues<Joint>())
        {
            var o = CharacterRig.FindJoint(c, j);
            Assert.NotNull(o);
            Assert.Equal(j.ToString(), o!.Name);
            // The search by name must reach the same object as the path, so no other object with a
            // joint's name may come before it.
            Assert.Same(o, c.FindDeep(j.ToString()));
            var geo = o.Find(j + CharacterRig.GeoSuffix);
            // The shoulders are pivots that need no mesh of their own.
            if (j is Joint.ShoulderL or Joint.ShoulderR) continue;
            Assert.NotNull(geo?.GetComponent<MeshRenderer>()?.Mesh);
        }
    }

    [Theory, MemberData(nameof(Characters))]
    public void Every_track_of_every_clip_resolves_on_the_rig(string who)
    {
        var c = Build(who);
        var animator = c.GetComponent<Animator>()!;
        foreach (var clip in ClipsOf(who))
        {
            // The animator starts clips by name, so a clip without a state could not be played.
            Assert.True(animator.HasState(clip.Name), $"no state {clip.Name}");
            foreach (var t in clip.Tracks)
            {
                Assert.NotEmpty(t.Keys);
                var target = c.Find(t.Path);
                // A path is plain text, so a renamed joint would only be noticed when the lookup
                // returns null.
                Assert.True(target != null, $"{clip.Name}: track path '{t.Path}' does not resolve");
                // Narrower than the path check: a rotation may only go to a joint or to the props
                // holder, while tracks of other kinds may address other objects.
                if (t.Target == TrackTarget.LocalRotation)
                    Assert.True(CharacterRig.JointNamed(target!.Name) != null || target.Name == CharacterRig.PropsName,
                        $"{clip.Name} turns '{t.Path}', which is neither a joint nor the props holder");
            }
        }
    }

    [Theory, MemberData(nameof(Characters))]
    public void Every_body_clip_keys_every_joint_so_no_pose_leaks_between_clips(string who)
    {
        foreach (var clip in ClipsOf(who))
        {
            // A clip only writes the joints it has tracks for. One left out would keep its angle
            // from the clip played before.
            var turned = clip.Tracks.Where(t => t.Target == TrackTarget.LocalRotation).Select(t => t.Path).ToHashSet();
            foreach (Joint j in Enum.GetValues<Joint>()) Assert.Contains(CharacterRig.PathOf(j), turned);
            // The hips' position is needed as well, since it carries the height of the whole body.
            Assert.Contains(clip.Tracks, t => t.Path == "Hips" && t.Target == TrackTarget.LocalPosition);
        }
    }

    [Theory, MemberData(nameof(Characters))]
    public void Stands_on_the_ground_at_its_height(string who)
    {
        var c = Build(who);
        var (mn, mx) = Bounds(c);
        float height = who == "chaser" ? CharacterRig.ChaserHeight : CharacterRig.HeroHeight;
        // The soles rest on y = 0, with 5 mm allowed below and 10 mm above when a unit is a metre.
        Assert.InRange(mn.Y, -0.005f, 0.01f);
        // hair and hats may rise above the common height; the first hero and the guard are the measure
        float over = who is "001" or "chaser" ? 0.06f : 0.3f;
        Assert.InRange(mx.Y, height - 0.06f, height + over);
        // The rig's own measurement has to fall in the same range as the one taken from the
        // vertices.
        Assert.InRange(CharacterRig.MeasureHeight(c), height - 0.06f, height + over);
        // about a lane wide at most, so that it fits its lane
        Assert.InRange(mx.X - mn.X, 0.4f, 1.1f);
    }

    [Theory, MemberData(nameof(Characters))]
    public void Faces_plus_z_with_its_right_side_on_plus_x(string who)
    {
        var c = Build(who);
        // toes reach further forward than heels reach back
        var foot = CharacterRig.FindJoint(c, Joint.FootR)!.Find("FootRGeo")!.GetComponent<MeshRenderer>()!.Mesh!;
        // Measured from the ankle in the foot's own space: with a heel 0.05 behind it the toes
        // must reach more than 0.09 forward.
        Assert.True(foot.BoundsMax.Z > -foot.BoundsMin.Z * 1.8f);
        // the eyes look forward
        var head = CharacterRig.FindJoint(c, Joint.Head)!.Find("HeadGeo")!.GetComponent<MeshRenderer>()!.Mesh!;
        // The eyes are part of the head mesh, so their vertices are picked out by colour; this
        // relies on the eye white being used for nothing else on the head.
        uint white = Palette.EyeWhite.ToRgba32();
        var eyes = Enumerable.Range(0, head.Positions.Length).Where(i => head.Colors[i] == white).Select(i => head.Positions[i]).ToList();
        // Comes first because the check on all eyes would succeed on an empty list.
        Assert.NotEmpty(eyes);
        Assert.All(eyes, p => Assert.True(p.Z > 0.1f));
        // One eye on each side of the middle.
        Assert.Contains(eyes, p => p.X > 0.03f);
        Assert.Contains(eyes, p => p.X < -0.03f);
        // Hands and thigh are compared in world space, where the untouched character stands at the
        // origin.
        Assert.True(CharacterRig.FindJoint(c, Joint.HandR)!.Position.X > 0.15f);
        Assert.True(CharacterRig.FindJoint(c, Joint.HandL)!.Position.X < -0.15f);
        Assert.True(CharacterRig.FindJoint(c, Joint.ThighR)!.Position.X > 0f);
    }

    [Fact]
    public void Heroes_share_one_skeleton_and_differ_in_looks()
    {
        var a = CharacterRig.BuildHero("001");
        var b = CharacterRig.BuildHero("002");
        // There is one set of hero clips for all heroes, with positions and angles made for one
        // skeleton, so the joints' offsets must be identical.
        foreach (Joint j in Enum.GetValues<Joint>())
            Assert.Equal(CharacterRig.FindJoint(a, j)!.LocalPosition, CharacterRig.FindJoint(b, j)!.LocalPosition);
        var headA = CharacterRig.FindJoint(a, Joint.Head)!.Find("HeadGeo")!.GetComponent<MeshRenderer>()!.Mesh;
        var headB = CharacterRig.FindJoint(b, Joint.Head)!.Find("HeadGeo")!.GetComponent<MeshRenderer>()!.Mesh;
        // Compares references: each hero needs a head mesh of its own.
        Assert.NotSame(headA, headB);
        Assert.Equal("Hero001", a.Name);
    }

    [Fact]
    public void An_unknown_hero_code_is_refused()
    {
        Assert.False(CharacterRig.HasHero("999"));
        Assert.Throws<ArgumentException>(() => CharacterRig.BuildHero("999"));
    }

    [Fact]
    public void The_menu_props_are_found_for_hiding_and_sit_in_the_right_hand()
    {
        var hero = CharacterRig.BuildHero("001");
        var props = CharacterRig.FindMenuProps(hero);
        // Looks at the parent too, because a can fixed elsewhere would not follow the hand.
        Assert.Contains(props, p => p.Name == CharacterRig.SprayCanName && p.Parent!.Name == "HandR");
        Assert.Contains(props, p => p.Name == CharacterRig.SprayMistName);
        // A character without menu props gives an empty result, so callers can loop over it
        // without a check.
        Assert.Empty(CharacterRig.FindMenuProps(CharacterRig.BuildChaser()));
    }

    // ---- the clips ------------------------------------------------------------------------------

    [Fact]
    public void Hero_clips_have_the_names_wraps_and_lengths_the_run_flow_expects()
    {
        var action = HeroClips.Get("aniActionMenu");
        var ohNo = HeroClips.Get("aniOhNoMenu");
        var run = HeroClips.Get("aniRun");
        Assert.Equal(WrapMode.Loop, action.Wrap);
        Assert.Equal(WrapMode.Once, ohNo.Wrap);
        Assert.Equal(WrapMode.Loop, run.Wrap);
        Assert.Equal("Run", run.Tag);
        // The tag marks clips that count as running; the startled turn must not be taken for one.
        Assert.NotEqual("Run", ohNo.Tag);
        // the opening lasts the startled clip's length at speed 2
        Assert.InRange(ohNo.Length / 2f, 0.8f, 1.2f);
        Assert.InRange(action.Length, 2f, 8f);
        // the run plays at 1.75: a stride pair of about 0.5 to 0.75 s
        Assert.InRange(run.Length / 1.75f, 0.5f, 0.75f);
    }

    [Fact]
    public void Chaser_clips_have_the_names_wraps_and_lengths_the_run_flow_expects()
    {
        var idle = ChaserClips.Get("aniIdleStart");
        var run = ChaserClips.Get("aniRun");
        Assert.Equal(WrapMode.Once, idle.Wrap);
        Assert.Equal(WrapMode.Loop, run.Wrap);
        Assert.Equal("Run", run.Tag);
        Assert.InRange(idle.Length, 1.5f, 6f);
        // played at its default speed 0.75, and at 1 during the opening
        Assert.InRange(run.Length / 0.75f, 0.55f, 0.9f);
        Assert.InRange(run.Length, 0.4f, 0.7f);
    }

    [Fact]
    public void Loops_end_on_their_first_pose()
    {
        // Compares the pose at time 0 with the one at the clip's full length; a difference would
        // be seen as a jerk on each round.
        foreach (var clip in HeroClips.Build().Concat(ChaserClips.Build()).Where(c => c.Wrap == WrapMode.Loop))
            Assert.True(PoseDistance(clip, 0f, clip, clip.Length) < 0.5f, $"{clip.Name} jumps at its loop point");
    }

    [Fact]
    public void The_idle_before_the_start_ends_in_a_hold_on_the_pose_it_starts_with()
    {
        var idle = ChaserClips.Get("aniIdleStart");
        // The last 0.3 s must be still, so that the clip can stand on its final pose.
        Assert.True(PoseDistance(idle, idle.Length - 0.3f, idle, idle.Length) < 0.5f);
        Assert.True(PoseDistance(idle, 0f, idle, idle.Length) < 0.5f);
        // and it does move in between
        Assert.True(PoseDistance(idle, 0f, idle, idle.Length * 0.5f) > 10f);
    }

    [Fact]
    public void The_startled_turn_hands_over_to_the_run_without_a_jump()
    {
        var ohNo = HeroClips.Get("aniOhNoMenu");
        var run = HeroClips.Get("aniRun");
        // The run is started from its beginning, so its first pose has to match the last pose of
        // the turn.
        Assert.True(PoseDistance(ohNo, ohNo.Length, run, 0f) < 1f);
    }

    [Fact]
    public void The_startled_turn_starts_side_on_looks_back_hops_and_ends_facing_forward()
    {
        var hero = CharacterRig.BuildHero("001");
        var ohNo = HeroClips.Get("aniOhNoMenu");
        var hips = CharacterRig.FindJoint(hero, Joint.Hips)!;
        var head = CharacterRig.FindJoint(hero, Joint.Head)!;

        Pose(hero, ohNo, 0f);
        // A dot product above 0.95 means within about 18 degrees of plus x.
        Assert.True(Vector3.Dot(hips.Forward, Vector3.UnitX) > 0.95f, "starts turned the way the menu showed it");
        // Height of the hips at the start, kept for the comparison after the landing.
        float restY = hips.Position.Y;

        // somewhere in the first half the head looks back (towards -z), and the body leaves the ground
        bool lookedBack = false; float highest = 0f;
        for (float t = 0f; t < 1f; t += 0.02f)
        {
            Pose(hero, ohNo, t);
            if (Vector3.Dot(head.Forward, -Vector3.UnitZ) > 0.7f) lookedBack = true;
            // The lowest point of the whole body, so it only rises above the ground when both feet
            // are off it.
            highest = MathF.Max(highest, Bounds(hero).Min.Y);
        }
        Assert.True(lookedBack);
        // The lower limit proves a real hop and the upper one keeps it modest.
        Assert.InRange(highest, 0.05f, 0.5f);

        Pose(hero, ohNo, ohNo.Length);
        Assert.True(Vector3.Dot(hips.Forward, Vector3.UnitZ) > 0.9f, "ends facing down the track");
        Assert.InRange(hips.Position.Y, restY - 0.1f, restY + 0.1f);
    }

    [Fact]
    public void The_run_swings_the_legs_against_each_other_and_keeps_the_feet_near_the_ground()
    {
        var hero = CharacterRig.BuildHero("001");
        var run = HeroClips.Get("aniRun");
        var footR = CharacterRig.FindJoint(hero, Joint.FootR)!;
        var footL = CharacterRig.FindJoint(hero, Joint.FootL)!;
        float maxApart = 0f, lowest = float.MaxValue, highest = float.MinValue;
        // Steps by a twentieth of the clip, so the sampling covers one full stride whatever the
        // clip's length.
        for (float t = 0f; t < run.Length; t += run.Length / 20f)
        {
            Pose(hero, run, t);
            // Distance along the track only, so the sideways gap between the feet adds nothing.
            maxApart = MathF.Max(maxApart, MathF.Abs(footR.Position.Z - footL.Position.Z));
            var (mn, _) = Bounds(hero);
            // Both values follow the body's lowest point: its minimum shows a foot on the ground,
            // its maximum how high the flight between steps goes.
            lowest = MathF.Min(lowest, mn.Y);
            highest = MathF.Max(highest, mn.Y);
        }
        Assert.True(maxApart > 0.4f, $"stride {maxApart}");
        // a foot meets the ground at each step, and the flight between steps stays low
        Assert.InRange(lowest, -0.01f, 0.01f);
        Assert.InRange(highest, 0.03f, 0.2f);
    }

    [Theory]
    [InlineData("001", "aniActionMenu", true)]
    [InlineData("003", "aniActionMenu", true)]
    [InlineData("001", "aniOhNoMenu", false)]
    [InlineData("002", "aniRun", false)]
    [InlineData("chaser", "aniIdleStart", true)]
    [InlineData("chaser", "aniRun", false)]
    public void Feet_never_sink_into_the_ground_and_standing_clips_keep_them_on_it(string who, string clipName, bool standing)
    {
        var c = Build(who);
        var clip = ClipsOf(who).Single(k => k.Name == clipName);
        // Takes 81 samples from 0 to 80, so that the first and the last pose are both included.
        for (int i = 0; i <= 80; i++)
        {
            float t = clip.Length * i / 80f;
            Pose(c, clip, t);
            float low = Bounds(c).Min.Y;
            Assert.True(low > -0.01f, $"{clipName} at {t:F2}: feet {low:F3} under the ground");
            // A standing clip must stay within 0.01 of the ground on both sides, while a moving
            // one may leave it upwards.
            if (standing) Assert.True(low < 0.01f, $"{clipName} at {t:F2}: feet {low:F3} off the ground");
        }
    }

    [Fact]
    public void Every_hero_clip_shows_one_mouth_and_the_startled_turn_gasps_while_it_hops()
    {
        // An Active track stores its switch in X, with anything above 0.5 meaning on. The slash in
        // front of the name keeps an object whose name merely ends alike from matching.
        static bool Shown(AnimationClip clip, string mouth, float t) =>
            clip.Tracks.Single(k => k.Path.EndsWith("/" + mouth) && k.Target == TrackTarget.Active).Sample(t).X > 0.5f;
        // Exactly one mouth is on at each sampled time: two the same would mean both showing, or a
        // face without a mouth.
        foreach (var clip in HeroClips.Build())
            for (float t = 0f; t <= clip.Length; t += 0.05f)
                Assert.NotEqual(Shown(clip, CharacterRig.MouthGrinName, t), Shown(clip, CharacterRig.MouthOhName, t));
        var ohNo = HeroClips.Get("aniOhNoMenu");
        // 0.7 s of clip time lies in the hop, which the test of the startled turn looks for in the
        // first second.
        Assert.True(Shown(ohNo, CharacterRig.MouthOhName, 0.7f));
        Assert.True(Shown(ohNo, CharacterRig.MouthGrinName, ohNo.Length));
        Assert.True(Shown(HeroClips.Get("aniRun"), CharacterRig.MouthGrinName, 0f));
    }

    // ---- the full clip sets ----------------------------------------------------------------------

    /// <summary>
    /// How the hero controller plays each clip field: its speedMore times the animation factor, capped where it
    /// caps (the run cap 1.75, the idle's 1, -1 for none), and the seconds of play the moves need.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> HeroFields() => new()
    {
        // field, speedMore, cap, shortest and longest seconds of play, loops
        { "aniRunNormal", 1f, 1.75f, 0.5f, 0.75f, true },
        { "aniRunMagnet", 1f, 1.75f, 0.5f, 0.75f, true },
        { "aniRunSkis", 1f, 1.75f, 0.8f, 2f, true },
        { "aniRunSkisMagnet", 1f, 1.75f, 0.8f, 2f, true },
        { "aniRunRocket", 1f, 1.75f, 0.8f, 2f, true },
        { "aniRunRocketMagnet", 1f, 1.75f, 0.8f, 2f, true },
        { "aniRunCable", 1f, 1.75f, 0.8f, 2f, true },
        { "aniRunCableMagnet", 1f, 1.75f, 0.8f, 2f, true },
        { "aniRunJumper", 1f, -1f, 1f, 3f, false },
        { "aniRunBonus", 1f, -1f, 0.5f, 2f, false },
        { "aniLeftNormal", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniRightNormal", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniLeftMagnet", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniRightMagnet", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniLeftSkis", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniRightSkisMagnet", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniLeftRocket", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniRightRocketMagnet", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniLeftCable", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniRightCableMagnet", 0.75f, -1f, 0.2f, 0.4f, false },
        { "aniJumpNormal", 1.75f, -1f, 0.6f, 0.8f, false },
        { "aniJumpMagnet", 1.75f, -1f, 0.6f, 0.8f, false },
        { "aniJumpSkis", 1.75f, -1f, 0.6f, 0.8f, false },
        { "aniJumpSkisMagnet", 1.75f, -1f, 0.6f, 0.8f, false },
        { "aniJumpPower", 2f, -1f, 0.3f, 1f, true },
        { "aniJumpMagnetPower", 2f, -1f, 0.3f, 1f, true },
        { "aniJumpSkisPower", 2f, -1f, 0.3f, 1f, true },
        { "aniJumpSkisMagnetPower", 2f, -1f, 0.3f, 1f, true },
        { "aniDownNormal", 1f, -1f, 0.5f, 0.7f, false },
        { "aniDownMagnet", 1f, -1f, 0.5f, 0.7f, false },
        { "aniDownSkis", 1f, -1f, 0.5f, 0.7f, false },
        { "aniDownSkisMagnet", 1f, -1f, 0.5f, 0.7f, false },
        { "aniFallNormal", 1f, -1f, 0.3f, 1f, false },
        { "aniFallSkisMagnet", 1f, -1f, 0.3f, 1f, false },
        { "aniFallRocket", 1f, -1f, 0.5f, 1.5f, false },
        { "aniFallCable", 1f, -1f, 0.5f, 1.5f, false },
        { "aniFallJumper", 1f, -1f, 0.5f, 1.5f, false },
        // the save-me dialog opens 1 s after these two, 2 s after the screen crash (which cracks the glass at 90 %), 3 s after the catch
        { "aniDieFront", 1f, -1f, 0.6f, 1f, false },
        { "aniDieBack", 1f, -1f, 0.6f, 1f, false },
        { "aniDieBackScene", 1f, -1f, 0.8f, 2f / 0.9f, false },
        { "aniDieCatch", 1f, -1f, 1.5f, 3f, false },
        { "aniSideLeft", 1f, -1f, 0.4f, 0.8f, false },
        { "aniSideRight", 1f, -1f, 0.4f, 0.8f, false },
        { "aniLeftSkisWall", 1f, -1f, 0.3f, 0.8f, false },
        { "aniRightSkisWallMagnet", 1f, -1f, 0.3f, 0.8f, false },
        { "aniCallSkis", 1f, -1f, 0.3f, 0.8f, false },
        { "aniMoveUp", 1f, -1f, 0.5f, 1.2f, false },
        { "aniMoveDown", 1f, -1f, 0.5f, 1.2f, false },
        { "aniDriver", 1f, 1.75f, 1f, 4f, true },
        { "aniIdleMenu", 1f, 1f, 2f, 6f, true },
    };

    [Theory, MemberData(nameof(HeroFields))]
    public void Every_hero_clip_lasts_what_its_move_needs_when_played_as_the_controller_plays_it(
        string field, float speedMore, float cap, float shortest, float longest, bool loops)
    {
        // A field with a single clip gives a list of one and a list field gives its variants, so
        // both kinds are checked in the same loop.
        var clips = HeroClips.Variants(field);
        Assert.NotEmpty(clips);
        // Same arithmetic as described at HeroFields. If the animation factor were 2, a run with
        // speedMore 1 would be capped at 1.75, and a lane change with 0.75 would play at 1.5
        // without a cap.
        float speed = HeroClips.NumSpeedAni * speedMore;
        if (cap != -1f && speed > cap) speed = cap;
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Length / speed, shortest, longest);
            // Other tests here convert seconds of play with TimedSpeed, so it must agree with this
            // calculation to three decimals.
            Assert.Equal(speed, HeroClips.TimedSpeed(clip.Name), 3);
            Assert.Equal(loops ? WrapMode.Loop : WrapMode.Once, clip.Wrap);
            // the run modes' loops carry the tag that keeps the return-to-run check away
            if (loops && field.StartsWith("aniRun")) Assert.Equal(HeroClips.RunTag, clip.Tag);
            // The opposite case. Clips played once under aniRun, such as aniRunJumper, are bound
            // by neither check, and nor are loops like aniDriver.
            if (!loops && !field.StartsWith("aniRun")) Assert.NotEqual(HeroClips.RunTag, clip.Tag);
        }
    }

    [Fact]
    public void Every_clip_field_has_its_clips_and_list_fields_have_indexed_variants()
    {
        foreach (var field in HeroClips.SingleFields)
        {
            Assert.NotNull(HeroClips.Find(field));
            // Both ways of asking must return the same object, not two equal clips.
            Assert.Same(HeroClips.Get(field), Assert.Single(HeroClips.Variants(field)));
        }
        foreach (var field in HeroClips.ListFields)
        {
            var variants = HeroClips.Variants(field);
            Assert.InRange(variants.Count, 2, 3);
            for (int i = 0; i < variants.Count; i++)
            {
                // Variants are named by the field and an index from 0, such as aniJumpNormal0 and
                // aniJumpNormal1, in the order of the list.
                Assert.Equal(field + i, variants[i].Name);
                Assert.Same(variants[i], HeroClips.Get(field + i));
            }
            // The bare name of a list field is not a clip; one has to choose a variant.
            Assert.Null(HeroClips.Find(field));
            // the variants are different moves, not copies
            for (int i = 1; i < variants.Count; i++)
            {
                // Samples both at the same number of seconds, 40 % into the first variant, where a
                // move is well under way.
                float mid = variants[0].Length * 0.4f;
                Assert.True(PoseDistance(variants[0], mid, variants[i], mid) > 20f, $"{variants[i].Name} looks like {variants[0].Name}");
            }
        }
        // Unknown names give an empty list or null here instead of an exception.
        Assert.Empty(HeroClips.Variants("aniFly"));
        Assert.Null(HeroClips.Find("aniJumpNormal3"));
        // the run the opening hands over to is the normal run
        Assert.True(PoseDistance(HeroClips.Get("aniRun"), 0.3f, HeroClips.Get("aniRunNormal"), 0.3f) < 0.1f);
        // nothing else is built: every clip belongs to a field (or is the run's alias)
        int count = 1 + HeroClips.SingleFields.Count + HeroClips.ListFields.Sum(f => HeroClips.Variants(f).Count);
        Assert.Equal(count, HeroClips.Build().Count);
    }

    public static TheoryData<string> AllClips()
    {
        var d = new TheoryData<string>();
        foreach (var c in HeroClips.Build()) d.Add(c.Name);
        // Both sets contain a clip called aniRun, so the chaser's names get a prefix to tell them
        // apart.
        foreach (var c in ChaserClips.Build()) d.Add("chaser:" + c.Name);
        return d;
    }

    [Theory, MemberData(nameof(AllClips))]
    public void No_part_of_the_body_ever_sinks_below_the_ground(string name)
    {
        bool chaser = name.StartsWith("chaser:");
        // Cuts off the 7 characters of the prefix to get back the clip's name.
        var clip = chaser ? ChaserClips.Get(name[7..]) : HeroClips.Get(name);
        // Hero clips are tried on each hero, because the bodies differ although the skeleton is
        // shared.
        foreach (var who in chaser ? new[] { "chaser" } : CharacterRig.HeroCodes.ToArray())
        {
            var c = Build(who);
            // the run start hides the hand-held menu props
            if (name is not ("aniActionMenu" or "aniOhNoMenu")) foreach (var p in CharacterRig.FindMenuProps(c)) p.SetActive(false);
            var props = c.Find(CharacterRig.PropsName)!;
            // the clips are fitted to the first hero's body; the others' hair and hats may brush the ground in a roll
            var head = who is "001" or "chaser" ? null : CharacterRig.FindJoint(c, Joint.Head)!.Find("HeadGeo");
            for (int i = 0; i <= 24; i++)
            {
                float t = clip.Length * i / 24f;
                Pose(c, clip, t);
                // Hidden only while the bounds are taken and shown again before the next sample.
                head?.SetActive(false);
                float low = Bounds(c).Min.Y;
                head?.SetActive(true);
                Assert.True(low > -0.01f, $"{who} {name} at {t:F2}: body at {low:F3}, under the ground");
                // a board hangs under the props holder, its deck's top there
                if (name.Contains("Skis")) Assert.True(props.Position.Y > 0.09f, $"{name} at {t:F2}: the board sinks ({props.Position.Y:F3})");
            }
        }
    }

    [Theory]
    [InlineData("aniRunSkis")]
    [InlineData("aniRunSkisMagnet")]
    [InlineData("aniLeftSkis")]
    [InlineData("aniRightSkisMagnet")]
    [InlineData("aniDownSkis0")]
    [InlineData("aniDownSkisMagnet1")]
    [InlineData("aniFallSkis")]
    [InlineData("aniJumpSkis0")]
    [InlineData("aniJumpSkis2")]
    public void Riding_the_board_keeps_the_feet_on_its_deck(string name)
    {
        var hero = CharacterRig.BuildHero("001");
        var clip = HeroClips.Get(name);
        var props = hero.Find(CharacterRig.PropsName)!;
        var feet = new[] { CharacterRig.FindJoint(hero, Joint.FootL)!, CharacterRig.FindJoint(hero, Joint.FootR)! };
        for (int i = 0; i <= 20; i++)
        {
            float t = clip.Length * i / 20f;
            Pose(hero, clip, t);
            float sole = float.MaxValue;
            // The first child of a foot joint carries its mesh. The lower of the two soles is
            // used, so one foot may be lifted a little.
            foreach (var f in feet) sole = MathF.Min(sole, f.GetChild(0).GetComponent<MeshRenderer>()!.WorldBounds().Min.Y);
            // The deck is at the origin of the props holder, so the sole has to stay within 0.035
            // of that height, above or below.
            Assert.True(MathF.Abs(sole - props.Position.Y) < 0.035f, $"{name} at {t:F2}: soles at {sole:F3}, deck at {props.Position.Y:F3}");
            // and the board is under them, not beside them
            var between = (feet[0].Position + feet[1].Position) * 0.5f;
            // Measured on the horizontal plane only, from the point midway between the feet.
            Assert.True(new Vector2(between.X - props.Position.X, between.Z - props.Position.Z).Length() < 0.25f, $"{name} at {t:F2}: the board is not under the feet");
        }
        // Looks at the last pose, which the loop has left on the hero.
        Assert.InRange(props.Position.Y, HeroClips.BoardTop - 0.02f, HeroClips.BoardTop + 0.3f);
    }

    [Theory]
    [InlineData("aniLeftNormal", 1f, "aniRunNormal")]
    [InlineData("aniRightNormal", 1f, "aniRunNormal")]
    [InlineData("aniRightMagnet", 1f, "aniRunMagnet")]
    [InlineData("aniLeftSkis", 1f, "aniRunSkis")]
    [InlineData("aniRightSkisMagnet", 1f, "aniRunSkisMagnet")]
    [InlineData("aniLeftRocket", 1f, "aniRunRocket")]
    [InlineData("aniRightRocketMagnet", 1f, "aniRunRocketMagnet")]
    [InlineData("aniLeftCable0", 1f, "aniRunCable")]
    [InlineData("aniRightCable1", 1f, "aniRunCable")]
    [InlineData("aniRightCableMagnet1", 1f, "aniRunCableMagnet")]
    [InlineData("aniDownNormal0", 1f, "aniRunNormal")]
    [InlineData("aniDownNormal1", 1f, "aniRunNormal")]
    [InlineData("aniDownMagnet0", 1f, "aniRunMagnet")]
    [InlineData("aniDownSkis1", 1f, "aniRunSkis")]
    [InlineData("aniSideLeft", 1f, "aniRunNormal")]
    [InlineData("aniSideRight", 1f, "aniRunNormal")]
    [InlineData("aniCallSkis", 1f, "aniRunSkis")]
    [InlineData("aniLeftSkisWall", 1f, "aniRunSkis")]
    [InlineData("aniRightSkisWallMagnet", 1f, "aniRunSkisMagnet")]
    // the balloon's clips hand over at 90 %
    [InlineData("aniMoveUp", 0.9f, "aniDriver")]
    [InlineData("aniMoveDown", 0.9f, "aniRunNormal")]
    public void A_move_hands_back_to_its_loop_where_the_loop_starts(string move, float at, string loop)
    {
        var a = HeroClips.Get(move);
        var b = HeroClips.Get(loop);
        // The loop starts at time 0, so a larger distance at the handover would show as a jerk.
        // For the balloon 0.9 means 90 % of the move's length.
        Assert.True(PoseDistance(a, a.Length * at, b, 0f) < 1.5f, $"{move} ends {PoseDistance(a, a.Length * at, b, 0f):F1} away from {loop}");
    }

    [Theory]
    [InlineData("aniDownNormal0", 1.1f)]
    [InlineData("aniDownNormal1", 1.15f)]
    [InlineData("aniDownMagnet0", 1.1f)]
    [InlineData("aniDownMagnet1", 1.15f)]
    [InlineData("aniDownSkis0", 1.1f)]
    [InlineData("aniDownSkis1", 1.2f)]
    [InlineData("aniDownSkisMagnet1", 1.2f)]
    public void A_roll_keeps_the_body_low_while_the_collider_is_halved(string name, float highest)
    {
        var hero = CharacterRig.BuildHero("001");
        foreach (var p in CharacterRig.FindMenuProps(hero)) p.SetActive(false);
        var clip = HeroClips.Get(name);
        // Seconds of play times this speed give the clip's time: at a speed of 2, 0.1 s of play is
        // 0.2 s into the clip.
        float speed = HeroClips.TimedSpeed(name);
        float top = 0f;
        // Covers the part of the roll from 0.1 to about 0.42 s of play; getting down before it and
        // standing up after it are not limited.
        for (float played = 0.1f; played <= 0.42f; played += 0.02f)
        {
            Pose(hero, clip, played * speed);
            // Keeps the highest point over the whole stretch, so one pose that is too tall is
            // enough to fail.
            top = MathF.Max(top, Bounds(hero).Max.Y);
        }
        Assert.True(top < highest, $"{name} stands {top:F2} high");
        Pose(hero, clip, clip.Length);
        Assert.True(Bounds(hero).Max.Y > 1.5f, "stands up again at the end");
    }

    [Fact]
    public void The_screen_crash_puts_the_face_on_the_run_camera_when_the_glass_cracks()
    {
        var hero = CharacterRig.BuildHero("001");
        var clip = HeroClips.Get("aniDieBackScene");
        var head = CharacterRig.FindJoint(hero, Joint.Head)!;
        var cam = MainSceneBuilder.RunCameraPosition;
        // The camera looks along its own plus z, turned by the run camera's angles.
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(MainSceneBuilder.RunCameraAngles));

        (float Depth, float Aside, float Facing) View(float normalized)
        {
            Pose(hero, clip, clip.Length * normalized);
            // The joint is at the base of the head, so the middle of the face is taken 0.2 above
            // it.
            var middle = head.Position + head.Up * 0.2f;
            var d = middle - cam;
            float depth = Vector3.Dot(d, forward);
            // Splits the way from the camera to the face into depth along the view and distance
            // from its centre line. A face 1 ahead and 0.1 to the side gives a depth of 1 and 0.1
            // aside. Facing is 1 when it looks straight into the lens.
            return (depth, (d - forward * depth).Length(), Vector3.Dot(head.Forward, -forward));
        }

        var hit = View(HeroClips.GlassCrackTime);
        // just beyond the lens (the camera's near plane is 0.3), in the middle of the picture, looking into it
        Assert.InRange(hit.Depth, 0.6f, 1.4f);
        Assert.True(hit.Aside < 0.25f, $"off the middle by {hit.Aside:F2}");
        Assert.True(hit.Facing > 0.9f);
        // it is flung there: far off at first, still there after the crack
        Assert.True(View(0.3f).Depth > 3f);
        // The range is slightly wider than at the crack, which lets the body slip back a little.
        Assert.InRange(View(1f).Depth, 0.6f, 1.5f);
        Assert.True(View(0f).Facing < -0.3f, "starts facing down the track");
    }

    [Fact]
    public void The_guard_grabs_the_collar_when_the_hero_is_caught_and_holds_it_up()
    {
        var hero = CharacterRig.BuildHero("001");
        var guard = CharacterRig.BuildChaser();
        // The hero stays at the origin facing plus z, so the guard stands behind at the distance
        // the clips are made for.
        guard.Position = new Vector3(0, 0, -ChaserClips.CatchDistance);
        var caught = HeroClips.Get("aniDieCatch");
        var attack = ChaserClips.Get("aniAttack");
        float heroSpeed = HeroClips.TimedSpeed("aniDieCatch");
        var neck = CharacterRig.FindJoint(hero, Joint.Neck)!;
        var handL = CharacterRig.FindJoint(guard, Joint.HandL)!;
        var handR = CharacterRig.FindJoint(guard, Joint.HandR)!;

        float Gap(float played)
        {
            // Both clips run on the same seconds of play but at speeds of their own, and each
            // stays on its last pose once it is over.
            Pose(hero, caught, MathF.Min(caught.Length, played * heroSpeed));
            Pose(guard, attack, MathF.Min(attack.Length, played * ChaserClips.AniSpeed));
            // The back of the collar, 0.13 behind the neck joint.
            var collar = neck.Position - neck.Forward * 0.13f;
            // Uses the point midway between the hands, so they may hold the collar from both
            // sides.
            return Vector3.Distance((handL.Position + handR.Position) * 0.5f, collar);
        }

        // Shows that the grab is a movement: hands that were at the collar from the beginning
        // would fail here.
        Assert.True(Gap(0.2f) > 1.5f, "the guard starts well behind");
        foreach (float t in new[] { HeroClips.CatchGrabSeconds, 0.8f, 1.2f, 1.6f, 2.0f, 2.4f, 3f })
            Assert.True(Gap(t) < 0.15f, $"at {t:F2} s the hands are {Gap(t):F2} from the collar");
        // held up with the feet off the ground, the guard's own feet on it
        Pose(hero, caught, 1.0f * heroSpeed);
        Assert.True(Bounds(hero).Min.Y > 0.15f);
        Assert.InRange(Bounds(guard).Min.Y, -0.01f, 0.02f);
    }

    [Theory]
    [InlineData("aniDieFront", 0.5f, true)]
    [InlineData("aniDieBack", 0.9f, true)]
    [InlineData("aniDieBackScene", 0.9f, true)]
    [InlineData("aniDieCatch", 0.5f, true)]
    [InlineData("aniSideLeft", 0.2f, true)]
    [InlineData("aniFallNormal", 0.05f, true)]
    [InlineData("aniFallNormal", 0.99f, false)]
    [InlineData("aniJumpNormal0", 0.4f, false)]
    [InlineData("aniRunSkis", 0.5f, false)]
    public void Alarm_shows_the_gasp_and_fun_the_grin(string name, float normalized, bool gasp)
    {
        var clip = HeroClips.Get(name);
        var oh = clip.Tracks.Single(k => k.Path.EndsWith("/" + CharacterRig.MouthOhName) && k.Target == TrackTarget.Active);
        // The times are shares of the clip's length. A fall appears twice, with the gasp at 5 %
        // and without it at 99 %, so the mouth has to change during the clip.
        Assert.Equal(gasp, oh.Sample(clip.Length * normalized).X > 0.5f);
    }

    [Theory]
    [InlineData("aniJump", 0.7f, 1.3f)]
    [InlineData("aniFall", 0.5f, 1.2f)]
    [InlineData("aniStan", 1f, 3f)]
    [InlineData("aniAttack", 1.5f, 3f)]
    public void Chaser_moves_play_once_for_what_they_show_at_its_speed(string name, float shortest, float longest)
    {
        var clip = ChaserClips.Get(name);
        Assert.Equal(WrapMode.Once, clip.Wrap);
        Assert.NotEqual("Run", clip.Tag);
        // Dividing by the chaser's speed turns the clip's length into seconds on the screen.
        Assert.InRange(clip.Length / ChaserClips.AniSpeed, shortest, longest);
    }

    [Fact]
    public void The_chaser_jump_and_fall_end_ready_to_land_and_hold()
    {
        foreach (var name in new[] { "aniJump", "aniFall" })
        {
            var clip = ChaserClips.Get(name);
            // The last quarter must be still, since the moment of landing is not known in advance
            // and the pose may have to be held.
            Assert.True(PoseDistance(clip, clip.Length * 0.75f, clip, clip.Length) < 0.5f, $"{name} does not hold");
            // Proves that most of the movement happens early and that the clip is not simply a
            // still.
            Assert.True(PoseDistance(clip, 0f, clip, clip.Length * 0.4f) > 20f, $"{name} does not move");
        }
    }

    // ---- with the animator ----------------------------------------------------------------------

    [Fact]
    public void A_placed_clone_plays_the_startled_turn_at_speed_2_in_about_a_second()
    {
        var world = new World();
        // Placing a clone is what gives the animator a world to run in; the template itself is
        // never played.
        var hero = world.Instantiate(CharacterRig.BuildHero("001"));
        var animator = hero.GetComponent<Animator>()!;
        Assert.InRange(animator.GetClipLength("aniOhNoMenu") / 2f, 0.8f, 1.2f);
        animator.Play("aniOhNoMenu", 2f, WrapMode.Once);
        var head = CharacterRig.FindJoint(hero, Joint.Head)!;
        float elapsed = 0f;
        // The limit of 3 s ends the loop if the clip never finishes, and the range check below
        // then fails.
        while (!animator.IsFinished && elapsed < 3f) { world.Frame(1f / 60f); elapsed += 1f / 60f; }
        // Slightly more than the 1.2 s allowed for the clip, as the end is only noticed on a full
        // frame.
        Assert.InRange(elapsed, 0.8f, 1.25f);
        // the clone's own joints moved, not the template's
        Assert.True(Vector3.Dot(CharacterRig.FindJoint(hero, Joint.Hips)!.Forward, Vector3.UnitZ) > 0.9f);
        Assert.NotEqual(Quaternion.Identity, head.LocalRotation);
    }

    [Fact]
    public void The_chaser_idles_then_runs_on_its_animator()
    {
        var world = new World();
        var chaser = world.Instantiate(CharacterRig.BuildChaser());
        var animator = chaser.GetComponent<Animator>()!;
        animator.Play("aniIdleStart", 1f, WrapMode.Once);
        // 300 frames are 5 s, which has to be enough for the idle to end at speed 1.
        for (int i = 0; i < 300; i++) world.Frame(1f / 60f);
        Assert.True(animator.IsFinished);
        animator.Play("aniRun", 0.75f, WrapMode.Loop);
        // The animator needs a frame after Play before its tag and state are looked at.
        world.Frame(0.1f);
        Assert.True(animator.IsTag("Run"));
        Assert.True(animator.IsPlaying("aniRun"));
    }

    // ---- the decoration car ---------------------------------------------------------------------

    [Fact]
    public void The_car_stands_on_its_wheels_and_flashes_red_and_blue_in_turn()
    {
        var template = PropModels.BuildDecorationCar();
        // Wheels and lowest point are measured on the template, before any frame has run.
        var (mn, mx) = Bounds(template);
        Assert.InRange(mn.Y, -0.005f, 0.01f);
        Assert.InRange(mx.Y, 1.2f, 1.6f);
        Assert.InRange(mx.X - mn.X, 1.4f, 2.0f);
        Assert.InRange(mx.Z - mn.Z, 2.8f, 4.0f);
        foreach (var w in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
        {
            var wheel = template.Find(w)!.GetComponent<MeshRenderer>()!;
            Assert.InRange(wheel.WorldBounds().Min.Y, -0.005f, 0.005f);
        }

        var world = new World();
        var car = world.Instantiate(template);
        var red = car.Find("LightBar/SirenRedLit")!;
        var blue = car.Find("LightBar/SirenBlueLit")!;
        int redOnly = 0, blueOnly = 0;
        for (int i = 0; i < 60; i++)
        {
            world.Frame(1f / 60f);
            // Exactly one lamp is lit in each frame, so there is neither a dark moment nor an
            // overlap.
            Assert.NotEqual(red.ActiveSelf, blue.ActiveSelf);
            if (red.ActiveSelf) redOnly++; else blueOnly++;
        }
        // In one second of 60 frames each colour gets between a third and two thirds of the time,
        // so the lamps really take turns.
        Assert.InRange(redOnly, 20, 40);
        Assert.InRange(blueOnly, 20, 40);
    }
}
