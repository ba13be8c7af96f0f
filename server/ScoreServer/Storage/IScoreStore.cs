namespace Dashling.ScoreServer.Storage;

/// <summary>Where the scores live. One row per player and list (the game's <c>table</c> field).</summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>What and where the storage is, for the log; never holds a password.</summary>
    string Description { get; }

    /// <summary>Creates the schema when it is missing.</summary>
    Task InitializeAsync(CancellationToken cancel);

    /// <summary>
    /// Records a post: the name, avatar and country replace the stored ones, the best score is kept (a lower score
    /// does not lower it), and the win, lose and fail counts are added to the player's totals.
    /// </summary>
    Task RecordAsync(ScoreEntry entry, CancellationToken cancel);

    /// <summary>Whether the player already has a row in the list.</summary>
    Task<bool> HasPlayerAsync(string table, string idUser, CancellationToken cancel);

    /// <summary>How many rows all lists hold together.</summary>
    Task<long> CountPlayersAsync(CancellationToken cancel);

    /// <summary>
    /// The best scores of a list, highest first (ties: who reached it first), players with a score of 0 left out;
    /// only players of <paramref name="country"/> when it is given.
    /// </summary>
    Task<IReadOnlyList<ListRow>> TopScoresAsync(string table, string? country, int limit, CancellationToken cancel);

    /// <summary>
    /// The players of a list who have raced or scored, most wins first (ties: fewer losses and fails, then the best
    /// score), with their race counters and best score; before any race it is the best scores.
    /// </summary>
    Task<IReadOnlyList<RaceRow>> TopRacersAsync(string table, int limit, CancellationToken cancel);

    /// <summary>
    /// Keeps a checked recording for its row when the row exists with the recording's score as its best (and the
    /// entry's name, when it has one), replacing the row's earlier one; false, and nothing changed, otherwise.
    /// </summary>
    Task<bool> StoreReplayAsync(ReplayEntry entry, CancellationToken cancel);

    /// <summary>The bytes of the recording kept under <paramref name="replayId"/>, or null.</summary>
    Task<byte[]?> ReplayAsync(string replayId, CancellationToken cancel);
}
