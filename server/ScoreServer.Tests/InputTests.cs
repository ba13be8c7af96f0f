using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dashling.ScoreServer.Tests;

public class InputTests
{
    const string Post = ScoreProtocol.PostScorePath;

    static readonly (string, string)[] GoodPost =
    [
        ("table", "useTramlark"), ("idUser", "4f2a9c"), ("name", "Ann"), ("avatar", "Null"), ("score", "1234"),
        ("country", "Null"), ("win", "0"), ("lose", "0"), ("fail", "0"),
    ];

    /// <summary>The good post with one field changed, or left out when the value is null.</summary>
    static (string, string)[] PostWith(string field, string? value) =>
        GoodPost.Where(f => f.Item1 != field || value != null).Select(f => f.Item1 == field ? (f.Item1, value!) : f).ToArray();

    public static TheoryData<string, string, string?> RefusedPosts => new()
    {
        { "table missing", "table", null },
        { "table empty", "table", "" },
        { "table with SQL", "table", "useTramlark; DROP TABLE scores; --" },
        { "table too long", "table", new string('t', 33) },
        { "idUser missing", "idUser", null },
        { "idUser placeholder", "idUser", "Null" },
        { "idUser with a quote", "idUser", "x' OR '1'='1" },
        { "idUser too long", "idUser", new string('a', 129) },
        { "score missing", "score", null },
        { "score not a number", "score", "lots" },
        { "score negative", "score", "-5" },
        { "score with a fraction", "score", "12.5" },
        { "score in exponent form", "score", "1e9" },
        { "score too large", "score", "1000000000000" },
        { "score past what a run reaches", "score", "10000000" },
        { "score beyond a long", "score", "99999999999999999999999" },
        { "win not a number", "win", "two" },
        { "lose negative", "lose", "-1" },
        { "fail too many", "fail", "100001" },
        { "wins that jump", "win", "101" },
    };

    [Theory, MemberData(nameof(RefusedPosts))]
    public async Task BadScorePostIsRefusedWithAnErrorAndStoresNothing(string because, string field, string? value)
    {
        await using var s = await TestServer.StartAsync();
        var (status, text) = await s.Post(Post, PostWith(field, value));
        Assert.True(status == HttpStatusCode.BadRequest, because);
        Assert.StartsWith(ScoreProtocol.ErrorPrefix, text);
        Assert.Equal("null", await s.World());
        // the reason names the field, never echoes the value
        if (value is { Length: > 0 }) Assert.DoesNotContain(value, text);
    }

    [Fact]
    public async Task OptionalFieldsMayBeLeftOut()
    {
        await using var s = await TestServer.StartAsync();
        var (status, text) = await s.Post(Post, ("table", "useTramlark"), ("idUser", "u1"), ("score", "77"));
        Assert.Equal((HttpStatusCode.OK, "Done"), (status, text));
        Assert.Equal(";Null;77\n", await s.World());
    }

    public static TheoryData<string, string, (string, string)[]> RefusedLists => new()
    {
        { "world without limit", ScoreProtocol.TopWorldPath, [("table", "useTramlark")] },
        { "world with limit 0", ScoreProtocol.TopWorldPath, [("table", "useTramlark"), ("limit", "0")] },
        { "world with SQL in limit", ScoreProtocol.TopWorldPath, [("table", "useTramlark"), ("limit", "30; DROP TABLE scores")] },
        { "world with negative limit", ScoreProtocol.TopWorldPath, [("table", "useTramlark"), ("limit", "-3")] },
        { "world with limit twice", ScoreProtocol.TopWorldPath, [("table", "useTramlark"), ("limit", "3"), ("limit", "4")] },
        { "country without country", ScoreProtocol.TopCountryPath, [("table", "useTramlark"), ("limit", "30")] },
        { "race without table", ScoreProtocol.TopRacePath, [("limit", "30")] },
        { "race with a bad table", ScoreProtocol.TopRacePath, [("table", "a b"), ("limit", "30")] },
    };

    [Theory, MemberData(nameof(RefusedLists))]
    public async Task BadListRequestIsRefusedWithAnError(string because, string path, (string, string)[] fields)
    {
        await using var s = await TestServer.StartAsync();
        var (status, text) = await s.Post(path, fields);
        Assert.True(status == HttpStatusCode.BadRequest, because);
        Assert.StartsWith(ScoreProtocol.ErrorPrefix, text);
    }

