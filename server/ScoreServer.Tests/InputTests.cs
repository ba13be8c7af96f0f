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
        { "score beyond a long", "score", "99999999999999999999999" },
        { "win not a number", "win", "two" },
        { "lose negative", "lose", "-1" },
        { "fail too many", "fail", "100001" },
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
    // 23 letters and then a flag: the cut never splits a character
    [InlineData("abcdefghijklmnopqrstuvw\U0001F1E9\U0001F1EAxyz", "abcdefghijklmnopqrstuvw\U0001F1E9\U0001F1EA")]
    [InlineData("abcdefghijklmnopqrstuvw     tail", "abcdefghijklmnopqrstuvw")]
    public void NamesAreTrimmedCleanedAndCut(string name, string stored) =>
        Assert.Equal(stored, InputRules.CleanName(name));

    [Theory]
    [InlineData("Null", "Null")]
    [InlineData("", "Null")]
    [InlineData("https://pics.example/a.png?size=64", "https://pics.example/a.png?size=64")]
    [InlineData("http://127.0.0.1:8080/me.png", "http://127.0.0.1:8080/me.png")]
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
    public async Task TheServerNeverFetchesAnAvatar()
    {
        using var bait = new TcpListener(IPAddress.Loopback, 0);
        bait.Start();
        int port = ((IPEndPoint)bait.LocalEndpoint).Port;
        await using var s = await TestServer.StartAsync();
        var link = $"http://127.0.0.1:{port}/avatar.png";
        await s.PostScore("a", "Ann", 10, avatar: link);
        Assert.Equal($"Ann;{link};10\n", await s.World());
        await s.Country("Null");
        await Task.Delay(100);
        Assert.False(bait.Pending());
    }
}
