using Dashling.Engine;

namespace Dashling.Game;

/// <summary>One scheduled local notification.</summary>
public sealed record ScheduledNotification(int Id, DateTime At, string Title, string Message, Color4 Background,
    bool Sound, bool Vibrate, bool Lights, string BigIcon, TimeSpan? Repeat);

/// <summary>
/// The device's local-notification service: schedules after a delay, repeats, cancels. This one only records what it
/// was asked (headless runs and tests); the desktop program installs <see cref="DesktopNotifications"/>.
/// </summary>
public class NotificationService
{
    public List<ScheduledNotification> Scheduled { get; } = new();
    /// <summary>Every call in order, as "schedule ID" or "cancel ID" or "cancel all", for tests.</summary>
    public List<string> Calls { get; } = new();

    public virtual void Schedule(ScheduledNotification n)
    {
        Scheduled.RemoveAll(s => s.Id == n.Id);
        Scheduled.Add(n);
        Calls.Add($"schedule {n.Id}");
    }

    public virtual void Cancel(int id)
    {
        Scheduled.RemoveAll(s => s.Id == id);
        Calls.Add($"cancel {id}");
    }

    public virtual void CancelAll()
    {
        Scheduled.Clear();
        Calls.Add("cancel all");
    }
}

/// <summary>The static way in to the local-notification service of the current game.</summary>
public static class LocalNotification
{
    /// <summary>The application icon the notifications carry.</summary>
    public const string SmallIcon = "app_icon";

    static NotificationService Service => GameSession.Current.notifications;

    /// <summary>Schedules one notification <paramref name="delay"/> seconds from now.</summary>
    public static void SendNotification(int id, long delay, string title, string message, Color4 bgColor, bool sound = true,
        bool vibrate = true, bool lights = true, string bigIcon = "", int executeMode = 0)
    {
        _ = executeMode;
        Service.Schedule(new ScheduledNotification(id, At(delay), title, message, bgColor, sound, vibrate, lights, bigIcon, null));
    }

    public static void SendNotification(int id, TimeSpan delay, string title, string message, Color4 bgColor, bool sound = true,
        bool vibrate = true, bool lights = true, string bigIcon = "") =>
        SendNotification(id, (long)delay.TotalSeconds, title, message, bgColor, sound, vibrate, lights, bigIcon);

    /// <summary>Schedules a notification <paramref name="delay"/> seconds from now that repeats every <paramref name="timeout"/> seconds.</summary>
    public static void SendRepeatingNotification(int id, long delay, long timeout, string title, string message, Color4 bgColor,
        bool sound = true, bool vibrate = true, bool lights = true, string bigIcon = "")
    {
        var repeat = TimeSpan.FromSeconds(Math.Max(60, timeout));
        Service.Schedule(new ScheduledNotification(id, At(delay), title, message, bgColor, sound, vibrate, lights, bigIcon, repeat));
    }

    public static void CancelNotification(int id) => Service.Cancel(id);

    public static void CancelAllNotifications() => Service.CancelAll();

    static DateTime At(long delay) => Modules.now().AddSeconds(Math.Max(1, delay));
}