    [Fact]
    public async Task OnlyFormPostsAreServed()
    {
        await using var s = await TestServer.StartAsync();
        using (var get = await s.Http.GetAsync(ScoreProtocol.TopWorldPath + "?table=useTramlark&limit=30"))
            Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);

        using var json = new StringContent("""{"table":"useTramlark","limit":"30"}""", Encoding.UTF8, "application/json");
        using var answer = await s.Http.PostAsync(ScoreProtocol.TopWorldPath, json);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal("Error: expected a form post", await answer.Content.ReadAsStringAsync());

        using var missing = await s.Http.PostAsync("/GetSomethingElse.php", new FormUrlEncodedContent([]));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    public static TheoryData<string, string, string> BrokenBodies => new()
    {
        // a multipart form whose body stops inside a part, before its closing boundary
        { "multipart cut off", "multipart/form-data; boundary=XyZ",
          "--XyZ\r\nContent-Disposition: form-data; name=\"table\"\r\n\r\nuseTramlark\r\n--XyZ\r\nContent-Disposition: form-data; name=\"idUser\"\r\n\r\nab" },
        { "multipart without a boundary", "multipart/form-data", "--XyZ\r\n\r\n" },
        { "multipart of garbage", "multipart/form-data; boundary=XyZ", "\u0001\u0002 not a multipart body at all" },
    };

