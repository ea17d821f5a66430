using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Web;

/// <summary>One mode as the leaderboards page shows it: its time-attack board and the best of one of its stages.</summary>
public sealed record ModeView(string Mode, string Title, BoardView TimeAttack, StageBoardView Stage);

/// <summary>One board as the leaderboards page shows it.</summary>
public sealed record BoardView(string Statistic, string Title, IReadOnlyList<BoardRowView> Rows);

/// <summary>The best proven score of each player on one stage of a mode, the stage the visitor picked (or the first).</summary>
public sealed record StageBoardView(string Mode, int Stage, IReadOnlyList<BoardRowView> Rows);

/// <summary>
/// One row: rank from 1, the public player id, the name (or the text for none), country name, score, and whether the
/// server proved the score by replaying the run.
/// </summary>
public sealed record BoardRowView(long Rank, string PlayerId, string Name, bool Named, string Country, string CountryName, int Score, bool Verified = false)
{
    /// <summary>Rows take the game's colours in turn (the game draws each row in a colour of its own).</summary>
    public string Tint => "tint-" + ((Rank - 1) % Tints).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const int Tints = 5;

    internal static BoardRowView From(LeaderboardRow row, bool verified, long rank, PageLanguage language) => Of(
        rank, row.PlayerId, row.DisplayName, row.Country, row.Value, verified, language);

    internal static BoardRowView Of(long rank, string playerId, string? name, string? country, int score, bool verified, PageLanguage language) => new(
        rank, playerId, string.IsNullOrEmpty(name) ? PageTexts.Unnamed.In(language) : name,
        !string.IsNullOrEmpty(name), country ?? "", CountryNames.Of(country, language), score, verified);
}

/// <summary>The player page: null bests for no such player.</summary>
public sealed record PlayerView(string PlayerId, string Name, bool Named, string CountryName, IReadOnlyList<PlayerBestView> Bests, IReadOnlyList<RecentRunView> RecentRuns);

/// <summary>One best, and whether it is proven; a null rank is beyond the place the server counts to (<see cref="BeyondRank"/>).</summary>
public sealed record PlayerBestView(string Statistic, string Title, long? Rank, int Score, DateTimeOffset ReachedAt, bool Verified = false)
{
    public static int BeyondRank => Storage.PlayerBest.RankCountLimit;
}

/// <summary>One of the player's proven runs: the mode, how it was played (time attack, or from which stage), score, last stage, day.</summary>
public sealed record RecentRunView(string Mode, string ModeTitle, string Play, int Score, int FinalStage, DateTimeOffset VerifiedAt);
