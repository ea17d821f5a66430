/*
 * Render walks the bars in order and mixes each one's parts into a single buffer: melody notes
 * parsed from text, then bass and arpeggio taken from the bar's chord, then drums. The bar number
 * picks both the melody line and the chord, so the two tables must stay the same length. Note
 * positions are multiples of SamplesPerStep, a whole number of samples per sixteenth. Layers build
 * up by four-bar section: the arpeggio enters in B and the pulse lead in A'.
 */
using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Music;

/// <summary>
/// The looping background tune: twelve bars in C major at 125 BPM (23.04 s), marimba melody,
/// chip arpeggio, triangle bass and light drums. It renders into a circular buffer, so every tail
/// that rings past the last bar sounds under the first and the loop point is inaudible.
/// Form: A (C Am F G), B (F G Em Am), A' (C Am F G, turning back to the top).
/// </summary>
public static class BackgroundTune
{
    public const int SampleRate = 22050;
    public const int Bpm = 125;
    public const int StepsPerBar = 16;

    private static readonly Chord C = new("C3", "C4", "E4", "G4", "C5");
    private static readonly Chord Am = new("A2", "A3", "C4", "E4", "A4");
    private static readonly Chord F = new("F2", "F3", "A3", "C4", "F4");
    private static readonly Chord G = new("G2", "G3", "B3", "D4", "G4");
    private static readonly Chord Em = new("E2", "G3", "B3", "E4", "G4");

    /// <summary>
    /// Static initialisers run from top to bottom, so the chords must stay declared above this
    /// array or it would be filled with nulls.
    /// </summary>
    private static readonly Chord[] Harmony = [C, Am, F, G, F, G, Em, Am, C, Am, F, G];

    /// <summary>
    /// The steps of each bar must add up to StepsPerBar or the parser throws; the first line gives
    /// 2+2+2+2+4+4 = 16.
    /// </summary>
    private static readonly string[] Melody =
    [
        // A
        "C5:2 E5:2 G5:2 E5:2 C6:4 G5:4",
        "A5:2 G5:2 E5:2 C5:2 E5:4 -:4",
        "F5:2 A5:2 C6:2 A5:2 G5:2 F5:2 E5:2 F5:2",
        "G5:4 D5:2 G5:2 B5:6 -:2",
        // B
        "A5:3 A5:1 C6:2 A5:2 G5:4 F5:4",
        "G5:3 G5:1 B5:2 G5:2 D6:4 B5:4",
        "E5:2 G5:2 B5:2 E6:2 D6:2 B5:2 G5:2 E5:2",
        "A5:4 C6:4 E6:6 -:2",
        // A'
        "C5:2 E5:2 G5:2 E5:2 C6:4 D6:2 E6:2",
        "E6:2 C6:2 A5:2 C6:2 E5:4 -:4",
        "F5:2 A5:2 C6:2 F6:2 E6:2 C6:2 A5:2 C6:2",
        "D6:4 B5:2 G5:2 F5:2 E5:2 D5:2 B4:2",
    ];

    /// <summary>
    /// Indexes into a chord's four arpeggio notes, one per eighth, so values must stay within 0 to
    /// 3.
    /// </summary>
    private static readonly int[] ArpeggioOrder = [0, 1, 2, 1, 3, 2, 1, 2];
    /// <summary>
    /// Semitones above the bass root, one per eighth: 12 is an octave and 7 a fifth.
    /// </summary>
    private static readonly int[] BassOffsets = [0, 0, 12, 0, 7, 0, 12, 7];

    public static int Bars => Harmony.Length;

    public static int SamplesPerStep
    {
        get
        {
            var perMinute = SampleRate * 60;
            var stepsPerMinute = Bpm * 4;
            // At 22050 Hz and 125 BPM this is 1323000 / 500 = 2646 exactly. 130 BPM would leave a
            // remainder, and dropping it would shift the tempo, so it throws instead.
            if (perMinute % stepsPerMinute != 0)
            {
                throw new InvalidOperationException($"{Bpm} BPM does not give a whole number of samples per step at {SampleRate} Hz.");
            }
            return perMinute / stepsPerMinute;
        }
    }