    [Theory, MemberData(nameof(BrokenBodies))]
    public async Task ABrokenFormBodyIsABadRequestLoggedInOneLine(string because, string contentType, string body)
    {
        await using var s = await TestServer.StartAsync();
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var answer = await s.Http.PostAsync(Post, content);
        Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, $"{because}: {answer.StatusCode}");
        Assert.StartsWith(ScoreProtocol.ErrorPrefix, await answer.Content.ReadAsStringAsync());
        var lines = s.Log.Lines.Where(l => l.Contains(Post, StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.DoesNotContain("Exception", lines[0]);
        Assert.DoesNotContain('\n', lines[0]);
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Equal("null", await s.World());
    }

    [Fact]
    public async Task OversizedRequestsAreRefused()
    {
        await using var s = await TestServer.StartAsync();
        var (bodyStatus, _) = await s.Post(Post, PostWith("name", new string('n', 64 * 1024)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, bodyStatus);
        var (valueStatus, valueText) = await s.Post(Post, PostWith("name", new string('n', 8000)));
        Assert.Equal(HttpStatusCode.BadRequest, valueStatus);
        Assert.Equal("Error: form too large", valueText);
        Assert.Equal("null", await s.World());
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE scores;--", "Robert'), DROP TABLE sco")]
    [InlineData("' OR '1'='1", "' OR '1'='1")]
    [InlineData("\"; DELETE FROM scores WHERE \"\"=\"", "\", DELETE FROM scores WH")]
    [InlineData("x'||(SELECT 1)||'", "x'||(SELECT 1)||'")]
    public async Task SqlInNamesIsStoredAsPlainText(string name, string shown)
    {
        await using var s = await TestServer.StartAsync();
        await s.PostScore("victim", "Victim", 500);
        Assert.Equal("Done", await s.PostScore("attacker", name, 100, country: "DE' OR '1'='1", avatar: "http://x.example/'--"));

        Assert.Equal($"Victim;Null;500\n{shown};http://x.example/'--;100\n", await s.World());
        // the country was no known code: the attacker sits in the no-country group, and a code with SQL asks for that group
        Assert.Equal($"Victim;Null;500\n{shown};http://x.example/'--;100\n", await s.Country("Null"));
        Assert.Equal(await s.Country("Null"), await s.Country("DE' OR '1'='1' --"));
        Assert.Equal("null", await s.Country("DE"));
    }

    [Theory]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("a;b", "a,b")]
    [InlineData("two\nlines\r\n", "two lines")]
    [InlineData("tab\there\u2028", "tab here")]
    [InlineData("", "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    [InlineData("Zoë Ünal 漢字", "Zoë Ünal 漢字")]
    // the cut counts stored characters and never splits one: a flag takes four
    [InlineData("abcdefghijklmnopqrst\U0001F1E9\U0001F1EAxyz", "abcdefghijklmnopqrst\U0001F1E9\U0001F1EA")]
    [InlineData("abcdefghijklmnopqrstuvw\U0001F1E9\U0001F1EAxyz", "abcdefghijklmnopqrstuvw")]
    [InlineData("abcdefghijklmnopqrstuvwx\u0301", "abcdefghijklmnopqrstuvw")]
    [InlineData("abcdefghijklmnopqrstuvw     tail", "abcdefghijklmnopqrstuvw")]
    public void NamesAreTrimmedCleanedAndCut(string name, string stored) =>
        Assert.Equal(stored, InputRules.CleanName(name));

    [Fact]
    public void ALetterUnderHundredsOfCombiningMarksIsCutToWhatFits()
    {
        var name = "Z" + string.Concat(Enumerable.Repeat("\u0301\u0316", 340));
        var stored = InputRules.CleanName(name);
        Assert.Equal(ScoreProtocol.MaxNameLength, stored.Length);
        Assert.StartsWith("Z\u0301\u0316", stored);
        Assert.Equal("Ann", InputRules.CleanName("Ann" + new string(' ', 600)));
    }

    [Theory]
    [InlineData("Null", "Null")]
    [InlineData("", "Null")]
    [InlineData("https://pics.example/a.png?size=64", "https://pics.example/a.png?size=64")]
    [InlineData("http://93.184.216.34/me.png", "http://93.184.216.34/me.png")]
    [InlineData("http://[2606:2800:220:1::1]/me.png", "http://[2606:2800:220:1::1]/me.png")]
    [InlineData("http://127.0.0.1:8080/me.png", "Null")]
    [InlineData("http://0x7f.1/me.png", "Null")]
    [InlineData("http://2130706433/me.png", "Null")]
    [InlineData("http://169.254.169.254/latest/meta-data/", "Null")]
    [InlineData("http://10.1.2.3/me.png", "Null")]
    [InlineData("http://172.31.0.1/me.png", "Null")]
    [InlineData("http://192.168.0.10/me.png", "Null")]
    [InlineData("http://100.100.100.200/me.png", "Null")]
    [InlineData("http://0.0.0.0/me.png", "Null")]
    [InlineData("http://[::1]/me.png", "Null")]
    [InlineData("http://[fe80::1]/me.png", "Null")]
    [InlineData("http://[fd00:ec2::254]/me.png", "Null")]
    [InlineData("http://[::ffff:127.0.0.1]/me.png", "Null")]
    [InlineData("http://localhost/me.png", "Null")]
    [InlineData("http://api.localhost/me.png", "Null")]
    [InlineData("http://metadata.google.internal/me.png", "Null")]
    [InlineData("http://printer.local/me.png", "Null")]
    [InlineData("http://intranet/me.png", "Null")]
    [InlineData("http://user:secret@pics.example/a.png", "Null")]
    [InlineData("http://user@pics.example/a.png", "Null")]
    [InlineData("file:///etc/passwd", "Null")]
    [InlineData("javascript:alert(1)", "Null")]
    [InlineData("ftp://pics.example/a.png", "Null")]
    [InlineData("pics.example/a.png", "Null")]
    [InlineData("http://pics.example/a b.png", "Null")]
    [InlineData("http://pics.example/a;b.png", "Null")]
    [InlineData("http://pics.example/a\n.png", "Null")]
    public void AvatarLinksAreKeptOnlyWhenTheyAreWebAddresses(string avatar, string stored) =>
        Assert.Equal(stored, InputRules.CleanAvatar(avatar));

    [Fact]
    public async Task TooLongAvatarLinkIsKeptAsThePlaceholder()
    {
        await using var s = await TestServer.StartAsync();
        await s.PostScore("a", "Ann", 1, avatar: "http://pics.example/" + new string('p', ScoreProtocol.MaxAvatarLength));
        Assert.Equal("Ann;Null;1\n", await s.World());
    }

    [Fact]
    public async Task TheServerNeverFetchesAnAvatarNorHandsOutALoopbackOne()
    {
        using var bait = new TcpListener(IPAddress.Loopback, 0);
        bait.Start();
        int port = ((IPEndPoint)bait.LocalEndpoint).Port;
        await using var s = await TestServer.StartAsync();
        await s.PostScore("a", "Ann", 10, avatar: $"http://127.0.0.1:{port}/avatar.png");
        Assert.Equal("Ann;Null;10\n", await s.World());
        await s.Country("Null");
        await Task.Delay(100);
        Assert.False(bait.Pending());
    }
}
