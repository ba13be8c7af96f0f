/*
 * Builds the SQL for the score and replay tables and runs it through ADO.NET, while each derived
 * store supplies the connection, the larger-of function and the byte column type that are spliced
 * into the text. A public method picks a statement, pairs it with parameters and passes it to
 * ScalarAsync, QueryAsync or QueryRacesAsync, or for a write runs it directly. Each of these opens
 * a connection for the one call and closes it again. They are virtual because the SQLite store
 * sends writes through its queue and reads through connections it keeps open. InitializeAsync has
 * to finish first, since the other statements expect the tables to exist. No mutable state is held
 * here, so what one call leaves for the next is in the database.
 */
using System.Data.Common;

namespace Dashling.ScoreServer.Storage;

/// <summary>The queries both databases share; every value goes in as a parameter.</summary>
public abstract class SqlScoreStore : IScoreStore
{
    /// <summary>
    /// Run in order at each start, so the table must come before its indexes. IF NOT EXISTS makes a
    /// repeat harmless, but it also means that editing a column here does not change a table that
    /// already exists. The index columns follow the WHERE and ORDER BY of the three list queries,
    /// including the expression losses + fails, so a changed sort order needs its index changed
    /// with it.
    /// </summary>
    protected static readonly string[] Schema =
    {
        """
        CREATE TABLE IF NOT EXISTS scores (
            game_table TEXT NOT NULL,
            id_user TEXT NOT NULL,
            name TEXT NOT NULL,
            avatar TEXT NOT NULL,
            country TEXT NOT NULL,
            best_score BIGINT NOT NULL,
            best_at BIGINT NOT NULL,
            wins BIGINT NOT NULL,
            losses BIGINT NOT NULL,
            fails BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (game_table, id_user))
        """,
        "CREATE INDEX IF NOT EXISTS scores_by_score ON scores (game_table, best_score DESC, best_at)",
        "CREATE INDEX IF NOT EXISTS scores_by_country ON scores (game_table, country, best_score DESC, best_at)",
        // the race list in its own order, so that it is read from the front instead of sorting the whole list
        "CREATE INDEX IF NOT EXISTS scores_by_wins ON scores (game_table, wins DESC, (losses + fails), best_score DESC, id_user)",
    };

    /// <summary>
    /// Kept run recordings, one per row, in a table of their own: a database of an older server gains it at start
    /// and its scores are not touched.
    /// </summary>
    protected string[] ReplaySchema =>
    [
        $"""
        CREATE TABLE IF NOT EXISTS replays (
            game_table TEXT NOT NULL,
            id_user TEXT NOT NULL,
            replay_id TEXT NOT NULL UNIQUE,
            score BIGINT NOT NULL,
            data {BlobType} NOT NULL,
            stored_at BIGINT NOT NULL,
            PRIMARY KEY (game_table, id_user))
        """,
    ];

    /// <summary>The column type of raw bytes (BLOB in SQLite, BYTEA in PostgreSQL).</summary>
    protected abstract string BlobType { get; }

    public abstract string Description { get; }

    /// <summary>An open connection.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>The function that gives the larger of two values (MAX in SQLite, GREATEST in PostgreSQL).</summary>
    protected abstract string Greatest { get; }

    /// <summary>
    /// The SQLite store calls this before it prepares its write commands, because preparing a
    /// statement needs the tables it names. The statements share no explicit transaction; if one
    /// fails, a later start skips what already exists and carries on.
    /// </summary>
    public virtual async Task InitializeAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        foreach (var statement in Schema.Concat(ReplaySchema))
        {
            await using var command = Command(connection, statement);
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
    }

    /// <summary>The post's upsert: the name, avatar and country replaced, the best kept, the race counts added.</summary>
    protected string UpsertSql => $"""
        INSERT INTO scores (game_table, id_user, name, avatar, country, best_score, best_at, wins, losses, fails, updated_at)
        VALUES (@table, @id, @name, @avatar, @country, @score, @at, @wins, @losses, @fails, @at)
        ON CONFLICT (game_table, id_user) DO UPDATE SET
            name = excluded.name,
            avatar = excluded.avatar,
            country = excluded.country,
            best_at = CASE WHEN excluded.best_score > scores.best_score THEN excluded.best_at ELSE scores.best_at END,
            best_score = {Greatest}(scores.best_score, excluded.best_score),
            wins = scores.wins + excluded.wins,
            losses = scores.losses + excluded.losses,
            fails = scores.fails + excluded.fails,
            updated_at = excluded.updated_at
        """;

