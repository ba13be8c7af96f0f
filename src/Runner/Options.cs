/*
 * Turns the command line into one Options object that the launch code reads afterwards. Parse
 * starts from the field defaults, walks the arguments once, and for each option either stores a
 * checked value or adds a message to Errors, leaving the field as it was. Nullable fields stay
 * null when an option is absent, and the code that reads them picks the fallback, as Play and
 * Launch do for Frames and Seed. InstallBot carries the bot's fields over to a world. HelpText is
 * written by hand beside Parse, so a new option has to be added to both.
 */
using Dashling.Engine.RaylibBackend;
using System.Globalization;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Runner;

/// <summary>Command-line options of the program.</summary>
public sealed class Options
{
    /// <summary>
    /// Holds a usable folder even when Parse never sees --data-dir, because the initializer works
    /// out the default for each new Options.
    /// </summary>
    public string DataDir = DefaultDataDir();
    /// <summary>
    /// Null means no seed was asked for, and Launch.Boot and InstallBot then each read
    /// Environment.TickCount themselves. Play.Run fills this in beforehand when AutoPlay is set, so
    /// the world and the bot start from the same number.
    /// </summary>
    public int? Seed;
    /// <summary>
    /// Play.Run then steps the world by a fixed sixtieth of a second with no window, and returns
    /// exit code 2 if a screenshot was asked for as well.
    /// </summary>
    public bool Headless;
    /// <summary>
    /// Null leaves the length to the mode: the window runs until something else ends it, while a
    /// headless run stops after 600 frames, or goes on until the wanted runs are done when runs are
    /// being recorded.
    /// </summary>
    public int? Frames;
    public string? ScreenshotPath;
    /// <summary>
    /// Game time in seconds. When null, the shot waits for the screen of --show, else for the end
    /// of --frames, else for one second after the menu came up.
    /// </summary>
    public float? ScreenshotAt;
    public bool Bench;
    /// <summary>With --bench: where the headless run's logic time goes, by frame step, system and component.</summary>
    public bool Profile;
    /// <summary>--bench-split: the bench also replays the run frame by parts.</summary>
    public bool BenchSplit;
    /// <summary>
    /// Set by --start-run, and also written by --show, which turns it on or off according to where
    /// the screen opens.
    /// </summary>
    public bool StartRun;
    /// <summary>A screen to open by itself once a run is under way (<see cref="ScreenShow.Names"/>).</summary>
    public string? Show;
    /// <summary>
    /// Play.Run counts this as a scripted launch, so the loading screen's play button is pressed
    /// without a player, and the bot takes the place of the demo on the idle menu.
    /// </summary>
    public bool AutoPlay;
    /// <summary>A run recording to play (--replay).</summary>
    public string? Replay;
    /// <summary>--runs and --record-dir: stop after this many runs, each run's recording kept in the folder.</summary>
    public int? Runs;
    public string? RecordDir;
    /// <summary>--replay-check: replay every recording of the folder headless and compare each end.</summary>
    public string? ReplayCheck;
    /// <summary>The replay's starting speed in the window: 1, 2 or 4.</summary>
    public int ReplaySpeed = 1;
    /// <summary>The language of this launch (--lang), over the stored one.</summary>
    public string? Language;
    /// <summary>Chance in percent that the bot of --autoplay misses the jump or roll an obstacle needs.</summary>
    public int BotSlipPercent = DefaultBotSlipPercent;
    /// <summary>Seconds of play after which the bot of --autoplay ends a run as a declined revive; 0 for no limit.</summary>
    public float BotMaxRunSeconds = DefaultBotMaxRunSeconds;
    /// <summary>
    /// The field initializers and HelpText both read these two constants, so changing one here also
    /// changes the default that the help prints.
    /// </summary>
    public const int DefaultBotSlipPercent = 10;
    public const float DefaultBotMaxRunSeconds = 300f;
    /// <summary>
    /// Parse only sets the flag and reads on, so mistakes in the remaining arguments are still
    /// collected.
    /// </summary>
    public bool Help;
    public int Width = 480, Height = 800;
    /// <summary>--size was given: the window does not take the size kept from the last launch.</summary>
    public bool SizeGiven;
    public bool Uncapped;
    /// <summary>Print a line at each step of the game's flow (for tests that drive the window from outside).</summary>
    public bool Trace;
    /// <summary>Show the frame rate in a corner (--fps).</summary>
    public bool ShowFps;
    /// <summary>Only show the waiting reminder notification, then exit (the reminder timer runs this).</summary>
    public bool DeliverReminder;
    /// <summary>
    /// Name and value pairs from --set and --server in the order given. Repeated names are kept as
    /// separate entries, unlike the plain fields, where the last valid option wins.
    /// </summary>
    public readonly List<KeyValuePair<string, string>> Settings = new();
    /// <summary>
    /// Parse returns an object even when arguments were refused, so a caller has to look here to
    /// know whether the options can be used.
    /// </summary>
    public readonly List<string> Errors = new();

    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is treated like a missing one; otherwise the saves would depend
        // on the directory the game was started from.
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Reached only without a usable XDG_DATA_HOME, so an absolute one takes precedence on
            // Windows too.
            if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "dashling");
            // With a home of /home/u and no XDG_DATA_HOME, the result is
            // /home/u/.local/share/dashling.
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "dashling");
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument as the value and moves the loop's own index, so the
            // loop does not read it again as an option. It accepts text that starts with a dash,
            // which lets --seed -5 work. On a missing value it records the error itself and
            // returns null, which is why the cases below add their own message only when v is not
            // null.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                o.Errors.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "-h": case "--help": o.Help = true; break;
                // The path is made absolute here, against the directory current at parsing, so a
                // later change of directory does not move the data folder.
                case "--data-dir": { var v = Next(); if (v != null) o.DataDir = Path.GetFullPath(v); break; }
                // The invariant culture makes the same argument read the same under any locale. A
                // number too large for an int fails TryParse and is reported like any other text.
                case "--seed": { var v = Next(); if (v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) o.Seed = s; else if (v != null) o.Errors.Add("--seed needs a whole number"); break; }
                case "--headless": o.Headless = true; break;
                // Zero and negative counts are refused, so a given count lets the loops in Play
                // run at least one frame.
                case "--frames": { var v = Next(); if (v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0) o.Frames = f; else if (v != null) o.Errors.Add("--frames needs a positive whole number"); break; }
                case "--screenshot": { var v = Next(); if (v != null) o.ScreenshotPath = Path.GetFullPath(v); break; }
                // The comparison t >= 0 is also false for NaN, which float.TryParse accepts as
                // text, so NaN ends in the error.
                case "--at": { var v = Next(); if (v != null && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && t >= 0) o.ScreenshotAt = t; else if (v != null) o.Errors.Add("--at needs seconds"); break; }
                case "--bench": o.Bench = true; break;
                case "--profile": o.Profile = true; break;
                // Turns on Bench as well, so --bench need not be given beside it.
                case "--bench-split": o.Bench = true; o.BenchSplit = true; break;
                case "--start-run": o.StartRun = true; break;
                case "--show":
                {
                    var v = Next();
                    // Names match exactly, including case. StartRun is overwritten, not only set:
                    // a screen that opens from the menu clears it even after an earlier
                    // --start-run, while a --start-run later on the line sets it again.
                    if (v != null && Array.IndexOf(ScreenShow.Names, v) >= 0) { o.Show = v; o.StartRun = !ScreenShow.FromMenu(v); }
                    else if (v != null) o.Errors.Add("--show needs one of: " + string.Join(", ", ScreenShow.Names));
                    break;
                }
                case "--lang":
                {
                    var v = Next();
                    // LanguageFonts decides which codes are valid. The list in the error text and
                    // the one in HelpText are typed by hand, so a new language means editing both.
                    if (v != null && LanguageFonts.IndexOfCode(v) >= 0) o.Language = v;
                    else if (v != null) o.Errors.Add("--lang needs a language code: en, ru, fr, de, es, pt, ar, ja, ko, zh or vi");
                    break;
                }
                case "--autoplay": o.AutoPlay = true; break;
                case "--replay": { var v = Next(); if (v != null) o.Replay = Path.GetFullPath(v); break; }
                // NumberStyles.None allows digits only, with no sign or spaces, and the count must
                // lie from 1 to 10,000.
                case "--runs": { var v = Next(); if (v != null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 && n <= 10_000) o.Runs = n; else if (v != null) o.Errors.Add("--runs needs a positive whole number"); break; }
                case "--record-dir": { var v = Next(); if (v != null) o.RecordDir = Path.GetFullPath(v); break; }
                case "--replay-check": { var v = Next(); if (v != null) o.ReplayCheck = Path.GetFullPath(v); break; }
                case "--speed":
                {
                    var v = Next();
                    // The pattern admits only these one-character strings, so subtracting '0'
                    // gives the number: '4' - '0' is 4.
                    if (v is "1" or "2" or "4") o.ReplaySpeed = v[0] - '0';
                    else if (v != null) o.Errors.Add("--speed needs 1, 2 or 4");
                    break;
                }
                case "--bot-slip":
                {
                    var v = Next();
                    if (v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 100) o.BotSlipPercent = p;
                    else if (v != null) o.Errors.Add("--bot-slip needs a percentage from 0 to 100");
                    break;
                }
                case "--bot-max-run":
                {
                    var v = Next();
                    // IsFinite keeps out infinity, which a text such as 1e50 can become when it
                    // overflows a float. Zero is let through because it stands for no limit.
                    if (v != null && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && float.IsFinite(t) && t >= 0) o.BotMaxRunSeconds = t;
                    else if (v != null) o.Errors.Add("--bot-max-run needs seconds (0 for no limit)");
                    break;
                }
                case "--uncapped": o.Uncapped = true; break;
                case "--trace": o.Trace = true; break;
                case "--fps": o.ShowFps = true; break;
                // The option's text is a constant of DesktopNotifications, so it has to be changed
                // there.
                case DesktopNotifications.DeliverOption: o.DeliverReminder = true; break;
                case "--size":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    // Width and height are stored together or not at all. 480x800 splits into two
                    // parts and passes, while 480 gives one part and 480x800x2 three, and both are
                    // refused. SizeGiven is what tells an explicit 480x800 from the default.
                    if (parts is { Length: 2 } && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= HostOptions.MinWidth && h >= HostOptions.MinHeight) { o.Width = w; o.Height = h; o.SizeGiven = true; }
                    else if (v != null) o.Errors.Add($"--size needs WIDTHxHEIGHT, at least {HostOptions.MinWidth}x{HostOptions.MinHeight}");
                    break;
                }
                case "--server": { var v = Next(); if (v != null) o.Settings.Add(new("serverBaseAddress", v)); break; }
                case "--set":
                {
                    var v = Next();
                    // A missing value gives -1, which fails the test below without a second
                    // message.
                    int eq = v?.IndexOf('=') ?? -1;
                    // Only the first equals sign splits, so a=b=c gives the name a and the value
                    // b=c. The name must not be empty, but the value may be: a= is accepted.
                    if (v != null && eq > 0) o.Settings.Add(new(v[..eq], v[(eq + 1)..]));
                    else if (v != null) o.Errors.Add("--set needs name=value");
                    break;
                }
                // A stray value lands here too: in --headless 5, the 5 is reported as an unknown
                // option.
                default: o.Errors.Add($"unknown option {a}"); break;
            }
        }
        // Checked after the loop because --at may come before --screenshot on the line.
        if (o.ScreenshotAt != null && o.ScreenshotPath == null) o.Errors.Add("--at goes with --screenshot");
        return o;
    }

    /// <summary>Puts the bot of --autoplay on a world: it skips the tutorial, slips and ends long runs as these options say.</summary>
    public AutoPlayer InstallBot(World world)
    {
        var bot = AutoPlayer.Install(world, Seed ?? Environment.TickCount);
        bot.skipTutorial = true;
        // Parse has already limited these two values, to 0 to 100 percent and to finite seconds
        // from 0 up. Code that sets the fields directly gets no such check here.
        bot.slipPercent = BotSlipPercent;
        bot.maxRunSeconds = BotMaxRunSeconds;
        return bot;
    }

    public static string HelpText(IEnumerable<(string Name, string Default)> settings)
    {
        var w = new StringWriter();
        w.WriteLine("Dashling: a three-lane endless runner.");
        w.WriteLine();
        w.WriteLine("Usage: dotnet run -c Release --project src/Runner -- [options]");
        w.WriteLine();
        w.WriteLine("Options:");
        w.WriteLine("  --data-dir PATH      where saves and settings live (default: $XDG_DATA_HOME/dashling,");
        // Prints the folder worked out for this machine and environment, not the one given with
        // --data-dir.
        w.WriteLine($"                       here {DefaultDataDir()})");
        w.WriteLine("  --seed N             seed of every random draw (default: a new one each launch)");
        w.WriteLine("  --headless           run without a window (with --frames, --at or --bench)");
        w.WriteLine("  --frames N           run N frames, then exit");
        w.WriteLine("  --screenshot PATH    save a PNG of the window and exit (at --at SECONDS of game time,");
        w.WriteLine("                       or at the end of --frames, or after the loading screen)");
        w.WriteLine("  --at SECONDS         game time of the screenshot");
        w.WriteLine("  --bench              measure the scripted loading, menu and run start headless and in");
        w.WriteLine("                       the window, print frame times, allocations and memory, then exit");
        w.WriteLine("  --profile            with --bench: where the headless run's logic time goes per frame,");
        w.WriteLine("                       by frame step, system and component type");
        w.WriteLine("  --bench-split        --bench, and the run frame replayed by parts (sky, opaque, transparent,");
        w.WriteLine("                       overlay, no fill, no instances) to show where the drawing time goes");
        w.WriteLine("  --start-run          leave the loading screen and start a run by itself (for screenshots)");
        w.WriteLine("  --show SCREEN        start a run and open a screen by itself (for screenshots; with --screenshot");
        w.WriteLine("                       it is taken once the screen is up; settings and language open on the");
        // Joined from the same array that Parse checks against, so a new screen name shows up here
        // without an edit.
        w.WriteLine("                       menu): " + string.Join(", ", ScreenShow.Names));
        w.WriteLine("  --lang CODE          the language of this launch: en, ru, fr, de, es, pt, ar, ja, ko, zh, vi");
        w.WriteLine("                       (the first launch otherwise takes it from LC_ALL, LC_MESSAGES or LANG)");
        w.WriteLine("  --replay FILE        play a run recording, in the window (Space pauses, the arrows change the");
        w.WriteLine("                       speed) or headless, and say whether it ends as recorded");
        w.WriteLine("  --speed N            the replay's speed at the start: 1, 2 or 4 (default 1)");
        w.WriteLine("  --record-dir DIR     keep each run's recording in DIR as run-001.dlrp, run-002.dlrp, ...");
        w.WriteLine("  --runs N             end the launch once N runs have ended (with --record-dir: N recorded)");
        w.WriteLine("  --replay-check DIR   replay every recording in DIR headless; a table of each end against the");
        w.WriteLine("                       recorded one (frames, crash frame, score, coins, distance)");
        w.WriteLine("  --autoplay           a bot plays run after run, the tutorial skipped (seeded by --seed);");
        w.WriteLine("                       with --bench it plays the benchmark's run for 20 s, carefully");
        w.WriteLine($"  --bot-slip PCT       chance that the bot misses the jump or roll an obstacle needs, so that");
        w.WriteLine($"                       its runs end in crashes (default {DefaultBotSlipPercent}; 0 plays carefully)");
        w.WriteLine($"  --bot-max-run SECS   the bot ends a run after this much play as a declined revive");
        w.WriteLine($"                       (default {DefaultBotMaxRunSeconds.ToString(CultureInfo.InvariantCulture)}; 0 for no limit)");
        w.WriteLine($"  --size WxH           window size in pixels (default 480x800, at least {HostOptions.MinWidth}x{HostOptions.MinHeight})");
        w.WriteLine("  --uncapped           do not cap the frame rate at 60");
        w.WriteLine("  --trace              print a line when loading is done, the scene changes or the game's phase");
        w.WriteLine("                       changes (for driving the window from outside); after a screenshot, the");
        w.WriteLine("                       characters drawn as missing and the labels whose text runs out of its box");
        w.WriteLine("  --fps                show the frame rate in the top left corner");
        w.WriteLine("  --deliver-reminder   show the waiting reminder notification and exit (run by the reminder's");
        w.WriteLine("                       systemd user timer)");
        w.WriteLine("  --server URL         base address of the score server (same as --set serverBaseAddress=URL)");
        w.WriteLine("  --set NAME=VALUE     override a setting of config.json for this launch");
        w.WriteLine("  -h, --help           this text");
        w.WriteLine();
        w.WriteLine("Settings (config.json in the data folder; written with these defaults on first launch):");
        // Names are padded on the right to 30 characters to line up the defaults; a longer name is
        // not cut and pushes its default along. An empty default prints as (empty) so that the
        // line does not look unfinished.
        foreach (var (name, def) in settings) w.WriteLine($"  {name,-30} {(def.Length == 0 ? "(empty)" : def)}");
        w.WriteLine();
        w.WriteLine("Keys: arrows or A/D/W/S move, Space hoverboard, P pause, Escape or Backspace back, F11 fullscreen;");
        w.WriteLine("on pages and dialogs arrows or Tab move the focus, Enter or Space press. A gamepad's d-pad or stick");
        w.WriteLine("moves, its A button presses, B goes back, Start pauses.");
        return w.ToString();
    }
}
