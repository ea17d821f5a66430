using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Music;

/// <summary>
/// Reads a bar of melody written as space-separated "note:steps" tokens in sixteenths,
/// for example "C5:2 E5:2 G5:4 -:8", where "-" is a rest.
/// </summary>
public static class MelodyParser
{
    public static IReadOnlyList<NoteEvent> ParseBar(string bar, int stepsPerBar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var notes = new List<NoteEvent>();
        var step = 0;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || !int.TryParse(token.AsSpan(colon + 1), out var steps) || steps <= 0)
            {
                throw new FormatException($"Melody token \"{token}\" is not \"note:steps\" in \"{bar}\".");
            }
            var name = token[..colon];
            if (name != "-")
            {
                notes.Add(new NoteEvent(step, steps, Pitch.Midi(name)));
            }
            step += steps;
        }
        if (step != stepsPerBar)
        {
            throw new FormatException($"Melody bar \"{bar}\" lasts {step} steps, not {stepsPerBar}.");
        }
        return notes;
    }
}