    /// <summary>
    /// The primary key allows at most one match and only its presence matters, so a constant is
    /// selected instead of a column.
    /// </summary>
    protected const string HasPlayerSql = "SELECT 1 FROM scores WHERE game_table = @table AND id_user = @id";
    /// <summary>
    /// Counts rows, not distinct ids: a player with scores in two lists counts as 2.
    /// </summary>
    protected const string CountSql = "SELECT COUNT(*) FROM scores";

    // a row's replay is listed while it is of the row's best score
    const string WithReplay = """
        LEFT JOIN replays r ON r.game_table = s.game_table AND r.id_user = s.id_user AND r.score = s.best_score
        """;

    /// <summary>
    /// Two players with 500 points are ordered by the earlier best_at, and id_user settles what is
    /// still equal, so the order is the same on each call. The upsert moves best_at only for a
    /// strictly higher score, so equalling one's own best does not cost the place. The join adds no
    /// duplicates, as replays holds one row per player and list, and a player without a matching
    /// recording stays with a null replay_id.
    /// </summary>
    const string TopWorldSql = $"""
        SELECT s.name, s.avatar, s.best_score, r.replay_id FROM scores s
        {WithReplay}
        WHERE s.game_table = @table AND s.best_score > 0
        ORDER BY s.best_score DESC, s.best_at ASC, s.id_user ASC
        LIMIT @limit
        """;

    /// <summary>
    /// Must select the same columns in the same order as TopWorldSql, because ReadList reads the
    /// rows of both by position.
    /// </summary>
    const string TopCountrySql = $"""
        SELECT s.name, s.avatar, s.best_score, r.replay_id FROM scores s
        {WithReplay}
        WHERE s.game_table = @table AND s.best_score > 0 AND s.country = @country
        ORDER BY s.best_score DESC, s.best_at ASC, s.id_user ASC
        LIMIT @limit
        """;

    // everyone who raced or scored: before any race the best scores, with their counters
    const string TopRaceSql = $"""
        SELECT s.name, s.avatar, s.wins, s.losses, s.fails, s.best_score, r.replay_id FROM scores s
        {WithReplay}
        WHERE s.game_table = @table AND (s.wins + s.losses + s.fails > 0 OR s.best_score > 0)
        ORDER BY s.wins DESC, s.losses + s.fails ASC, s.best_score DESC, s.id_user ASC
        LIMIT @limit
        """;

    /// <summary>
    /// Keeps a recording when its row exists with that best score (and that name, when one is claimed); replaces the
    /// row's earlier one. One row changed when kept, none when refused.
    /// </summary>
    protected const string StoreReplaySql = """
        INSERT INTO replays (game_table, id_user, replay_id, score, data, stored_at)
        SELECT @table, @id, @replay, @score, @data, @at
        WHERE EXISTS (SELECT 1 FROM scores WHERE game_table = @table AND id_user = @id AND best_score = @score AND (@name = '' OR name = @name))
        ON CONFLICT (game_table, id_user) DO UPDATE SET
            replay_id = excluded.replay_id,
            score = excluded.score,
            data = excluded.data,
            stored_at = excluded.stored_at
        """;

    /// <summary>
    /// replay_id is unique, so one row at most. Storing a newer recording overwrites the id as
    /// well, after which the earlier id finds nothing.
    /// </summary>
    protected const string ReplaySql = "SELECT data FROM replays WHERE replay_id = @replay";

    /// <summary>The parameters of <see cref="StoreReplaySql"/>.</summary>
    protected static (string Name, object Value)[] ReplayParameters(ReplayEntry entry) =>
    [
        ("@table", entry.Table), ("@id", entry.IdUser), ("@replay", entry.ReplayId), ("@score", entry.Score),
        ("@data", entry.Data), ("@at", entry.At.ToUnixTimeMilliseconds()), ("@name", entry.Name),
    ];

