/*
 * Tests how the stored window settings survive a relaunch. A relaunch is played by booting a
 * second GameHarness on the first one's store, after which the values are read from the static
 * fields of Modules. The other tests cover noting a new window place and stepping through the
 * frame caps.
 */
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>The window's stored settings read back at launch: good values kept, anything else the default.</summary>
public class WindowSettingsTests
{
    /// <summary>
    /// The columns are the four stored texts, then the four expected values. A text must match
    /// exactly: "1 " and "01" count as bad and give 0. A bad cap gives 60, and a bad place gives
    /// four zeros, while a negative x and the size 360 by 480 are still good.
    /// </summary>
    public static TheoryData<string, string, string, string, int, int, int, (int, int, int, int)> Cases => new()
    {
        { "1", "1", "144", "-40,30,800,900", 1, 1, 144, (-40, 30, 800, 900) },
        { "0", "0", "0", "0,0,360,480", 0, 0, 0, (0, 0, 360, 480) },
        { "2", "yes", "75", "10,20,100,100", 0, 0, 60, (0, 0, 0, 0) },           // a window smaller than the smallest
        { "", "", "-60", "99999999,0,800,600", 0, 0, 60, (0, 0, 0, 0) },        // off any desktop
        { "1 ", "01", "120x", "1,2,3", 0, 0, 60, (0, 0, 0, 0) },
        { "0", "1", "120", "5,6,20000,900", 0, 1, 120, (0, 0, 0, 0) },          // larger than any screen
        { "0", "0", "60", "5,6,800,9OO", 0, 0, 60, (0, 0, 0, 0) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_launch_reads_good_values_and_takes_the_default_for_any_other(string full, string vsync, string cap, string place,
        int wantFull, int wantVSync, int wantCap, (int, int, int, int) wantPlace)
    {
        var h = new GameHarness().BootToMenu();
        SaveLoadData.SaveData("SaveFullScreen", full, true);
        SaveLoadData.SaveData("SaveVSync", vsync, true);
        SaveLoadData.SaveData("SaveFrameCap", cap, true);
        SaveLoadData.SaveData("SaveWindowPlace", place, true);
        // Only the store is handed on, so the values seen afterwards were read from the saved
        // texts.
        new GameHarness(h.Store).BootToMenu();
        Assert.Equal((wantFull, wantVSync, wantCap), (Modules.fullScreen, Modules.vSync, Modules.frameRateCap));
        Assert.Equal(wantPlace, (Modules.windowX, Modules.windowY, Modules.windowWidth, Modules.windowHeight));
    }

    [Fact]
    public void A_noted_window_place_is_stored_with_the_settings_and_a_bad_one_changes_nothing()
    {
        var h = new GameHarness().BootToMenu();
        Assert.False(WindowSettings.HasPlace);
        Assert.True(WindowSettings.NotePlace(120, 80, 640, 960));
        // The answer tells whether anything changed: the same place again gives false, and so does
        // a width of 200, which is refused and leaves the 640 by 960 noted before.
        Assert.False(WindowSettings.NotePlace(120, 80, 640, 960));
        Assert.False(WindowSettings.NotePlace(120, 80, 200, 960));
        Modules.SaveSettingValue();
        new GameHarness(h.Store).BootToMenu();
        Assert.Equal((120, 80, 640, 960), (Modules.windowX, Modules.windowY, Modules.windowWidth, Modules.windowHeight));
    }

    [Fact]
    public void The_frame_cap_steps_through_the_offered_caps_and_an_unknown_one_starts_again()
    {
        int cap = 60;
        var seen = new List<int>();
        // Each result is fed back in, so five steps from 60 go once round the circle, through 0,
        // and on to 120 again.
        for (int i = 0; i < 5; i++) seen.Add(cap = WindowSettings.NextFrameCap(cap));
        Assert.Equal(new[] { 120, 144, 0, 60, 120 }, seen);
        Assert.Equal(60, WindowSettings.NextFrameCap(75));
    }
}
