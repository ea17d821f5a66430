using System.Text.Json.Serialization;

namespace Zandrel.Backend.Web;

/// <summary>GET /api/leaderboards: the statistics with a board, in the order the pages show them.</summary>
internal sealed record BoardListAnswer(IReadOnlyList<string> Statistics);

/// <summary>GET /api/leaderboards/{statistic}: a page of a board.</summary>
internal sealed record BoardAnswer(string Statistic, int Start, IReadOnlyList<BoardEntryAnswer> Entries);

/// <summary>One row. Position counts from 0; DisplayName and Country are left out when the player has none.</summary>
internal sealed record BoardEntryAnswer(int Position, string PlayerId, string? DisplayName, string? Country, int Score);

/// <summary>GET /api/players/{PlayerId}: the player's best on every board it has a score on.</summary>
internal sealed record PlayerAnswer(string PlayerId, string? DisplayName, string? Country, IReadOnlyList<PlayerBestAnswer> Bests);

/// <summary>Position counts from 0; it is left out when 10,000 or more players rank above.</summary>
internal sealed record PlayerBestAnswer(string Statistic, int Score, long? Position, DateTimeOffset ReachedAt);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(BoardListAnswer))]
[JsonSerializable(typeof(BoardAnswer))]
[JsonSerializable(typeof(PlayerAnswer))]
internal sealed partial class WebJsonContext : JsonSerializerContext;
