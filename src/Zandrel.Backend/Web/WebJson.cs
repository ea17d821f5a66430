using System.Text.Json.Serialization;

namespace Zandrel.Backend.Web;

/// <summary>
/// GET /api/leaderboards: the statistics with a board, in the order the pages show them, the modes (in the same
/// order, each the mode of its statistic) and how many stages each mode has.
/// </summary>
internal sealed record BoardListAnswer(IReadOnlyList<string> Statistics, IReadOnlyList<string> Modes, int Stages);

/// <summary>GET /api/leaderboards/{statistic}: a page of a board.</summary>
internal sealed record BoardAnswer(string Statistic, int Start, IReadOnlyList<BoardEntryAnswer> Entries);

/// <summary>
/// One row. Position counts from 0; DisplayName and Country are left out when the player has none; Verified (the
/// score is the player's proven one) is written only when true, as on the game's own board.
/// </summary>
internal sealed record BoardEntryAnswer(int Position, string PlayerId, string? DisplayName, string? Country, int Score,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] bool Verified);

/// <summary>GET /api/players/{PlayerId}: the player's best on every board it has a score on, and its latest proven runs.</summary>
internal sealed record PlayerAnswer(string PlayerId, string? DisplayName, string? Country, IReadOnlyList<PlayerBestAnswer> Bests, IReadOnlyList<RecentRunAnswer> RecentRuns);

/// <summary>A run the server proved: Stage is where it started (1 for time attack), FinalStage where it ended.</summary>
internal sealed record RecentRunAnswer(string Mode, bool TimeAttack, int Stage, int Score, int FinalStage, string GameVersion, DateTimeOffset VerifiedAt);

/// <summary>GET /api/stages/{mode}/{stage}: each player's best proven score on the stage, highest first.</summary>
internal sealed record StageAnswer(string Mode, int Stage, IReadOnlyList<StageEntryAnswer> Entries);

/// <summary>One row of a stage. Position counts from 0; FinalStage is where the run ended.</summary>
internal sealed record StageEntryAnswer(int Position, string PlayerId, string? DisplayName, string? Country, int Score, int FinalStage, DateTimeOffset VerifiedAt);

/// <summary>Position counts from 0; it is left out when 10,000 or more players rank above. Verified is written only when true.</summary>
internal sealed record PlayerBestAnswer(string Statistic, int Score, long? Position, DateTimeOffset ReachedAt,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] bool Verified);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(BoardListAnswer))]
[JsonSerializable(typeof(BoardAnswer))]
[JsonSerializable(typeof(PlayerAnswer))]
[JsonSerializable(typeof(StageAnswer))]
internal sealed partial class WebJsonContext : JsonSerializerContext;
