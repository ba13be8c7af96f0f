using System.Data.Common;

namespace Dashling.ScoreServer.Storage;

/// <summary>The queries both databases share; every value goes in as a parameter.</summary>
public abstract class SqlScoreStore : IScoreStore
{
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

    public abstract string Description { get; }

    /// <summary>An open connection.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>The function that gives the larger of two values (MAX in SQLite, GREATEST in PostgreSQL).</summary>
    protected abstract string Greatest { get; }

    public virtual async Task InitializeAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        foreach (var statement in Schema)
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

    protected const string HasPlayerSql = "SELECT 1 FROM scores WHERE game_table = @table AND id_user = @id";
    protected const string CountSql = "SELECT COUNT(*) FROM scores";

    const string TopWorldSql = """
        SELECT name, avatar, best_score FROM scores
        WHERE game_table = @table AND best_score > 0
        ORDER BY best_score DESC, best_at ASC, id_user ASC
        LIMIT @limit
        """;

    const string TopCountrySql = """
        SELECT name, avatar, best_score FROM scores
        WHERE game_table = @table AND best_score > 0 AND country = @country
        ORDER BY best_score DESC, best_at ASC, id_user ASC
        LIMIT @limit
        """;

    // everyone who raced or scored: before any race the best scores, with their counters
    const string TopRaceSql = """
        SELECT name, avatar, wins, losses, fails, best_score FROM scores
        WHERE game_table = @table AND (wins + losses + fails > 0 OR best_score > 0)
        ORDER BY wins DESC, losses + fails ASC, best_score DESC, id_user ASC
        LIMIT @limit
        """;

    /// <summary>The upsert's parameters for one post.</summary>
    protected static (string Name, object Value)[] UpsertParameters(ScoreEntry entry) =>
    [
        ("@table", entry.Table), ("@id", entry.IdUser), ("@name", entry.Name), ("@avatar", entry.Avatar),
        ("@country", entry.Country), ("@score", entry.Score), ("@at", entry.At.ToUnixTimeMilliseconds()),
        ("@wins", entry.Wins), ("@losses", entry.Losses), ("@fails", entry.Fails),
    ];

    public virtual async Task RecordAsync(ScoreEntry entry, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, UpsertSql, UpsertParameters(entry));
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<bool> HasPlayerAsync(string table, string idUser, CancellationToken cancel) =>
        await ScalarAsync(HasPlayerSql, cancel, ("@table", table), ("@id", idUser)).ConfigureAwait(false) != null;

    public async Task<long> CountPlayersAsync(CancellationToken cancel) =>
        Convert.ToInt64(await ScalarAsync(CountSql, cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);

    public Task<IReadOnlyList<ListRow>> TopScoresAsync(string table, string? country, int limit, CancellationToken cancel) =>
        country == null
            ? QueryAsync(TopWorldSql, cancel, ("@table", table), ("@limit", (long)limit))
            : QueryAsync(TopCountrySql, cancel, ("@table", table), ("@country", country), ("@limit", (long)limit));

    public Task<IReadOnlyList<RaceRow>> TopRacersAsync(string table, int limit, CancellationToken cancel) =>
        QueryRacesAsync(TopRaceSql, cancel, ("@table", table), ("@limit", (long)limit));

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
        new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5));

    protected virtual async Task<object?> ScalarAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }

    protected virtual async Task<IReadOnlyList<ListRow>> QueryAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await ReadRowsAsync(reader, cancel).ConfigureAwait(false);
    }

    protected static async Task<IReadOnlyList<ListRow>> ReadRowsAsync(DbDataReader reader, CancellationToken cancel)
    {
        var rows = new List<ListRow>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            rows.Add(new ListRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        return rows;
    }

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

    public abstract ValueTask DisposeAsync();
}
