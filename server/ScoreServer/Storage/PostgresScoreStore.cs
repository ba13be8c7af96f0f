using System.Data.Common;
using Npgsql;

namespace Dashling.ScoreServer.Storage;

/// <summary>Scores in a PostgreSQL database given by a connection string.</summary>
public sealed class PostgresScoreStore : SqlScoreStore
{
    readonly NpgsqlDataSource dataSource;

    public PostgresScoreStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try { builder = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (ArgumentException)
        {
            // the parser's message may quote the string, password included
            throw new ArgumentException("The PostgreSQL connection string is not valid.");
        }
        Description = $"PostgreSQL database {builder.Database ?? "(default)"} on {builder.Host ?? "(default host)"}:{builder.Port} as {builder.Username ?? "(default user)"}";
        // the few statements are prepared on each pooled connection once they repeat, unless the string says otherwise
        if (!HasKey(connectionString, "Max Auto Prepare")) builder.MaxAutoPrepare = 16;
        if (!HasKey(connectionString, "Auto Prepare Min Usages")) builder.AutoPrepareMinUsages = 2;
        dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Description { get; }

    static bool HasKey(string connectionString, string key)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.ContainsKey(key) || given.ContainsKey(key.Replace(" ", "", StringComparison.Ordinal));
    }

    protected override string Greatest => "GREATEST";

    protected override string BlobType => "BYTEA";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await dataSource.OpenConnectionAsync(cancel).ConfigureAwait(false);

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
