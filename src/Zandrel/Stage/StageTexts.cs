using Zandrel.Texts;

namespace Zandrel.Stage;

/// <summary>The stage select screen's texts, in every language of the game.</summary>
public static class StageTexts
{
    public static readonly Localized Title = new("SELECT STAGE", "스테이지 선택");

    /// <summary>The badge of stages 31 and 32 (the other groups show their stage numbers).</summary>
    public static readonly Localized FinalGroup = new("FINAL", "최종");

    /// <summary>The rewarded video's button before a stage is known, and with its number ({0}).</summary>
    public static readonly Localized ReplayStage = new("REPLAY STAGE", "스테이지 다시 하기");
    public static readonly Localized ReplayStageNumber = new("REPLAY STAGE {0}", "스테이지 {0} 다시 하기");
    public static readonly Localized ReplayCaption = new("watch a short video, then", "짧은 영상을 보고 나서");
}
