using System.Diagnostics;
using Dashling.Engine;
using Tmds.DBus.Protocol;

namespace Dashling.Game.Tests;

/// <summary>A test that needs Debian's dbus-daemon for a private session bus; skipped, and said so, where it is missing.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    /// <summary>
    /// Takes the first match in PATH order, or null when there is none; the two fixed directories
    /// count only when PATH is not set at all.
    /// </summary>
    public static string? Daemon() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "dbus-daemon")).FirstOrDefault(File.Exists);

    public DBusFactAttribute()
    {
        if (Daemon() == null) Skip = "no dbus-daemon to start a private session bus (Debian's dbus-daemon package)";
    }
}

/// <summary>
/// The reminder shown over D-Bus: a private session bus started for the test, a stand-in for the desktop's
/// notification service on it, and the game's notifier and its reminder run talking to it.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class DBusNotificationTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each one its own socket and
    /// data.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "dashling-dbus-" + Guid.NewGuid().ToString("N"));
    Process? daemon;
    DBusConnection? service;
    string address = "";
    readonly NotificationsStandIn standIn = new();

    /// <summary>Takes Notify calls and answers each with the next id.</summary>
    sealed class NotificationsStandIn : IPathMethodHandler
    {
        /// <summary>
        /// An entry is added before the reply goes out, so a caller that has its id also finds its
        /// entry here.
        /// </summary>
        public readonly List<(string App, string Title, string Body)> Shown = new();
        /// <summary>
        /// Interlocked.Increment returns the raised value, so the first id handed out is 42.
        /// </summary>
        uint next = 41;
        public string Path => DesktopNotifier.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != DesktopNotifier.Service || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            // The reader only moves forward, so the number and the string that are thrown away
            // must still be read to get to the title; what follows the body is left unread.
            var r = request.GetBodyReader();
            string app = r.ReadString();
            r.ReadUInt32();
            r.ReadString();
            string title = r.ReadString(), body = r.ReadString();
            lock (Shown) Shown.Add((app, title, body));
            using var reply = context.CreateReplyWriter("u");
            reply.WriteUInt32(Interlocked.Increment(ref next));
            context.Reply(reply.CreateMessage());
            return default;
        }
    }

    public async Task InitializeAsync()
    {
        if (DBusFactAttribute.Daemon() is not { } exe) return;
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the bus stays the very process held in daemon, so killing that ends it;
        // --print-address=1 writes the address to standard output, where the next read waits for
        // it.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(dir, "bus") }) psi.ArgumentList.Add(a);
        daemon = Process.Start(psi)!;
        var line = await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        address = line?.Trim() ?? throw new InvalidOperationException("dbus-daemon gave no address: " + await daemon.StandardError.ReadToEndAsync());
        service = new DBusConnection(address);
        await service.ConnectAsync();
        // The handler goes on before the name is requested, since calls can arrive as soon as the
        // name is owned.
        service.AddMethodHandler(standIn);
        await service.RequestNameAsync(DesktopNotifier.Service);
    }

    public Task DisposeAsync()
    {
        service?.Dispose();
        if (daemon != null)
        {
            try { daemon.Kill(); daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
            daemon.Dispose();
        }
        // A directory that was never made also raises an IOException, so the early return of the
        // set-up is covered too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    [DBusFact]
    public async Task A_notification_reaches_the_desktops_service_with_its_title_and_text()
    {
        var id = await DesktopNotifier.NotifyAsync(address, "Dashling", "Brisklet", "Tu peux être le meilleur !", TimeSpan.FromSeconds(10));
        Assert.Equal(42u, id);
        Assert.Equal(("Dashling", "Brisklet", "Tu peux être le meilleur !"), Assert.Single(standIn.Shown));
    }

    [DBusFact]
    public async Task Without_a_bus_or_a_service_nothing_is_shown_and_one_line_says_so()
    {
        var log = new List<string>();
        Log.Sink = l => { lock (log) log.Add(l); };
        Assert.Null(await DesktopNotifier.NotifyAsync("unix:path=" + Path.Combine(dir, "none"), "Dashling", "T", "M", TimeSpan.FromSeconds(5)));
        // a bus with nobody answering for notifications
        service!.Dispose();
        // The bus is reached this time, but the name has no owner; each of the two failures
        // returns null and logs one line.
        Assert.Null(await DesktopNotifier.NotifyAsync(address, "Dashling", "T", "M", TimeSpan.FromSeconds(5)));
        Assert.Equal(2, log.Count(l => l.Contains("notification service did not take it")));
        Assert.Empty(standIn.Shown);
    }

    [DBusFact]
    public async Task The_timers_run_shows_the_waiting_reminder_and_sets_the_next_one()
    {
        var calls = new List<string>();
        var data = Path.Combine(dir, "data");
        var desktop = new DesktopNotifications(data, ["/usr/bin/dashling"], Path.Combine(dir, "units"), a => { calls.Add(string.Join(' ', a)); return (0, ""); });
        desktop.Schedule(new ScheduledNotification(1, new DateTime(2026, 12, 27, 19, 0, 0), "Brisklet", "Come back!", Color4.White,
            true, true, true, "", TimeSpan.FromDays(7)));
        await desktop.Pending;

        Assert.Equal(0, desktop.Deliver("Dashling", () => new DateTime(2026, 12, 27, 19, 0, 5), address));
        Assert.Equal(("Dashling", "Brisklet", "Come back!"), Assert.Single(standIn.Shown));
        // The next time counts from the delivery, not from the planned hour: 27 December 19:00:05
        // plus 7 days is 3 January 19:00:05.
        Assert.Contains("\nOnCalendar=2027-01-03 19:00:05\n", File.ReadAllText(desktop.TimerPath));
        Assert.Equal(new DateTime(2027, 1, 3, 19, 0, 5), PendingReminder.Read(data)!.At);
    }
}
