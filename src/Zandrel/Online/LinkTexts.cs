using Zandrel.Texts;

namespace Zandrel.Online;

/// <summary>The links to the shared server's public pages, and the ranking panel's legend of the verified mark.</summary>
public static class LinkTexts
{
    public static readonly Localized SeeOnTheWeb = new("ON THE WEB", "웹에서 보기");
    public static readonly Localized MyWebPage = new("MY PAGE ON THE WEB", "웹의 내 기록");

    public static readonly Localized Opening = new("Opening your browser...", "브라우저를 여는 중...");
    public static readonly Localized Opened = new("Opened in your browser.", "브라우저에서 열었어요.");
    /// <summary>Followed by what went wrong ({0}).</summary>
    public static readonly Localized OpenFailed = new("Couldn't open the browser: {0}", "브라우저를 열지 못했어요: {0}");
    public static readonly Localized NoOpener = new("this computer has no web page opener", "이 컴퓨터에는 웹 페이지를 여는 프로그램이 없어요");

    /// <summary>Beside the verified mark, under the list.</summary>
    public static readonly Localized Verified = new("Proven by replay", "리플레이로 검증된 점수");
}
