using Zandrel.SoundTool.Music;
using Zandrel.SoundTool.Sounds;

namespace Zandrel.SoundTool;

/// <summary>Every sound of the game, in the order the tool writes them.</summary>
public static class SoundCatalog
{
    /// <summary>Effects peak at -3 dBFS; the music sits lower because it plays under them.</summary>
    public const double EffectPeakDb = -3.0;
    public const double MusicPeakDb = -9.0;
    public const int EffectRate = 44100;

    public static IReadOnlyList<SoundSpec> All { get; } =
    [
        new("click.wav", EffectRate, EffectPeakDb, false, UiSounds.Click),
        new("pop.wav", EffectRate, EffectPeakDb, false, UiSounds.Pop),
        new("right.wav", EffectRate, EffectPeakDb, false, AnswerSounds.Right),
        new("wrong.wav", EffectRate, EffectPeakDb, false, AnswerSounds.Wrong),
        new("stageup.wav", EffectRate, EffectPeakDb, false, ProgressSounds.StageUp),
        new("gameover.wav", EffectRate, EffectPeakDb, false, ProgressSounds.GameOver),
        new("timebonus.wav", EffectRate, EffectPeakDb, false, ProgressSounds.TimeBonus),
        new("bgm.wav", BackgroundTune.SampleRate, MusicPeakDb, true, _ => BackgroundTune.Render()),
    ];
}
