using System.Collections.Concurrent;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Dashling.ScoreServer.Storage;

/// <summary>
/// Scores in one SQLite file in WAL mode, made with its folder on first start. One writer connection takes the posts
/// from a bounded queue and commits them in batches, each batch one transaction synced to disk before its posts are
/// answered; queries run on reader connections of their own, with their statements prepared once.
/// </summary>
public sealed class SqliteScoreStore : SqlScoreStore
{
    public const string FileName = "scores.db";

    /// <summary>Posts waiting for the writer; a full queue holds the next post back until there is room.</summary>
    const int QueueLength = 4096;
    /// <summary>Most posts in one transaction.</summary>
    const int MostPerBatch = 512;

    readonly string connectionString;
    readonly Channel<PendingWrite> queue = Channel.CreateBounded<PendingWrite>(new BoundedChannelOptions(QueueLength)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    readonly ConcurrentBag<Reader> idleReaders = new();
    readonly int mostIdleReaders = Math.Max(4, 2 * Environment.ProcessorCount);
    SqliteConnection? writeConnection;
    SqliteCommand? upsert, storeReplay;
    Task? writer;
    int disposed;

    public SqliteScoreStore(string dataDir)
    {
        FilePath = Path.GetFullPath(Path.Combine(dataDir, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
            // the store keeps its own connections open
            Pooling = false,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Description => $"SQLite file {FilePath}";

    protected override string Greatest => "MAX";

    protected override string BlobType => "BLOB";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    public override async Task InitializeAsync(CancellationToken cancel)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var connection = (SqliteConnection)await OpenAsync(cancel).ConfigureAwait(false);
        try
        {
            // readers do not wait for the writer; a commit is on disk when it returns
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=FULL");
            await base.InitializeAsync(cancel).ConfigureAwait(false);
            upsert = connection.CreateCommand();
            upsert.CommandText = UpsertSql;
            foreach (var (name, _) in UpsertParameters(Placeholder)) upsert.Parameters.Add(new SqliteParameter { ParameterName = name });
            upsert.Prepare();
            storeReplay = connection.CreateCommand();
            storeReplay.CommandText = StoreReplaySql;
            foreach (var (name, _) in ReplayParameters(PlaceholderReplay)) storeReplay.Parameters.Add(new SqliteParameter { ParameterName = name });
            storeReplay.Prepare();
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        writeConnection = connection;
        writer = Task.Factory.StartNew(WriteLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    static readonly ScoreEntry Placeholder = new("", "", "", "", 0, "", 0, 0, 0, DateTimeOffset.UnixEpoch);
    static readonly ReplayEntry PlaceholderReplay = new("", "", "", 0, "", [], DateTimeOffset.UnixEpoch);

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Completes once the post is committed and synced; fails when the storage refused it.</summary>
    public override Task RecordAsync(ScoreEntry entry, CancellationToken cancel) => WriteAsync(new PendingWrite(entry, null), cancel);

    /// <summary>Goes through the writer like a post, so that it sees the row as the posts before it left it.</summary>
    public override Task<bool> StoreReplayAsync(ReplayEntry entry, CancellationToken cancel) => WriteAsync(new PendingWrite(null, entry), cancel);

    async Task<bool> WriteAsync(PendingWrite pending, CancellationToken cancel)
    {
        if (writer == null) throw new InvalidOperationException("The store is not initialised.");
        if (!queue.Writer.TryWrite(pending))
        {
            try { await queue.Writer.WriteAsync(pending, cancel).ConfigureAwait(false); }
            catch (ChannelClosedException) { throw new ObjectDisposedException(nameof(SqliteScoreStore)); }
        }
        // a client that goes away does not stop the commit, only its wait for it
        return await pending.Done.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    async Task WriteLoop()
    {
        var batch = new List<PendingWrite>(MostPerBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MostPerBatch && queue.Reader.TryRead(out var next)) batch.Add(next);
            try
            {
                Commit(batch, 0, batch.Count);
                foreach (var w in batch) w.Done.TrySetResult(w.Changed);
            }
            catch (Exception)
            {
                // one post the storage refuses must not fail the others: each on its own
                for (int i = 0; i < batch.Count; i++)
                {
                    try
                    {
                        Commit(batch, i, 1);
                        batch[i].Done.TrySetResult(batch[i].Changed);
                    }
                    catch (Exception one) { batch[i].Done.TrySetException(one); }
                }
            }
            batch.Clear();
        }
    }

    void Commit(List<PendingWrite> batch, int from, int count)
    {
        using var transaction = writeConnection!.BeginTransaction(deferred: false);
        upsert!.Transaction = transaction;
        storeReplay!.Transaction = transaction;
        for (int i = from; i < from + count; i++)
        {
            var w = batch[i];
            var (command, values) = w.Entry != null ? (upsert, UpsertParameters(w.Entry)) : (storeReplay, ReplayParameters(w.Replay!));
            for (int p = 0; p < values.Length; p++) command.Parameters[p].Value = values[p].Value;
            w.Changed = command.ExecuteNonQuery() > 0;
        }
        transaction.Commit();
    }

    protected override Task<object?> ScalarAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters) =>
        WithReader(reader => reader.Command(sql, parameters).ExecuteScalar());

    protected override Task<IReadOnlyList<ListRow>> QueryAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters) =>
        WithReader<IReadOnlyList<ListRow>>(reader =>
        {
            using var rows = reader.Command(sql, parameters).ExecuteReader();
            var list = new List<ListRow>();
            while (rows.Read()) list.Add(ReadList(rows));
            return list;
        });

    protected override Task<IReadOnlyList<RaceRow>> QueryRacesAsync(string sql, CancellationToken cancel, params (string Name, object Value)[] parameters) =>
        WithReader<IReadOnlyList<RaceRow>>(reader =>
        {
            using var rows = reader.Command(sql, parameters).ExecuteReader();
            var list = new List<RaceRow>();
            while (rows.Read()) list.Add(ReadRace(rows));
            return list;
        });

    /// <summary>Runs a query on an idle reader connection (a new one when none is idle) and puts it back after.</summary>
    Task<T> WithReader<T>(Func<Reader, T> query)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref disposed) != 0, this);
        if (!idleReaders.TryTake(out var reader))
        {
            var connection = new SqliteConnection(connectionString);
            connection.Open();
            reader = new Reader(connection);
        }
        bool keep = false;
        try
        {
            var result = query(reader);
            keep = true;
            return Task.FromResult(result);
        }
        finally
        {
            if (keep && idleReaders.Count < mostIdleReaders && Volatile.Read(ref disposed) == 0) idleReaders.Add(reader);
            else reader.Dispose();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        // the posts already queued are committed first
        queue.Writer.TryComplete();
        if (writer != null) await writer.ConfigureAwait(false);
        upsert?.Dispose();
        storeReplay?.Dispose();
        if (writeConnection != null) await writeConnection.DisposeAsync().ConfigureAwait(false);
        while (idleReaders.TryTake(out var reader)) reader.Dispose();
    }

    /// <summary>A score post or a recording to keep; done with whether it changed a row.</summary>
    sealed class PendingWrite(ScoreEntry? entry, ReplayEntry? replay)
    {
        public readonly ScoreEntry? Entry = entry;
        public readonly ReplayEntry? Replay = replay;
        public bool Changed;
        public readonly TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>A reader connection with its statements, prepared on first use.</summary>
    sealed class Reader(SqliteConnection connection) : IDisposable
    {
        readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

        public SqliteCommand Command(string sql, (string Name, object Value)[] parameters)
        {
            if (!commands.TryGetValue(sql, out var command))
            {
                command = connection.CreateCommand();
                command.CommandText = sql;
                foreach (var (name, _) in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
                command.Prepare();
                commands.Add(sql, command);
            }
            for (int i = 0; i < parameters.Length; i++) command.Parameters[i].Value = parameters[i].Value;
            return command;
        }

        public void Dispose()
        {
            foreach (var command in commands.Values) command.Dispose();
            connection.Dispose();
        }
    }
}
