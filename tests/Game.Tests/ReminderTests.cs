/*
 * Checks the reminder at three levels: what booting to the menu schedules, the date arithmetic of
 * CallNotifications, and the systemd user units that DesktopNotifications writes. The boot tests
 * read the calls recorded by the session's notification service, and the date tests work on a list
 * built by Days. The desktop tests pass in a temporary folder and a FakeSystemctl, so files and
 * commands can be inspected without a real systemd. DesktopNotifications finishes its work behind
 * Pending, so a test awaits that before it looks at files, log or calls.
 */
using Dashling.Engine;

namespace Dashling.Game.Tests;

/// <summary>The reminder: when it is set for, what it says, and how the desktop's timer is written and removed.</summary>
[Collection(SerialCollection.Name)]
public sealed class ReminderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random suffix gives each test its own
    /// folder. Only the path is made here.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "dashling-reminder-" + Guid.NewGuid().ToString("N"));
    readonly List<string> log = new();

    void CaptureLog() => Log.Sink = line => { lock (log) log.Add(line); };

    public void Dispose()
    {
        // Tests that never touch the disk have no folder to delete. The DirectoryNotFoundException
        // this raises is an IOException, so the catch covers it.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_main_scene_replaces_the_reminder_with_one_in_the_players_language()
    {
        // Wednesday 10:00; four days on is Sunday, at the time of the fourth entry (Wednesday's 19:00)
        var h = new GameHarness(language: SystemLanguage.French).BootToMenu();
        var service = h.Session.notifications;
        Assert.Equal(new[] { "cancel all", "schedule 1" }, service.Calls);
        var n = Assert.Single(service.Scheduled);
        Assert.Equal(new DateTime(2026, 12, 27, 19, 0, 0), n.At);
        Assert.Equal(TimeSpan.FromDays(7), n.Repeat);
        Assert.Equal(AllLanguages.gameName, n.Title);
        Assert.Equal("Tu peux être le meilleur ! Reviens vite montrer ce que tu vaux !", n.Message);
        Assert.Equal(Color4.FromBytes(255, 68, 68, 255), n.Background);
    }

    /// <summary>
    /// Columns: reminders on, test delay in seconds, expected service calls, expected seconds from
    /// the harness's clock to the reminder. The -1 marks a case in which nothing is scheduled.
    /// </summary>
    public static TheoryData<bool, int, string[], int> Switches => new()
    {
        // off: only the old one is cancelled
        { false, 0, new[] { "cancel all" }, -1 },
        // the test delay: a minute from the launch
        { true, 60, new[] { "cancel all", "schedule 1" }, 60 },
    };

    [Theory, MemberData(nameof(Switches))]
    public void The_settings_switch_the_reminder_off_or_bring_it_close(bool on, int testDelay, string[] calls, int seconds)
    {
        var h = new GameHarness();
        h.Session.settings.RemindersEnabled = on;
        h.Session.settings.ReminderTestDelaySeconds = testDelay;
        h.BootToMenu();
        var service = h.Session.notifications;
        Assert.Equal(calls, service.Calls);
        if (seconds > 0) Assert.Equal(h.Now.AddSeconds(seconds), service.Scheduled.Single().At);
    }

    /// <summary>Allowed weekdays as seven letters from Sunday: y allows.</summary>
    static CallNotifications Days(string allowed, string time = "19:00:00")
    {
        // Index 0 is Sunday, as in DayOfWeek. It keeps 10:00 whatever time is passed, so a result
        // shows whether the first entry or one of the others was read.
        var c = new CallNotifications();
        for (int i = 0; i < 7; i++) { c.dayOfWeek[i].alowRemind = allowed[i] == 'y'; c.dayOfWeek[i].time = i == 0 ? "10:00:00" : time; }
        return c;
    }

    /// <summary>
    /// Columns: case, allowed days, weekday (1 is Monday), hour, minimum days, expected days,
    /// expected seconds. In the second row, Monday 20:00 to Friday 19:00 is 4 * 86400 - 3600 =
    /// 342000. In the row with zero days the first entry's 10:00 is ten hours gone, so a day is
    /// added and 14 hours remain.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int, long> Delays => new()
    {
        // every day allowed, Monday 10:00, four days on: the fourth entry's 19:00
        { "all days", "yyyyyyy", 1, 10, 4, 4, 4 * 86400 + 9 * 3600 },
        // the configured time is earlier in the day than now: shorter by the difference
        { "later than the time", "yyyyyyy", 1, 20, 4, 4, 4 * 86400 - 3600 },
        // only the weekend: the days up to Saturday are skipped
        { "weekends only", "ynnnnny", 1, 10, 1, 6, 6 * 86400 + 9 * 3600 },
        // no day between and the time gone: the same time tomorrow rather than a reminder in the past
        { "no days and the time gone", "yyyyyyy", 1, 20, 0, 0, 86400 - 10 * 3600 },
        // a minimum far beyond a week: the weekday comes round, the entry is clamped to the list
        { "a month on", "yyyyyyy", 1, 10, 30, 30, 30 * 86400 + 9 * 3600 },
        // no day allowed at all
        { "no day allowed", "nnnnnnn", 1, 10, 4, 7, 7 * 86400 + 9 * 3600 },
    };

    [Theory, MemberData(nameof(Delays))]
    public void The_delay_falls_on_an_allowed_day_at_its_time(string what, string allowed, int weekday, int hour, int minDate, int days, long delay)
    {
        var c = Days(allowed);
        c.minDate = minDate;
        // 2026-12-21 is a Monday
        var now = new DateTime(2026, 12, 20 + weekday, hour, 0, 0);
        // CountToDate takes the weekday plus the minimum without wrapping at seven, 1 + 30 = 31 in
        // the month row, and returns the further days to wait. With only the weekend allowed it
        // gets 2 and must return 5, which makes 6.
        int got = c.CountToDate((int)now.DayOfWeek + minDate) + minDate;
        Assert.True(days == got, $"{what}: {got} days");
        Assert.True(delay == c.DelaySeconds(got, now), $"{what}: {c.DelaySeconds(got, now)} s");
    }

    /// <summary>
    /// Text that is no time, or an hour past 23, falls back to 19:00, which is 68400 seconds. A
    /// missing seconds part and a single-digit hour are accepted.
    /// </summary>
    [Theory]
    [InlineData("07:30:00", 7 * 3600 + 1800)]
    [InlineData("7:30", 7 * 3600 + 1800)]
    [InlineData("23:59:59", 86399)]
    [InlineData("half past seven", 19 * 3600)]
    [InlineData("25:00:00", 19 * 3600)]
    public void Configured_times_are_read_the_same_in_every_locale(string time, int secondsOfDay)
    {
        var c = Days("yyyyyyy", time);
        // Counting from midnight makes the result equal the second of the day. Argument 1 must
        // reach an entry holding the tested time, since the first keeps 10:00.
        Assert.Equal(secondsOfDay, c.SecondOnDate(1, new DateTime(2026, 12, 21, 0, 0, 0)));
    }

    // ---- the desktop: a systemd user timer ----------------------------------------------------

    sealed class FakeSystemctl
    {
        public bool Running = true;
        public readonly List<string> Calls = new();
        public (int, string) Run(IReadOnlyList<string> args)
        {
            Calls.Add(string.Join(' ', args));
            return Running ? (0, "") : (1, "Failed to connect to bus: No medium found");
        }
    }

    string Units => Path.Combine(dir, "units");
    string Data => Path.Combine(dir, "data");
    /// <summary>
    /// The space in both paths makes the expected ExecStart line depend on quoting.
    /// </summary>
    static readonly string[] Program = { "/opt/dash ling/dotnet", "/opt/dash ling/Dashling.dll" };

    (DesktopNotifications, FakeSystemctl) Desktop()
    {
        var fake = new FakeSystemctl();
        return (new DesktopNotifications(Data, Program, Units, fake.Run), fake);
    }

    static ScheduledNotification Reminder(DateTime at, TimeSpan? repeat = null) =>
        new(1, at, "Dashling", "Come back!", Color4.White, true, true, true, "", repeat);

    [Fact]
    public async Task A_reminder_becomes_a_timer_that_runs_the_game_to_show_it_and_the_next_launch_replaces_it()
    {
        var (desktop, fake) = Desktop();
        desktop.CancelAll();
        desktop.Schedule(Reminder(new DateTime(2026, 12, 27, 19, 0, 0), TimeSpan.FromDays(7)));
        await desktop.Pending;
        var timer = File.ReadAllText(desktop.TimerPath);
        Assert.StartsWith(DesktopNotifications.Marker + "\n", timer);
        Assert.Contains("\nOnCalendar=2026-12-27 19:00:00\n", timer);
        Assert.Contains("\nPersistent=true\n", timer);
        Assert.Contains("\nExecStart=\"/opt/dash ling/dotnet\" \"/opt/dash ling/Dashling.dll\" \"--deliver-reminder\" \"--data-dir\" \"" + Data + "\"\n",
            File.ReadAllText(desktop.ServicePath));
        var waiting = PendingReminder.Read(Data)!;
        // OnCalendar names one date only, so the weekly repeat is kept in the waiting reminder's
        // file, as 604800 seconds.
        Assert.Equal(("Dashling", "Come back!", 7L * 86400), (waiting.Title, waiting.Message, waiting.RepeatSeconds));
        // The first command finds out whether a user systemd answers. The reload has to precede
        // enable and restart, so that systemd knows the unit files just written. No disable
        // appears, as the first CancelAll found nothing to remove.
        Assert.Equal(new[] { "show-environment", "daemon-reload", "enable dashling-reminder.timer", "restart dashling-reminder.timer" }, fake.Calls);

        // the next launch: ours is stopped and removed, a new one set
        var (next, fake2) = Desktop();
        // This instance has no memory of the first one; it can know the old timer only from the
        // files in the shared folders.
        next.CancelAll();
        next.Schedule(Reminder(new DateTime(2026, 12, 30, 19, 0, 0)));
        await next.Pending;
        // Index 0 is the show-environment probe again, so the old timer is disabled before the new
        // one is enabled.
        Assert.Equal("disable --now dashling-reminder.timer", fake2.Calls[1]);
        Assert.Contains("\nOnCalendar=2026-12-30 19:00:00\n", File.ReadAllText(next.TimerPath));
    }

    [Fact]
    public async Task Without_user_systemd_one_line_is_logged_and_nothing_is_left_behind()
    {
        CaptureLog();
        var (desktop, fake) = Desktop();
        fake.Running = false;
        desktop.CancelAll();
        desktop.Schedule(Reminder(new DateTime(2026, 12, 27, 19, 0, 0)));
        desktop.Schedule(Reminder(new DateTime(2026, 12, 28, 19, 0, 0)));
        await desktop.Pending;
        // One line for a cancel and two schedules: the failure is reported once, not per request.
        Assert.Single(log, l => l.Contains("no user systemd"));
        Assert.False(Directory.Exists(Units));
        Assert.Null(PendingReminder.Read(Data));
    }

    [Fact]
    public async Task Cancelling_removes_only_what_the_game_made()
    {
        Directory.CreateDirectory(Units);
        var other = Path.Combine(Units, "backup.timer");
        File.WriteAllText(other, "[Timer]\nOnCalendar=daily\n");
        var (desktop, fake) = Desktop();
        desktop.Schedule(Reminder(new DateTime(2026, 12, 27, 19, 0, 0)));
        desktop.CancelAll();
        await desktop.Pending;
        Assert.False(File.Exists(desktop.TimerPath));
        Assert.False(File.Exists(desktop.ServicePath));
        Assert.True(File.Exists(other));
        Assert.Null(PendingReminder.Read(Data));

        // a unit of the same name that someone else wrote is neither replaced nor removed
        File.WriteAllText(desktop.TimerPath, "[Timer]\nOnCalendar=weekly\n");
        desktop.Schedule(Reminder(new DateTime(2026, 12, 27, 19, 0, 0)));
        desktop.CancelAll();
        await desktop.Pending;
        Assert.Equal("[Timer]\nOnCalendar=weekly\n", File.ReadAllText(desktop.TimerPath));
        Assert.DoesNotContain(fake.Calls, c => c.StartsWith("disable", StringComparison.Ordinal) && fake.Calls.IndexOf(c) > 4);
    }

    /// <summary>
    /// Null means that no command line can be made: for a line break, a program without an absolute
    /// path, or an empty program. Systemd expands % and $ in ExecStart, and the doubled form yields
    /// the plain character.
    /// </summary>
    public static TheoryData<string[], string, string?> Commands => new()
    {
        { new[] { "/usr/bin/dashling" }, "/home/a/data", "\"/usr/bin/dashling\" \"--deliver-reminder\" \"--data-dir\" \"/home/a/data\"" },
        // systemd's specifiers and variables are doubled, quotes and backslashes escaped
        { new[] { "/opt/100%/dash" }, "/d/$HOME/\"q\"\\x", "\"/opt/100%%/dash\" \"--deliver-reminder\" \"--data-dir\" \"/d/$$HOME/\\\"q\\\"\\\\x\"" },
        // a line break would start a new setting of the unit
        { new[] { "/usr/bin/dashling" }, "/d\nExecStartPost=/bin/rm", null },
        { new[] { "dashling" }, "/d", null },
        { Array.Empty<string>(), "/d", null },
    };

    [Theory, MemberData(nameof(Commands))]
    public void The_service_command_line_is_quoted_for_systemd(string[] program, string data, string? line) =>
        Assert.Equal(line, DesktopNotifications.ExecLine(program, data));

    /// <summary>
    /// Only the first text passes: the others have a date in another format, a negative repeat, a
    /// number as title, nested arrays in place of an object, or no JSON. Read answers these with
    /// null and does not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"id\": 1, \"title\": \"T\", \"message\": \"M\", \"at\": \"2026-12-27T19:00:00\", \"repeatSeconds\": 604800}", true)]
    [InlineData("{\"id\": 1, \"title\": \"T\", \"message\": \"M\", \"at\": \"27/12/2026\", \"repeatSeconds\": 0}", false)]
    [InlineData("{\"id\": 1, \"title\": \"T\", \"message\": \"M\", \"at\": \"2026-12-27T19:00:00\", \"repeatSeconds\": -5}", false)]
    [InlineData("{\"id\": 1, \"title\": 7, \"message\": \"M\", \"at\": \"2026-12-27T19:00:00\", \"repeatSeconds\": 0}", false)]
    [InlineData("[[[[[[1]]]]]]", false)]
    [InlineData("not json", false)]
    public void A_waiting_reminder_is_checked_before_it_is_shown(string json, bool good)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, PendingReminder.FileName), json);
        Assert.Equal(good, PendingReminder.Read(Data) != null);
    }
}
