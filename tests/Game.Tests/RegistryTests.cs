/*
 * Checks the static registry `Modules`: its reset values, number helpers, scene-tree helpers, item
 * models and sound playback. `Modules` keeps its state in static members, so values set by one
 * test would otherwise reach the next. xUnit builds a new instance of the class for each test
 * case, and both constructors use that to reset the registry and then plug in a new `World`. Tests
 * then build a small scene or set the clock, call a helper and inspect the scene, the registry or
 * the recorded output.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

public sealed class RegistryTests
{
    readonly World world = new(3);

    public RegistryTests()
    {
        // The reset has to come first: it sets `Modules.world` to null, so a world assigned before
        // it would be lost.
        Modules.ResetRegistry();
        Modules.world = world;
        SaveLoadData.store = new MemoryStore();
    }

    [Fact]
    public void ResetRegistry_restores_the_initial_values_and_fresh_lists()
    {
        // Holds on to the list from the constructor's reset. The later `NotSame` check shows that
        // a reset creates a new list; clearing and refilling the old one would change it for
        // anyone still holding it.
        var heroes = Modules.listHeroUnlock;
        Modules.totalKey = 99;
        Modules.statusGame = StatusGame.over;
        Modules.listHeroUnlock.Add("004");
        Modules.timeUseSkis = Vector2.Zero;
        Modules.pitchCoin = 0.1f;
        Modules.audioSource.Add(new AudioPlayer());
        Modules.ResetRegistry();
        Assert.Equal(FirstLaunch.keys, Modules.totalKey);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.Equal(new[] { "001" }, Modules.listHeroUnlock);
        Assert.NotSame(heroes, Modules.listHeroUnlock);
        Assert.Equal(new Vector2(10, 12), Modules.timeUseSkis);
        Assert.Equal(0.95f, Modules.pitchCoin);
        Assert.Empty(Modules.audioSource);
        Assert.Null(Modules.world);
        Assert.Equal(new Vector2(480, 800), Modules.KTCScenes);
        Assert.Equal("/PostScoreBS.php", Modules.linkPost);
    }

    /// <summary>
    /// Each character does result = result * 10 + (c - '0') with no validation. "12a" gives 12 * 10
    /// + 49 = 169, because 'a' lies 49 above '0'. A minus sign counts as -3, so "-5" gives -3 * 10
    /// + 5 = -25. Empty text leaves the starting 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("007", 7)]
    [InlineData("12a", 169)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-5", -25)]
    public void IntParseFast_folds_every_character_in(string text, int expected) =>
        Assert.Equal(expected, Modules.IntParseFast(text));

    /// <summary>
    /// The result is seconds divided by the fixed step, rounded up: 1 / 0.03 is 33.3, hence 34. The
    /// rows that divide evenly guard against float error lifting an exact 50 to 51.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 50)]
    [InlineData(0.02f, 3, 150)]
    [InlineData(0.02f, 0, 0)]
    [InlineData(0.03f, 1, 34)]
    [InlineData(0.1f, 7, 70)]
    public void SecondsToTimePerFrame_counts_fixed_steps_rounding_up(float step, int seconds, int expected)
    {
        // The helper takes only the seconds; it gets the step from the clock of the registered
        // world, so the step must be set before the call.
        world.Clock.FixedDeltaTime = step;
        Assert.Equal(expected, Modules.SecondsToTimePerFrame(seconds));
    }

    [Fact]
    public void GetChildObject_searches_depth_first_and_never_returns_the_object_itself()
    {
        // The root shares its name with two descendants. Depth-first order reaches the X under A
        // before the X directly under the root, whereas a breadth-first search would return the
        // latter. The childless `deep` yields null for its own name, which shows the start object
        // is excluded.
        var root = world.Create("X");
        var a = world.Create("A", root);
        var deep = world.Create("X", a);
        world.Create("X", root);
        Assert.Same(deep, Modules.GetChildObject(root, "X"));
        Assert.Null(Modules.GetChildObject(root, "Missing"));
        Assert.Null(Modules.GetChildObject(deep, "X"));
        Assert.Same(a, Modules.GetChildObject(root, "A"));
    }

    /// <summary>
    /// Returns the renderer, not the object, so a test can check `Enabled` directly and pass
    /// `.Object` as the parent of the next level.
    /// </summary>
    static MeshRenderer Rendered(World w, string name, SceneObject? parent)
    {
        var o = w.Create(name, parent);
        return o.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void SetAllRenderer_skips_the_named_sub_trees()
    {
        var root = Rendered(world, "Hero", null);
        var board = Rendered(world, "Skis", root.Object);
        var boardPart = Rendered(world, "Deck", board.Object);
        var body = Rendered(world, "Body", root.Object);
        var hand = Rendered(world, "Hand", body.Object);
        // A listed name shields that object and everything below it: Deck is not listed, yet stays
        // enabled because its parent Skis is skipped.
        Modules.SetAllRenderer(root.Object, new List<string> { "Skis" }, false);
        Assert.False(root.Enabled);
        Assert.False(body.Enabled);
        Assert.False(hand.Enabled);
        Assert.True(board.Enabled);
        Assert.True(boardPart.Enabled);
        // With an empty list nothing is skipped, so the same call reverses the earlier hiding.
        Modules.SetAllRenderer(root.Object, new List<string>(), true);
        Assert.True(root.Enabled && body.Enabled && hand.Enabled);
    }

    [Fact]
    public void SetLayer_sets_the_object_and_optionally_its_descendants()
    {
        var root = world.Create("Hero");
        var child = world.Create("Body", root);
        var grandChild = world.Create("Hand", child);
        Modules.SetLayer(root, "Player", false);
        Assert.Equal((8, 0, 0), (root.Layer, child.Layer, grandChild.Layer));
        Modules.SetLayer(root, "Hidden", true);
        Assert.Equal((15, 15, 15), (root.Layer, child.Layer, grandChild.Layer));
        // An unknown layer name leaves the root on 15, the layer set by the previous call.
        Modules.SetLayer(root, "NoSuchLayer", true);
        Assert.Equal(15, root.Layer);
    }

    /// <summary>
    /// Builds a template with its own scale of 2 and placements for two bodies, each naming the
    /// bone to attach to. It is constructed directly, not through `world.Create`, and every call
    /// returns a separate template.
    /// </summary>
    static SceneObject MagnetTemplate()
    {
        var template = new SceneObject("Magnet");
        template.LocalScale = new Vector3(2, 2, 2);
        var setup = template.AddComponent<ItemAddHero>();
        setup.setupItem.Add(new SetupItemBody { codeBody = "001", nameBoneAdd = "HandR", localPoint = new Vector3(0, 0.1f, 0.2f), localAngle = new Vector3(0, 90, 0), localScale = new Vector3(0.5f, 1, 2) });
        setup.setupItem.Add(new SetupItemBody { codeBody = "002", nameBoneAdd = "Wrist", localPoint = Vector3.One });
        return template;
    }

    [Fact]
    public void SetModelUseItem_attaches_the_model_to_the_bone_of_the_body()
    {
        var hero = world.Create("Hero");
        // Moves the hero off the origin so that a placement applied in world space would differ
        // from the expected local position.
        hero.Position = new Vector3(5, 0, 0);
        var arm = world.Create("ArmR", hero);
        var hand = world.Create("HandR", arm);

        var clone = Modules.SetModelUseItem(hero, "001", MagnetTemplate(), "Magnet", true);
        Assert.NotNull(clone);
        Assert.Equal("Magnet", clone.Name);
        Assert.Same(hand, clone.Parent);
        Assert.Equal(new Vector3(0, 0.1f, 0.2f), clone.LocalPosition);
        Assert.Equal(90f, clone.LocalEulerAngles.Y, 3);
        // With the last argument true, the template scale is multiplied per axis by the placement
        // scale: (2, 2, 2) times (0.5, 1, 2) gives (1, 2, 4).
        Assert.Equal(new Vector3(1, 2, 4), clone.LocalScale);

        Assert.Same(clone, Modules.HideModelUseItem(hero, "Magnet"));
        Assert.False(clone.ActiveSelf);
        // Removal has to find the clone by name even though it was just deactivated. Once it is
        // released, a further hide finds nothing and returns null.
        Modules.RemoveModelUseItem(hero, "Magnet");
        Assert.True(Modules.IsReleased(clone));
        Assert.Null(Modules.HideModelUseItem(hero, "Magnet"));
    }

    [Theory]
    [InlineData("003")]   // no placement for this body
    [InlineData("002")]   // the character has no bone "Wrist"
    public void SetModelUseItem_attaches_nothing_when_the_body_or_bone_is_missing(string body)
    {
        var hero = world.Create("Hero");
        var hand = world.Create("HandR", hero);
        Assert.Null(Modules.SetModelUseItem(hero, body, MagnetTemplate(), "Magnet", false));
        // The child counts show that a failed attachment leaves no stray clone under the bone or
        // the hero.
        Assert.Equal(0, hand.ChildCount);
        Assert.Equal(1, hero.ChildCount);
    }

    [Fact]
    public void SetModelUseItem_without_scaling_keeps_the_template_scale()
    {
        var hero = world.Create("Hero");
        world.Create("HandR", hero);
        var clone = Modules.SetModelUseItem(hero, "001", MagnetTemplate(), "Magnet", false)!;
        Assert.Equal(new Vector3(2, 2, 2), clone.LocalScale);
    }
}

/// <summary>
/// Covers effect and music playback with a recording output in place of real sound. Time moves only
/// through `Advance`, so gaps between sounds are exact to a frame.
/// </summary>
public sealed class EffectSoundTests
{
    /// <summary>
    /// Keeps the player, clip name and pitch of each play call in order; `Plays[^1]` is therefore
    /// the latest sound. Volume and looping are not recorded, so the music test reads them from the
    /// player itself.
    /// </summary>
    sealed class Recorder : IAudioOutput
    {
        public readonly List<(AudioPlayer Player, string Clip, float Pitch)> Plays = new();
        public void Play(AudioPlayer player, AudioClip clip, float volume, float pitch, bool loop) => Plays.Add((player, clip.Name, pitch));
        public void Stop(AudioPlayer player) { }
        public void Update(AudioPlayer player, float volume, float pitch) { }
    }

    readonly World world = new(3);
    readonly Recorder output = new();
    readonly AudioClip coin = new("coin", new short[44100 * 2]);
    readonly AudioClip jump = new("jump", new short[44100 * 2]);

    public EffectSoundTests()
    {
        Modules.ResetRegistry();
        Modules.world = world;
        world.Audio = output;
        var holder = world.Create("Sounds");
        // List order matters here, since effects search these players from index 0.
        for (int i = 0; i < 3; i++) Modules.audioSource.Add(world.Create("Player" + i, holder).AddComponent<AudioPlayer>());
        // start the clock well past zero, as a run does
        Advance(5f);
    }

    void Advance(float seconds)
    {
        // Runs frames of 0.01 s. The small margin absorbs float drift in `t`, which could
        // otherwise add a frame: 0.2 s must give 20 frames, not 21.
        for (float t = 0; t < seconds - 1e-4f; t += 0.01f) world.Frame(0.01f);
    }

    [Fact]
    public void A_coin_streak_rises_in_pitch_and_a_pause_starts_it_again()
    {
        var pitches = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Modules.PlayAudioClipFree(coin, true);
            pitches.Add(output.Plays[^1].Pitch);
            Advance(0.2f);
        }
        // The pitch starts at 0.75 and climbs 0.04 per coin until it stops at 0.95: 0.75 + 5 *
        // 0.04 = 0.95. Gaps of 0.2 s keep the streak going.
        float[] expected = { 0.75f, 0.79f, 0.83f, 0.87f, 0.91f, 0.95f, 0.95f, 0.95f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], pitches[i], 4);

        // Together with the last 0.2 s of the loop this makes a 0.7 s gap, long enough to restart
        // the streak.
        Advance(0.5f);
        Modules.PlayAudioClipFree(coin, true);
        Assert.Equal(0.75f, output.Plays[^1].Pitch, 4);
    }

    [Fact]
    public void Coin_sounds_closer_than_a_tenth_of_a_second_play_once()
    {
        for (int i = 0; i < 5; i++)
        {
            Modules.PlayAudioClipFree(coin, true);
            Advance(0.02f);
        }
        // The five calls fall at 0, 0.02, 0.04, 0.06 and 0.08 s, so only the first sounds. The
        // next call comes 0.15 s after it and is let through.
        Assert.Single(output.Plays);
        Advance(0.05f);
        Modules.PlayAudioClipFree(coin, true);
        Assert.Equal(2, output.Plays.Count);
        // other effects are not thinned
        Modules.PlayAudioClipFree(jump, false);
        Modules.PlayAudioClipFree(jump, false);
        Assert.Equal(4, output.Plays.Count);
        Assert.Equal(1f, output.Plays[^1].Pitch);
    }

    [Fact]
    public void With_effects_off_nothing_plays_and_the_pitch_stands_still()
    {
        Modules.volumeAction = 0;
        Modules.PlayAudioClipFree(coin, true);
        Modules.PlayAudioClipFree(jump, false);
        Assert.Empty(output.Plays);
        // These are the values left by the reset: a muted coin must not advance the streak or its
        // timers.
        Assert.Equal((0.95f, 0f, 0f), (Modules.pitchCoin, Modules.oldTime, Modules.oldTimePlayCoin));
    }

    [Fact]
    public void Effects_take_the_first_free_player_and_replace_the_first_when_all_are_busy()
    {
        Modules.PlayAudioClipFree(jump, false);
        Modules.PlayAudioClipFree(jump, false);
        Modules.PlayAudioClipFree(jump, false);
        Assert.Equal(new[] { Modules.audioSource[0], Modules.audioSource[1], Modules.audioSource[2] }, output.Plays.Select(p => p.Player));

        // All three players are still busy, so the choice falls back to index 0, whose clip is
        // replaced.
        Modules.PlayAudioClipFree(coin, true);
        Assert.Same(Modules.audioSource[0], output.Plays[^1].Player);
        Assert.Same(coin, Modules.audioSource[0].Clip);

        // once a sound has ended its player is free again
        Advance(2.5f);
        // Occupies player 0 by hand, so the next effect must pass over it and take player 1, free
        // again after the wait.
        Modules.audioSource[0].PlayOneShot(jump);
        Modules.PlayAudioClipFree(jump, false);
        Assert.Same(Modules.audioSource[1], output.Plays[^1].Player);
    }

    [Fact]
    public void Missing_clip_or_players_play_nothing()
    {
        // Tests the two guards separately: first no clip with players present, then a valid clip
        // with an empty player list.
        Modules.PlayAudioClipFree(null, false);
        Modules.audioSource.Clear();
        Modules.PlayAudioClipFree(jump, false);
        Assert.Empty(output.Plays);
    }

    [Fact]
    public void Music_loops_on_a_player_added_to_the_object_at_the_music_volume()
    {
        var page = world.Create("CamContent");
        // Unlike effects, music at volume 0 still starts and loops silently.
        Modules.volumeBackground = 0;
        Modules.PlayAudioClipLoop(jump, page);
        var player = page.GetComponent<AudioPlayer>();
        Assert.NotNull(player);
        Assert.True(player.Loop);
        Assert.Equal(0f, player.Volume);
        Assert.True(player.IsPlaying);

        Modules.volumeBackground = 1;
        // A second call reuses the component already on the object, swapping its clip and taking
        // the current music volume, so tracks do not pile up on one page.
        Modules.PlayAudioClipLoop(coin, page);
        Assert.Same(player, page.GetComponent<AudioPlayer>());
        Assert.Equal(1f, player.Volume);
        Assert.Same(coin, player.Clip);
    }
}
