using Zandrel.Scenes;
using Zandrel.Texts;

namespace Zandrel.Title;

/// <summary>One page of the title's information panel: its heading and its text, in one column or two (keys and uses).</summary>
public sealed record TitleInfoPage(Localized Heading, Func<Language, string> Text, Func<Language, string>? Uses = null);

/// <summary>
/// What the title's information panel says: how to play, the keys (from <see cref="KeyBindings"/>), the version and
/// credits with the fonts' licences, and the libraries with theirs. Lines are broken by hand to fit the panel at its font size.
/// </summary>
public static class TitleInfoPages
{
    public static readonly Localized HowToPlayHeading = new("HOW TO PLAY", "게임 방법");
    public static readonly Localized KeysHeading = new("KEYS", "조작키");
    public static readonly Localized AboutHeading = new("ABOUT", "정보");

    public static readonly Localized HowToPlay = new(
        """
        A sum appears: a + b = c.
        Is it right? Press O (true) or X (false).

        The time bar drains all the time.
        A right answer refills it a little;
        a wrong one takes time off the bar.
        When the bar runs dry, the game is over.
        The centre button buys time for 1 point.

        Every right answer lays an egg in the pan.
        Right answers in a row make a combo:
        the longer the combo, the more points.

        Time attack: each full pan of ten eggs
        moves you to the next, faster stage.
        Stages: play any opened stage, 1 to 32.

        PLAY lets you choose a mode: addition,
        subtraction, multiplication, division
        or a mix, each with its stages and best.
        """,
        """
        a + b = c 식이 나옵니다.
        맞으면 O, 틀리면 X를 누르세요.

        시간 막대는 계속 줄어듭니다.
        맞히면 조금 채워지고,
        틀리면 시간이 깎입니다.
        막대가 다 닳으면 게임 오버!
        가운데 버튼: 1점으로 시간 사기.

        맞힐 때마다 팬에 달걀이 하나씩.
        연속으로 맞히면 콤보가 되고,
        콤보가 길수록 점수가 커집니다.

        타임 어택: 달걀 10개로 팬이
        차면 더 빠른 다음 스테이지로!
        스테이지: 열린 스테이지(1~32)를
        골라서 플레이합니다.

        시작에서 모드를 고릅니다: 덧셈, 뺄셈,
        곱셈, 나눗셈, 혼합. 모드마다
        스테이지와 최고 기록이 따로 있어요.
        """);

    public static readonly Localized Credits = new(
        """
        Zandrel, the O X arithmetic quiz.
        Art, sounds and equations are made
        by the game's own tools.

        FONTS
        DejaVu Sans Bold: Bitstream Vera
          licence (DejaVu changes: public domain)
        NanumGothic Bold (c) 2010 NAVER:
          OFL 1.1
        Noto Sans CJK (c) Adobe: OFL 1.1
        Full texts: assets/fonts/LICENSES.md
        """,
        """
        잔드렐: O X 수학 퀴즈.
        그림, 소리, 문제는 게임 자체
        도구로 만들었습니다.

        글꼴
        DejaVu Sans Bold: Bitstream Vera
          라이선스 (DejaVu 변경분: 퍼블릭 도메인)
        나눔고딕 Bold (c) 2010 NAVER: OFL 1.1
        Noto Sans CJK (c) Adobe: OFL 1.1
        전문: assets/fonts/LICENSES.md
        """);

    public static readonly Localized LibrariesHeading = new("LIBRARIES", "라이브러리");

    public static readonly Localized Libraries = new(
        """
        Zandrel is built with:

        .NET, ASP.NET Core: MIT licence
        System.CommandLine: MIT licence
        Microsoft.Data.Sqlite: MIT licence
        Raylib-cs, raylib: zlib licence
        SQLite: public domain
        Dapper: Apache licence 2.0
        Npgsql: PostgreSQL licence
        """,
        """
        잔드렐에 쓰인 라이브러리:

        .NET, ASP.NET Core: MIT 라이선스
        System.CommandLine: MIT 라이선스
        Microsoft.Data.Sqlite: MIT 라이선스
        Raylib-cs, raylib: zlib 라이선스
        SQLite: 퍼블릭 도메인
        Dapper: Apache 라이선스 2.0
        Npgsql: PostgreSQL 라이선스
        """);

    public static readonly Localized VersionLine = new("Version {0}", "버전 {0}");

    /// <summary>Hex digits of a source revision the about page shows: as many as a short revision has, so a whole one
    /// (40) does not run off the panel.</summary>
    public const int ShownRevisionDigits = 12;

    /// <summary>The version as the about page shows it: a long source revision after the "+" cut to its first digits.</summary>
    public static string Shown(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 || version.Length - plus - 1 <= ShownRevisionDigits ? version : version[..(plus + 1 + ShownRevisionDigits)];
    }

    /// <summary>The pages in order; the about page names <paramref name="version"/>.</summary>
    public static IReadOnlyList<TitleInfoPage> All(string version) =>
    [
        new(HowToPlayHeading, HowToPlay.In),
        new(KeysHeading,
            // Each key on a line of its own with its use on the next, indented: a key and its use side by side did
            // not fit the panel (the pad's and the arrows' names are long, in Korean the more).
            language => string.Join('\n', KeyBindings.Table.SelectMany(b => new[] { KeyBindings.Names(b.Keys, language), "" })),
            language => string.Join('\n', KeyBindings.Table.SelectMany(b => new[] { "", b.Use.In(language) }))),
        // A long build version goes on two lines, broken before its source revision.
        new(AboutHeading, language => VersionLine.Format(language, Shown(version).Replace("+", "\n+", StringComparison.Ordinal)) + "\n\n" + Credits.In(language)),
        new(LibrariesHeading, Libraries.In),
    ];
}
