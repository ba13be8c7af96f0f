namespace Dashling.ScoreServer.Tests;

public class OptionsTests
{
    static ServerOptions Parse(string[] args, Dictionary<string, string>? env = null)
    {
        var o = ServerOptions.Parse(args, name => env != null && env.TryGetValue(name, out var v) ? v : null, out bool help, out string? error);
        Assert.False(help);
        Assert.True(o != null, error);
        return o;
    }

    [Fact]
    public void DefaultsListenOnLoopbackPort5080WithSqlite()
    {
        var o = Parse([]);
        Assert.Equal("http://127.0.0.1:5080", o.ListenUrls());
        Assert.Null(o.DataDir);
        Assert.Null(o.PostgresConnectionString);
        Assert.EndsWith("dashling-server", ServerOptions.DefaultDataDir);
    }

    [Theory]
    [InlineData(new[] { "--port", "6001" }, "http://127.0.0.1:6001")]
    [InlineData(new[] { "--port=0" }, "http://127.0.0.1:0")]
    [InlineData(new[] { "--host", "0.0.0.0", "--port", "7000" }, "http://0.0.0.0:7000")]
    [InlineData(new[] { "--host", "::1" }, "http://[::1]:5080")]
    [InlineData(new[] { "--urls", "http://0.0.0.0:81;http://[::]:81", "--port", "9" }, "http://0.0.0.0:81;http://[::]:81")]
    public void AddressesComeFromTheOptions(string[] args, string urls) => Assert.Equal(urls, Parse(args).ListenUrls());

    [Fact]
    public void EnvironmentGivesValuesAndTheCommandLineWins()
    {
        var env = new Dictionary<string, string>
        {
            ["SCORESERVER_PORT"] = "6100",
            ["SCORESERVER_DATA_DIR"] = "/srv/scores",
            ["SCORESERVER_POSTGRES"] = "Host=db;Password=p",
        };
        var fromEnv = Parse([], env);
        Assert.Equal("http://127.0.0.1:6100", fromEnv.ListenUrls());
        Assert.Equal("/srv/scores", fromEnv.DataDir);
        Assert.Equal("Host=db;Password=p", fromEnv.PostgresConnectionString);

        var both = Parse(["--port", "6200", "--data-dir", "here", "--log-level", "warning"], env);
        Assert.Equal("http://127.0.0.1:6200", both.ListenUrls());
        Assert.Equal("here", both.DataDir);
        Assert.Equal(LogLevel.Warning, both.LogLevel);
    }

    [Theory]
    [InlineData(new[] { "--port", "http" }, "--port")]
    [InlineData(new[] { "--port", "70000" }, "--port")]
    [InlineData(new[] { "--port", "-1" }, "--port")]
    [InlineData(new[] { "--log-level", "loud" }, "--log-level")]
    [InlineData(new[] { "--colour", "red" }, "unknown option --colour")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    public void BadOptionsAreReported(string[] args, string message)
    {
        Assert.Null(ServerOptions.Parse(args, _ => null, out _, out string? error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void AWrongPostgresOptionNeverRepeatsItsValue()
    {
        ServerOptions.Parse(["--postgres", "Password=s3cret", "--bogus", "x"], _ => null, out _, out string? error);
        Assert.DoesNotContain("s3cret", error);
    }

    [Fact]
    public void HelpIsRecognised()
    {
        ServerOptions.Parse(["--port", "1", "--help"], _ => null, out bool help, out _);
        Assert.True(help);
        Assert.Contains("--postgres", ServerOptions.Usage);
    }
}
