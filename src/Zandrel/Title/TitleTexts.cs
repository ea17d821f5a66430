/*
 * Holds the title screen's fixed wording as shared read-only pairs, English first and Korean
 * second; the one method returns a plain string instead, because a language's own name stays the
 * same whichever language is in use.
 */
using Zandrel.Texts;

namespace Zandrel.Title;

/// <summary>The title screen's own words: its buttons' names, the captions of the setting group, the dialogs.</summary>
public static class TitleTexts
{
    public static readonly Localized Play = new("PLAY", "시작");
    public static readonly Localized Ranking = new("RANKING", "랭킹");
    public static readonly Localized Stages = new("STAGES", "스테이지");

    public static readonly Localized Music = new("Music", "음악");
    /// <summary>
    /// In expressions this field hides the Language type, so NameOf has to write
    /// Texts.Language.Korean; a bare Language.Korean would look for Korean on this Localized value.
    /// </summary>
    public static readonly Localized Language = new("Language", "언어");
    public static readonly Localized Info = new("Info", "정보");
    public static readonly Localized Rate = new("Rate", "평가");
    public static readonly Localized More = new("More", "더 보기");
    public static readonly Localized Quit = new("Quit", "종료");
    public static readonly Localized Invite = new("Invite", "초대");
    public static readonly Localized Settings = new("Settings", "설정");

    /// <summary>Each language named in its own words: the language button shows the one in use.</summary>
    public static string NameOf(Language language) => language == Texts.Language.Korean ? "한국어" : "English";

    /// <summary>
    /// Each string holds two hints parted by four spaces. The pad lines below name the same
    /// actions, so a changed action needs both sets edited.
    /// </summary>
    public static readonly Localized HintLine1 = new("Enter: press    Esc: back / quit", "Enter: 누르기    Esc: 뒤로 / 종료");
    public static readonly Localized HintLine2 = new("Arrow keys: choose a button", "방향키: 버튼 고르기");
    public static readonly Localized PadHintLine1 = new("A: press    B: back / quit", "A: 누르기    B: 뒤로 / 종료");
    public static readonly Localized PadHintLine2 = new("D-pad: choose a button", "방향 패드: 버튼 고르기");

    public static readonly Localized QuitQuestion = new("Quit Zandrel?", "잔드렐을 종료할까요?");
    public static readonly Localized Yes = new("YES", "예");
    public static readonly Localized No = new("NO", "아니요");

    public static readonly Localized Close = new("CLOSE", "닫기");
    /// <summary>
    /// The caption shown is BACK, unlike the field's name.
    /// </summary>
    public static readonly Localized Previous = new("BACK", "이전");
    public static readonly Localized Next = new("NEXT", "다음");
}
