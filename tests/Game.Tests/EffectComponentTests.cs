/*
 * Tries small components by attaching each to a fresh object under the menu's dialogs, stepping
 * the game with GameHarness and reading what the component wrote. Menu supplies both the harness
 * and the object. The components do their work as frames run, so a changed text, screen size or
 * gradient is followed by h.Frames or h.Wait before it is checked. The yaw, the rate text and the
 * trimming of the debug text are also called directly as static methods, with no game booted.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Tests;

/// <summary>The small dressing components: screen-fitted yaw, self-sizing labels, self-hiding objects, gradients, frame-rate displays.</summary>
[Collection(SerialCollection.Name)]
public class EffectComponentTests
{
    /// <summary>A game on the menu and a fresh object of its overlay.</summary>
    static (GameHarness, SceneObject) Menu(string name)
    {
        var h = new GameHarness().BootToMenu();
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.SetParent(h.Find("Dialogs"), false);
        return (h, o);
    }

    /// <summary>
    /// From 1280 by 1024 to 3000 by 1000 the yaw stays at -110, so a wider screen turns the object
    /// no further. A height of 0 gives the -135 of the 480 by 800 screen instead of failing on the
    /// division. The last row shows the share of numChange: at 480 by 800 a 0 gives -120 and a 15
    /// gives -135.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 15f, -135f)]
    [InlineData(800, 480, 15f, -110f)]
    [InlineData(1280, 1024, 15f, -110f)]
    [InlineData(3000, 1000, 15f, -110f)]
    [InlineData(800, 0, 15f, -135f)]
    [InlineData(480, 800, 0f, -120f)]
    public void The_yaw_fits_the_screen_shape(int width, int height, float numChange, float yaw) =>
        Assert.Equal(yaw, RotateParticleSpeed.Yaw(width, height, numChange), 3);

    [Fact]
    public void The_yaw_is_set_on_the_object_every_frame()
    {
        var (h, o) = Menu("Particles");
        o.AddComponent<RotateParticleSpeed>();
        h.Frames(1);
        // The angle reads back between 0 and 360, so -135 shows as 225 and, after the screen has
        // turned wide, -110 shows as 250.
        Assert.Equal(225f, o.EulerAngles.Y, 2);
        h.World.Input.ScreenWidth = 1280;
        h.World.Input.ScreenHeight = 720;
        h.Frames(1);
        Assert.Equal(250f, o.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_labels_background_grows_with_its_text()
    {
        var (h, o) = Menu("Badge");
        var bg = o.AddComponent<UiImage>();
        bg.SizeDelta = new Vector2(140, 40);
        var labelObject = new SceneObject("Text") { Layer = Layers.UI };
        labelObject.SetParent(o, false);
        var label = labelObject.AddComponent<UiLabel>();
        label.SizeDelta = new Vector2(120, 30);
        var scale = labelObject.AddComponent<AutoScaleUILabel>();
        scale.background = bg;
        h.Frames(1);
        // The margin is taken from the starting sizes: 140 of the background less 120 of the
        // label.
        Assert.Equal(20f, scale.deltaWidth);
        // an empty text: the start width
        Assert.Equal(new Vector2(100, 40), bg.SizeDelta);
        // The label stays the margin narrower than its background, 100 less 20, and its height
        // goes from 30 to the background's 40.
        Assert.Equal(new Vector2(80, 40), label.SizeDelta);
        label.Text = "abcd";
        h.Frames(1);
        // Each character adds 7 to the 100 of an empty text: four give 128, and the seven digits
        // below give 149, with the label at 149 less 20.
        Assert.Equal(128f, bg.SizeDelta.X);
        // a number set without a string counts its digits too
        label.SetNumber(1234567);
        h.Frames(1);
        Assert.Equal(149f, bg.SizeDelta.X);
        Assert.Equal(129f, label.SizeDelta.X);
    }

    [Fact]
    public void Objects_switch_themselves_off_when_their_picture_arrives_or_when_told()
    {
        var (h, o) = Menu("Waiting");
        var picture = o.AddComponent<UiImage>();
        var wait = o.AddComponent<AutoDisableMe>();
        wait.imageCheck = picture;
        h.Wait(0.2f);
        Assert.True(o.ActiveSelf);
        picture.Texture = Dashling.Game.Content.Icons.Coin;
        h.Wait(0.05f);
        Assert.False(o.ActiveSelf);

        var (h2, other) = Menu("Told");
        other.AddComponent<DisableMe>().DisableObjects();
        // DisableObjects works at once, before any frame has run; the frame after it only has to
        // pass without an exception.
        Assert.False(other.ActiveSelf);
        h2.Frames(1);
    }

    [Fact]
    public void A_gradient_drives_its_graphic_and_lets_go_when_switched_off()
    {
        var (h, o) = Menu("Bar");
        var img = o.AddComponent<UiImage>();
        var g = o.AddComponent<Gradient>();
        g.GradientType = Gradient.Type.Horizontal;
        g.Offset = 0.25f;
        g.StartColor = new Color32(255, 0, 0, 255);
        h.Frames(1);
        Assert.True(img.UseGradient);
        Assert.Equal(GradientDirection.Horizontal, img.GradientDirection);
        Assert.Equal(0.25f, img.GradientOffset);
        Assert.Equal(Color4.FromBytes(255, 0, 0, 255), img.GradientStart);
        // No end colour was set, so opaque black is the component's own default.
        Assert.Equal(Color4.FromBytes(0, 0, 0, 255), img.GradientEnd);
        // the offset widens the end colour's side: the right edge is three quarters along, a quarter from the left is still the end
        Assert.Equal(Color4.Lerp(img.GradientEnd, img.GradientStart, 0.75f), img.GradientAt(10f, 0f, 10f));
        // Both points fit the position along the width less the offset: 10/10 - 0.25 is 0.75 of
        // the start colour, and 2.5/10 - 0.25 is 0, which leaves the end colour.
        Assert.Equal(img.GradientEnd, img.GradientAt(2.5f, 0f, 10f));
        // a graphic of no extent is one flat colour
        Assert.Equal(img.GradientAt(3f, 3f, 3f), img.GradientAt(-50f, 3f, 3f));
        g.Enabled = false;
        h.Frames(1);
        Assert.False(img.UseGradient);
    }

    /// <summary>
    /// 59.94 is cut to 59.9, and a rate that is negative or not finite prints as 0.0 rather than as
    /// a word or a minus sign.
    /// </summary>
    [Theory]
    [InlineData(59.94f, "59.9")]
    [InlineData(144f, "144.0")]
    [InlineData(0f, "0.0")]
    [InlineData(float.NaN, "0.0")]
    [InlineData(float.PositiveInfinity, "0.0")]
    [InlineData(-3f, "0.0")]
    public void Rates_print_with_a_point_and_one_decimal(float rate, string text) =>
        Assert.Equal(text, Fps.RateText(rate));

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void The_frame_rate_display_shows_the_rate_the_game_runs_at(float fps)
    {
        var (h, o) = Menu("Rate");
        var label = o.AddComponent<UiLabel>();
        var counter = o.AddComponent<Fps>();
        counter.fps = label;
        h.AtFrameRate(fps).Wait(1.2f);
        // The text has a point whatever the machine's culture, so it is parsed with the invariant
        // one; a precision of 0 compares whole numbers, so 59.9 would still pass for 60.
        Assert.Equal(fps, float.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture), 0);
        Assert.Equal(Color4.White, label.Color);
    }

    static string Lines(int n) => string.Join("\n", Enumerable.Range(1, n).Select(i => "line " + i));

    [Theory]
    [InlineData(31, 2)]
    [InlineData(45, 16)]
    [InlineData(30, 1)]
    [InlineData(1, 1)]
    public void The_debug_label_keeps_its_last_thirty_lines(int lines, int first)
    {
        var text = Lines(lines);
        var kept = DebugController.Trimmed(text);
        // The first line kept is the count less 29: 31 lines begin at 2 and 45 at 16, while 30 or
        // fewer lose nothing.
        Assert.Equal(string.Join("\n", Enumerable.Range(first, lines - first + 1).Select(i => "line " + i)), kept);
        // Up to the limit the same string instance comes back, so a short text costs no copy.
        if (lines <= DebugController.MaxLines) Assert.Same(text, kept);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_label_stays_bounded_whether_it_shows_the_rate_or_not(bool checkFps)
    {
        var (h, o) = Menu("Debug");
        var label = o.AddComponent<UiLabel>();
        label.Text = Lines(40);
        var debug = o.AddComponent<DebugController>();
        debug.textDebug = label;
        debug.checkFPS = checkFps;
        h.Wait(3.5f);
        var lines = label.Text.Split('\n');
        Assert.Equal(DebugController.MaxLines, lines.Length);
        // The oldest lines go from the top, so the rate, when shown, ends up last; without it the
        // last line of the 40 is still there.
        if (checkFps) Assert.Equal("FPS:60.0", lines[^1]);
        else Assert.Equal("line 40", lines[^1]);
    }
}
