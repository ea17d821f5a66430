using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool;

/// <summary>One file the tool makes: its name, sample rate, target peak and how to render it.</summary>
public sealed record SoundSpec(string FileName, int SampleRate, double PeakDb, bool Looping, Func<int, AudioBuffer> Render);
