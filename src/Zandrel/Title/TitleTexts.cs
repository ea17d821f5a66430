using Zandrel.Texts;

namespace Zandrel.Title;

/// <summary>The title screen's texts, in every language of the game.</summary>
public static class TitleTexts
{
    public static readonly Localized Play = new("PLAY", "시작");
    public static readonly Localized Ranking = new("RANKING", "랭킹");
    public static readonly Localized KeyHint = new("Enter: play    Esc: back / quit", "Enter: 시작    Esc: 뒤로 / 종료");
}
