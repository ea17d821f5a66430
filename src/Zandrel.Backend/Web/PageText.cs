/*
 * Holds the fixed wording of the pages as pairs of an English and a Korean text. A caller takes a
 * pair from PageTexts and picks one side with In, by the language chosen for the request. Pairs
 * with {0} or {1} are format strings: the language is picked first and the caller then fills in
 * the values, so both sides must use the same placeholders with the same meaning.
 */
namespace Zandrel.Backend.Web;

/// <summary>A text of the pages in English and Korean.</summary>
internal sealed record PageText(string English, string Korean)
{
    /// <summary>
    /// Tests for Korean alone, so another value added to PageLanguage would show the English text
    /// until it gets a case here.
    /// </summary>
    public string In(PageLanguage language) => language == PageLanguage.Korean ? Korean : English;
}

/// <summary>Every text the pages show.</summary>
internal static class PageTexts
{
    public static readonly PageText GameName = new("Zandrel", "Zandrel");
    public static readonly PageText Leaderboards = new("Leaderboards", "랭킹");
    public static readonly PageText Intro = new(
        "The best scores of every player of Zandrel, the O X math quiz. The tables follow new scores as they come in.",
        "O X 수학 퀴즈 Zandrel의 모든 플레이어 최고 기록입니다. 새 기록이 들어오면 표가 바로 바뀝니다.");
    public static readonly PageText Rank = new("Rank", "순위");
    public static readonly PageText Player = new("Player", "플레이어");
    public static readonly PageText Score = new("Score", "점수");
    public static readonly PageText Mode = new("Mode", "모드");
    public static readonly PageText Reached = new("Reached", "달성일");
    public static readonly PageText NoScores = new("No scores yet. Play a round and yours is the first!", "아직 기록이 없습니다. 한 판 하면 첫 기록이 됩니다!");
    /// <summary>
    /// Stands in for a null or empty display name when a row or player view is built. The view's
    /// Named flag is false then, so a page can tell this text from a name.
    /// </summary>
    public static readonly PageText Unnamed = new("(no name)", "(이름 없음)");
    public static readonly PageText BestScores = new("Best scores", "최고 기록");
    public static readonly PageText PlayerNoScores = new("No scores yet.", "아직 기록이 없습니다.");
    public static readonly PageText BackToBoards = new("Back to the leaderboards", "랭킹으로 돌아가기");
    public static readonly PageText NoSuchPlayer = new("No such player", "없는 플레이어입니다");
    public static readonly PageText NoSuchPlayerText = new(
        "No player has this id. It may have been mistyped.", "이 아이디의 플레이어가 없습니다. 주소를 다시 확인해 주세요.");
    /// <summary>The rank of a score with more players above it than the server counts ({0}).</summary>
    public static readonly PageText BeyondRank = new("{0}+", "{0}위 밖");
    /// <summary>
    /// The number is a placeholder because its place differs by language: 10 gives "Top 10" in
    /// English, but in Korean a counter follows the number.
    /// </summary>
    public static readonly PageText TopOf = new("Top {0}", "상위 {0}명");
    public static readonly PageText Modes = new("Modes", "모드");
    /// <summary>
    /// Serves as the title of the "HighScore_ta" board, as the title of every mode's board on the
    /// leaderboards page, and as the way a recent run was played, so a new wording must fit all
    /// three.
    /// </summary>
    public static readonly PageText TimeAttack = new("Time attack", "타임 어택");
    public static readonly PageText StageBests = new("Best per stage", "스테이지별 최고 기록");
    /// <summary>A stage by its number ({0}).</summary>
    public static readonly PageText Stage = new("Stage {0}", "스테이지 {0}");
    /// <summary>The list of a mode's ({0}) stages to pick from.</summary>
    public static readonly PageText StagesOf = new("Stages of {0}", "{0} 스테이지");
    /// <summary>The caption of a stage's ({0}) board of its top {1}.</summary>
    public static readonly PageText StageTopOf = new("Stage {0}, top {1}", "스테이지 {0} 상위 {1}명");
    /// <summary>
    /// Speaks of verified runs because a stage's board is built from those alone, while a
    /// time-attack board also takes scores that are not verified.
    /// </summary>
    public static readonly PageText NoStageRuns = new("No verified runs on this stage yet.", "이 스테이지에는 아직 검증된 기록이 없습니다.");
    public static readonly PageText Verified = new("Verified", "검증됨");
    public static readonly PageText VerifiedLegend = new(
        "Verified: the server played the run again from its replay, and it reached the score.",
        "검증됨: 서버가 리플레이로 이 판을 다시 플레이해 같은 점수에 도달했습니다.");
    public static readonly PageText RecentRuns = new("Recent verified runs", "최근 검증된 기록");
    public static readonly PageText NoRecentRuns = new("No verified runs yet.", "아직 검증된 기록이 없습니다.");
    public static readonly PageText Run = new("Run", "플레이");
    public static readonly PageText LastStage = new("Last stage", "마지막 스테이지");
    public static readonly PageText VerifiedOn = new("Verified on", "검증일");
    public static readonly PageText Footer = new("Zandrel, the O X math quiz", "Zandrel, O X 수학 퀴즈");
}
