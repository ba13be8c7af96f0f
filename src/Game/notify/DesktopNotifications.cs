using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The reminder as it waits in the data folder for the program run that shows it.</summary>
public sealed record PendingReminder(int Id, string Title, string Message, DateTime At, long RepeatSeconds)
{
    public const string FileName = "reminder.json";
    const int MaxBytes = 16 * 1024, MaxText = 500;
    /// <summary>The longest repeat kept: a year.</summary>
    public const long MaxRepeatSeconds = 366L * 86400;

    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["id"] = Id, ["title"] = Title, ["message"] = Message,
        ["at"] = At.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture), ["repeatSeconds"] = RepeatSeconds,
    });

    /// <summary>The reminder in the data folder, or null when there is none or it is not one this game wrote.</summary>
    public static PendingReminder? Read(string dataFolder)
    {
        try
        {
            var info = new FileInfo(Path.Combine(dataFolder, FileName));
            if (!info.Exists || info.Length > MaxBytes || info.Attributes.HasFlag(FileAttributes.ReparsePoint)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(info.FullName), new JsonDocumentOptions { MaxDepth = 2 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            if (!r.TryGetProperty("id", out var id) || !id.TryGetInt32(out int i)) return null;
            string? title = Text(r, "title"), message = Text(r, "message");
            if (title == null || message == null) return null;
            if (!r.TryGetProperty("at", out var at) || at.ValueKind != JsonValueKind.String ||
                !DateTime.TryParseExact(at.GetString(), "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)) return null;
            if (!r.TryGetProperty("repeatSeconds", out var rep) || !rep.TryGetInt64(out long repeat) || repeat < 0 || repeat > MaxRepeatSeconds) return null;
            return new PendingReminder(i, title, message, when, repeat);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException) { return null; }
    }

    static string? Text(JsonElement r, string name) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: <= MaxText } s ? s : null;
}

/// <summary>
/// Local notifications on a Linux desktop: the reminder waits in the data folder and a systemd user timer runs the
/// game's program at its time with <c>--deliver-reminder</c>, which shows it over D-Bus (<see cref="DesktopNotifier"/>)
/// and, for a repeating one, sets the timer again. The two unit files carry a first line naming the game; cancelling
/// removes only files that carry it. Where the session has no user systemd, one line is logged and nothing is left
/// behind. The systemd calls run on a worker, one after the other, never on a frame.
/// </summary>
public sealed class DesktopNotifications : NotificationService
{
    public const string UnitName = "dashling-reminder";
    public const string Marker = "# Made by Dashling for its reminder notification.";
    public const string DeliverOption = "--deliver-reminder";

    readonly string dataFolder;
    readonly string unitFolder;
    readonly IReadOnlyList<string> program;
    readonly Func<IReadOnlyList<string>, (int Code, string Output)> systemctl;
    readonly object gate = new();
    Task queue = Task.CompletedTask;
    bool toldUnavailable;

    /// <param name="program">The command that starts the game (the executable, or the runtime and the program's file).</param>
    /// <param name="systemctl">Runs "systemctl --user" with the arguments; null runs the real one.</param>
    public DesktopNotifications(string dataFolder, IReadOnlyList<string> program, string? unitFolder = null,
        Func<IReadOnlyList<string>, (int Code, string Output)>? systemctl = null)
    {
        this.dataFolder = dataFolder;
        this.program = program;
        this.unitFolder = unitFolder ?? DefaultUnitFolder();
        this.systemctl = systemctl ?? RunSystemctl;
    }

    /// <summary>Where the user's own systemd units go: $XDG_CONFIG_HOME/systemd/user, else ~/.config/systemd/user.</summary>
    public static string DefaultUnitFolder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "systemd", "user");
    }

    public string TimerPath => Path.Combine(unitFolder, UnitName + ".timer");
    public string ServicePath => Path.Combine(unitFolder, UnitName + ".service");

    /// <summary>The work queued so far (tests wait on it).</summary>
    public Task Pending { get { lock (gate) return queue; } }

    public override void Schedule(ScheduledNotification n)
    {
        base.Schedule(n);
        var reminder = new PendingReminder(n.Id, n.Title, n.Message, n.At, n.Repeat is { } r ? (long)r.TotalSeconds : 0);
        Enqueue(() => Install(reminder));
    }

    public override void Cancel(int id)
    {
        base.Cancel(id);
        Enqueue(() => { if (PendingReminder.Read(dataFolder)?.Id == id) Remove(); });
    }

    public override void CancelAll()
    {
        base.CancelAll();
        Enqueue(Remove);
    }

    void Enqueue(Action work)
    {
        lock (gate)
            queue = queue.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"reminder: {e.Message}"); }
            }, TaskScheduler.Default);
    }

    /// <summary>Writes the reminder and the two units, and starts the timer.</summary>
    public void Install(PendingReminder reminder)
    {
        if (!Available()) return;
        if (ExecLine(program, dataFolder) is not { } exec)
        {
            Log.Warn("reminder: the program's path cannot go into a systemd unit; not scheduled");
            return;
        }
        // a unit file of the same name that is not ours is left alone
        if (Foreign(TimerPath) || Foreign(ServicePath))
        {
            Log.Warn($"reminder: {UnitName} units not made by the game are in the way; not scheduled");
            return;
        }
        Directory.CreateDirectory(dataFolder);
        WriteAtomic(Path.Combine(dataFolder, PendingReminder.FileName), reminder.ToJson());
        Directory.CreateDirectory(unitFolder);
        WriteAtomic(ServicePath, ServiceText(exec));
        WriteAtomic(TimerPath, TimerText(reminder.At));
        Call("daemon-reload");
        Call("enable", UnitName + ".timer");
        // a timer already running takes its new time from the restart
        Call("restart", UnitName + ".timer");
    }

    /// <summary>Stops and removes our timer and service, and the waiting reminder; anything else is left.</summary>
    public void Remove()
    {
        try { File.Delete(Path.Combine(dataFolder, PendingReminder.FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"reminder: {e.Message}"); }
        bool ours = Ours(TimerPath), oursService = Ours(ServicePath);
        if (!ours && !oursService) return;
        if (ours && Available()) Call("disable", "--now", UnitName + ".timer");
        if (ours) File.Delete(TimerPath);
        if (oursService) File.Delete(ServicePath);
        if (Available()) Call("daemon-reload");
    }

    bool? available;

    bool Available()
    {
        if (available is { } known) return known;
        var (code, output) = systemctl(["show-environment"]);
        available = code == 0;
        if (!available.Value && !toldUnavailable)
        {
            toldUnavailable = true;
            Log.Warn($"reminder: no user systemd in this session ({FirstLine(output)}); no reminder is scheduled");
        }
        return available.Value;
    }

    void Call(params string[] args)
    {
        var (code, output) = systemctl(args);
        if (code != 0) Log.Warn($"reminder: systemctl --user {string.Join(' ', args)} failed: {FirstLine(output)}");
    }

    static string FirstLine(string s)
    {
        var t = s.Trim();
        int nl = t.IndexOf('\n');
        return nl < 0 ? t : t[..nl].Trim();
    }

    static bool Ours(string path)
    {
        try { return File.Exists(path) && File.ReadLines(path).FirstOrDefault() == Marker; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static bool Foreign(string path) => File.Exists(path) && !Ours(path);

    public static string TimerText(DateTime at) =>
        Marker + "\n" +
        $"# Remove it with: systemctl --user disable --now {UnitName}.timer, then delete {UnitName}.timer and {UnitName}.service.\n" +
        "[Unit]\nDescription=Dashling reminder\n\n" +
        "[Timer]\n" +
        "OnCalendar=" + at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "\n" +
        "Persistent=true\nAccuracySec=1s\n\n" +
        "[Install]\nWantedBy=timers.target\n";

    public static string ServiceText(string exec) =>
        Marker + "\n" +
        "[Unit]\nDescription=Dashling reminder notification\n\n" +
        "[Service]\nType=oneshot\n" +
        "ExecStart=" + exec + "\n";

    /// <summary>
    /// The service's command line: each argument in double quotes with systemd's escapes (backslash, quote, "%" and
    /// "$" doubled), or null when an argument holds a line break or another control character.
    /// </summary>
    public static string? ExecLine(IReadOnlyList<string> program, string dataFolder)
    {
        if (program.Count == 0 || !Path.IsPathRooted(program[0])) return null;
        var args = program.Concat([DeliverOption, "--data-dir", dataFolder]);
        var b = new StringBuilder();
        foreach (var a in args)
        {
            if (a.Any(char.IsControl)) return null;
            if (b.Length > 0) b.Append(' ');
            b.Append('"');
            foreach (var c in a)
            {
                switch (c)
                {
                    case '\\': b.Append("\\\\"); break;
                    case '"': b.Append("\\\""); break;
                    case '%': b.Append("%%"); break;
                    case '$': b.Append("$$"); break;
                    default: b.Append(c); break;
                }
            }
            b.Append('"');
        }
        return b.ToString();
    }

    static void WriteAtomic(string path, string text)
    {
        string temp = path + ".new";
        File.WriteAllText(temp, text);
        File.Move(temp, path, true);
    }

    static (int Code, string Output) RunSystemctl(IReadOnlyList<string> args)
    {
        try
        {
            var psi = new ProcessStartInfo("systemctl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("--user");
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return (-1, "systemctl did not start");
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(15_000)) { try { p.Kill(true); } catch (InvalidOperationException) { } return (-1, "systemctl did not answer"); }
            return (p.ExitCode, err.Result + output);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (-1, e.Message);
        }
    }

    /// <summary>
    /// The run of <see cref="DeliverOption"/>: shows the waiting reminder and, when it repeats, sets the timer for the
    /// next time. Returns the program's exit code.
    /// </summary>
    public int Deliver(string appName, Func<DateTime> now, string? busAddress = null)
    {
        var reminder = PendingReminder.Read(dataFolder);
        if (reminder == null)
        {
            Log.Info("reminder: none is waiting");
            return 0;
        }
        DesktopNotifier.NotifyAsync(busAddress, appName, reminder.Title, reminder.Message, TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        if (reminder.RepeatSeconds > 0)
        {
            var next = now().AddSeconds(reminder.RepeatSeconds);
            Install(reminder with { At = next });
        }
        else Remove();
        return 0;
    }
}
