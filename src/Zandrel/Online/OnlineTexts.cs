using Zandrel.Contracts;
using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>
/// The online part's texts, in every language of the game: the ranking panel, the sign-in's status line, the
/// player-name field and the reasons a name is refused.
/// </summary>
public static class OnlineTexts
{
    public static readonly Localized Ranking = new("RANKING", "랭킹");
    public static readonly Localized RankCaption = new("RANK", "순위");
    public static readonly Localized PlayerCaption = new("PLAYER", "플레이어");
    public static readonly Localized ScoreCaption = new("SCORE", "점수");

    public static readonly Localized PlayerName = new("PLAYER NAME", "플레이어 이름");
    public static readonly Localized NamePlaceholder = new("Your name", "이름을 입력하세요");

    // The name field's status line.
    public static readonly Localized NameSent = new("Sending the name to the leaderboard...", "이름을 랭킹에 보내는 중...");
    public static readonly Localized NameShown = new("Saved. The leaderboard shows it now.", "저장했습니다. 이제 랭킹에 나옵니다.");
    public static readonly Localized NameNextStart = new("Saved. The leaderboard shows it from the next start.", "저장했습니다. 다음 실행부터 랭킹에 나옵니다.");
    public static readonly Localized NameUnreached = new("Saved. The leaderboard gets it at the next start.", "저장했습니다. 다음 실행 때 랭킹에 보냅니다.");
    /// <summary>Put before the reason a name is refused ({0}).</summary>
    public static readonly Localized NameNotSaved = new("Not saved. {0}", "저장하지 않았습니다. {0}");
    /// <summary>Followed by the leaderboard's own reason ({0}), which comes from the server as it is.</summary>
    public static readonly Localized NameRefused = new("Not saved: the leaderboard refused it. {0}", "저장하지 않았습니다: 랭킹이 거부했습니다. {0}");
    public static readonly Localized StoredNameRefused = new("The saved name is refused. {0}", "저장된 이름은 쓸 수 없습니다. {0}");
    public static readonly Localized ProfileNotWritten = new("Not saved: the profile file cannot be written.", "저장하지 않았습니다: 프로필 파일을 쓸 수 없습니다.");

    // Why a name is refused: one short sentence each.
    public static readonly Localized NameMissing = new("Type a name.", "이름을 입력하세요.");
    public static readonly Localized NameNotText = new("That is not valid text.", "올바른 글자가 아닙니다.");
    public static readonly Localized NameInvisible = new("Invisible characters are not allowed.", "보이지 않는 글자는 쓸 수 없습니다.");
    public static readonly Localized NameNotAllowed = new("Use only letters, digits, spaces and . _ -", "글자, 숫자, 띄어쓰기와 . _ - 만 쓸 수 있습니다.");
    public static readonly Localized NameLoneMark = new("An accent must sit on a letter.", "악센트는 글자 위에만 올 수 있습니다.");
    public static readonly Localized NameTooManyMarks = new(
        $"At most {DisplayNameRules.MaxMarksPerLetter} accents on one letter.", $"한 글자에 악센트는 {DisplayNameRules.MaxMarksPerLetter}개까지입니다.");
    public static readonly Localized NameSpaceAtEdge = new("No space at the start or the end.", "앞뒤에 띄어쓰기를 넣을 수 없습니다.");
    public static readonly Localized NameDoubleSpace = new("Only one space between words.", "단어 사이에는 한 칸만 띄우세요.");
    public static readonly Localized NameTooShort = new(
        $"Too short: at least {DisplayNameRules.MinLength} characters.", $"너무 짧습니다: {DisplayNameRules.MinLength}글자 이상이어야 합니다.");
    public static readonly Localized NameTooLong = new(
        $"Too long: at most {DisplayNameRules.MaxLength} characters.", $"너무 깁니다: {DisplayNameRules.MaxLength}글자까지 쓸 수 있습니다.");
    public static readonly Localized NameNoLetter = new("Use at least one letter.", "글자를 하나 이상 넣으세요.");
}
