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

    public async Task RecordAsync(ScoreEntry entry, CancellationToken cancel)
    {
        string sql = $"""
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
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, sql,
            ("@table", entry.Table), ("@id", entry.IdUser), ("@name", entry.Name), ("@avatar", entry.Avatar),
            ("@country", entry.Country), ("@score", entry.Score), ("@at", entry.At.ToUnixTimeMilliseconds()),
            ("@wins", entry.Wins), ("@losses", entry.Losses), ("@fails", entry.Fails));
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<bool> HasPlayerAsync(string table, string idUser, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, "SELECT 1 FROM scores WHERE game_table = @table AND id_user = @id",
            ("@table", table), ("@id", idUser));
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false) != null;
    }

    public async Task<long> CountPlayersAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, "SELECT COUNT(*) FROM scores");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    public Task<IReadOnlyList<ListRow>> TopScoresAsync(string table, string? country, int limit, CancellationToken cancel)
    {
        string sql = $"""
            SELECT name, avatar, best_score FROM scores
            WHERE game_table = @table AND best_score > 0{(country == null ? "" : " AND country = @country")}
            ORDER BY best_score DESC, best_at ASC, id_user ASC
            LIMIT @limit
            """;
        return country == null
            ? QueryAsync(sql, cancel, ("@table", table), ("@limit", (long)limit))
            : QueryAsync(sql, cancel, ("@table", table), ("@country", country), ("@limit", (long)limit));
    }

    public async Task<IReadOnlyList<RaceRow>> TopRacersAsync(string table, int limit, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, """
            SELECT name, avatar, wins, losses, fails, best_score FROM scores
            WHERE game_table = @table AND (wins + losses + fails > 0 OR best_score > 0)
            ORDER BY wins DESC, losses + fails ASC, best_score DESC, id_user ASC
            LIMIT @limit
            """, ("@table", table), ("@limit", (long)limit));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var rows = new List<RaceRow>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            rows.Add(new RaceRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5)));
        return rows;
    }

    async Task<IReadOnlyList<ListRow>> QueryAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = Command(connection, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var rows = new List<ListRow>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            rows.Add(new ListRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        return rows;
    }

    static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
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
