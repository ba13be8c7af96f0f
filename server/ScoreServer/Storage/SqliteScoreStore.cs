using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Dashling.ScoreServer.Storage;

/// <summary>Scores in one SQLite file, made with its folder on first start.</summary>
public sealed class SqliteScoreStore : SqlScoreStore
{
    public const string FileName = "scores.db";

    readonly string connectionString;

    public SqliteScoreStore(string dataDir)
    {
        FilePath = Path.GetFullPath(Path.Combine(dataDir, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Description => $"SQLite file {FilePath}";

    protected override string Greatest => "MAX";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    public override async Task InitializeAsync(CancellationToken cancel)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        await using (var connection = await OpenAsync(cancel).ConfigureAwait(false))
        {
            // readers do not wait for a writer
            await using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL";
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await base.InitializeAsync(cancel).ConfigureAwait(false);
    }

    public override ValueTask DisposeAsync()
    {
        // pooled connections would keep the file open after the server stops
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
