using System.Globalization;

namespace Dashling.ScoreServer;

/// <summary>How a score server runs.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 5080;
    public const string DefaultHost = "127.0.0.1";

    /// <summary>Addresses to listen on, separated by ";" (for example "http://0.0.0.0:5080"); when set, Host and Port are not used.</summary>
    public string? Urls { get; set; }
    public string Host { get; set; } = DefaultHost;
    /// <summary>The port on <see cref="Host"/>; 0 takes a free one.</summary>
    public int Port { get; set; } = DefaultPort;
    /// <summary>Folder of the SQLite file; null: the user's data folder (see <see cref="DefaultDataDir"/>).</summary>
    public string? DataDir { get; set; }
    /// <summary>When set, scores go to this PostgreSQL database instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }
    public LogLevel LogLevel { get; set; } = LogLevel.Information;
    /// <summary>Adds log providers or filters (tests capture the log here); the console is used when this is null.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
    /// <summary>The clock that stamps scores.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
    /// <summary>Requests a second one client (one remote address) may send in the long run; 0: no limit.</summary>
    public int RequestsPerSecondPerClient { get; set; } = 5;
    /// <summary>Requests one client may send at once before its rate applies.</summary>
    public int RequestBurstPerClient { get; set; } = 60;
    /// <summary>The period over which <see cref="RequestsPerSecondPerClient"/> tokens come back (tests lengthen it).</summary>
    internal TimeSpan RatePeriod { get; set; } = TimeSpan.FromSeconds(1);
    /// <summary>New players (rows) one client may add an hour; 0: no limit.</summary>
    public int NewPlayersPerHourPerClient { get; set; } = 100;
    /// <summary>Most players the storage holds; a post for a new player beyond it is refused.</summary>
    public long MaxPlayers { get; set; } = 1_000_000;
    /// <summary>Largest score accepted: the game shows seven digits and no run comes near them.</summary>
    public long MaxScore { get; set; } = 9_999_999;
    /// <summary>Largest win, lose or fail count one post may add.</summary>
    public long MaxRacesPerPost { get; set; } = 100;

    /// <summary>Stop on Ctrl+C and SIGTERM (the program); in-process servers stop when disposed.</summary>
    public bool HandleConsoleSignals { get; set; }

    /// <summary>$XDG_DATA_HOME/dashling-server, usually ~/.local/share/dashling-server.</summary>
    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "dashling-server");

    public const string Usage = """
        Dashling score server: the score lists the game shows on its results page.

        Options:
          --port N              listen on 127.0.0.1:N (default 5080; 0 takes a free port)
          --host ADDRESS        listen on this address instead of 127.0.0.1 (0.0.0.0: every interface)
          --urls URLS           listen on these addresses, separated by ";" (instead of --host and --port)
          --data-dir PATH       folder of the SQLite file scores.db (default ~/.local/share/dashling-server)
          --postgres STRING     store in PostgreSQL with this connection string instead of SQLite
          --log-level LEVEL     Trace, Debug, Information (default), Warning or Error
          --rate N              requests a second one client address may send (default 5; 0: no limit)
          --burst N             requests one client address may send at once (default 60)
          --new-players N       new players one client address may add an hour (default 100; 0: no limit)
          --max-players N       most players stored (default 1000000)
          --max-score N         largest score accepted (default 9999999)
          --max-races N         largest win, lose or fail count of one post (default 100)
          --help                this text

        Environment variables (an option on the command line wins):
          SCORESERVER_PORT, SCORESERVER_HOST, SCORESERVER_URLS, SCORESERVER_DATA_DIR,
          SCORESERVER_POSTGRES (prefer it to --postgres: a command line is visible to other users),
          SCORESERVER_RATE, SCORESERVER_BURST, SCORESERVER_NEW_PLAYERS, SCORESERVER_MAX_PLAYERS,
          SCORESERVER_MAX_SCORE, SCORESERVER_MAX_RACES
        """;

    /// <summary>
    /// Options from the environment and then the command line. Returns null and sets <paramref name="error"/> when an
    /// option is unknown or its value is wrong; <paramref name="help"/> when --help was given.
    /// </summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out bool help, out string? error)
    {
        help = false;
        error = null;
        var o = new ServerOptions();
        try
        {
            Apply(o, "--port", environment("SCORESERVER_PORT"));
            Apply(o, "--host", environment("SCORESERVER_HOST"));
            Apply(o, "--urls", environment("SCORESERVER_URLS"));
            Apply(o, "--data-dir", environment("SCORESERVER_DATA_DIR"));
            Apply(o, "--postgres", environment("SCORESERVER_POSTGRES"));
            foreach (var (option, variable) in Limits) Apply(o, option, environment(variable));
            for (int i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                if (arg is "--help" or "-h") { help = true; return o; }
                string? value = null;
                int eq = arg.IndexOf('=');
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
                {
                    value = arg[(eq + 1)..];
                    arg = arg[..eq];
                }
                else if (i + 1 < args.Count) value = args[++i];
                if (!IsOption(arg)) throw new FormatException($"unknown option {arg}");
                if (value == null) throw new FormatException($"{arg} needs a value");
                Apply(o, arg, value);
            }
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
        return o;
    }

    static readonly (string Option, string Variable)[] Limits =
    [
        ("--rate", "SCORESERVER_RATE"), ("--burst", "SCORESERVER_BURST"), ("--new-players", "SCORESERVER_NEW_PLAYERS"),
        ("--max-players", "SCORESERVER_MAX_PLAYERS"), ("--max-score", "SCORESERVER_MAX_SCORE"), ("--max-races", "SCORESERVER_MAX_RACES"),
    ];

    static bool IsOption(string name) => name is "--port" or "--host" or "--urls" or "--data-dir" or "--postgres" or "--log-level"
        || Limits.Any(l => l.Option == name);

    static long Whole(string name, string value, long min, long max)
    {
        if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
            throw new FormatException($"{name} needs a whole number from {min} to {max}");
        return n;
    }

    static void Apply(ServerOptions o, string name, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return;
        switch (name)
        {
            case "--port":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    throw new FormatException("--port needs a number from 0 to 65535");
                o.Port = port;
                break;
            case "--host": o.Host = value.Trim(); break;
            case "--urls": o.Urls = value.Trim(); break;
            case "--data-dir": o.DataDir = value; break;
            // the value is never repeated in a message
            case "--postgres": o.PostgresConnectionString = value; break;
            case "--rate": o.RequestsPerSecondPerClient = (int)Whole(name, value, 0, 1_000_000); break;
            case "--burst": o.RequestBurstPerClient = (int)Whole(name, value, 1, 1_000_000); break;
            case "--new-players": o.NewPlayersPerHourPerClient = (int)Whole(name, value, 0, 1_000_000); break;
            case "--max-players": o.MaxPlayers = Whole(name, value, 1, long.MaxValue); break;
            case "--max-score": o.MaxScore = Whole(name, value, 1, ScoreProtocol.MaxScore); break;
            case "--max-races": o.MaxRacesPerPost = Whole(name, value, 0, ScoreProtocol.MaxCountPerPost); break;
            case "--log-level":
                if (!Enum.TryParse(value, true, out LogLevel level) || !Enum.IsDefined(level))
                    throw new FormatException("--log-level needs Trace, Debug, Information, Warning, Error, Critical or None");
                o.LogLevel = level;
                break;
        }
    }

    /// <summary>The addresses Kestrel is given.</summary>
    internal string ListenUrls()
    {
        if (!string.IsNullOrWhiteSpace(Urls)) return Urls;
        var host = Host.Contains(':') && !Host.StartsWith('[') ? $"[{Host}]" : Host;
        return $"http://{host}:{Port.ToString(CultureInfo.InvariantCulture)}";
    }
}
