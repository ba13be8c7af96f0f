/*
 * Checks how GameSettings takes values from config.json and the command line, and how the advert
 * dates computed from them behave at the ends of the calendar. Every case works in its own
 * temporary folder and collects all logged lines in warnings, so a test can demand an exact number
 * of reports as well as the resulting value. The rule under test is that a bad value costs only
 * its own setting: the default stays and one warning names it. The last test carries extreme dates
 * through a booted game to its game over.
 */
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The program's settings: config.json read setting by setting, the command-line overrides, and dates that cannot overflow.</summary>
public class SettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "dashling-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled through Log.Sink, so it takes in any logged line, not warnings alone;
    /// Assert.Empty(warnings) thus means that nothing at all was logged.
    /// </summary>
    readonly List<string> warnings = new();

    public SettingsTests()
    {
        Directory.CreateDirectory(folder);
        Log.Sink = line => warnings.Add(line);
    }

    public void Dispose() => Directory.Delete(folder, true);

    GameSettings LoadFile(string text)
    {
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), text);
        return GameSettings.Load(folder);
    }

    /// <summary>
    /// Looks a setting up by its C# property name, which starts with a capital, unlike the name in
    /// the file. The value comes back boxed and is compared along with its type, so the tables
    /// write 6.0 for a double and 7 for an int.
    /// </summary>
    static object? Value(GameSettings s, string property) => typeof(GameSettings).GetProperty(property)!.GetValue(s);

    /// <summary>
    /// The accepted rows fix how lenient the reader is: a number in quotes, a comment, a trailing
    /// comma and a capitalised name all pass. In the refused rows the expected value is the
    /// default, such as 7 days. 99999999999 is a whole number but does not fit an int, and
    /// "31/12/2021" fails because the month comes first.
    /// </summary>
    public static TheoryData<string, string, object, string?> FileCases => new()
    {
        // file text; a setting and the value it ends with; the name a warning must give (null: no warning)
        { """{ "adVideoDelayDays": 3 }""", "AdVideoDelayDays", 3, null },
        { """{ "adVideoDelayDays": "3" }""", "AdVideoDelayDays", 3, null },
        { """{ "adVideoDelayDays": 2147483647 }""", "AdVideoDelayDays", int.MaxValue, null },
        { """{ "adStartDate": "12/31/9999 23:59:59" }""", "AdStartDate", "12/31/9999 23:59:59", null },
        { """{ "adsEnabled": false, /* off */ }""", "AdsEnabled", false, null },
        { """{ "AdLengthSeconds": 2.5 }""", "AdLengthSeconds", 2.5, null },
        { """{ "serverBaseAddress": "http://127.0.0.1:5080" }""", "ServerBaseAddress", "http://127.0.0.1:5080", null },
        // wrong type
        { """{ "adPrimaryDelayDays": "soon" }""", "AdPrimaryDelayDays", 7, "adPrimaryDelayDays" },
        { """{ "adPrimaryDelayDays": 7.5 }""", "AdPrimaryDelayDays", 7, "adPrimaryDelayDays" },
        { """{ "adPrimaryDelayDays": 99999999999 }""", "AdPrimaryDelayDays", 7, "adPrimaryDelayDays" },
        { """{ "adsEnabled": 1 }""", "AdsEnabled", true, "adsEnabled" },
        { """{ "adStartDate": 20210516 }""", "AdStartDate", "05/16/2021 10:00:00", "adStartDate" },
        { """{ "adLengthSeconds": [6] }""", "AdLengthSeconds", 6.0, "adLengthSeconds" },
        // out of range or not of its kind
        { """{ "adPrimaryDelayDays": -1 }""", "AdPrimaryDelayDays", 7, "adPrimaryDelayDays" },
        { """{ "adLengthSeconds": 1000 }""", "AdLengthSeconds", 6.0, "adLengthSeconds" },
        { """{ "adStartDate": "31/12/2021 10:00:00" }""", "AdStartDate", "05/16/2021 10:00:00", "adStartDate" },
        { """{ "adLoadingScreenDate": "soon" }""", "AdLoadingScreenDate", "4/15/2022 7:00:00 PM", "adLoadingScreenDate" },
        { """{ "serverBaseAddress": "ftp://scores.example.org" }""", "ServerBaseAddress", "", "serverBaseAddress" },
        { """{ "promotionAddress": "promo.json" }""", "PromotionAddress", "", "promotionAddress" },
        { """{ "adNoFill": "banner,popup" }""", "AdNoFill", "", "adNoFill" },
        // a name the game does not know
        { """{ "adStartDat": "1/1/2020" }""", "AdStartDate", "05/16/2021 10:00:00", "adStartDat" },
    };

    [Theory]
    [MemberData(nameof(FileCases))]
    public void Each_setting_of_the_file_is_checked_on_its_own(string text, string property, object expected, string? warned)
    {
        var s = LoadFile(text);
        Assert.Equal(expected, Value(s, property));
        if (warned == null) Assert.Empty(warnings);
        else
        {
            // One faulty setting gives exactly one line, and that line uses the name as spelled in
            // the file.
            var line = Assert.Single(warnings);
            Assert.StartsWith("[warn] config.json: ", line);
            Assert.Contains(warned, line);
        }
    }

    [Fact]
    public void Bad_and_unknown_settings_are_each_reported_once_and_the_good_ones_around_them_count()
    {
        // adPrimaryDelayDays appears twice, with "never" and with -5, yet only one warning about
        // it is expected, the one quoting "never". Together with the misspelt adsEnabeld that
        // makes two warnings, and the good settings before, between and after them still count.
        var s = LoadFile("""
            {
              "serverBaseAddress": "http://scores.example.org",
              "adPrimaryDelayDays": "never",
              "adsEnabeld": false,
              "adVideoDelayDays": 30,
              "adPrimaryDelayDays": -5,
              "adCloseAfterSeconds": 2
            }
            """);
        Assert.Equal("http://scores.example.org", s.ServerBaseAddress);
        Assert.Equal(7, s.AdPrimaryDelayDays);
        Assert.True(s.AdsEnabled);
        Assert.Equal(30, s.AdVideoDelayDays);
        Assert.Equal(2.0, s.AdCloseAfterSeconds);
        Assert.Equal(2, warnings.Count);
        Assert.Single(warnings, w => w.Contains("adPrimaryDelayDays") && w.Contains("\"never\"") && w.Contains("kept 7"));
        Assert.Single(warnings, w => w.Contains("unknown setting 'adsEnabeld'"));
    }

    [Theory]
    [InlineData("{ \"adsEnabled\": fals }")]
    [InlineData("[ \"adsEnabled\", false ]")]
    [InlineData("")]
    public void A_file_that_is_not_a_set_of_settings_is_reported_and_the_defaults_apply(string text)
    {
        // Broken JSON, an array and an empty file each give a single warning for the whole file,
        // not one per setting.
        var s = LoadFile(text);
        Assert.True(s.AdsEnabled);
        Assert.Equal(new GameSettings().AdStartDate, s.AdStartDate);
        Assert.Single(warnings);
        // the player's file is left as it was
        Assert.Equal(text, File.ReadAllText(Path.Combine(folder, GameSettings.FileName)));
    }

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_without_a_word()
    {
        // The first Load finds no file and writes one; the second reads that file back. Neither
        // may log anything, so the written defaults must pass the reader's own checks.
        var written = GameSettings.Load(folder);
        Assert.True(File.Exists(Path.Combine(folder, GameSettings.FileName)));
        var read = GameSettings.Load(folder);
        // Describe gives names as the file spells them, so the first letter is raised to reach the
        // property: adsEnabled becomes AdsEnabled.
        foreach (var (name, def) in GameSettings.Describe())
            Assert.Equal(Value(written, char.ToUpperInvariant(name[0]) + name[1..]), Value(read, char.ToUpperInvariant(name[0]) + name[1..]));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("adPrimaryDelayDays", "-3", "AdPrimaryDelayDays", 7)]
    [InlineData("adLoadDelaySeconds", "1e9", "AdLoadDelaySeconds", 1.5)]
    [InlineData("adStartDate", "tomorrow", "AdStartDate", "05/16/2021 10:00:00")]
    [InlineData("serverBaseAddress", "javascript:alert(1)", "ServerBaseAddress", "")]
    public void A_command_line_value_out_of_its_range_is_refused_by_name(string name, string value, string property, object kept)
    {
        var s = new GameSettings();
        // For a refused value Apply returns an empty result and does not throw; the reason is
        // found in the warning. "1e9" is a readable number and fails on its range alone.
        Assert.Empty(s.Apply(new[] { KeyValuePair.Create(name, value) }));
        Assert.Equal(kept, Value(s, property));
        Assert.Contains(name, Assert.Single(warnings));
    }

    /// <summary>
    /// DateTime.AddDays throws once the result leaves the years 1 to 9999. AfterDays has to stop at
    /// DateTime.MaxValue or MinValue instead, as with int.MaxValue days, which is more than five
    /// million years.
    /// </summary>
    public static TheoryData<DateTime, double, DateTime> DateCases => new()
    {
        { new DateTime(2021, 5, 16, 10, 0, 0), 7, new DateTime(2021, 5, 23, 10, 0, 0) },
        { new DateTime(2021, 5, 16, 10, 0, 0), -7, new DateTime(2021, 5, 9, 10, 0, 0) },
        { new DateTime(2021, 5, 16, 10, 0, 0), int.MaxValue, DateTime.MaxValue },
        { new DateTime(2021, 5, 16, 10, 0, 0), int.MinValue, DateTime.MinValue },
        { new DateTime(9999, 12, 31, 23, 59, 59), 5, DateTime.MaxValue },
        { DateTime.MinValue, -1, DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(DateCases))]
    public void Days_after_a_date_stop_at_the_ends_of_the_calendar(DateTime from, double days, DateTime expected) =>
        Assert.Equal(expected, ADSController.AfterDays(from, days));

    /// <summary>
    /// The first row puts the start at the end of the calendar, which shuts both gates. The second
    /// delays only the primary adverts and the third only the video ones, so in those the other
    /// gate must be open.
    /// </summary>
    [Theory]
    [InlineData("12/31/9999 23:59:59", 7, 7)]
    [InlineData("05/16/2021 10:00:00", int.MaxValue, 7)]
    [InlineData("05/16/2021 10:00:00", 7, int.MaxValue)]
    public void Advert_dates_at_the_end_of_the_calendar_leave_the_gates_shut_and_the_game_playing(string start, int primaryDays, int videoDays)
    {
        var h = AdHarness.Boot(s =>
        {
            s.AdStartDate = start;
            s.AdPrimaryDelayDays = primaryDays;
            s.AdVideoDelayDays = videoDays;
            s.AdLoadingScreenDate = "12/31/9999 11:59:59 PM";
        });
        Assert.Equal(GameBoot.MainScene, h.World.Scenes.ActiveScene);
        var ads = AdHarness.Ads;
        // The primary gate depends on the start date and its own delay. With 05/16/2021 and 7 days
        // it opened on 05/23/2021; a delay of int.MaxValue days is held at the last date and stays
        // shut. The video gate below follows the same rule with its own delay.
        Assert.Equal(primaryDays == 7 && start.StartsWith("05/", StringComparison.Ordinal), ads.IsCanRequestAds);
        Assert.Equal(videoDays == 7 && start.StartsWith("05/", StringComparison.Ordinal), ads.IsCanRequestVideoAds);
        // a run, its game over and the pages after it
        h.StartRun();
        h.Wait(1f);
        // The run is ended by hand: the status is set first, then HandleGameOver is called to
        // bring up the pages that follow a run.
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Wait(3f);
        Assert.False(h.Find("ContainMainGame").ActiveSelf, "no page came after the run");
        // An exception kept inside the game would otherwise go unnoticed here, so the log is
        // searched for error lines too.
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
