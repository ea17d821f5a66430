using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Music;

/// <summary>A bar's harmony: the bass root and four arpeggio notes from low to high.</summary>
public sealed class Chord
{
    public Chord(string bassRoot, params string[] arpeggio)
    {
        if (arpeggio.Length != 4)
        {
            throw new ArgumentException("A chord lists exactly four arpeggio notes.", nameof(arpeggio));
        }
        BassRoot = Pitch.Midi(bassRoot);
        Arpeggio = [.. arpeggio.Select(Pitch.Midi)];
    }

    public int BassRoot { get; }

    public IReadOnlyList<int> Arpeggio { get; }
}
