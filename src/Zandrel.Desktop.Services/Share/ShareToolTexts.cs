using Zandrel.Texts;

namespace Zandrel.Desktop.Services.Share;

/// <summary>
/// What the desktop's share helpers tell the player went wrong, in every language of the game; the share panel puts
/// it after its own "Couldn't copy: ". Program and package names ({0}) stay as they are.
/// </summary>
public static class ShareToolTexts
{
    public static readonly Localized NoClipboardTool = new("no clipboard tool found ({0})", "클립보드 프로그램이 없습니다 ({0})");
    /// <summary>The packages to install ({0}: "xclip, xsel or wl-clipboard").</summary>
    public static readonly Localized InstallHint = new("install {0}", "{0} 설치 필요");
    /// <summary>The programs looked for ({0}: "pbcopy").</summary>
    public static readonly Localized LookedFor = new("looked for {0}", "찾은 프로그램: {0}");
    public static readonly Localized Or = new(" or ", " 또는 ");
    public static readonly Localized DidNotFinish = new("{0} did not finish", "{0}이(가) 끝나지 않았습니다");
    public static readonly Localized CouldNotStart = new("{0} could not be started", "{0}을(를) 시작하지 못했습니다");
    public static readonly Localized ExitCode = new("{0} failed (exit code {1})", "{0} 실패 (종료 코드 {1})");
    public static readonly Localized NoFolder = new("the folder is not there", "폴더가 없습니다");
    public static readonly Localized NoOpener = new("no file manager opener found ({0})", "파일 관리자를 여는 프로그램이 없습니다 ({0})");
    public static readonly Localized NoBrowserOpener = new("no browser opener found ({0})", "브라우저를 여는 프로그램이 없습니다 ({0})");
    public static readonly Localized NotAWebPage = new("that is not a web address", "웹 주소가 아닙니다");

    /// <summary>The text in both languages, filled with the same values.</summary>
    public static Localized Fill(Localized text, params object?[] args) =>
        new(text.Format(Language.English, args), text.Format(Language.Korean, args));
}
