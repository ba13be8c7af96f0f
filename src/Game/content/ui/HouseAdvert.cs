/*
 * Plays the game's own adverts as a full-screen overlay, and builds that overlay and its banners
 * in code. Build makes the object tree, wires its parts to the HouseAdvertScreen and leaves the
 * overlay hidden. Play shows the next creative, stops the game's clock and keeps the caller's
 * callback; Update then feeds Tick with unscaled time until Tick or the button calls Close. Close
 * puts the clock back and tells the callback whether the full length was played. The animation
 * finds its targets by the names Prefix gives, so names, clips and build order belong together.
 * AdArt paints three of the pictures on first use.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// Our own full-screen advert, on top of everything and kept across scenes: a power-up of the game on a spotlight, its
/// name and one line about it, a count-down ring, a progress bar and a close button. While it plays the game stands
/// still (time scale 0), as a phone's game does behind a full-screen advert; the count-down runs on real time.
/// </summary>
public sealed class HouseAdvertScreen : Component, IAdScreen
{
    /// <summary>
    /// Build fills these in. Play switches screenRoot on and Close switches it off, while this
    /// component sits on the canvas above it; without a screenRoot Play refuses to start.
    /// </summary>
    public SceneObject? screenRoot, banner;
    /// <summary>The banner that tells what a video or a gift brought (<see cref="RewardNotice"/>), over every page.</summary>
    public SceneObject? rewardBanner;
    public UiImage? ring, bar, backdrop, spotlight, art;
    public UiLabel? countLabel, statusLabel, headline, line, multiplier;
    public Animator? anim;

    /// <summary>The advert shown last (they take turns).</summary>
    public int creative = -1;

    /// <summary>
    /// playing is true between Play and Close and makes a second call to either do nothing. watched
    /// turns true when elapsed reaches length, and is the value the callback gets.
    /// </summary>
    bool playing, watched;
    AdKind kind;
    /// <summary>
    /// All in real seconds. length is at least 0.5, closeAfter is negative when there is no timed
    /// close, and linger runs down only once watched is true.
    /// </summary>
    float elapsed, length, closeAfter, linger;
    /// <summary>
    /// The number now on the label, so that the text is rewritten only when another whole second is
    /// reached. Play sets it to -1, which the count-down cannot equal, and so forces the first
    /// write.
    /// </summary>
    int shownSeconds;
    float savedTimeScale = 1f;
    Action<bool>? ended;

    /// <summary>
    /// How long a finished advert stays up with its closing message before it closes itself.
    /// </summary>
    const float LingerSeconds = 0.8f;

    public bool IsShowing => playing;
    public AdKind Kind => kind;
    /// <summary>Real seconds the current advert has played.</summary>
    public float Elapsed => elapsed;

    /// <summary>
    /// Starts the next creative and returns true. It returns false, and neither keeps nor calls the
    /// callback, when an advert is already playing or there is no overlay. Once started, the
    /// outcome comes through ended: true if the full length was played, false if it was closed
    /// sooner.
    /// </summary>
    public bool Play(AdKind kind, Action<bool> ended)
    {
        if (playing || screenRoot == null) return false;
        playing = true;
        watched = false;
        this.kind = kind;
        this.ended = ended;
        var s = GameSettings.Current;
        // The lower bound keeps length above zero, because Tick divides by it for the ring and the
        // bar: a setting of 0 gives 0.5 seconds and one of 300 gives 120.
        length = (float)Math.Clamp(s.AdLengthSeconds, 0.5, 120.0);
        // A negative setting turns the timed close off. The value is not tied to length: with a
        // length of 30 and 5 here, the advert closes after 5 seconds and counts as not watched.
        closeAfter = s.AdCloseAfterSeconds < 0 ? -1f : (float)s.AdCloseAfterSeconds;
        elapsed = 0f;
        linger = LingerSeconds;
        // creative starts at -1, so the first advert is number 0; with five creatives, number 4 is
        // followed by (4 + 1) % 5 = 0. An advert that is closed early has still used its turn.
        ShowCreative(creative = (creative + 1) % HouseAdvert.Creatives.Length);
        shownSeconds = -1;
        // A step of zero seconds sets the full ring, the empty bar and the first number before the
        // overlay is switched on, so nothing of the last advert's end is seen.
        Tick(0f);
        if (statusLabel != null) statusLabel.Text = AllLanguages.Text(Rewarded ? HouseAdvert.WatchToEarn : HouseAdvert.RunGoesOn);
        // Saved before it is zeroed, or Close would have only 0 to go back to. A game that already
        // stood at 0 stays there after the advert.
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        screenRoot.SetActive(true);
        anim?.SetTrigger("TriOpen");
        return true;
    }

    /// <summary>
    /// Chooses the wording of the status line; the outcome itself goes out through the callback.
    /// </summary>
    bool Rewarded => kind is AdKind.Rewarded or AdKind.VideoRewarded;

    /// <summary>
    /// Sets every part that differs between creatives, so nothing of the previous one remains: the
    /// texts are looked up again in AllLanguages, and the multiplier label is switched off as well
    /// as on. Parts that were not wired are skipped.
    /// </summary>
    void ShowCreative(int i)
    {
        var c = HouseAdvert.Creatives[i];
        if (headline != null) headline.Text = AllLanguages.Text(c.Title);
        if (line != null) line.Text = AllLanguages.Text(c.Line);
        // Calling Art may paint the picture, if nothing has asked for it before. Without a texture
        // the image is disabled.
        if (art != null) { art.Texture = c.Art(); art.ImageEnabled = art.Texture != null; }
        if (multiplier != null) multiplier.Object.SetActive(c.Multiplier);
        if (spotlight != null) spotlight.Color = c.Accent;
        if (backdrop != null) { backdrop.GradientStart = c.Top; backdrop.GradientEnd = c.Bottom; }
    }

    protected override void Update()
    {
        if (!playing) return;
        // The scaled delta would be 0 while Play holds the time scale at 0, and the count-down
        // would stand still.
        Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Moves the advert on by dt real seconds and may end it through Close. With length 5 and
    /// elapsed 1.2, left is 3.8, so the label shows 4, the ring is at 0.76 and the bar at 0.24.
    /// Past the end, left is held at 0 and the bar at 1.
    /// </summary>
    void Tick(float dt)
    {
        elapsed += dt;
        float left = MathF.Max(0f, length - elapsed);
        int seconds = (int)MathF.Ceiling(left);
        if (seconds != shownSeconds && countLabel != null)
        {
            shownSeconds = seconds;
            countLabel.SetNumber(seconds);
        }
        if (ring != null) ring.FillAmount = left / length;
        if (bar != null) bar.FillAmount = MathF.Min(1f, elapsed / length);
        // Runs once per advert, since watched is set at once. From here on a close by the button
        // counts as watched too.
        if (!watched && elapsed >= length)
        {
            watched = true;
            if (statusLabel != null) statusLabel.Text = AllLanguages.Text(Rewarded ? HouseAdvert.RewardEarned : HouseAdvert.ThanksForWatching);
        }
        // Comes after the check above, so a long frame that passes both limits still counts as
        // watched. The return keeps the linger step from running on an advert that has just
        // closed.
        if (closeAfter >= 0f && elapsed >= closeAfter) { Close(); return; }
        // The frame that set watched is also taken off linger: after a frame of one second, 0.8 -
        // 1 is below zero and the advert closes straight away.
        if (watched && dt > 0f && (linger -= dt) <= 0f) Close();
    }

    /// <summary>The close button: before the end this is an early close.</summary>
    public void Close()
    {
        if (!playing) return;
        playing = false;
        screenRoot?.SetActive(false);
        // Only a scale that is still 0 is put back; if other code set another value during the
        // advert, that value stands.
        if (Time.TimeScale == 0f) Time.TimeScale = savedTimeScale;
        // The field is cleared, and playing is already false, before the callback runs, so the
        // callback can itself call Play. Clearing it afterwards would wipe out the callback of the
        // new advert.
        var done = ended;
        ended = null;
        done?.Invoke(watched);
    }

    /// <summary>
    /// Independent of the full-screen advert: it touches neither playing nor the time scale. The
    /// size is set even when the strip is being hidden.
    /// </summary>
    public void SetBanner(bool visible, bool adaptive)
    {
        if (banner == null) return;
        banner.SetActive(visible);
        var e = banner.GetComponent<UiElement>();
        if (e != null) e.SizeDelta = adaptive ? new Vector2(480, 62) : new Vector2(320, 50);
    }

    /// <summary>
    /// An overlay destroyed in the middle of an advert would otherwise leave the whole game at time
    /// scale 0.
    /// </summary>
    protected override void OnDestroy()
    {
        if (playing && Time.TimeScale == 0f) Time.TimeScale = savedTimeScale;
        playing = false;
    }
}

/// <summary>Builds the advert root: the orchestrator and the overlay on which the house adverts play.</summary>
public static class HouseAdvert
{
    public static List<string> WatchToEarn => AllLanguages.adWatchToEarn;
    public static List<string> RunGoesOn => AllLanguages.adRunGoesOn;
    public static List<string> RewardEarned => AllLanguages.adRewardEarned;
    public static List<string> ThanksForWatching => AllLanguages.adThanksForWatching;

    /// <summary>One advert: a power-up, its line, its colours and its picture.</summary>
    public sealed record Creative(List<string> Title, List<string> Line, Color4 Accent, Color4 Top, Color4 Bottom, Func<Texture?> Art, bool Multiplier = false);

    /// <summary>
    /// Play goes through these in order and starts again at the end. Pictures are held as
    /// functions, so making this array paints nothing. It must not be empty: Build takes its first
    /// look from entry 0, and Play takes a remainder by the length.
    /// </summary>
    public static readonly Creative[] Creatives =
    {
        new(AllLanguages.shopCoinMagnet, AllLanguages.adLineMagnet, Color4.FromBytes(255, 90, 90, 120),
            Color4.FromBytes(40, 24, 92), Color4.FromBytes(12, 70, 150), () => AdArt.Magnet),
        new(AllLanguages.adTitleSneaker, AllLanguages.adLineSneaker, Color4.FromBytes(90, 230, 120, 120),
            Color4.FromBytes(10, 70, 80), Color4.FromBytes(20, 40, 110), () => AdArt.Sneaker),
        new(AllLanguages.shopJetpack, AllLanguages.adLineJetpack, Color4.FromBytes(255, 170, 60, 120),
            Color4.FromBytes(90, 30, 70), Color4.FromBytes(30, 30, 110), () => AdArt.Jetpack),
        new(AllLanguages.shopHoverboard, AllLanguages.adLineHoverboard, Color4.FromBytes(255, 110, 190, 120),
            Color4.FromBytes(30, 40, 120), Color4.FromBytes(80, 20, 100), () => Icons.Hoverboard),
        new(AllLanguages.adTitleMultiplier, AllLanguages.adLineMultiplier, Color4.FromBytes(170, 130, 255, 120),
            Color4.FromBytes(50, 20, 110), Color4.FromBytes(14, 60, 130), () => Icons.Star, true),
    };

    /// <summary>Builds the root "ADSController" (kept across scenes) with the advert overlay, and adds it to the world.</summary>
    public static SceneObject Build(World world)
    {
        var root = new SceneObject("ADSController");
        var canvas = Ui.Canvas("HouseAdvertCanvas", 1000, root);
        // On the canvas and not on the screen below it, because the screen is inactive between
        // adverts while Play and SetBanner must still work.
        var view = canvas.AddComponent<HouseAdvertScreen>();

        var screen = Ui.Stretch(canvas, "HouseAdvert");
        view.screenRoot = screen;
        var bg = Ui.FullScreen(screen, "Backdrop", Color4.White);
        Ui.Gradient(bg, Color4.FromBytes(40, 24, 92), Color4.FromBytes(12, 70, 150));
        // Lets the backdrop take pointer hits, so that a tap beside the close button does not
        // reach the page underneath.
        bg.RaycastTarget = true;
        view.backdrop = bg;

        // soft discs behind the picture
        var stage = Ui.Rect(screen, "Stage", Anchor.Center, new Vector2(0, -110), new Vector2(320, 320));
        Disc(stage, "Glow", 330, new Color4(1, 1, 1, 0.07f));
        Disc(stage, "Halo", 250, new Color4(1, 1, 1, 0.1f));
        view.spotlight = Disc(stage, "Spotlight", 190, Creatives[0].Accent);
        // Sparkles, coins and picture each get a holder in the middle of the stage. The looping
        // clip turns or scales the holder, and the pieces keep their places within it.
        var sparkles = Ui.Rect(stage, "Sparkles", Anchor.Center, Vector2.Zero, new Vector2(320, 320));
        Sparkle(sparkles, new Vector2(-118, -96), 30);
        Sparkle(sparkles, new Vector2(124, -60), 22);
        Sparkle(sparkles, new Vector2(-96, 108), 20);
        Sparkle(sparkles, new Vector2(110, 100), 28);
        var coins = Ui.Rect(stage, "Coins", Anchor.Center, Vector2.Zero, new Vector2(320, 320));
        Coin(coins, new Vector2(-138, 10), 44);
        Coin(coins, new Vector2(140, 24), 38);
        Coin(coins, new Vector2(0, -150), 34);
        var artHolder = Ui.Rect(stage, "Art", Anchor.Center, Vector2.Zero, new Vector2(170, 170));
        view.art = Ui.Image(artHolder, "Picture", Anchor.Center, Vector2.Zero, new Vector2(170, 170), Color4.White);
        // Shares the picture's holder, so it swells and tilts together with the picture;
        // ShowCreative switches it on for a creative with Multiplier set.
        var x2 = Ui.Label(artHolder, "Multiplier", "x2", 58, Color4.White, Anchor.Center, new Vector2(0, 6), new Vector2(150, 80));
        x2.OutlineWidth = 3f; x2.OutlineColor = Color4.FromBytes(70, 30, 120, 240);
        x2.Object.SetActive(false);
        view.multiplier = x2;

        var title = Ui.Label(screen, "Headline", AllLanguages.Text(Creatives[0].Title), 40, Ui.Gold, Anchor.Center, new Vector2(0, 92), new Vector2(440, 56));
        title.OutlineWidth = 3f; title.OutlineColor = Color4.FromBytes(60, 20, 10, 230);
        title.BestFit = true;
        view.headline = title;
        var text = Ui.Label(screen, "Line", AllLanguages.Text(Creatives[0].Line), 23, Color4.White, Anchor.Center, new Vector2(0, 150), new Vector2(380, 66),
            TextAlignH.Center, false);
        text.Wrap = true;
        view.line = text;

        // the maker's mark: it is the game's own advert
        var pill = Ui.Image(screen, "ShopPill", Anchor.Center, new Vector2(0, 204), new Vector2(250, 44), Ui.ButtonYellow, 23);
        Ui.Gradient(pill, Color4.Lerp(Ui.ButtonYellow, Color4.White, 0.3f), Ui.ButtonYellow);
        Ui.LabelIn(pill.Object, "Text", AllLanguages.adUpgradeInShop, 19, Ui.TextDark, false);
        var logo = Ui.Label(screen, "Logo", AllLanguages.gameName, 50, Ui.Gold, Anchor.Bottom, new Vector2(0, -88), new Vector2(300, 64));
        logo.OutlineWidth = 3f; logo.OutlineColor = Color4.FromBytes(70, 30, 10, 230);
        logo.Object.LocalEulerAngles = new Vector3(0, 0, -4);

        // progress and status at the bottom
        var barBack = Ui.Image(screen, "ProgressBack", Anchor.Bottom, new Vector2(0, -64), new Vector2(400, 12), new Color4(0, 0, 0, 0.35f), 6);
        // The bar has its full width of 400 from the start and Tick uncovers it through
        // FillAmount, so 0.25 shows 100 of it.
        view.bar = Ui.Image(barBack.Object, "Progress", Anchor.Left, Vector2.Zero, new Vector2(400, 12), Ui.ButtonYellow, 6);
        view.bar.FillMethod = FillMethod.Horizontal;
        // the status line sits on a dark pill so that it reads over every creative's colours
        var statusPill = Ui.Image(screen, "StatusPill", Anchor.Bottom, new Vector2(0, -24), new Vector2(456, 38), new Color4(0.03f, 0.03f, 0.1f, 0.72f), 19);
        view.statusLabel = Ui.Label(statusPill.Object, "Status", AllLanguages.Text(WatchToEarn), 21, Color4.White, Anchor.Center, Vector2.Zero,
            new Vector2(440, 34), TextAlignH.Center);
        view.statusLabel.BestFit = true;
        view.statusLabel.OutlineWidth = 2f;
        view.statusLabel.OutlineColor = new Color4(0f, 0f, 0f, 0.7f);

        // top bar: the advert badge, the count-down ring, the close button
        var badge = Ui.Image(screen, "AdBadge", Anchor.TopLeft, new Vector2(16, 20), new Vector2(48, 28), Ui.ButtonYellow, 8);
        Ui.LabelIn(badge.Object, "Text", AllLanguages.adBadge, 18, Ui.TextDark);
        var ringHolder = Ui.Rect(screen, "CountDown", Anchor.TopRight, new Vector2(-74, 14), new Vector2(48, 48));
        Disc(ringHolder, "Track", 48, new Color4(0, 0, 0, 0.4f));
        var ring = Ui.Image(ringHolder, "Ring", Anchor.Center, Vector2.Zero, new Vector2(48, 48), Ui.Gold);
        ring.Shape = ImageShape.Circle;
        // Tick lowers the fill from 1 to 0. The disc of 38 in the middle of this one of 48 leaves
        // a band of (48 - 38) / 2 = 5 to be seen.
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        view.ring = ring;
        Disc(ringHolder, "Inner", 38, Color4.FromBytes(26, 30, 70, 245));
        view.countLabel = Ui.LabelIn(ringHolder, "TextCount", "0", 20, Color4.White);
        // Works from the first moment: before the full length Close reports false, and after it
        // the button only cuts the linger time short.
        Ui.IconButton(screen, "ButtonCloseAdvert", Icons.Close, Anchor.TopRight, new Vector2(-16, 14), 48, new Color4(0.1f, 0.1f, 0.2f, 0.75f),
            view.Close);

        // The clips already use the names that Prefix gives further down, such as AdvertStage for
        // Stage, so their paths fit the tree only after Prefix has run.
        view.anim = Animate(screen);
        screen.SetActive(false);

        // the bottom banner: loaded, and hidden unless someone shows it
        var strip = Ui.Image(canvas, "HouseBanner", Anchor.Bottom, Vector2.Zero, new Vector2(480, 62), Color4.White, 0, Anchor.Bottom);
        Ui.Gradient(strip, Color4.FromBytes(255, 214, 90), Color4.FromBytes(255, 168, 40));
        var bi = Ui.Image(strip.Object, "Icon", Anchor.Left, new Vector2(10, 0), new Vector2(44, 44), Color4.White);
        bi.Texture = Icons.Hoverboard;
        Ui.Label(strip.Object, "Text", AllLanguages.adShopNews, 17, Ui.TextDark, Anchor.Left, new Vector2(62, 0),
            new Vector2(300, 50), TextAlignH.Left, false);
        strip.Object.SetActive(false);
        view.banner = strip.Object;

        // the overlay's pieces carry names of their own, so that a search by name elsewhere never lands in here
        Prefix(canvas);
        view.rewardBanner = RewardBanner(canvas);

        var ads = root.AddComponent<ADSController>();
        // Handed over before root enters the world, so the controller has its screen from the
        // start.
        ads.screen = view;
        world.Add(root);
        // Allows for root being destroyed while it is added. Such a root is not kept across
        // scenes, but it is still returned, so a caller may receive a destroyed object.
        if (!root.IsDestroyed) world.KeepAcrossScenes(root);
        return root;
    }

    /// <summary>
    /// The reward banner: a caption tab over a dark pill with the icon and the amount (see <see cref="BonusBanner"/>, which
    /// shows and hides it). Built after the names are prefixed, so its pieces keep their own names.
    /// </summary>
    static SceneObject RewardBanner(SceneObject canvas)
    {
        var bg = Ui.Image(canvas, "HouseRewardBanner", Anchor.Top, new Vector2(0, 150), new Vector2(330, 84), new Color4(0.08f, 0.1f, 0.26f, 0.94f), 24);
        Ui.Gradient(bg, Color4.FromBytes(52, 64, 140, 245), Color4.FromBytes(22, 28, 80, 245));
        var o = bg.Object;
        var caption = Ui.Label(o, "Text", "", 20, Color4.White, Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        // Icon, amount and title tab hang on this one parent and the caption directly on the
        // banner, so the two groups can be switched separately.
        var reward = Ui.Stretch(o, "Reward");
        var icon = Ui.Image(reward, "Icon", Anchor.Left, new Vector2(20, 0), new Vector2(58, 58), Color4.White);
        // Begins 14 to the right of the icon (20 + 58 + 14 = 92) and ends at 92 + 224 = 316, which
        // leaves 14 of the banner's 330.
        var amount = Ui.Label(reward, "Amount", "", 38, Ui.Gold, Anchor.Left, new Vector2(92, 0), new Vector2(224, 56), TextAlignH.Left);
        amount.BestFit = true;
        amount.OutlineWidth = 3f;
        amount.OutlineColor = Color4.FromBytes(60, 30, 10, 220);
        var tab = Ui.Image(reward, "TitleTab", Anchor.Top, new Vector2(0, -6), new Vector2(230, 30), Ui.ButtonPurple, 14);
        var title = Ui.Label(tab.Object, "Title", "", 20, Color4.White, Anchor.Center, Vector2.Zero, new Vector2(220, 28));
        title.BestFit = true;
        BonusBanner.Attach(o, caption, icon, amount, title);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Puts "Advert" before each name in the tree that does not start with Advert, House or Button:
    /// Stage becomes AdvertStage, ButtonCloseAdvert stays. Children of an unchanged object are
    /// still visited, and a second run changes nothing. Renaming a piece of the stage means
    /// changing the paths in Animate too.
    /// </summary>
    static void Prefix(SceneObject o)
    {
        if (!o.Name.StartsWith("Advert", StringComparison.Ordinal) && !o.Name.StartsWith("House", StringComparison.Ordinal) &&
            !o.Name.StartsWith("Button", StringComparison.Ordinal))
            o.Name = "Advert" + o.Name;
        for (int i = 0; i < o.ChildCount; i++) Prefix(o.GetChild(i));
    }

    static UiImage Disc(SceneObject parent, string name, float size, Color4 color)
    {
        var d = Ui.Image(parent, name, Anchor.Center, Vector2.Zero, new Vector2(size, size), color);
        d.Shape = ImageShape.Circle;
        return d;
    }

    static void Sparkle(SceneObject parent, Vector2 at, float size)
    {
        var s = Ui.Image(parent, "Sparkle", Anchor.Center, at, new Vector2(size, size), new Color4(1, 0.95f, 0.7f, 0.9f));
        s.Texture = Icons.Star;
    }

    static void Coin(SceneObject parent, Vector2 at, float size)
    {
        var c = Ui.Image(parent, "Coin", Anchor.Center, at, new Vector2(size, size), Color4.White);
        c.Texture = Icons.Coin;
    }

    /// <summary>Pops in, then the picture breathes and the sparkles turn; on real time, as the game stands still.</summary>
    static Animator Animate(SceneObject screen)
    {
        // The screen fades in over 0.2 seconds while the stage grows from 0.6 to a little over
        // full size and settles at 1. The empty path means the object that carries the Animator.
        var open = new AnimationClip("AdvertOpen", 0.35f);
        open.Track("", TrackTarget.Property, "alpha").Key(0, 0).Key(0.2f, 1);
        open.Track("AdvertStage", TrackTarget.LocalScale).Key(0, 0.6f, 0.6f, 1).Key(0.25f, 1.06f, 1.06f, 1).Key(0.35f, 1, 1, 1);
        // Loops, so the first and last keys of each track have to match or the picture would jump
        // every 2.4 seconds; the sparkles end at 360 degrees, which looks the same as 0.
        var play = new AnimationClip("AdvertPlay", 2.4f, WrapMode.Loop);
        play.Track("", TrackTarget.Property, "alpha").Key(0, 1);
        play.Track("AdvertStage/AdvertArt", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(1.2f, 1.08f, 1.08f, 1).Key(2.4f, 1, 1, 1);
        play.Track("AdvertStage/AdvertArt", TrackTarget.LocalRotation).Key(0, 0, 0, -5).Key(1.2f, 0, 0, 5).Key(2.4f, 0, 0, -5);
        play.Track("AdvertStage/AdvertSparkles", TrackTarget.LocalRotation).Key(0, 0, 0, 0).Key(1.2f, 0, 0, 180).Key(2.4f, 0, 0, 360);
        play.Track("AdvertStage/AdvertCoins", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.6f, 1.05f, 1.05f, 1).Key(1.2f, 1, 1, 1)
            .Key(1.8f, 1.05f, 1.05f, 1).Key(2.4f, 1, 1, 1);
        var anim = screen.AddComponent<Animator>();
        anim.UnscaledTime = true;
        anim.AddState(play);
        anim.AddState(open);
        anim.DefaultState = play.Name;
        // The trigger name must match the one Play sets. The exit below leads from the opening
        // clip on to the loop.
        anim.AddTransition(null, "TriOpen", open.Name);
        anim.AddExit(open.Name, play.Name);
        return anim;
    }
}

/// <summary>Pictures of the power-ups the adverts show, painted once from distance fields.</summary>
public static class AdArt
{
    const int Size = 160;
    static Texture? magnet, sneaker, jetpack;
    /// <summary>
    /// Shared by the three textures. A caller that arrives during painting waits and then gets the
    /// finished texture, so no picture is painted twice.
    /// </summary>
    static readonly object gate = new();

    public static Texture Magnet { get { lock (gate) return magnet ??= Paint("ad-magnet", MagnetLayers()); } }
    public static Texture Sneaker { get { lock (gate) return sneaker ??= Paint("ad-sneaker", SneakerLayers()); } }
    public static Texture Jetpack { get { lock (gate) return jetpack ??= Paint("ad-jetpack", JetpackLayers()); } }

    /// <summary>
    /// Signed distance from p to an outline: negative inside, 0 on the edge, positive outside. The
    /// picture spans -1 to 1 both ways, with y growing downwards.
    /// </summary>
    delegate float Shape(Vector2 p);

    readonly record struct Layer(Shape Shape, Color4 Color);

    static Shape Circle(float x, float y, float r) => p => Vector2.Distance(p, new Vector2(x, y)) - r;

    /// <summary>
    /// hx and hy are half sizes with the rounding included, so round must not exceed either. With
    /// hx 0.2, hy 0.24 and no rounding, the centre gives -0.2 and a point 0.3 to its right gives
    /// 0.1.
    /// </summary>
    static Shape Box(float x, float y, float hx, float hy, float round = 0f) => p =>
    {
        var d = Vector2.Abs(p - new Vector2(x, y)) - new Vector2(hx - round, hy - round);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
    };

    /// <summary>
    /// A line with round ends: h is the nearest place on the line, from 0 at a to 1 at b, and r is
    /// half the thickness. The two ends must differ, or the division is 0 by 0.
    /// </summary>
    static Shape Segment(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        float h = Math.Clamp(Vector2.Dot(p - a, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (p - a - ba * h).Length() - r;
    };

    /// <summary>The lower half of a ring (y grows downwards).</summary>
    static Shape HalfRing(float x, float y, float r, float w) => p =>
    {
        // w is half the band: r 0.5 with w 0.2 fills the radii from 0.3 to 0.7. Above the centre
        // -q.Y is positive, which puts that half outside.
        var q = p - new Vector2(x, y);
        float ring = MathF.Abs(q.Length() - r) - w;
        return q.Y >= 0 ? ring : MathF.Max(ring, -q.Y);
    };

    static Shape Flame(float x, float top, float bottom, float half) => p =>
    {
        // a drop: round at the top, pointed at the bottom
        float t = Math.Clamp((p.Y - top) / (bottom - top), 0f, 1f);
        // The width shrinks with the root of what is left of the height: halfway down, a half
        // width of 0.2 has become 0.2 * 0.71 = 0.14. The second factor opens the top from 0 over
        // the first 15 percent. The result has the right sign but is only roughly a distance.
        float width = half * MathF.Sqrt(MathF.Max(0f, 1f - t)) * (t < 0.15f ? MathF.Sqrt(t / 0.15f) : 1f);
        float dx = MathF.Abs(p.X - x) - width;
        float dy = MathF.Max(top - p.Y, p.Y - bottom);
        return MathF.Max(dx, dy);
    };

    static readonly Color4 Red = Color4.FromBytes(236, 52, 60), RedDark = Color4.FromBytes(170, 26, 40);
    static readonly Color4 Steel = Color4.FromBytes(220, 226, 236), Green = Color4.FromBytes(70, 210, 110);
    static readonly Color4 GreenDark = Color4.FromBytes(30, 140, 70), White = Color4.White;
    static readonly Color4 Orange = Color4.FromBytes(255, 150, 40), Yellow = Color4.FromBytes(255, 230, 90);
    static readonly Color4 Grey = Color4.FromBytes(150, 160, 180), GreyDark = Color4.FromBytes(90, 100, 125);

    /// <summary>
    /// Painted in list order, later layers on top. The red shapes repeat the dark ones with 0.14 in
    /// place of 0.2, which leaves a dark edge of 0.06. The legs cover x from 0.3 to 0.7 on each
    /// side, just as the half ring does, so they join without a step.
    /// </summary>
    static List<Layer> MagnetLayers() => new()
    {
        new(HalfRing(0, 0.02f, 0.5f, 0.2f), RedDark),
        new(Box(-0.5f, -0.2f, 0.2f, 0.24f), RedDark),
        new(Box(0.5f, -0.2f, 0.2f, 0.24f), RedDark),
        new(HalfRing(0, 0.02f, 0.5f, 0.14f), Red),
        new(Box(-0.5f, -0.2f, 0.14f, 0.24f), Red),
        new(Box(0.5f, -0.2f, 0.14f, 0.24f), Red),
        new(Box(-0.5f, -0.58f, 0.2f, 0.16f, 0.03f), Steel),
        new(Box(0.5f, -0.58f, 0.2f, 0.16f, 0.03f), Steel),
        new(Segment(-0.34f, 0.36f, -0.16f, 0.48f, 0.04f), new Color4(1, 1, 1, 0.55f)),
    };

    /// <summary>
    /// The sole comes first and the shoe overlaps its upper edge; the dark stripe along the sole
    /// comes after the shoe, so the toe cannot cover it.
    /// </summary>
    static List<Layer> SneakerLayers() => new()
    {
        new(Box(0.02f, 0.44f, 0.8f, 0.13f, 0.12f), White),
        new(Box(-0.06f, 0.16f, 0.62f, 0.24f, 0.2f), Green),
        new(Circle(0.46f, 0.22f, 0.24f), Green),
        new(Box(-0.42f, -0.16f, 0.26f, 0.36f, 0.16f), Green),
        new(Box(-0.42f, -0.48f, 0.3f, 0.08f, 0.06f), GreenDark),
        new(Segment(-0.12f, -0.06f, 0.08f, 0.02f, 0.045f), White),
        new(Segment(-0.04f, 0.08f, 0.18f, 0.14f, 0.045f), White),
        new(Box(0.02f, 0.44f, 0.8f, 0.035f), GreenDark),
        // a wing at the heel: the jump
        new(Segment(-0.72f, -0.02f, -0.98f, -0.24f, 0.06f), White),
        new(Segment(-0.72f, 0.1f, -0.98f, -0.02f, 0.06f), White),
        new(Segment(-0.72f, 0.22f, -0.94f, 0.2f, 0.06f), White),
    };

    /// <summary>
    /// The flames come first, so the tanks and nozzles hide their upper ends; the yellow flames are
    /// narrower and shorter and leave orange showing around them.
    /// </summary>
    static List<Layer> JetpackLayers() => new()
    {
        new(Flame(-0.3f, 0.36f, 0.98f, 0.2f), Orange),
        new(Flame(0.3f, 0.36f, 0.98f, 0.2f), Orange),
        new(Flame(-0.3f, 0.38f, 0.78f, 0.1f), Yellow),
        new(Flame(0.3f, 0.38f, 0.78f, 0.1f), Yellow),
        new(Box(0, -0.1f, 0.16f, 0.36f, 0.05f), GreyDark),
        new(Box(-0.3f, -0.1f, 0.2f, 0.5f, 0.19f), Grey),
        new(Box(0.3f, -0.1f, 0.2f, 0.5f, 0.19f), Grey),
        new(Box(-0.3f, -0.42f, 0.2f, 0.1f, 0.08f), Red),
        new(Box(0.3f, -0.42f, 0.2f, 0.1f, 0.08f), Red),
        new(Box(-0.3f, 0.42f, 0.13f, 0.06f, 0.03f), GreyDark),
        new(Box(0.3f, 0.42f, 0.13f, 0.06f, 0.03f), GreyDark),
        new(Segment(-0.38f, -0.24f, -0.38f, 0.14f, 0.035f), new Color4(1, 1, 1, 0.6f)),
        new(Segment(0.22f, -0.24f, 0.22f, 0.14f, 0.035f), new Color4(1, 1, 1, 0.6f)),
    };

    static Texture Paint(string name, List<Layer> layers)
    {
        var px = new byte[Size * Size * 4];
        // Width of the soft edge. A pixel is 2 / 160 = 0.0125 wide here, so 2.4 / 160 = 0.015 is
        // 1.2 pixels.
        float aa = 2.4f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            float union = float.MaxValue;
            foreach (var l in layers) union = MathF.Min(union, l.Shape(p));
            // a dark rim around the whole picture, then the layers over it
            var rgb = new Vector3(0.08f, 0.06f, 0.16f);
            // Taking 0.06 off the distance grows the joined outline by 0.06 / 0.0125 = 4.8 pixels,
            // at 60 percent opacity.
            float alpha = Coverage(union - 0.06f, aa) * 0.6f;
            foreach (var l in layers)
            {
                float a = Coverage(l.Shape(p), aa) * l.Color.A;
                if (a <= 0f) continue;
                // Lays the layer over what is there, with colour not multiplied by alpha: a layer
                // of 0.55 over a rim of 0.6 gives 0.55 + 0.6 * 0.45 = 0.82. The colour is divided
                // by that sum to stay at full strength.
                float outA = a + alpha * (1 - a);
                rgb = (new Vector3(l.Color.R, l.Color.G, l.Color.B) * a + rgb * alpha * (1 - a)) / MathF.Max(outA, 1e-5f);
                alpha = outA;
            }
            int i = (y * Size + x) * 4;
            px[i] = (byte)(Math.Clamp(rgb.X, 0, 1) * 255);
            px[i + 1] = (byte)(Math.Clamp(rgb.Y, 0, 1) * 255);
            px[i + 2] = (byte)(Math.Clamp(rgb.Z, 0, 1) * 255);
            px[i + 3] = (byte)(Math.Clamp(alpha, 0, 1) * 255);
        }
        return new Texture(name, Size, Size, px);
    }

    /// <summary>
    /// Turns a distance into opacity: 0.5 on the edge, 1 from aa / 2 inside, 0 from aa / 2 outside.
    /// </summary>
    static float Coverage(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);
}
