/*
 * Checks how the score server accepts, lists and returns run recordings. Recording builds the
 * bytes of a valid or deliberately wrong recording, PostReplay uploads them as a multipart form,
 * GetReplay downloads by id, and ReplayOf picks the id out of a list. A replay belongs to a row's
 * best score, so a test that expects an upload to be accepted first puts a row with that score in
 * place, through PostScore or directly in the database. Except for the test on a prepared SQLite
 * file, they run once per backend, each case on a server of its own.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Dashling.ScoreServer.Tests;

public class ReplayTests
{
    /// <summary>A small recording as the game writes it, with the given claims.</summary>
    internal static byte[] Recording(float score, string player = "", int frames = 3, ushort format = 2, string magic = "DLRP", int events = 1)
    {
        // The order of the writes below is the format: there is no padding and nothing names a
        // field, so adding, dropping or moving one write shifts everything after it.
        var b = new List<byte>();
        void Bytes(ReadOnlySpan<byte> s) { foreach (var x in s) b.Add(x); }
        void I32(int v) { var t = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(t, v); Bytes(t); }
        void F32(float v) { var t = new byte[4]; BinaryPrimitives.WriteSingleLittleEndian(t, v); Bytes(t); }
        // A text is one length byte followed by its UTF-8 bytes, so "Ann" becomes 3, 65, 110, 110.
        // The cast to byte keeps the length right only up to 255 bytes.
        void Text(string s) { var t = Encoding.UTF8.GetBytes(s); b.Add((byte)t.Length); Bytes(t); }
        Bytes(Encoding.ASCII.GetBytes(magic));
        // Low byte first, like the numbers: format 2 is written as 2, 0.
        b.Add((byte)format); b.Add((byte)(format >> 8));
        Text("1.0.0.0"); Text(player); Text("001"); Text("001");
        for (int i = 0; i < 12; i++) I32(0);
        F32(0); F32(0);
        Text(""); Text(""); Text("");
        I32(-1); I32(-1); I32(0); I32(0);
        b.Add(0);
        for (int i = 0; i < 5; i++) I32(0);
        Bytes(new byte[4 * 8]); F32(1f / 60); F32(1); Bytes(new byte[16]);
        I32(7);
        Bytes(new byte[16]);
        // The frame count is written here and again just before the frames. The score is a float,
        // while the form posts a whole number.
        I32(frames); I32(frames - 1); F32(score); I32(12); F32(345.5f);
        I32(frames);
        b.Add(1); F32(1f / 60);
        // The first frame is written above whatever the count, so this loop adds frames - 1 more.
        // With 3 frames and 1 event, frame 1 becomes 4, 1, 2 and frame 2 a single 0. With frames
        // at 0 the header says 0 although one frame follows, which the "frame count lies" case
        // relies on.
        for (int f = 1; f < frames; f++)
        {
            if (f <= events) { b.Add(4); b.Add(1); b.Add(2); }
            else b.Add(0);
        }
        // The checksum is 32-bit FNV-1a over all bytes so far: xor first, then multiply, wrapping
        // at 32 bits. It has to come last, because a byte added afterwards would be neither
        // covered by it nor in front of it.
        uint h = 2166136261;
        foreach (var x in b) { h ^= x; h *= 16777619; }
        var c = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(c, h); Bytes(c);
        return b.ToArray();
    }

    static async Task<(HttpStatusCode Status, string Text)> PostReplay(TestServer s, string id, long score, byte[] data, string? name = null)
    {
        using var form = new MultipartFormDataContent
        {
            { new StringContent(s.Table), "table" },
            { new StringContent(id), "idUser" },
            { new StringContent(score.ToString()), "score" },
        };
        if (name != null) form.Add(new StringContent(name), "name");
        // The file name makes this part an uploaded file rather than a plain form field.
        form.Add(new ByteArrayContent(data), "replay", "run.dlrp");
        using var answer = await s.Http.PostAsync(ScoreProtocol.PostReplayPath, form);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    static async Task<(HttpStatusCode Status, byte[] Data)> GetReplay(TestServer s, string id)
    {
        // Escaping lets ids with slashes, quotes or spaces reach the server as the value of id
        // instead of changing the address.
        using var answer = await s.Http.GetAsync(ScoreProtocol.GetReplayPath + "?id=" + Uri.EscapeDataString(id));
        return (answer.StatusCode, await answer.Content.ReadAsByteArrayAsync());
    }

    /// <summary>The replay id at the end of the first line of a list, or null when it has none.</summary>
    static string? ReplayOf(string list, int fields)
    {
        // The argument fields counts the fields in front of the id. In a world list that is 3:
        // "Ann;Null;300" splits into 3 parts and gives null, while a fourth part is the id at
        // index 3.
        var f = list.Split('\n')[0].Split(';');
        return f.Length > fields ? f[fields] : null;
    }

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task AKeptReplayIsListedOnItsRowAndDownloadedByteForByte(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.PostScore("a", "Ann", 300, country: "DE");
        await s.PostScore("b", "Bob", 200);
        // The recording holds 300.4 and the post says 300; the fraction must not count as a
        // different score.
        var data = Recording(300.4f, "Ann");
        Assert.Equal((HttpStatusCode.OK, "Done"), await PostReplay(s, "a", 300, data, "Ann"));

        var world = await s.World();
        var id = ReplayOf(world, 3);
        Assert.True(ScoreProtocol.IsReplayId(id), world);
        // Bob has no replay, so his row ends after the score, without an empty field or a trailing
        // separator.
        Assert.Equal($"Ann;Null;300;{id}\nBob;Null;200\n", world);
        Assert.Equal($"Ann;Null;300;{id}\n", await s.Country("DE"));
        Assert.Equal($"Ann;Null;0;0;0;300;{id}\nBob;Null;0;0;0;200\n", await s.Race());
        var (status, bytes) = await GetReplay(s, id!);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(data, bytes);

        // a better run's replay takes the row's place; the old id is gone
        await s.PostScore("a", "Ann", 500);
        // Raising the best to 500 already takes the id off the row, before any new recording
        // arrives, since the stored replay shows the run of 300.
        Assert.Null(ReplayOf(await s.World(), 3));
        var better = Recording(500f, "Ann", frames: 9);
        Assert.Equal((HttpStatusCode.OK, "Done"), await PostReplay(s, "a", 500, better));
        var newId = ReplayOf(await s.World(), 3);
        Assert.NotEqual(id, newId);
        Assert.Equal(HttpStatusCode.NotFound, (await GetReplay(s, id!)).Status);
        Assert.Equal(better, (await GetReplay(s, newId!)).Data);
    }

    /// <summary>Recordings refused, by case: the bytes posted with a score of 300 by Ann, the status and part of the reason.</summary>
    static readonly Dictionary<string, (Func<byte[]> Data, long Score, HttpStatusCode Status, string Reason)> Refusals = new()
    {
        ["oversized"] = (() => new byte[ScoreProtocol.MaxReplayBytes + 1], 300, HttpStatusCode.RequestEntityTooLarge, "larger than 262144 bytes"),
        ["far oversized"] = (() => new byte[2 * ScoreProtocol.MaxReplayBytes], 300, HttpStatusCode.RequestEntityTooLarge, "request too large"),
        ["truncated"] = (() => Recording(300)[..^9], 300, HttpStatusCode.BadRequest, "checksum"),
        ["empty"] = (() => [], 300, HttpStatusCode.BadRequest, "not a recording"),
        ["other format"] = (() => Recording(300, format: 3), 300, HttpStatusCode.BadRequest, "format 3"),
        ["foreign magic"] = (() => Recording(300, magic: "RIFF"), 300, HttpStatusCode.BadRequest, "not a recording"),
        ["frame count lies"] = (() => Recording(300, frames: 0), 300, HttpStatusCode.BadRequest, "0 frames"),
        ["other score"] = (() => Recording(299.4f), 300, HttpStatusCode.BadRequest, "score 299 is not the posted 300"),
        ["other player"] = (() => Recording(300, "Eve"), 300, HttpStatusCode.BadRequest, "player"),
        ["not the best"] = (() => Recording(200), 200, HttpStatusCode.Conflict, "no row of this player with this best score"),
    };

    /// <summary>
    /// Pairs each backend with each case name. Only the name travels as theory data; the test looks
    /// up the rest in Refusals, where the bytes sit behind a delegate and are built when the case
    /// runs.
    /// </summary>
    public static TheoryData<string, string> RefusalCases
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var backend in TestServer.Backends)
                foreach (var name in Refusals.Keys) data.Add(backend, name);
            return data;
        }
    }

    [Theory, MemberData(nameof(RefusalCases))]
    public async Task ABadRecordingIsRefusedWithItsReasonAndChangesNothing(string backend, string name)
    {
        // Ann's row always has 300 as its best, and each case departs from that in one way.
        // "truncated" loses the 4 checksum bytes and 5 more before them; "not the best" is
        // consistent in itself, 200 recorded and 200 posted, but matches no best score and so
        // gives a conflict instead of a bad request.
        var (data, score, status, reason) = Refusals[name];
        await using var s = await TestServer.StartAsync(backend);
        await s.PostScore("a", "Ann", 300);
        var answer = await PostReplay(s, "a", score, data(), "Ann");
        Assert.Equal(status, answer.Status);
        Assert.StartsWith("Error: Replay refused: ", answer.Text);
        Assert.Contains(reason, answer.Text);
        Assert.Equal("Ann;Null;300\n", await s.World());
        // the server still takes posts and replays afterwards
        Assert.Equal("Done", await s.PostScore("a", "Ann", 300, win: 1));
        // The same player and score now succeed, so the refusal left neither the row nor the
        // server in a state that blocks a good recording.
        Assert.Equal((HttpStatusCode.OK, "Done"), await PostReplay(s, "a", 300, Recording(300, "Ann")));
    }

    [Theory, MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ReplaysOfUnknownRowsOrIdsAreNotFound(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        Assert.Equal(HttpStatusCode.Conflict, (await PostReplay(s, "nobody", 300, Recording(300))).Status);
        // "null" is the answer for a list without rows: the refused upload must not create one for
        // the unknown player.
        Assert.Equal("null", await s.World());
        // 32 zeros have the form of an id but match no replay, hence not found. The two ids after
        // it break the form itself and are answered as bad requests.
        Assert.Equal(HttpStatusCode.NotFound, (await GetReplay(s, new string('0', 32))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await GetReplay(s, "../scores.db")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await GetReplay(s, "' OR 1=1 --")).Status);
    }

    [Fact]
    public async Task ADatabaseOfAnOlderServerKeepsItsScoresAndTakesReplays()
    {
        var dir = TestServer.NewDataDir();
        try
        {
            // SQLite creates a missing file but not a missing folder.
            Directory.CreateDirectory(dir);
            // This block closes the connection before the server starts, and without pooling
            // closing it really lets go of the file. The table made here has no column for
            // replays, and its row uses the list name that TestServer posts to on SQLite; under
            // another name the lists below would be empty.
            using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, "scores.db")};Pooling=False"))
            {
                c.Open();
                using var old = c.CreateCommand();
                old.CommandText = """
                    CREATE TABLE scores (game_table TEXT NOT NULL, id_user TEXT NOT NULL, name TEXT NOT NULL, avatar TEXT NOT NULL,
                        country TEXT NOT NULL, best_score BIGINT NOT NULL, best_at BIGINT NOT NULL, wins BIGINT NOT NULL,
                        losses BIGINT NOT NULL, fails BIGINT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (game_table, id_user));
                    INSERT INTO scores VALUES ('useTramlark', 'a', 'Ann', 'Null', 'DE', 300, 1, 2, 0, 0, 1);
                    """;
                old.ExecuteNonQuery();
            }
            // A server given its folder does not delete it, so the finally block does, after this
            // server has been disposed at the end of the try block.
            await using var s = await TestServer.StartAsync(dataDir: dir);
            Assert.Equal("Ann;Null;2;0;0;300\n", await s.Race());
            Assert.Equal((HttpStatusCode.OK, "Done"), await PostReplay(s, "a", 300, Recording(300, "Ann")));
            Assert.NotNull(ReplayOf(await s.World(), 3));
        }
        finally { TestServer.DeleteDataDir(dir); }
    }
}
