using Zandrel.Backend.Storage;

namespace Zandrel.Backend.Web;

/// <summary>One board as the leaderboards page shows it.</summary>
public sealed record BoardView(string Statistic, string Title, IReadOnlyList<BoardRowView> Rows);

/// <summary>One row: rank from 1, the public player id, the name (or the text for none), country name, score.</summary>
public sealed record BoardRowView(long Rank, string PlayerId, string Name, bool Named, string Country, string CountryName, int Score)
{
    /// <summary>Rows take the game's colours in turn (the game draws each row in a colour of its own).</summary>
    public string Tint => "tint-" + ((Rank - 1) % Tints).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const int Tints = 5;

    internal static BoardRowView From(LeaderboardRow row, long rank, PageLanguage language) => new(
        rank, row.PlayerId, string.IsNullOrEmpty(row.DisplayName) ? PageTexts.Unnamed.In(language) : row.DisplayName,
        !string.IsNullOrEmpty(row.DisplayName), row.Country ?? "", CountryNames.Of(row.Country, language), row.Value);
}

/// <summary>The player page: null bests for no such player.</summary>
public sealed record PlayerView(string PlayerId, string Name, bool Named, string CountryName, IReadOnlyList<PlayerBestView> Bests);

/// <summary>One best; a null rank is beyond the place the server counts to (<see cref="BeyondRank"/>).</summary>
public sealed record PlayerBestView(string Statistic, string Title, long? Rank, int Score, DateTimeOffset ReachedAt)
{
    public static int BeyondRank => Storage.PlayerBest.RankCountLimit;
}
