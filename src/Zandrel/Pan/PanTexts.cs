using Zandrel.Texts;

namespace Zandrel.Pan;

/// <summary>The play screen's texts (its score board, menus, pause panel and key hints), in every language of the game.</summary>
public static class PanTexts
{
    public static readonly Localized Score = new("SCORE", "점수");
    public static readonly Localized Stage = new("STAGE", "스테이지");

    public static readonly Localized GameOver = new("GAME OVER", "게임 오버");
    public static readonly Localized StageClear = new("STAGE CLEAR!", "스테이지 클리어!");
    public static readonly Localized Pause = new("PAUSE", "일시 정지");
    public static readonly Localized Oops = new("OOPS!", "이런!");

    public static readonly Localized Retry = new("RETRY", "다시 하기");
    public static readonly Localized Stages = new("STAGES", "스테이지");
    public static readonly Localized Title = new("TITLE", "타이틀");
    public static readonly Localized NextStage = new("NEXT STAGE", "다음 스테이지");
    public static readonly Localized Resume = new("RESUME", "계속하기");
    public static readonly Localized MusicOn = new("MUSIC ON", "음악 켜짐");
    public static readonly Localized MusicOff = new("MUSIC OFF", "음악 꺼짐");

    /// <summary>The key hint beside the left arrow, beside the right arrow, and under both.</summary>
    public static readonly Localized KeyHintTrue = new("/ O: true", "/ O: 맞다");
    public static readonly Localized KeyHintFalse = new("/ X: false", "/ X: 틀리다");
    public static readonly Localized KeyHintOther = new("Space: +time      Esc: pause", "Space: +시간      Esc: 일시 정지");

    /// <summary>The same hints for a game pad (its buttons by an Xbox pad's names).</summary>
    public static readonly Localized PadHintTrue = new("A: true", "A: 맞다");
    public static readonly Localized PadHintFalse = new("B: false", "B: 틀리다");
    public static readonly Localized PadHintOther = new("X: +time      Start: pause", "X: +시간      Start: 일시 정지");

    public static readonly Localized DataMissing = new("The equation data is missing or damaged", "문제 데이터가 없거나 손상되었습니다");
    public static readonly Localized Reinstall = new("Please reinstall the game.", "게임을 다시 설치해 주세요.");

    /// <summary>The game-over menu's moment and results.</summary>
    public static readonly Localized TimesUp = new("TIME'S UP!", "시간 종료!");
    public static readonly Localized Best = new("BEST", "최고 점수");
    public static readonly Localized NewBest = new("NEW BEST!", "신기록!");
}
