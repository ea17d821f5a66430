namespace Zandrel.Core;

/// <summary>The bests of one mode: the time-attack score and stage reached, and every stage played in stage play.</summary>
public sealed class ModeProgress
{
    public int BestScore { get; set; }
    public int BestStage { get; set; }
    public SortedDictionary<int, StageProgress> Stages { get; } = [];

    public StageProgress Stage(int stage) => Stages.TryGetValue(stage, out var s) ? s : StageProgress.None;
}
