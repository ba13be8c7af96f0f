using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Runner;

/// <summary>The reminder notification on this desktop: a systemd user timer that runs this program to show it.</summary>
static class Reminders
{
    /// <summary>
    /// Puts the desktop's notifications on the world. Scripted launches (screenshots, benchmarks, the bot) leave the
    /// desktop's reminder alone unless the reminder's test delay is set.
    /// </summary>
    public static void Install(World world, Options o, GameSettings settings, bool scripted)
    {
        if (scripted && settings.ReminderTestDelaySeconds <= 0) return;
        if (!OperatingSystem.IsLinux()) return;
        var session = GameSession.Of(world);
        if (session != null) session.notifications = new DesktopNotifications(o.DataDir, ProgramCommand());
    }

    /// <summary>Lets the reminder's systemd calls of this launch finish before the program ends (a few seconds at most).</summary>
    public static void Finish(World world)
    {
        if (GameSession.Of(world)?.notifications is DesktopNotifications desktop && !desktop.Pending.Wait(TimeSpan.FromSeconds(5)))
            Console.Error.WriteLine("dashling: the reminder was still being set when the game closed");
    }

    /// <summary>The run of --deliver-reminder.</summary>
    public static int Deliver(Options o) =>
        new DesktopNotifications(o.DataDir, ProgramCommand()).Deliver("Dashling", () => DateTime.Now);

    /// <summary>How this program is started again: its executable, or the runtime and the program's file.</summary>
    static string[] ProgramCommand()
    {
        var process = Environment.ProcessPath ?? "";
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location ?? "";
        bool viaRuntime = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return viaRuntime && entry.Length > 0 ? [process, entry] : [process];
    }
}
