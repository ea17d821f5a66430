using Zandrel.Texts;

namespace Zandrel.Stage;

/// <summary>The stage select screen's texts, in every language of the game.</summary>
public static class StageTexts
{
    public static readonly Localized Title = new("SELECT STAGE", "스테이지 선택");

    /// <summary>The legend's name for stages 31 and 32 (the other groups show their stage numbers).</summary>
    public static readonly Localized FinalGroup = new("FINAL", "최종");
}
