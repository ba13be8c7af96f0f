using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>A weekday of the reminder: whether a reminder may fall on it and at what time of day.</summary>
public sealed class DayOfWeek
{
    public string dayName = "";
    public bool alowRemind = true;
    /// <summary>The time of day, "HH:mm:ss" (read with the invariant culture).</summary>
    public string time = "19:00:00";

    public DayOfWeek() { }
    public DayOfWeek(string name, bool allow, string time) { dayName = name; alowRemind = allow; this.time = time; }
}

/// <summary>
/// At the start of the main scene: replaces any pending reminder with one that invites the player back at least
/// <see cref="minDate"/> days later, on the next allowed weekday at its time. Off when the settings say so.
/// </summary>
public sealed class CallNotifications : Component
{
    public const int ReminderId = 1;
    public static readonly Color4 Background = Color4.FromBytes(255, 68, 68, 255);

    /// <summary>Sunday first, as the calendar numbers the days.</summary>
    public List<DayOfWeek> dayOfWeek = new()
    {
        new("Sunday", true, "10:00:00"), new("Monday", true, "19:00:00"), new("Tuesday", true, "19:00:00"),
        new("Wednesday", true, "19:00:00"), new("Thursday", true, "19:00:00"), new("Friday", true, "19:00:00"),
        new("Saturday", true, "10:00:00"),
    };
    public int minDate = 4;
    /// <summary>Seconds until the reminder (computed at start).</summary>
    public int timeDelay = 10;
    public bool loopRemind = true;

    protected override void OnStart()
    {
        var settings = GameSettings.Current;
        LocalNotification.CancelAllNotifications();
        if (!settings.RemindersEnabled) return;
        var now = Modules.now();
        int days;
        if (settings.ReminderTestDelaySeconds > 0)
        {
            days = 0;
            timeDelay = settings.ReminderTestDelaySeconds;
        }
        else
        {
            int d = (int)now.DayOfWeek + minDate;
            days = CountToDate(d) + minDate;
            timeDelay = DelaySeconds(days, now);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"=====\nRimind after: {days} days count down: {timeDelay} secs\n======"));
        string title = AllLanguages.Text(AllLanguages.notifiTitle), message = AllLanguages.Text(AllLanguages.notifiContent);
        if (loopRemind)
            LocalNotification.SendRepeatingNotification(ReminderId, timeDelay, settings.ReminderRepeatDays * 86400L, title, message, Background, true, true, true);
        else
            LocalNotification.SendNotification(ReminderId, timeDelay, title, message, Background, false, false, false);
    }

    /// <summary>Seconds from <paramref name="now"/> to the time of entry <paramref name="days"/> − 1, <paramref name="days"/> days on; never 0 or less.</summary>
    public int DelaySeconds(int days, DateTime now)
    {
        long delay = SecondOnDate(days - 1, now) + days * 86400L;
        // a time already gone today with no day between: the same time tomorrow
        while (delay <= 0) delay += 86400;
        return (int)Math.Min(delay, int.MaxValue);
    }

    /// <summary>The configured time of entry <paramref name="index"/> (clamped to the list) minus the time of day of <paramref name="now"/>, in seconds.</summary>
    public int SecondOnDate(int index, DateTime now)
    {
        var at = TimeOf(Entry(index));
        var t = now.TimeOfDay;
        return (at.Hours - t.Hours) * 3600 + (at.Minutes - t.Minutes) * 60 + (at.Seconds - t.Seconds);
    }

    DayOfWeek? Entry(int index) => dayOfWeek.Count == 0 ? null : dayOfWeek[Math.Clamp(index, 0, dayOfWeek.Count - 1)];

    static readonly TimeSpan DefaultTime = new(19, 0, 0);

    static TimeSpan TimeOf(DayOfWeek? day)
    {
        if (day == null) return DefaultTime;
        if (TimeSpan.TryParseExact(day.time.Trim(), ["hh\\:mm\\:ss", "hh\\:mm", "h\\:mm\\:ss", "h\\:mm"], CultureInfo.InvariantCulture, out var t) &&
            t >= TimeSpan.Zero && t < TimeSpan.FromDays(1))
            return t;
        if (DateTime.TryParse(day.time, CultureInfo.InvariantCulture, DateTimeStyles.NoCurrentDateDefault, out var dt)) return dt.TimeOfDay;
        Log.Warn($"reminder: '{day.time}' of {day.dayName} is not a time of day; using 19:00:00");
        return DefaultTime;
    }

    /// <summary>The days to skip from weekday index <paramref name="d"/> − 1 to the next weekday that allows a reminder.</summary>
    public int CountToDate(int d)
    {
        int n = dayOfWeek.Count;
        if (n == 0) return 0;
        // any weekday number comes back into 1..7
        d = ((d - 1) % 7 + 7) % 7 + 1;
        int k = -1;
        for (int i = d - 1; i < n; i++)
        {
            if (dayOfWeek[i].alowRemind) break;
            k++;
        }
        if (k != -1) return k + 1;
        if (d - 1 < 1) return 0;
        for (int j = 0; j <= d - 2 && j < n; j++)
            if (dayOfWeek[j].alowRemind) return j;
        return d - 1;
    }
}
