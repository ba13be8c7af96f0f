using System.Net;
using System.Text;

namespace Dashling.ScoreServer.Tests;

public class ProtocolTests
{
    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task GameFormPostIsAnsweredDoneAndListedAsNamePictureScoreLines(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // the body exactly as the game's form encoder writes it, fields in the game's order
        var body = $"table={s.Table}&idUser=4f2a9c&name=Ann+Lee&avatar=https%3A%2F%2Fpics.example%2Fa.png&score=1234" +
                   "&country=DE&win=0&lose=0&fail=0";
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var answer = await s.Http.PostAsync(ScoreProtocol.PostScorePath, content);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/plain", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal("Done", await answer.Content.ReadAsStringAsync());

        Assert.Equal("Ann Lee;https://pics.example/a.png;1234\n", await s.World());
        Assert.Equal("Ann Lee;https://pics.example/a.png;1234\n", await s.Country("DE"));
    }

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task EmptyListsAnswerNull(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        Assert.Equal("null", await s.World());
        Assert.Equal("null", await s.Country("Null"));
        Assert.Equal("null", await s.Race());
        // a player with no score yet is not listed
        await s.PostScore("fresh", "New", 0);
        Assert.Equal("null", await s.World());
    }

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task WorldListKeepsEachPlayersBestHighestFirst(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.PostScore("a", "Ann", 500);
        await s.PostScore("b", "Bob", 900);
        await s.PostScore("c", "Cy", 700);
        // a worse run does not lower the best, but the new name and picture are taken
        await s.PostScore("b", "Bobby", 100, avatar: "http://pics.example/b.png");
        // a tie goes to whoever reached the score first
        await s.PostScore("d", "Dee", 700);

        Assert.Equal("Bobby;http://pics.example/b.png;900\nCy;Null;700\nDee;Null;700\nAnn;Null;500\n", await s.World());

        await s.PostScore("a", "Ann", 950);
        Assert.StartsWith("Ann;Null;950\n", await s.World());
    }

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task LimitCutsTheListAndIsBounded(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // more players than the largest list
        var posts = Enumerable.Range(1, ScoreProtocol.MaxLimit + 5).Select(i => s.PostScore($"p{i}", $"P{i}", i * 10));
        await Task.WhenAll(posts);

        Assert.Equal(["P105;Null;1050", "P104;Null;1040", "P103;Null;1030"], Rows(await s.World(3)));
        Assert.Equal(30, Rows(await s.World(30)).Length);
        Assert.Equal(ScoreProtocol.MaxLimit, Rows(await s.World(1_000_000)).Length);
        Assert.Equal(ScoreProtocol.MaxLimit, Rows(await s.Country("Null", 5000)).Length);
    }

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task CountryListHoldsOnlyThatCountryAndUnknownCodesShareTheNoCountryGroup(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.PostScore("de1", "Dora", 300, country: "DE");
        await s.PostScore("de2", "Dirk", 400, country: "de");      // codes are read without regard to case
        await s.PostScore("fr1", "Fleur", 999, country: "FR");
        await s.PostScore("none", "Nobody", 200, country: "Null"); // what the game sends when it has no country
        await s.PostScore("odd", "Odd", 100, country: "Atlantis");
        await s.PostScore("zz", "Zed", 50, country: "ZZ");

        Assert.Equal("Dirk;Null;400\nDora;Null;300\n", await s.Country("DE"));
        Assert.Equal("Dirk;Null;400\nDora;Null;300\n", await s.Country(" de "));
        Assert.Equal("Fleur;Null;999\n", await s.Country("FR"));
        Assert.Equal("null", await s.Country("JP"));
        var noCountry = "Nobody;Null;200\nOdd;Null;100\nZed;Null;50\n";
        Assert.Equal(noCountry, await s.Country("Null"));
        Assert.Equal(noCountry, await s.Country("QQ"));
        Assert.Equal(noCountry, await s.Country(""));

        // the latest post sets the player's country
        await s.PostScore("fr1", "Fleur", 10, country: "DE");
        Assert.Equal("Fleur;Null;999\nDirk;Null;400\nDora;Null;300\n", await s.Country("DE"));
        Assert.Equal("null", await s.Country("FR"));
    }

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task RaceListRanksPlayersByWinsAddedUpOverPostsWithTheirCountersAndBest(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // before any race: the best scores, every counter 0; a player without a score is left out
        await s.PostScore("solo", "Solo", 5000);
        await s.PostScore("lo", "Lou", 40);
        await s.PostScore("zero", "Zero", 0);
        Assert.Equal("Solo;Null;0;0;0;5000\nLou;Null;0;0;0;40\n", await s.Race());

        await s.PostScore("a", "Ann", 100, win: 2, lose: 1);
        await s.PostScore("b", "Bob", 900, win: 1);
        await s.PostScore("c", "Cy", 50, fail: 3);
        // the game sends the counts since its last accepted post; they add up
        await s.PostScore("b", "Bob", 900, win: 2, lose: 0);
        // equal wins: fewer losses and fails first, then the better score
        await s.PostScore("d", "Dee", 10, win: 3, lose: 2, fail: 1);

        Assert.Equal("Bob;Null;3;0;0;900\nDee;Null;3;2;1;10\nAnn;Null;2;1;0;100\nSolo;Null;0;0;0;5000\nLou;Null;0;0;0;40\nCy;Null;0;0;3;50\n",
            await s.Race());
        Assert.Equal("Bob;Null;3;0;0;900\n", await s.Race(1));
        Assert.DoesNotContain("Zero", await s.Race());
    }

    [Fact]
    public async Task ABaseAddressWithATrailingSlashStillReachesThePaths()
    {
        await using var s = await TestServer.StartAsync();
        await s.PostScore("a", "Ann", 100);
        var (status, text) = await s.Post(s.Server.BaseAddress + "/" + ScoreProtocol.TopWorldPath, ("table", "useTramlark"), ("limit", "30"));
        Assert.Equal((HttpStatusCode.OK, "Ann;Null;100\n"), (status, text));
    }

    [Fact]
    public async Task ListsAreSeparatePerTable()
    {
        await using var s = await TestServer.StartAsync();
        await s.PostScore("a", "Ann", 100);
        var (status, text) = await s.Post(ScoreProtocol.TopWorldPath, ("table", "otherGame"), ("limit", "30"));
        Assert.Equal((HttpStatusCode.OK, "null"), (status, text));
    }

    [Fact]
    public async Task EveryAnswerOfAListSplitsIntoThreeFieldsPerLine()
    {
        await using var s = await TestServer.StartAsync();
        await s.PostScore("a", "x;y\nz\r;;", 10, avatar: "http://a.example/p;q.png");
        await s.PostScore("b", "\t", 20, avatar: "http://a.example/ok.png");
        var text = await s.World();
        Assert.EndsWith("\n", text);
        foreach (var line in text.TrimEnd('\n').Split('\n'))
            Assert.Equal(3, line.Split(';').Length);
        Assert.Equal(";http://a.example/ok.png;20\nx,y z ,,;Null;10\n", text);
    }

    static string[] Rows(string list) => list == "null" ? [] : list.TrimEnd('\n').Split('\n');
}
