using CsCheck;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The in-memory top of a board always equals the top of the full ranking; with a shared database, once a refresh
/// has read past every other instance's commits.
/// </summary>
public sealed class CachedBoardTests
{
    [Fact]
    public void After_any_sequence_of_posts_and_restarts_the_cache_holds_the_true_top()
    {
        var posts = Gen.Select(Gen.Int[0, 12], Gen.Int[-3, 30]).Array[0, 80];
        Gen.Select(Gen.Int[1, 8], posts, Gen.Int[0, 80]).Sample((capacity, sequence, restartAt) =>
        {
            var model = new Dictionary<string, LeaderboardRow>();
            var board = new CachedBoard(capacity);
            board.Load([]);
            long achieved = 0;
            for (var i = 0; i < sequence.Length; i++)
            {
                if (i == restartAt)
                {
                    // A restart loads the leading rows from the database.
                    board = new CachedBoard(capacity);
                    board.Load(Ranked(model).Take(capacity).ToList());
                }
                var (player, value) = sequence[i];
                var id = "P" + player;
                achieved++;
                // The store reports a change only when the kept value rises.
                if (model.TryGetValue(id, out var kept) && value <= kept.Value) continue;
                var row = new LeaderboardRow(id, value, achieved, "Name " + id, null);
                model[id] = row;
                board.Apply(row);

                Assert.Equal(Math.Min(model.Count, capacity), board.Count);
                Assert.True(board.TryRead(0, capacity, out var top));
                Assert.Equal(Ranked(model).Take(capacity), top);
                var holdsAll = model.Count < capacity;
                Assert.Equal(holdsAll, board.TryRead(0, capacity + 1, out _));
            }
        });
    }

    [Fact]
    public void A_refresh_that_read_while_local_posts_committed_ends_with_the_true_top()
    {
        // Per round: posts of this and other instances, then a refresh whose read starts, sees the database at
        // some point while local posts go on, and ends; and posts whose commit came before the read but whose
        // cache update comes only after the refresh.
        var post = Gen.Select(Gen.Bool, Gen.Int[0, 12], Gen.Int[-3, 40]);
        var round = Gen.Select(post.Array[0, 8], Gen.Int[0, 12].Array[0, 3], Gen.Int[0, 12].Array[0, 3], Gen.Int[0, 12].Array[0, 2]);
        Gen.Select(Gen.Int[1, 6], round.Array[1, 6]).Sample((capacity, rounds) =>
        {
            var database = new Dictionary<string, LeaderboardRow>();
            var board = new CachedBoard(capacity, refreshed: true);
            board.Load([]);
            long sequence = 0;
            var value = 100;

            LeaderboardRow? Commit(int player, int posted)
            {
                var id = "P" + player;
                sequence++;
                if (database.TryGetValue(id, out var kept) && posted <= kept.Value) return null;
                return database[id] = new LeaderboardRow(id, posted, sequence, "Name " + id, null);
            }

            foreach (var (before, whileReading, afterSnapshot, late) in rounds)
            {
                foreach (var (local, player, posted) in before)
                {
                    if (Commit(player, posted) is { } row && local) board.Apply(row);
                }
                var pending = late.Select(player => Commit(player, ++value)).ToList();

                var changesBeforeRead = board.ChangeCount;
                foreach (var player in whileReading)
                {
                    if (Commit(player, ++value) is { } row) board.Apply(row);
                }
                var snapshot = Ranked(database).Take(capacity).ToList();
                foreach (var player in afterSnapshot)
                {
                    if (Commit(player, ++value) is { } row) board.Apply(row);
                }
                board.Refresh(snapshot, changesBeforeRead);
                foreach (var row in pending.OfType<LeaderboardRow>()) board.Apply(row);

                Assert.True(board.TryRead(0, capacity, out var top));
                Assert.Equal(Ranked(database).Take(capacity), top);
            }
        });
    }

    [Fact]
    public void A_row_older_than_the_one_the_board_has_does_not_lower_it()
    {
        var board = new CachedBoard(3, refreshed: true);
        board.Load([new LeaderboardRow("A", 50, 9, "Ann", null)]);

        board.Apply(new LeaderboardRow("A", 40, 5, "Ann", null));

        Assert.True(board.TryRead(0, 3, out var rows));
        Assert.Equal(50, Assert.Single(rows).Value);
    }

    [Fact]
    public void A_rename_changes_the_cached_row_and_ignores_players_outside_the_top()
    {
        var board = new CachedBoard(2);
        board.Load([new LeaderboardRow("A", 9, 1, "Old", "DE"), new LeaderboardRow("B", 5, 2, "Bee", null)]);

        board.Rename("A", "New");
        board.Rename("Z", "Nobody");

        Assert.True(board.TryRead(0, 2, out var rows));
        Assert.Equal([("A", "New", "DE"), ("B", "Bee", null)], rows.Select(r => (r.PlayerId, r.DisplayName, r.Country)));
    }

    [Fact]
    public void A_board_that_was_never_loaded_sends_every_read_to_the_database()
    {
        Assert.False(new CachedBoard(10).TryRead(0, 1, out _));
    }

    private static IEnumerable<LeaderboardRow> Ranked(Dictionary<string, LeaderboardRow> model) =>
        model.Values.OrderByDescending(r => r.Value).ThenBy(r => r.Sequence);
}
