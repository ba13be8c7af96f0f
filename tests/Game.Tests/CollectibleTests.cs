/*
 * Tests pickup behaviour by building a small world by hand, placing items around a hero that
 * stands still, and stepping it in frames of 0.02 s. Fixture resets the static Modules state and
 * wires in a hero, a speaker, a coin label and the effect pools; a test then sets its own flags,
 * calls CallStart on its items and steps. Flight builds on Fixture for the airborne lanes: it
 * moves a terrain chunk by hand and records which pooled coins and pickups switch on at each step.
 * Because Modules, the log sink and the model hooks are static, the order of reset, set-up and
 * CallStart matters, and tests that set a hook clear it again. One test goes through GameHarness
 * instead, to cover the same pickup path in a started run.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>Items, the magnet, the airborne coin lanes and the pickup effect pools, on small worlds stepped by fixed steps.</summary>
[Collection(SerialCollection.Name)]
public class CollectibleTests
{
    /// <summary>
    /// The two clips are separate instances, so a reference comparison with the speaker's current
    /// clip tells a coin sound from an item sound.
    /// </summary>
    static readonly AudioClip CoinClip = new("audioCoin", new short[64], 22050);
    static readonly AudioClip ItemClip = new("audioPowerUp", new short[64], 22050);

    /// <summary>
    /// Owns one world and points the static Modules fields at its objects. Build it first in a
    /// test: flags set on Modules before it could be lost in the reset, and items need the world
    /// and pools it supplies.
    /// </summary>
    sealed class Fixture
    {
        public readonly World World = new(11);
        public readonly List<string> Log = new();
        public readonly SceneObject PoolOthers;
        public readonly HighItemsController Effects;
        public readonly SceneObject Hero;
        public readonly HeroController HeroController;
        public readonly AudioPlayer Sound;
        public readonly UiLabel CoinLabel;

        /// <summary>
        /// The status is in place before a test restarts its first item, since CallStart decides by
        /// it. With pools false the effects controller is attached bare, without the pool objects
        /// that PickupPools.Fill makes.
        /// </summary>
        public Fixture(StatusGame status = StatusGame.play, bool pools = true)
        {
            // Static state outlives a test, so it is cleared before this fixture's own references
            // go in; the other order could wipe them.
            Modules.ResetRegistry();
            Modules.ClearSceneReferences();
            Modules.world = World;
            // Any item restarted while the guide reads "YES" may be switched off, so tests start
            // with "NO" and the tutorial test changes it itself.
            Modules.gameGuide = "NO";
            Modules.statusGame = status;
            // Log lines are gathered in the list, so a test can check afterwards that no error was
            // written.
            Engine.Log.Sink = Log.Add;
            Layers.RegisterNames();

            PoolOthers = new SceneObject("PoolOthers");
            World.Add(PoolOthers);
            Modules.poolOthers = PoolOthers;
            Effects = pools ? PickupPools.Fill(PoolOthers, CoinClip, ItemClip) : PoolOthers.AddComponent<HighItemsController>();

            var speaker = World.Create("Speaker");
            Sound = speaker.AddComponent<AudioPlayer>();
            Modules.audioSource.Add(Sound);
            CoinLabel = World.Create("TextCoinPlay").AddComponent<UiLabel>();
            Modules.textCoinPlay = CoinLabel;

            Hero = new SceneObject("Hero") { Layer = Layers.Player };
            HeroController = Hero.AddComponent<HeroController>();
            HeroController.onlyShowMenu = 1;    // stands still: only its pickups matter here
            var body = Hero.AddComponent<Body>();
            body.IsKinematic = true;
            body.UseGravity = false;
            // The box spans x and z from -0.4 to 0.4 and y from 0 to 1.8. An item at height 0.9
            // and z 0.2 therefore overlaps the hero from the first step, without either of them
            // moving.
            var box = Hero.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, 0.9f, 0);
            box.Size = new Vector3(0.8f, 1.8f, 0.8f);
            World.Add(Hero);
            Modules.mainCharacter = Hero;
        }

        /// <summary>
        /// One step is 0.02 s of game time, so 5 steps make 0.1 s and 50 make a second; the step
        /// counts in the tests are chosen from this.
        /// </summary>
        public void Step(int n = 1) { for (int i = 0; i < n; i++) World.Frame(0.02f); }

        /// <summary>An item of <paramref name="kind"/> at a world position, under <paramref name="parent"/> (a root when null), not yet restarted.</summary>
        public ItemInformation Item(TypeItems kind, Vector3 at, SceneObject? parent = null)
        {
            // The world position is set after the parent, because it has to be resolved against
            // the parent's own transform. With the chunk at z 20, an item asked for at z 3 ends up
            // at local z -17.
            var o = PickupModels.Build(kind);
            if (parent != null) o.SetParent(parent, false); else World.Add(o);
            o.Position = at;
            return o.GetComponent<ItemInformation>()!;
        }

        /// <summary>A live coin whose visual is already shown (as after the show distance).</summary>
        public ItemInformation ShownCoin(Vector3 at, SceneObject? parent = null)
        {
            // CallStart comes first because it arms checkShowItems again; clearing the flag before
            // it would be undone. With the flag off, the show test no longer runs for this coin,
            // so the children switched on here stay as they are.
            var coin = Item(TypeItems.coin, at, parent);
            coin.CallStart();
            for (int i = 0; i < coin.Object.ChildCount; i++) coin.Object.GetChild(i).SetActive(true);
            coin.checkShowItems = false;
            return coin;
        }

        /// <summary>
        /// The kind is set before the object joins the hero, so the component already has it when
        /// it enters the world. Without a given parent the magnet sits at the hero's own position,
        /// its feet, until a test moves it.
        /// </summary>
        public MagnetController Magnet(TypeMagnet type, SceneObject? on = null)
        {
            var o = new SceneObject("Magnet" + type);
            var m = o.AddComponent<MagnetController>();
            m.typeMagnet = type;
            o.SetParent(on ?? Hero, false);
            return m;
        }

        public SceneObject Chunk(Vector3 at)
        {
            var c = World.Create("Chunk");
            c.Position = at;
            return c;
        }
    }

    static bool Shown(ItemInformation item) => item.VisualShown;

    // ---- restart ------------------------------------------------------------------------------

    [Theory]
    [InlineData(StatusGame.menu, false, 30f, false)]
    [InlineData(StatusGame.menu, false, 30.5f, true)]
    [InlineData(StatusGame.start, false, 12f, false)]
    [InlineData(StatusGame.flyScene, false, 31f, true)]
    [InlineData(StatusGame.play, false, 5f, true)]
    [InlineData(StatusGame.bonusEffect, true, 5f, true)]
    [InlineData(StatusGame.bonusEffect, false, 5f, false)]
    [InlineData(StatusGame.over, false, 80f, false)]
    [InlineData(StatusGame.stop, false, 80f, false)]
    public void A_restart_keeps_an_item_by_the_state_and_its_distance(StatusGame status, bool useBonus, float z, bool kept)
    {
        // The hero stands at the origin, so z is the distance. On the menu 30 is dropped and 30.5
        // kept, so the limit itself is excluded; in play even 5 is kept; bonusEffect depends on
        // useBonus; over and stop drop an item even at 80.
        var f = new Fixture(status);
        Modules.useBonus = useBonus;
        var coin = f.Item(TypeItems.coin, new Vector3(0, 0.9f, z));
        coin.CallStart();
        Assert.Equal(kept, coin.Object.ActiveSelf);
        Assert.Equal(kept, coin.startNow);
        // A kept item is restarted with its show test armed, which is what later reveals the
        // visual.
        if (kept) Assert.True(coin.checkShowItems);
    }

    /// <summary>
    /// Three reasons meet here: the guide drops an item at 60 that play would keep, a flight drops
    /// one at ground height, and heightItem exempts an item from the flight rule.
    /// </summary>
    [Fact]
    public void The_tutorial_and_flights_switch_items_off_and_floating_items_stay()
    {
        var f = new Fixture();
        Modules.gameGuide = "YES";
        var tutorial = f.Item(TypeItems.key, new Vector3(0, 0.9f, 60));
        tutorial.CallStart();
        Assert.False(tutorial.Object.ActiveSelf);

        Modules.gameGuide = "NO";
        Modules.useCable = true;
        var ground = f.Item(TypeItems.coin, new Vector3(0, 0.9f, 60));
        var floating = f.Item(TypeItems.coin, new Vector3(0, 27f, 60));
        // Must be set before CallStart, which reads it to decide whether the flight removes the
        // item. The flag decides here, while the height of 27 only matches where such coins hang.
        floating.heightItem = true;
        ground.CallStart();
        floating.CallStart();
        Assert.False(ground.Object.ActiveSelf);
        Assert.True(floating.Object.ActiveSelf && floating.startNow);
    }

    /// <summary>
    /// The group and one of its coins begin inactive, so the test shows that the fallback switches
    /// on both levels and restarts the items inside, not just the group object.
    /// </summary>
    [Fact]
    public void A_failed_roll_shows_the_alternative_group_and_starts_each_of_its_items()
    {
        var f = new Fixture();
        var group = f.World.Create("CoinLine");
        group.SetActive(false);
        var a = f.Item(TypeItems.coin, new Vector3(0, 0.9f, 40), group);
        var b = f.Item(TypeItems.coin, new Vector3(0, 0.9f, 42), group);
        a.Object.SetActive(false);
        var key = f.Item(TypeItems.key, new Vector3(0, 0.9f, 41));
        // A chance of 0 makes the roll fail for certain, so the test does not depend on the random
        // seed.
        key.percentShow = 0;
        key.objectOther = group;

        key.CallStart();

        Assert.False(key.Object.ActiveSelf);
        Assert.True(group.ActiveSelf);
        Assert.True(a.Object.ActiveSelf && a.startNow && a.checkShowItems);
        Assert.True(b.startNow);
        // No step has run yet, so the restarted coin is active while its visual still waits for
        // the show test.
        Assert.False(Shown(a));
    }

    /// <summary>
    /// The item stays off while no mission is in use. Once dataMissionsUse is set and the
    /// missionModel hook returns a model, a restart puts a copy of that model in as child 0 and as
    /// meshShow.
    /// </summary>
    [Fact]
    public void Mission_and_letter_items_need_their_subsystem_and_show_its_model()
    {
        var f = new Fixture();
        var mission = f.Item(TypeItems.missions, new Vector3(0, 0.9f, 40));
        mission.CallStart();
        Assert.False(mission.Object.ActiveSelf);    // no mission asks for items

        // A letter tile serves as a ready small model; the new name lets the copy be recognised on
        // the item.
        var model = PickupModels.BuildLetterTile('Q');
        model.Name = "MissionModel";
        ItemInformation.missionModel = () => model;
        // The hook is static, so it is cleared in the finally block even when an assertion fails;
        // otherwise later tests would get this model.
        try
        {
            Modules.dataMissionsUse = "mission";
            // The first restart switched the item off, so it is switched on again before the
            // second try.
            mission.Object.SetActive(true);
            mission.CallStart();
            f.Step();
            Assert.True(mission.Object.ActiveSelf);
            Assert.Equal("MissionModel", mission.meshShow!.Name);
            Assert.Same(mission.meshShow, mission.Object.GetChild(0));
            // Both counts are taken right after a step, at the same point of the frame, so a
            // second copy or a leftover of the old visual would show up as a difference.
            int objects = f.World.CountObjects();
            var first = mission.meshShow;
            mission.CallStart();
            f.Step();
            Assert.Same(first, mission.meshShow);     // the same model is not cloned again
            Assert.Equal(objects, f.World.CountObjects());
        }
        finally { ItemInformation.missionModel = null; }
    }

    /// <summary>
    /// The next letter is found from the required and the collected lists. With A, B, C required
    /// and A collected, it is index 1, "B". The item hides when the model lookup gives null or when
    /// no letter is left.
    /// </summary>
    [Fact]
    public void A_letter_item_always_shows_the_next_letter_needed_or_hides()
    {
        var f = new Fixture();
        var models = new Dictionary<string, SceneObject> { ["A"] = PickupModels.BuildLetterTile('A'), ["B"] = PickupModels.BuildLetterTile('B') };
        ItemInformation.letterModel = v => models.GetValueOrDefault(v);
        try
        {
            Modules.dataChallengeUse = "challenge";
            Modules.listTextRequire.AddRange(new[] { "A", "B", "C" });
            Modules.listTextColect.Add("A");
            var letter = f.Item(TypeItems.challenge, new Vector3(0, 0.9f, 40));
            // These start values are deliberately stale: "A" is already collected, so the
            // assertions below pass only if CallStart overwrites both fields.
            letter.valueText = "A";
            letter.indexText = 0;
            letter.CallStart();
            Assert.True(letter.Object.ActiveSelf);
            Assert.Equal("B", letter.valueText);
            Assert.Equal(1, letter.indexText);
            Assert.Equal("LetterB", letter.meshShow!.Name);

            Modules.listTextColect.Add("B");     // "C" has no model
            letter.CallStart();
            Assert.False(letter.Object.ActiveSelf);

            Modules.listTextColect.Add("C");     // the word is complete
            // Switched on again so that the item being off afterwards is the work of this restart
            // and not left over from the one before.
            letter.Object.SetActive(true);
            letter.CallStart();
            Assert.False(letter.Object.ActiveSelf);
        }
        finally { ItemInformation.letterModel = null; }
    }

    // ---- show distance, passing, spin ---------------------------------------------------------

    [Theory]
    [InlineData(false, false, 0.9f, 50.5f, false)]
    [InlineData(false, false, 0.9f, 50f, true)]
    [InlineData(false, false, 0.9f, -0.5f, false)]
    [InlineData(false, true, 0.9f, 20f, false)]     // ground coins stay hidden under a rocket
    [InlineData(true, false, 27f, 20f, false)]      // floating coins only during flights
    [InlineData(true, true, 27f, 20f, true)]
    public void Coin_visuals_appear_within_show_distance_ahead_of_the_hero(bool floating, bool rocket, float y, float z, bool shown)
    {
        // With the hero at z 0, a coin at 50 is shown and one at 50.5 is not, so the limit is
        // included; -0.5 is behind the hero and stays hidden.
        var f = new Fixture();
        var coin = f.Item(TypeItems.coin, new Vector3(0, y, z));
        coin.heightItem = floating;
        coin.CallStart();
        Assert.False(Shown(coin));
        // The flight starts after CallStart, because a restart during a flight can switch a ground
        // coin off altogether. Here the coin must stay active so that the show test of the next
        // step is what decides.
        Modules.useRocket = rocket;
        f.Step();
        Assert.Equal(shown, Shown(coin));
        // The flag stays set while the coin is hidden, so the test is tried again on later steps,
        // and it is cleared once the visual is shown.
        Assert.Equal(!shown, coin.checkShowItems);
    }

    /// <summary>
    /// An appear effect is lent by moving it under the coin, which is why it is looked for as the
    /// child "ParCoin". Running out of effects must not keep a coin from being shown.
    /// </summary>
    [Fact]
    public void A_shown_coin_gets_a_coin_appear_effect_until_all_are_busy()
    {
        var f = new Fixture();
        var coins = new List<ItemInformation>();
        // One coin more than there are effects, all within show distance, so they are revealed in
        // the same step and exactly one goes without.
        for (int i = 0; i < PickupPools.CoinAppearEffects + 1; i++)
        {
            var c = f.Item(TypeItems.coin, new Vector3(0, 0.9f, 20 + i));
            c.CallStart();
            coins.Add(c);
        }
        f.Step();
        Assert.All(coins, c => Assert.True(Shown(c)));
        int withEffect = coins.Count(c => c.Object.Find("ParCoin") != null);
        Assert.Equal(PickupPools.CoinAppearEffects, withEffect);
        Assert.True(coins[0].Object.Find("ParCoin")!.GetComponent<PlayParticle>()!.IsPlay());

        Modules.reducedEffect = 2;
        var late = f.Item(TypeItems.coin, new Vector3(0, 0.9f, 45));
        late.CallStart();
        f.Step(60);   // the first effects are idle again, but the low effects level plays none
        Assert.True(Shown(late));
        Assert.Null(late.Object.Find("ParCoin"));
    }

    [Theory]
    [InlineData(StatusGame.play, -10f, false)]
    [InlineData(StatusGame.play, -9.9f, true)]
    [InlineData(StatusGame.menu, -30f, true)]
    public void A_passed_item_switches_off_ten_units_behind_the_hero_in_play(StatusGame status, float z, bool stays)
    {
        var f = new Fixture(StatusGame.play);
        var key = f.Item(TypeItems.key, new Vector3(0, 0.9f, z));
        key.CallStart();
        // The item is started in play, where the restart keeps it at any of these distances, and
        // only then is the state changed. Started on the menu, the item at -30 would be dropped at
        // once and the passing rule never reached.
        Modules.statusGame = status;
        f.Step();
        Assert.Equal(stays, key.Object.ActiveSelf);
    }

    /// <summary>
    /// 90 degrees per second over 50 steps of 0.02 s gives a quarter turn, within half a degree of
    /// rounding. The last ten steps show that ResetItem also stops the spin, since startNow is
    /// false from then on.
    /// </summary>
    [Fact]
    public void The_visual_spins_by_its_speed_and_a_reset_puts_it_back()
    {
        var f = new Fixture();
        var key = f.Item(TypeItems.key, new Vector3(0, 0.9f, 20));
        key.speedRotate = 90f;
        key.CallStart();
        f.Step(50);     // one second
        var angles = key.meshShow!.LocalEulerAngles;
        Assert.InRange(MathF.Abs(MathUtil.Wrap360(angles.Y) - 90f), 0f, 0.5f);
        key.ResetItem();
        Assert.False(key.startNow);
        Assert.Equal(Quaternion.Identity, key.meshShow.LocalRotation);
        f.Step(10);
        Assert.Equal(Quaternion.Identity, key.meshShow.LocalRotation);
    }

    // ---- contact ------------------------------------------------------------------------------

    [Theory]
    [InlineData(TypeItems.coin, false, "ParEatCoins")]
    [InlineData(TypeItems.key, false, "ParEatItems")]
    [InlineData(TypeItems.magnet, false, "ParEatItems")]
    [InlineData(TypeItems.trampoline, true, "ParEatItems")]
    [InlineData(TypeItems.roadBonus, true, "ParEatItems")]
    [InlineData(TypeItems.balloon, false, null)]
    [InlineData(TypeItems.nextGate, true, null)]
    public void Touching_the_hero_plays_the_collect_effect_and_ends_the_item(TypeItems kind, bool stays, string? effectPool)
    {
        // Each kind starts inside the hero's box, so the contact comes without movement. The
        // trampoline, the road bonus and the gate stay active after it, while the coin, key,
        // magnet and balloon switch off.
        var f = new Fixture();
        var item = f.Item(kind, new Vector3(0, 0.9f, 0.2f));
        item.CallStart();
        // A coin counts only once its visual is shown, so one step reveals it and the next one
        // picks it up; other kinds need no such step.
        if (kind == TypeItems.coin) f.Step();   // shown first
        f.Step();

        Assert.Equal(stays, item.Object.ActiveSelf);
        // Being picked up clears startNow; the gate is left out of this check.
        Assert.False(item.startNow && kind != TypeItems.nextGate);
        Assert.Null(ItemInformation.itemPickUp);
        Assert.Equal(kind == TypeItems.coin ? 1 : 0, Modules.coinPlayer);
        // Lists the pools that have a playing effect and compares the whole list, so an effect
        // from the wrong pool, or from both, fails as well as a missing one.
        var busy = new[] { "ParEatCoins", "ParEatItems" }.Where(p => f.PoolOthers.Find(p)!.Children.Any(e => e.GetComponent<PlayParticle>()!.IsPlay())).ToList();
        Assert.Equal(effectPool == null ? Array.Empty<string>() : new[] { effectPool }, busy);
    }

    /// <summary>
    /// Both coins overlap the hero and are taken in the same few steps, so the counter, the label
    /// and the sound must hold up to two pickups close together.
    /// </summary>
    [Fact]
    public void A_touched_coin_counts_once_on_the_run_counter_with_the_coin_sound()
    {
        var f = new Fixture();
        f.Step(10);     // coin sounds are thinned to one per 0.1 s of game time
        var coin = f.Item(TypeItems.coin, new Vector3(0, 0.9f, 0.3f));
        coin.CallStart();
        var other = f.Item(TypeItems.coin, new Vector3(0.2f, 0.9f, 0.35f));
        other.CallStart();
        f.Step(3);
        Assert.Equal(2, Modules.coinPlayer);
        Assert.Equal("2", f.CoinLabel.Text);
        Assert.Same(CoinClip, f.Sound.Clip);
        // The first effect of the pool goes to the first coin touched, so it must lie at that
        // coin's place and not at the second's.
        var effect = f.PoolOthers.Find("ParEatCoins")!.GetChild(0);
        Assert.True(Vector3.Distance(effect.Position, new Vector3(0, 0.9f, 0.3f)) < 1e-4f);
        Assert.False(coin.Object.ActiveSelf || other.Object.ActiveSelf);
        // Another 0.4 s with the hero on the same spot shows that neither coin is counted again.
        f.Step(20);
        Assert.Equal(2, Modules.coinPlayer);
    }

    /// <summary>
    /// The coin at z -0.2 overlaps the hero's box but lies behind its centre, so the show test
    /// never reveals it and the contact is ignored. It also stays active, being far less than ten
    /// units behind.
    /// </summary>
    [Fact]
    public void Contacts_count_only_in_play_and_only_for_shown_coins()
    {
        var f = new Fixture();
        var hidden = f.Item(TypeItems.coin, new Vector3(0, 0.9f, -0.2f));
        hidden.CallStart();     // behind the hero: never shown
        f.Step(2);
        Assert.Equal(0, Modules.coinPlayer);
        Assert.True(hidden.Object.ActiveSelf);

        var key = f.Item(TypeItems.key, new Vector3(0, 0.9f, 0.2f));
        key.CallStart();
        Modules.statusGame = StatusGame.over;
        // PickUp is called directly, with no step in between, so the refusal comes from its own
        // check of the state and not from a missing contact.
        Assert.False(key.PickUp(f.HeroController));
        Assert.True(key.Object.ActiveSelf);
    }

    /// <summary>
    /// These two kinds act as switches and not as rewards: touching the first clears
    /// allowUseHoverbike, touching the second sets it, and the first is seen to stay active after
    /// its contact.
    /// </summary>
    [Fact]
    public void Tunnel_triggers_lock_and_free_the_hoverboard_and_stay()
    {
        var f = new Fixture();
        var enter = f.Item(TypeItems.startTunner, new Vector3(0, 0, 0.1f));
        enter.CallStart();
        f.Step();
        Assert.False(Modules.allowUseHoverbike);
        Assert.True(enter.Object.ActiveSelf);
        var leave = f.Item(TypeItems.endTunner, new Vector3(0, 0, 0.1f));
        leave.CallStart();
        f.Step();
        Assert.True(Modules.allowUseHoverbike);
    }

    // ---- the magnet ---------------------------------------------------------------------------

    [Theory]
    // magnet power-up: every shown coin within the radius
    [InlineData(TypeMagnet.magnet, false, false, 0f, 1f, 0f, 2f, 1f, 6f, true)]
    [InlineData(TypeMagnet.magnet, false, false, 0f, 1f, 0f, 0f, 1f, 11.2f, false)]
    [InlineData(TypeMagnet.magnet, false, true, 0f, 1f, 0f, -2.5f, 1f, 4f, true)]
    // shoes: only coins the jumping hero passes over in its own lane, behind and below it
    [InlineData(TypeMagnet.sneaker, false, true, 0f, 2.5f, 0f, 0f, 0.9f, -1f, true)]
    [InlineData(TypeMagnet.sneaker, false, true, 0f, 2.5f, 0f, 0.5f, 0.9f, -1f, true)]
    [InlineData(TypeMagnet.sneaker, false, true, 0f, 2.5f, 0f, 2.5f, 0.9f, -1f, false)]
    [InlineData(TypeMagnet.sneaker, false, true, 0f, 2.5f, 0f, 0f, 0.9f, 1.5f, false)]
    [InlineData(TypeMagnet.sneaker, false, true, 0f, 0f, 0f, 0f, 0.9f, -1f, false)]
    [InlineData(TypeMagnet.sneaker, true, true, 0f, 2.5f, 0f, 0f, 0.9f, -1f, false)]
    // skis: the same pull, standing aside for the magnet and the shoes
    [InlineData(TypeMagnet.hoverboard, false, false, 2.5f, 2.5f, 0f, 2.5f, 0.9f, -1f, true)]
    [InlineData(TypeMagnet.hoverboard, false, true, 2.5f, 2.5f, 0f, 2.5f, 0.9f, -1f, false)]
    [InlineData(TypeMagnet.hoverboard, true, false, 2.5f, 2.5f, 0f, 2.5f, 0.9f, -1f, false)]
    public void The_magnet_scan_pulls_coins_by_its_kind_and_the_distance(TypeMagnet type, bool useMagnet, bool usePower,
        float hx, float hy, float hz, float cx, float cy, float cz, bool pulled)
    {
        // The magnet sits at the hero's position. In the first row the coin is 2 aside and 6
        // ahead, a distance of about 6.3, and is pulled; the one at 11.2 is not.
        var f = new Fixture();
        f.Hero.Position = new Vector3(hx, hy, hz);
        Modules.useMagnet = useMagnet;
        Modules.usePower = usePower;
        // The coin is shown by hand because several rows place it behind the hero, where the show
        // test would leave it hidden and the scan would pass it over.
        var coin = f.ShownCoin(new Vector3(cx, cy, cz));
        var magnet = f.Magnet(type);
        // Six steps are 0.12 s, just past the first scan at 0.1 s.
        f.Step(6);
        Assert.Equal(pulled, coin.mtm != null);
        // The power-up pulls a coin to the magnet object, while the shoes and the skis pull it to
        // the hero itself.
        if (pulled) Assert.Same(type == TypeMagnet.magnet ? magnet.Object : f.Hero, coin.mtm!.myMagnet);
    }

    /// <summary>
    /// Both items are well inside the magnet's reach, at about 5.1 and 4.2 units, so it is the
    /// hidden visual and the other kind that keep them from being pulled, not the distance.
    /// </summary>
    [Fact]
    public void The_magnet_takes_only_shown_coins()
    {
        var f = new Fixture();
        var hidden = f.Item(TypeItems.coin, new Vector3(0, 1, 60));
        hidden.CallStart();
        hidden.Object.Position = new Vector3(0, 1, 5);   // moved near, not shown yet
        hidden.checkShowItems = false;                    // and no show test will run for it
        var key = f.Item(TypeItems.key, new Vector3(1, 1, 4));
        key.CallStart();
        f.Magnet(TypeMagnet.magnet);
        // Twelve steps are 0.24 s, enough for the scans at 0.1 s and 0.2 s.
        f.Step(12);
        Assert.Null(hidden.mtm);
        Assert.Null(key.Object.GetComponent<MoveToMagnet>());
        Assert.True(key.Object.ActiveSelf);
    }

    [Fact]
    public void The_magnet_scans_ten_times_a_second()
    {
        // The coin arrives just after the scan at step 5. Steps 6 to 9 must leave it alone, and
        // step 10, at 0.2 s, must take it.
        var f = new Fixture();
        f.Magnet(TypeMagnet.magnet);
        f.Step(5);      // the first scan, at 0.1 s
        var coin = f.ShownCoin(new Vector3(0, 1, 6));
        f.Step(4);
        Assert.Null(coin.mtm);
        f.Step(1);
        Assert.NotNull(coin.mtm);
    }

    /// <summary>
    /// Follows one pull from start to end. The coin leaves its chunk, its collider goes off and
    /// PickUp refuses it, so only the arrival counts. Afterwards parent, local rotation and
    /// collider are restored, which leaves the coin fit to be restarted with its chunk.
    /// </summary>
    [Fact]
    public void A_pulled_coin_reaches_the_hero_counts_once_and_goes_home()
    {
        var f = new Fixture();
        var chunk = f.Chunk(new Vector3(0, 0, 20));
        var coin = f.ShownCoin(new Vector3(0, 1, 3), chunk);
        var localBefore = coin.Object.LocalRotation;
        var magnet = f.Magnet(TypeMagnet.magnet);
        magnet.Object.LocalPosition = new Vector3(0, 1, 0);
        // A second magnet half a unit nearer scans the same coin; it must neither take over the
        // pull nor make the coin count twice.
        var second = f.Magnet(TypeMagnet.magnet);
        second.Object.LocalPosition = new Vector3(0, 1, 0.5f);

        f.Step(6);
        var pull = coin.mtm!;
        Assert.Same(magnet.Object, pull.myMagnet);
        Assert.NotSame(chunk, coin.Object.Parent);                 // the terrain no longer carries it
        Assert.False(coin.Object.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(coin.PickUp(f.HeroController));               // contact ignored while pulled
        var toward = Vector3.Normalize(magnet.Object.Position - coin.Object.Position);
        // A dot product near 1 means the coin's forward axis points at the magnet, the direction
        // it travels in.
        Assert.True(Vector3.Dot(coin.Object.Forward, toward) > 0.99f);

        f.Step(40);
        Assert.Equal(1, Modules.coinPlayer);
        Assert.Equal("1", f.CoinLabel.Text);
        Assert.False(coin.Object.ActiveSelf);
        Assert.Same(chunk, coin.Object.Parent);
        Assert.Equal(localBefore, coin.Object.LocalRotation);
        Assert.True(coin.Object.GetComponent<SphereCollider>()!.Enabled);
        Assert.Null(coin.mtm);
        Assert.False(pull.Enabled);
        Assert.False(coin.startNow);
        Assert.Same(CoinClip, f.Sound.Clip);

        f.Step(50);
        Assert.Equal(1, Modules.coinPlayer);
    }

    [Fact]
    public void A_fast_pull_lands_on_the_magnet_instead_of_circling_it()
    {
        // At 0.5 per step a coin 4.3 away is 0.3 short after eight steps, then 0.2 past the
        // magnet, then 0.3 short again. It would swing like this for good unless a step longer
        // than the remaining distance counts as arriving.
        var f = new Fixture();
        var coin = f.ShownCoin(new Vector3(0, 1, 4.3f));
        var magnet = f.Magnet(TypeMagnet.magnet);
        magnet.Object.LocalPosition = new Vector3(0, 1, 0);
        magnet.speedMove = 0.5f;     // steps of 0.5 would jump over an arrival distance of 0.1
        f.Step(20);
        Assert.Equal(1, Modules.coinPlayer);
        Assert.False(coin.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pull_whose_magnet_is_gone_or_whose_game_is_over_drops_the_coin(bool destroyMagnet)
    {
        // The coin starts 8 units off, so it is in reach of the scan but cannot get to the hero in
        // these few steps. Losing the target or the play state must end the pull without counting
        // the coin.
        var f = new Fixture();
        var coin = f.ShownCoin(new Vector3(0, 1, 8));
        var magnet = f.Magnet(TypeMagnet.magnet);
        f.Step(6);
        Assert.NotNull(coin.mtm);
        if (destroyMagnet) f.World.Destroy(magnet.Object);
        else Modules.statusGame = StatusGame.over;
        f.Step(2);
        Assert.False(coin.Object.ActiveSelf);
        Assert.Null(coin.mtm);
        Assert.Equal(0, Modules.coinPlayer);
    }

    // ---- airborne coins -----------------------------------------------------------------------

    sealed class Flight
    {
        public readonly Fixture F;
        public readonly SceneObject Chunk;
        /// <summary>
        /// Run is the lane counter as read before the step, so the first coin of a new flight's run
        /// is not marked 1, and the eighth coin of a run is recorded with 7.
        /// </summary>
        public readonly List<(int Step, float X, int Run)> Coins = new();
        public readonly List<(int Step, float X, TypeItems Kind)> Pickups = new();
        /// <summary>
        /// The planned length of each run, noted when its counter first reads 1, so entry r belongs
        /// to run r.
        /// </summary>
        public readonly List<int> Totals = new();
        int step;

        public Flight(int percentItems)
        {
            F = new Fixture();
            F.Hero.Position = new Vector3(0, 0, 0);
            var cam = F.World.Create("CamContent");
            var terrain = cam.AddComponent<TerrainController>();
            // The controller only has to offer its list of laid chunks; switched off, it does not
            // run its own updates on them.
            terrain.Enabled = false;
            Chunk = F.Chunk(new Vector3(0, 0, 80));
            terrain.listShowTerrain.Add(Chunk);
            F.Effects.terrainController = terrain;
            F.Effects.percentItems = percentItems;
        }

        /// <summary>
        /// Compares the active flags before and after each step: off before and on after means the
        /// object was placed in that step. The default speed of 0.5 per step comes to 25 units a
        /// second.
        /// </summary>
        public void Fly(int steps, float speed = 0.5f)
        {
            var fx = F.Effects;
            for (int i = 0; i < steps; i++)
            {
                var wasCoin = fx.listCoins.Select(c => c.ActiveSelf).ToArray();
                var wasItem = fx.listItems.Select(c => c.ActiveSelf).ToArray();
                int before = fx.runCoinLane;
                F.Step();
                step++;
                for (int k = 0; k < wasCoin.Length; k++)
                    if (!wasCoin[k] && fx.listCoins[k].ActiveSelf) Coins.Add((step, fx.listCoins[k].Position.X, before));
                for (int k = 0; k < wasItem.Length; k++)
                    if (!wasItem[k] && fx.listItems[k].ActiveSelf)
                        Pickups.Add((step, fx.listItems[k].Position.X, fx.listItems[k].GetComponent<ItemInformation>()!.typeItem));
                // The counter can read 1 for many steps, so a total is noted only when it has just
                // become 1; the second condition lets the first run in even if the counter already
                // stood at 1.
                if (fx.runCoinLane == 1 && (before != 1 || Totals.Count == 0)) Totals.Add(fx.totalCoinLane);
                // The chunk moves after the recording, so the noted positions are those given at
                // placement.
                Chunk.Position += new Vector3(0, 0, -speed);
            }
        }
    }

    [Fact]
    public void Airborne_coins_run_in_lanes_with_one_halfway_coin_between_runs()
    {
        var flight = new Flight(0);
        // Lane 1 lies at x 2.5. With both fields equal there is no lane change to bridge, so the
        // first run begins in its lane, without a halfway coin.
        flight.F.Effects.indexLane = flight.F.Effects.oldLane = 1;      // left over from an earlier flight
        Modules.useRocket = true;
        // 1500 steps with a coin every ten give about 150 coins. Even if runs are as long as 29,
        // that makes at least five, counting the unfinished last one.
        flight.Fly(1500);

        var xs = flight.Coins.Select(c => c.X).ToList();
        Assert.True(xs.Count > 100, $"{xs.Count} coins");
        Assert.Equal(2.5f, xs[0]);
        // group the coins into runs: a halfway coin (x = +-1.25) starts every run after the first
        var runs = new List<List<float>> { new() };
        foreach (var x in xs)
        {
            if (MathF.Abs(MathF.Abs(x) - 1.25f) < 1e-4f) runs.Add(new List<float>());
            runs[^1].Add(x);
        }
        Assert.True(runs.Count >= 5);
        // The last run is left out because the flight may stop in the middle of it.
        for (int r = 0; r < runs.Count - 1; r++)
        {
            var run = runs[r];
            // In later runs the first entry is the halfway coin, so the lane is read from the
            // second.
            float lane = r == 0 ? run[0] : run[1];
            Assert.All(run.Skip(r == 0 ? 0 : 1), x => Assert.Equal(lane, x));
            Assert.InRange(flight.Totals[r], 15, 29);
            // the first run holds its total, later runs one fewer (the halfway coin counts twice)
            Assert.Equal(r == 0 ? flight.Totals[r] : flight.Totals[r] - 1, run.Count);
            var next = runs[r + 1];
            // The flight may end right after a halfway coin, and then the next lane is not known
            // yet.
            if (next.Count < 2) continue;
            float nextLane = next[1];
            // From the middle a run may go to either side, but from a side it can only go back to
            // the middle, so a change never crosses two lanes.
            if (lane == 0f) Assert.Contains(nextLane, new[] { -2.5f, 2.5f });
            else Assert.Equal(0f, nextLane);
            // the halfway coin sits between the two lanes
            Assert.Equal((lane + nextLane) / 2f, next[0], 4);
        }
        // a coin every five units of travel: ten steps at half a unit per step
        for (int i = 1; i < flight.Coins.Count; i++) Assert.Equal(10, flight.Coins[i].Step - flight.Coins[i - 1].Step);
        Assert.All(flight.F.Effects.listCoins.Where(c => c.ActiveSelf), c => Assert.InRange(c.Position.Y, 26.99f, 27.01f));
        Assert.Empty(flight.Pickups);
    }

    /// <summary>
    /// The objects are pooled, so ending a flight has to switch them off rather than leave them
    /// hanging. lockAllItem is false during the flight and true once that is done.
    /// </summary>
    [Fact]
    public void A_flight_ends_by_switching_every_airborne_item_off_once_and_the_next_starts_in_the_lane_left()
    {
        var flight = new Flight(100);
        Modules.useJumper = true;
        flight.Fly(300);
        var fx = flight.F.Effects;
        Assert.Contains(fx.listCoins, c => c.ActiveSelf);
        Assert.False(fx.lockAllItem);
        Modules.useJumper = false;
        flight.Fly(1);
        Assert.DoesNotContain(fx.listCoins, c => c.ActiveSelf);
        Assert.DoesNotContain(fx.listItems, c => c.ActiveSelf);
        Assert.True(fx.lockAllItem);

        // Read after the flight has ended: the lane must survive the switch-off, since the next
        // flight begins from it.
        int lane = fx.indexLane;
        int coinsBefore = flight.Coins.Count;
        Modules.useCable = true;
        // A different flight flag is used on purpose. One step is enough, because the first coin
        // comes at once and not after five units of travel.
        flight.Fly(1);
        Assert.Equal(coinsBefore + 1, flight.Coins.Count);
        Assert.Equal(2.5f * lane, flight.Coins[^1].X);
    }

    /// <summary>
    /// percentItems is 0 here, and pickups still come, so with the trampoline the chance is not
    /// what decides.
    /// </summary>
    [Fact]
    public void With_the_trampoline_two_pickups_come_beside_the_eighth_coin_of_each_run()
    {
        var flight = new Flight(0);
        Modules.useJumper = true;
        flight.Fly(3000);
        Assert.NotEmpty(flight.Pickups);
        var byStep = flight.Pickups.GroupBy(p => p.Step).ToList();
        foreach (var group in byStep)
        {
            // Single also checks that exactly one coin was placed in the step that brought the
            // pickups.
            var coin = flight.Coins.Single(c => c.Step == group.Key);
            Assert.Equal(7, coin.Run);      // this coin brought the run to 8
            Assert.Equal(2, group.Count());
            // A halfway coin belongs to no lane; NaN equals nothing, so none of the lane checks
            // below would run for it.
            float coinLane = MathF.Abs(MathF.Abs(coin.X) - 1.25f) < 1e-4f ? float.NaN : coin.X;
            // Sorted, because the order in which the two pickups were found follows the pool and
            // not the lanes. A coin in lane 2.5 leaves -2.5 and 0.
            var lanes = group.Select(p => p.X).OrderBy(x => x).ToArray();
            if (coinLane == 0f) Assert.Equal(new[] { -2.5f, 2.5f }, lanes);
            else if (coinLane == 2.5f) Assert.Equal(new[] { -2.5f, 0f }, lanes);
            else if (coinLane == -2.5f) Assert.Equal(new[] { 0f, 2.5f }, lanes);
        }
        // every run that reached its eighth coin had them
        Assert.Equal(flight.Coins.Count(c => c.Run == 7), byStep.Count);
        // The flight power-ups are allowed here, unlike under the rocket, where the next test
        // rules them out.
        Assert.Contains(flight.Pickups, p => p.Kind is TypeItems.jetpack or TypeItems.hoverbike);
    }

    [Fact]
    public void Without_the_trampoline_pickups_are_a_chance_and_never_a_second_flight_power_up()
    {
        // A chance of 100 brings pickups often enough to judge their kinds and places; one or two
        // may come at a time, and still only with a run's eighth coin.
        var flight = new Flight(100);
        Modules.useRocket = true;
        flight.Fly(1500);
        Assert.NotEmpty(flight.Pickups);
        Assert.DoesNotContain(flight.Pickups, p => p.Kind is TypeItems.jetpack or TypeItems.hoverbike);
        foreach (var group in flight.Pickups.GroupBy(p => p.Step))
        {
            Assert.Equal(7, flight.Coins.Single(c => c.Step == group.Key).Run);
            Assert.InRange(group.Count(), 1, 2);
        }
    }

    // ---- pools and steady play ----------------------------------------------------------------

    [Fact]
    public void A_minute_of_flying_and_magnet_pickups_clones_nothing_and_allocates_nothing_once_warm()
    {
        var flight = new Flight(100);
        var f = flight.F;
        // Puts the hero at the height of the airborne coins, so the magnet can reach them.
        f.Hero.Position = new Vector3(0, 27f, 0);
        var magnet = f.Magnet(TypeMagnet.magnet);
        magnet.Object.LocalPosition = new Vector3(0, 1, 0);
        Modules.useRocket = true;
        Modules.useMagnet = true;
        Modules.useJumper = true;

        // the flights taken on the way replace one another; the trampoline flag keeps every kind of pickup coming
        void KeepFlying() { Modules.useRocket = true; Modules.useJumper = true; }

        // warm: every pooled coin and pickup has been placed (and so been a child of the chunk) at least once
        for (int i = 0; i < 1500; i++) { KeepFlying(); flight.Fly(1, 0.4f); }
        // Goes on until every pooled object is a child of the chunk; the bound of 4000 ends the
        // loop if that never happens. A coin being pulled is off the chunk for a while, so the
        // check that follows covers the pickups.
        for (int i = 0; i < 4000 && !f.Effects.listItems.Concat(f.Effects.listCoins).All(o => o.Parent == flight.Chunk); i++) { KeepFlying(); flight.Fly(1, 0.4f); }
        Assert.All(f.Effects.listItems, o => Assert.Same(flight.Chunk, o.Parent));
        int objects = f.World.CountObjects();
        int coins = Modules.coinPlayer;
        Assert.True(coins > 20, $"{coins} coins");

        // The measured loop steps the world and moves the chunk itself, because Fly makes arrays
        // and grows lists on each step, which would be counted as the game's own allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++)
        {
            KeepFlying();
            f.Step();
            flight.Chunk.Position += new Vector3(0, 0, -0.4f);
        }
        // Taken before the assertions, whose message strings and delegates allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Modules.coinPlayer > coins + 100, $"{Modules.coinPlayer - coins} coins in the minute");
        Assert.Equal(objects, f.World.CountObjects());
        Assert.Equal(0, allocated);
        // The shortened text matches both "Error" and "error".
        Assert.DoesNotContain(f.Log, l => l.Contains("rror"));
    }

    /// <summary>
    /// Places one coin by hand on a laid chunk, so the run itself brings it to the hero and the
    /// counter, the label and the effect pool are those of the booted game.
    /// </summary>
    [Fact]
    public void In_a_real_run_a_coin_in_the_heros_lane_counts_on_the_run_overlay()
    {
        var h = new GameHarness().BootToMenu();
        Modules.gameGuide = "NO";     // past the tutorial, which switches every item off
        // Pools are filled only if the boot has not already attached a controller, so there are
        // never two sets.
        if (Modules.poolOthers!.GetComponent<HighItemsController>() == null) PickupPools.Fill(Modules.poolOthers);
        h.StartRun();
        var hero = Modules.mainCharacter!;
        var terrain = h.Find("CamContent").GetComponent<TerrainController>()!;
        Assert.True(terrain.listShowTerrain.Count > 0, "no laid chunks; log:\n" + string.Join("\n", h.LogLines.TakeLast(10)));
        var chunk = terrain.listShowTerrain[0];     // any laid chunk: the coin only needs to travel with the terrain
        var coin = PickupModels.Build(TypeItems.coin);
        coin.SetParent(chunk, false);
        coin.Position = new Vector3(hero.Position.X, hero.Position.Y + 0.9f, 3f);
        var item = coin.GetComponent<ItemInformation>()!;
        // Called once the run has started, because the restart keeps or drops the item by the
        // current state.
        item.CallStart();

        // A coin that was missed would also switch off, ten units behind the hero, so the count
        // below is what proves it was collected.
        h.WaitUntil(() => !coin.ActiveSelf, 10f, "the hero to reach the coin");
        // At least one and not exactly one, since the laid terrain may hold coins of its own in
        // the same lane. The label is therefore compared with the counter itself.
        Assert.True(Modules.coinPlayer >= 1);
        Assert.Equal(Modules.coinPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture),
            h.Find("TextCoinPlay").GetComponent<UiLabel>()!.Text);
        Assert.Contains(Modules.poolOthers.Find("ParEatCoins")!.Children, e => e.GetComponent<PlayParticle>()!.IsPlay());
    }

    // ---- effect objects -----------------------------------------------------------------------

    [Fact]
    public void A_self_destroying_effect_plays_one_of_its_sounds_and_goes_after_its_cycle()
    {
        // The lifetime is the cycle of 0.5 s plus timeMore of 0.3 s, or 40 steps. After 1 + 35
        // steps, 0.72 s, the object must still exist; eight steps later, at 0.88 s, it must be
        // gone.
        var f = new Fixture();
        f.Step(10);
        var eat = new AudioClip("EatCoin", new short[16], 22050);
        var obj = new SceneObject("Effect");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Duration = 0.5f;
        var d = obj.AddComponent<DestroyParticle>();
        // With a single sound in the list, the choice among them is certain.
        d.listSound.Add(eat);
        d.timeMore = 0.3f;
        f.World.Add(obj);
        f.Step();
        Assert.Same(eat, d.sound);
        Assert.Same(eat, f.Sound.Clip);
        Assert.Equal(Modules.minPitchCoin, f.Sound.Pitch);    // played as a coin sound
        f.Step(35);
        Assert.False(obj.IsDestroyed);
        f.Step(8);
        Assert.True(obj.IsDestroyed);

        var kept = new SceneObject("Kept");
        // A negative timeMore means the object is not destroyed; 100 steps are two seconds.
        kept.AddComponent<DestroyParticle>().timeMore = -1f;
        f.World.Add(kept);
        f.Step(100);
        Assert.False(kept.IsDestroyed);
    }

    /// <summary>
    /// Each call gets its own x, so a moved effect can be recognised. When all are playing, the
    /// extra call must leave every position alone, because cutting off a running effect would be
    /// visible.
    /// </summary>
    [Fact]
    public void The_collect_effects_take_the_first_idle_one_and_skip_when_all_play()
    {
        var f = new Fixture();
        var pool = f.Effects.listParEatItems;
        for (int i = 0; i < pool.Count; i++) f.Effects.PlayEffectEatItems(new Vector3(i, 1, 0));
        Assert.All(pool, e => Assert.True(e.GetComponent<PlayParticle>()!.IsPlay()));
        // Copied into a list at once; a lazy query would read the positions after the extra call
        // and always match itself.
        var positions = pool.Select(e => e.Position).ToList();
        f.Effects.PlayEffectEatItems(new Vector3(9, 9, 9));
        Assert.Equal(positions, pool.Select(e => e.Position).ToList());
        // After 1.2 s the effects have finished, so the next call finds the first of the pool idle
        // and takes it.
        f.Step(60);
        Assert.All(pool, e => Assert.False(e.GetComponent<PlayParticle>()!.IsPlay()));
        f.Effects.PlayEffectEatItems(new Vector3(9, 9, 9));
        Assert.Equal(new Vector3(9, 9, 9), pool[0].Position);
        Assert.Same(ItemClip, f.Sound.Clip);
        Assert.Equal(1f, f.Sound.Pitch);
    }

    // ---- models -------------------------------------------------------------------------------

    [Fact]
    public void Every_kind_builds_a_pickup_with_its_item_a_trigger_and_its_visual()
    {
        // Runs over the enum itself, so a newly added kind is checked without touching this test.
        foreach (var kind in Enum.GetValues<TypeItems>())
        {
            var o = PickupModels.Build(kind);
            var info = o.GetComponent<ItemInformation>();
            Assert.NotNull(info);
            Assert.Equal(kind, info!.typeItem);
            Assert.Equal(Layers.Item, o.Layer);
            var collider = o.Components.OfType<Collider>().Single();
            Assert.True(collider.IsTrigger, kind.ToString());
            // The gate and the two tunnel marks are bare triggers: they have a collider but no
            // visual, and meshShow is null.
            bool trigger = kind is TypeItems.nextGate or TypeItems.startTunner or TypeItems.endTunner;
            Assert.Equal(trigger, info.meshShow == null);
            if (!trigger)
            {
                // The visual must be child 0, the same place a mission model takes when it is
                // swapped in.
                Assert.Same(o.GetChild(0), info.meshShow);
                var mesh = info.meshShow!.GetComponent<MeshRenderer>()!.Mesh!;
                Assert.InRange(mesh.Positions.Length, 8, 400);
            }
        }
        Assert.NotNull(PickupModels.Build(TypeItems.nextGate).GetComponent<ItemInformation>()!.pointFllow);
    }

    /// <summary>
    /// Many coins are on screen together, so the mesh must be one shared instance; an equal copy
    /// would fail here.
    /// </summary>
    [Fact]
    public void A_coin_is_lean_and_shares_its_mesh()
    {
        var a = PickupModels.Build(TypeItems.coin);
        var b = PickupModels.Build(TypeItems.coin);
        var mesh = a.GetChild(0).GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(mesh.Positions.Length < 60, $"{mesh.Positions.Length} vertices");
        Assert.Same(mesh, b.GetChild(0).GetComponent<MeshRenderer>()!.Mesh);
        // The pull component comes with the coin, switched off, so starting a pull needs no new
        // component.
        Assert.False(a.GetComponent<MoveToMagnet>()!.Enabled);
        Assert.True(PickupModels.CoinMaterial.Emission.R > 0f);
    }

    [Fact]
    public void Letter_tiles_read_their_letter_and_unknown_letters_show_a_question_mark()
    {
        // Each rectangle is x, y, width, height, with y growing downwards: the stem covers rows 0
        // to 5 in column 0, and the foot lies in row 6, five columns wide.
        var rects = LetterGlyphs.Rectangles('L');
        Assert.Equal(2, rects.Count);    // the stem and the foot
        Assert.Contains((0, 0, 1, 6), rects);
        Assert.Contains((0, 6, 5, 1), rects);
        Assert.Equal(LetterGlyphs.Rectangles('?'), LetterGlyphs.Rectangles('\u00e9'));
        // A lower-case letter is turned into its capital, as the tile's name shows. M and W must
        // have different meshes, so one letter's mesh is not handed out for another.
        var tile = PickupModels.BuildLetterTile('w');
        Assert.Equal("LetterW", tile.Name);
        Assert.NotSame(PickupModels.BuildLetterTile('M').GetComponent<MeshRenderer>()!.Mesh, tile.GetComponent<MeshRenderer>()!.Mesh);
    }
}