    public static AudioBuffer Render()
    {
        if (Melody.Length != Harmony.Length)
        {
            throw new InvalidOperationException("The melody and the harmony must have the same number of bars.");
        }
        var step = SamplesPerStep;
        var stepSeconds = (double)step / SampleRate;
        // Twelve whole bars give 12 * 16 * 2646 = 508032 samples, with no room added for tails
        // because they wrap to the start.
        var buffer = new AudioBuffer(SampleRate, Bars * StepsPerBar * step, circular: true);
        var marimba = new MarimbaVoice();
        var lead = new PulseVoice(duty: 0.125, cutoffHz: 3500);
        var arp = new PulseVoice(duty: 0.25, cutoffHz: 2400);
        var bass = new TriangleBass();
        var drums = new DrumKit(seed: 0xD2D5);

        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * StepsPerBar * step;
            var section = bar / 4; // 0 = A, 1 = B, 2 = A'
            foreach (var note in MelodyParser.ParseBar(Melody[bar], StepsPerBar))
            {
                var at = barStart + note.Step * step;
                var gate = note.Steps * stepSeconds;
                // Notes that start on a beat are louder: in "A5:3 A5:1 C6:2" the starts 0, 3 and 4
                // give 1.0, 0.8 and 1.0.
                var accent = note.Step % 4 == 0 ? 1.0 : 0.8;
                marimba.Play(buffer, at, gate, Pitch.Hz(note.Midi), 0.55 * accent);
                if (section == 2)
                {
                    lead.Play(buffer, at, gate * 0.8, Pitch.Hz(note.Midi), 0.07 * accent);
                }
            }

            var chord = Harmony[bar];
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var at = barStart + eighth * 2 * step;
                var bassNote = chord.BassRoot + BassOffsets[eighth];
                // The gate covers 1.4 of the eighth's 2 steps, about 0.168 of 0.24 s, so the notes
                // stay detached.
                bass.Play(buffer, at, 1.4 * stepSeconds, Pitch.Hz(bassNote), eighth % 2 == 0 ? 0.40 : 0.32);
                if (section > 0)
                {
                    var arpNote = chord.Arpeggio[ArpeggioOrder[eighth]];
                    arp.Play(buffer, at, 0.9 * stepSeconds, Pitch.Hz(arpNote), 0.10);
                }
            }

            Percussion(buffer, drums, bar, barStart, step);
        }
        return buffer;
    }

    private static void Percussion(AudioBuffer buffer, DrumKit drums, int bar, int barStart, int step)
    {
        var lastBar = bar == Bars - 1;
        var phraseEnd = bar % 4 == 3;
        drums.Kick(buffer, barStart, 0.55);
        drums.Kick(buffer, barStart + 8 * step, 0.50);
        if (bar % 2 == 1)
        {
            drums.Kick(buffer, barStart + 10 * step, 0.30);
        }
        drums.Snare(buffer, barStart + 4 * step, 0.26);
        if (lastBar)
        {
            // A little roll on the last beat leads back round to the top.
            double[] roll = [0.13, 0.16, 0.2, 0.24];
            for (var k = 0; k < roll.Length; k++)
            {
                drums.Snare(buffer, barStart + (12 + k) * step, roll[k]);
            }
        }
        else
        {
            drums.Snare(buffer, barStart + 12 * step, 0.26);
        }
        for (var s = 0; s < StepsPerBar; s += 2)
        {
            var open = phraseEnd && s == 14;
            // Since s is even, s % 4 == 0 picks the beats (0.20) and the rest are offbeats (0.13).
            var gain = open ? 0.15 : s % 4 == 0 ? 0.20 : 0.13;
            drums.HiHat(buffer, barStart + s * step, gain, open);
        }
    }
}
