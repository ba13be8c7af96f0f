/*
 * Runs one launch from the command line to an exit code: help, bad options and an unusable data
 * folder end it early, otherwise the first mode asked for runs, with normal play as the fallback.
 */
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;
using Dashling.Runner;

MallocTuning.Apply();
var options = Options.Parse(args);
if (options.Help)
{
    Console.Write(Options.HelpText(GameSettings.Describe()));
    return 0;
}
if (options.Errors.Count > 0)
{
    foreach (var e in options.Errors) Console.Error.WriteLine("dashling: " + e);
    Console.Error.WriteLine("dashling: --help lists the options");
    return 2;
}

try
{
    Directory.CreateDirectory(options.DataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"dashling: cannot use the data folder: {e.Message}");
    return 1;
}

// Needs the data folder made above but no settings, so it returns before they are loaded.
if (options.DeliverReminder) return Reminders.Deliver(options);

var settings = GameSettings.Load(options.DataDir);
// Unlike a bad option, which ends with 2, an unknown setting is only reported and the launch goes
// on.
foreach (var unknown in settings.Apply(options.Settings))
    Console.Error.WriteLine($"dashling: unknown setting '{unknown}' (--help lists them)");

if (options.Bench) return Bench.Run(options, settings);
if (options.Replay != null) return ReplayRun.Run(options);
if (options.ReplayCheck != null) return ReplayRun.Check(options.ReplayCheck);
return Play.Run(options, settings);
