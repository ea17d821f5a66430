using Zandrel.Texts;

namespace Zandrel.Share;

/// <summary>
/// What sharing says, in every language of the game: the share panel's title, buttons and status line, and the texts
/// a share sends (in the language of the screens when the button is pressed).
/// </summary>
public static class ShareTexts
{
    public static readonly Localized Title = new("SHARE", "공유");
    public static readonly Localized CopyText = new("COPY TEXT", "글 복사");
    public static readonly Localized CopyPath = new("COPY PATH", "경로 복사");
    public static readonly Localized OpenFolder = new("OPEN FOLDER", "폴더 열기");
    public static readonly Localized Close = new("CLOSE", "닫기");

    public static readonly Localized Copying = new("Copying...", "복사하는 중...");
    public static readonly Localized CopiedText = new("Text copied to the clipboard.", "글을 클립보드에 복사했습니다.");
    public static readonly Localized CopiedPath = new("File path copied to the clipboard.", "파일 경로를 클립보드에 복사했습니다.");
    public static readonly Localized OpeningFolder = new("Opening the folder...", "폴더를 여는 중...");
    public static readonly Localized OpenedFolder = new("Opened the folder in the file manager.", "파일 관리자에서 폴더를 열었습니다.");
    /// <summary>Followed by what went wrong ({0}), e.g. "Couldn't copy: xclip failed (exit code 1)".</summary>
    public static readonly Localized CopyFailed = new("Couldn't copy: {0}", "복사하지 못했습니다: {0}");
    public static readonly Localized OpenFailed = new("Couldn't open the folder: {0}", "폴더를 열지 못했습니다: {0}");
    public static readonly Localized SavedCaption = new("Saved to:", "저장한 곳:");

    /// <summary>The invitation ("Download QEV!").</summary>
    public static readonly Localized Invitation = new("Download QEV!", "QEV 다운받으세요!");

    /// <summary>The score text's first line is <see cref="ScoreBefore"/>, the score's digits, <see cref="ScoreAfter"/>.</summary>
    public static readonly Localized ScoreBefore = new("My Zandrel score is ", "Zandrel 내 점수는 ");
    public static readonly Localized ScoreAfter = new(" points!!!", "점!!!");
}