    /// <summary>
    /// The check and the write are one statement, so the caller need not look up the row first.
    /// With a stored best of 900, a recording of 850 selects no row to insert, 0 rows change and
    /// the result is false; one of 900 inserts or replaces, 1 row changes and the result is true.
    /// </summary>
    public virtual async Task<bool> StoreReplayAsync(ReplayEntry entry, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, StoreReplaySql, ReplayParameters(entry));
        return await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false) > 0;
    }

    /// <summary>
    /// No row gives a null scalar, which the cast passes on as null; the data column is NOT NULL,
    /// so null means an unknown id.
    /// </summary>
    public async Task<byte[]?> ReplayAsync(string replayId, CancellationToken cancel) =>
        await ScalarAsync(ReplaySql, cancel, ("@replay", replayId)).ConfigureAwait(false) as byte[];

    /// <summary>The upsert's parameters for one post.</summary>
    protected static (string Name, object Value)[] UpsertParameters(ScoreEntry entry) =>
    [
        ("@table", entry.Table), ("@id", entry.IdUser), ("@name", entry.Name), ("@avatar", entry.Avatar),
        ("@country", entry.Country), ("@score", entry.Score), ("@at", entry.At.ToUnixTimeMilliseconds()),
        ("@wins", entry.Wins), ("@losses", entry.Losses), ("@fails", entry.Fails),
    ];

    /// <summary>
    /// The arithmetic happens inside the upsert, not on values read beforehand, so simultaneous
    /// posts for one player do not lose counts. With best 900 and 3 wins stored, a post of 700 and
    /// 1 win leaves best 900 and its best_at, and makes 4 wins. Recording the same post twice adds
    /// its counts twice.
    /// </summary>
    public virtual async Task RecordAsync(ScoreEntry entry, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, UpsertSql, UpsertParameters(entry));
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// True only for the moment of the query. RecordAsync does not depend on the answer, as it
    /// inserts or updates whichever applies.
    /// </summary>
    public async Task<bool> HasPlayerAsync(string table, string idUser, CancellationToken cancel) =>
        await ScalarAsync(HasPlayerSql, cancel, ("@table", table), ("@id", idUser)).ConfigureAwait(false) != null;

    /// <summary>
    /// The scalar arrives as a boxed object, so it is converted rather than cast to one exact
    /// integer type.
    /// </summary>
    public async Task<long> CountPlayersAsync(CancellationToken cancel) =>
        Convert.ToInt64(await ScalarAsync(CountSql, cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Only a null country selects the world list; any other string is compared with the stored
    /// country.
    /// </summary>
    public Task<IReadOnlyList<ListRow>> TopScoresAsync(string table, string? country, int limit, CancellationToken cancel) =>
        country == null
            ? QueryAsync(TopWorldSql, cancel, ("@table", table), ("@limit", (long)limit))
            : QueryAsync(TopCountrySql, cancel, ("@table", table), ("@country", country), ("@limit", (long)limit));

    /// <summary>
    /// With 5 wins each, a player with 1 loss and 1 fail (2) comes before one with 2 losses and 1
    /// fail (3). While all counters are 0, the first two sort keys tie and the best score decides.
    /// </summary>
    public Task<IReadOnlyList<RaceRow>> TopRacersAsync(string table, int limit, CancellationToken cancel) =>
        QueryRacesAsync(TopRaceSql, cancel, ("@table", table), ("@limit", (long)limit));

    /// <summary>
    /// The sql must select the seven columns ReadRace takes by position. Rows keep the database's
    /// order, and no match gives an empty list, not null.
    /// </summary>
    protected virtual async Task<IReadOnlyList<RaceRow>> QueryRacesAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var rows = new List<RaceRow>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) rows.Add(ReadRace(reader));
        return rows;
    }

    /// <summary>One row of <see cref="TopRaceSql"/>.</summary>
    protected static RaceRow ReadRace(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.IsDBNull(6) ? null : r.GetString(6));

    /// <summary>One row of a score list.</summary>
    protected static ListRow ReadList(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3));

    /// <summary>
    /// Returns the first column of the first row, or null without a row. Pass the same parameters
    /// in the same order for a given sql text: the SQLite override caches the command by that text
    /// and later sets the values by position.
    /// </summary>
    protected virtual async Task<object?> ScalarAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// The rule on parameter order at ScalarAsync holds here too, and the sql must select the four
    /// columns ReadList expects.
    /// </summary>
    protected virtual async Task<IReadOnlyList<ListRow>> QueryAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await ReadRowsAsync(reader, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// The reader stays the caller's to dispose. Cancelling partway throws, so a partial list is
    /// not returned.
    /// </summary>
    protected static async Task<IReadOnlyList<ListRow>> ReadRowsAsync(DbDataReader reader, CancellationToken cancel)
    {
        var rows = new List<ListRow>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            rows.Add(ReadList(reader));
        return rows;
    }

    /// <summary>
    /// The caller disposes the command, and before its connection. Names must match the @
    /// placeholders in the sql. Nothing is prepared here; for PostgreSQL the data source does that
    /// once a statement repeats.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }

    /// <summary>
    /// Connections opened by the methods here are closed by those same methods, so a derived store
    /// releases only what it holds itself, such as a data source, a queue or kept connections.
    /// </summary>
    public abstract ValueTask DisposeAsync();
}
