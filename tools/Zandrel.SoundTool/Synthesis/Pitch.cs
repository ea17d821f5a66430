using System.Globalization;

namespace Zandrel.SoundTool.Synthesis;

/// <summary>Equal-tempered pitch helpers: MIDI note numbers, note names and frequencies (A4 = 440 Hz).</summary>
public static class Pitch
{
    private static readonly int[] LetterOffsets = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    public static double Hz(double midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69.0) / 12.0);

    public static double Hz(string noteName) => Hz(Midi(noteName));

    /// <summary>
    /// Parses a note name such as "C5", "F#4" or "Bb3" into its MIDI number (C4 = 60).
    /// </summary>
    public static int Midi(string noteName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(noteName);
        var letter = char.ToUpperInvariant(noteName[0]);
        if (letter is < 'A' or > 'G')
        {
            throw new FormatException($"\"{noteName}\" does not start with a note letter A-G.");
        }
        var semitone = LetterOffsets[letter - 'A'];
        var rest = noteName.AsSpan(1);
        while (rest.Length > 0 && (rest[0] == '#' || rest[0] == 'b'))
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"\"{noteName}\" has no octave number.");
        }
        return (octave + 1) * 12 + semitone;
    }
}
