using System.Collections.Concurrent;
using System.Text.Json;
using Zandrel.Backend.Storage;
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Api;

/// <summary>
/// The JSON answers of GetLeaderboard. A page served from the leaderboard cache is a slice of the board's current
/// row array, which is never changed once published (a commit replaces it), so its answer is encoded once per
/// page shape (statistic, start, count, profile parts) and reused until the board moves. Pages read from the
/// database, and answers that carry the caller's own entry, are encoded each time.
/// </summary>
internal sealed class LeaderboardAnswers
{
    /// <summary>Page shapes kept; clients ask for a handful (the game: the top 20 with names and locations).</summary>
    private const int MaxShapes = 64;

    private readonly ConcurrentDictionary<PageShape, Encoded> encoded = new();

    /// <summary>The answer for <paramref name="rows"/>, the page from <paramref name="start"/> of at most <paramref name="count"/> rows.</summary>
    /// <param name="verified">Which rows are proven (see <see cref="VerifiedMarks"/>).</param>
    /// <param name="marksFrom">What <paramref name="verified"/> was read from (the proven board's snapshot), or null when it follows from the rows alone.</param>
    public byte[] Answer(string statisticName, int start, int count, IReadOnlyList<LeaderboardRow> rows, PlayerProfileViewConstraints? constraints,
        bool[]? verified = null, object? marksFrom = null)
    {
        if (rows is not ArraySegment<LeaderboardRow> { Array: { } snapshot } slice) return Encode(start, rows, constraints, verified);
        var shape = new PageShape(statisticName, start, count, Parts(constraints));
        if (encoded.TryGetValue(shape, out var kept) && ReferenceEquals(kept.Snapshot, snapshot) && kept.Offset == slice.Offset && kept.Count == slice.Count
            && ReferenceEquals(kept.MarksFrom, marksFrom) && kept.Marks.AsSpan().SequenceEqual(verified))
        {
            return kept.Json;
        }
        var json = Encode(start, rows, constraints, verified);
        if (encoded.Count < MaxShapes || encoded.ContainsKey(shape)) encoded[shape] = new Encoded(snapshot, slice.Offset, slice.Count, marksFrom, verified ?? [], json);
        return json;
    }

    /// <summary>The answer for the page, with <paramref name="caller"/> as its caller entry when one is given.</summary>
    public static byte[] Encode(int start, IReadOnlyList<LeaderboardRow> rows, PlayerProfileViewConstraints? constraints, bool[]? verified = null,
        RankedRow? caller = null, bool callerVerified = false)
    {
        var entries = new List<PlayerLeaderboardEntry>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            entries.Add(Entry(rows[i], start + i, constraints, verified is not null && i < verified.Length && verified[i]));
        }
        var result = new GetLeaderboardResult
        {
            Leaderboard = entries,
            Version = 0,
            CallerEntry = caller is null ? null : Entry(caller.Row, caller.Position, constraints, callerVerified),
        };
        return JsonSerializer.SerializeToUtf8Bytes(result, WireJsonContext.Default.GetLeaderboardResult);
    }

    private static PlayerLeaderboardEntry Entry(LeaderboardRow row, int position, PlayerProfileViewConstraints? constraints, bool verified)
    {
        var profile = constraints is null
            ? null
            : new PlayerProfileModel
            {
                PlayerId = row.PlayerId,
                DisplayName = constraints.ShowDisplayName ? row.DisplayName : null,
                Locations = constraints.ShowLocations ? Locations(row.Country) : null,
            };
        return new PlayerLeaderboardEntry { PlayerId = row.PlayerId, DisplayName = row.DisplayName, StatValue = row.Value, Position = position, Profile = profile, Verified = verified };
    }

    /// <summary>No location when the device reported none; a location without a code when it reported an empty one.</summary>
    private static List<LocationModel> Locations(string? country) => country switch
    {
        null => [],
        "" => [new LocationModel()],
        _ => [new LocationModel { CountryCode = country }],
    };

    private static int Parts(PlayerProfileViewConstraints? constraints) =>
        constraints is null ? 0 : 1 | (constraints.ShowDisplayName ? 2 : 0) | (constraints.ShowLocations ? 4 : 0);

    private readonly record struct PageShape(string StatisticName, int Start, int Count, int ProfileParts);

    private sealed record Encoded(LeaderboardRow[] Snapshot, int Offset, int Count, object? MarksFrom, bool[] Marks, byte[] Json);
}

/// <summary>Rows' verified marks.</summary>
internal static class VerifiedMarks
{
    private static readonly bool[][] Every = [.. Enumerable.Range(0, LeaderboardApi.MaxResultsCount + 1).Select(n => Enumerable.Repeat(true, n).ToArray())];

    /// <summary>Every row verified (a board of proven values only).</summary>
    public static bool[] All(int count) => count < Every.Length ? Every[count] : Enumerable.Repeat(true, count).ToArray();
}
