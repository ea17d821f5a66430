/*
 * Each public method allocates a buffer of fixed length, places notes at fixed times in seconds
 * and returns it for mastering. The fanfare and sparkle use the shared Tones voices, while the
 * game-over notes go through SoftHorn. Start times, gates and releases are chosen together with
 * the buffer length, so changing one means checking that the sound still ends in time.
 */
using Zandrel.SoundTool.Synthesis;

namespace Zandrel.SoundTool.Sounds;

/// <summary>Moments in a run: the stage-up fanfare, the game-over "aww" and the time-bonus sparkle.</summary>
public static class ProgressSounds
{
    private static readonly string[] FanfareArpeggio = ["C5", "E5", "G5", "C6", "E6"];
    private static readonly string[] FanfareChord = ["C6", "E6", "G6"];
    private static readonly string[] SparkleNotes = ["C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7", "G7", "A7"];

    /// <summary>About 900 ms: a quick rising C major arpeggio landing on a held, vibrato chord with a bell on top.</summary>
    public static AudioBuffer StageUp(int sampleRate)
    {
        var buffer = new AudioBuffer(sampleRate, (int)Math.Round(0.900 * sampleRate));
        var step = new Adsr(0.004, 0.05, 0.7, 0.05);
        for (var k = 0; k < FanfareArpeggio.Length; k++)
        {
            // Notes start every 0.065 s but are held for 0.07 s, so each slightly overlaps the
            // next; the last gate closes at 0.33 s, just before the landing.
            Tones.Chip(buffer, k * 0.065, 0.07, Pitch.Hz(FanfareArpeggio[k]), 0.55, step);
        }
        const double landing = 0.34;
        var held = new Adsr(0.004, 0.10, 0.75, 0.16);
        foreach (var note in FanfareChord)
        {
            // Start, gate and release give 0.34 + 0.399 + 0.16 = 0.899 s, so the chord dies away
            // just inside the 0.9 s buffer.
            Tones.Chip(buffer, landing, 0.40 - 0.001, Pitch.Hz(note), 0.40, held);
        }
        Tones.Chip(buffer, landing, 0.40 - 0.001, Pitch.Hz("C4"), 0.35, held);
        Tones.Bell(buffer, landing, Pitch.Hz("C7"), 0.25, 0.09);
        return buffer;
    }

    /// <summary>
    /// About 1.3 s: four soft horn notes stepping down by semitones (G4, F#4, F4, E4), each opening and
    /// closing like a sung "aww"; the last one sags and wavers.
    /// </summary>
    public static AudioBuffer GameOver(int sampleRate)
    {
        var buffer = new AudioBuffer(sampleRate, (int)Math.Round(1.300 * sampleRate));
        SoftHorn(buffer, 0.00, 0.27, Pitch.Midi("G4"), last: false);
        SoftHorn(buffer, 0.29, 0.27, Pitch.Midi("F#4"), last: false);
        SoftHorn(buffer, 0.58, 0.27, Pitch.Midi("F4"), last: false);
        // Earlier notes leave a 0.02 s gap before the next; this one ends at 0.87 + 0.43 = 1.30 s,
        // exactly the buffer's length.
        SoftHorn(buffer, 0.87, 0.43, Pitch.Midi("E4"), last: true);
        return buffer;
    }

    /// <summary>About 400 ms: a fast rising run of high pentatonic pings over a shimmer of airy noise.</summary>
    public static AudioBuffer TimeBonus(int sampleRate)
    {
        var buffer = new AudioBuffer(sampleRate, (int)Math.Round(0.400 * sampleRate));
        var detune = new NoiseSource(0x71BE);
        for (var k = 0; k < SparkleNotes.Length; k++)
        {
            // Falls from 1.0 on the first ping to 0.73 on the tenth, so the highest notes do not
            // dominate.
            var gain = 1.0 - 0.03 * k;
            Tones.Bell(buffer, k * 0.028, Pitch.Hz(SparkleNotes[k]), gain, 0.045, detuneCents: 4.0 * detune.Next());
        }
        var noise = new NoiseSource(0x5A4C);
        var air = new StateVariableFilter(sampleRate, 7000, 0.8);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / sampleRate;
            air.Process(noise.Next());
            // Swings between 0.2 and 1.0, 28 times a second.
            var flutter = 0.6 + 0.4 * Math.Sin(2.0 * Math.PI * 28.0 * t);
            var shimmer = 0.22 * air.High * flutter * Curves.Rise(t, 0.06) * Curves.Decay(t, 0.12);
            // Runs after the bells are mixed so the closing fade covers them too: the last starts
            // at 0.252 s and would ring for 0.225 s, past the end at 0.4 s.
            buffer[i] = (buffer[i] + shimmer) * Curves.Tail(t, buffer.Seconds, 0.08);
        }
        return buffer;
    }

    private static void SoftHorn(AudioBuffer buffer, double startSeconds, double duration, int midi, bool last)
    {
        var sr = buffer.SampleRate;
        var start = buffer.SamplesFor(startSeconds);
        var length = buffer.SamplesFor(duration);
        var envelope = last ? new Adsr(0.02, 0.15, 0.75, 0.13) : new Adsr(0.02, 0.10, 0.8, 0.05);
        // Taking the release off the duration makes the note end on time: 0.27 - 0.05 = 0.22 s of
        // gate, or 0.43 - 0.13 = 0.30 s for the last.
        var gate = duration - envelope.Release;
        var triangle = new Oscillator(sr);
        var saw = new Oscillator(sr);
        var sub = new Oscillator(sr);
        var mouth = new StateVariableFilter(sr, 500, 1.2);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / sr;
            // Kept as a fractional note number so the last note can bend by parts of a semitone.
            var note = (double)midi;
            if (last)
            {
                // Sags one semitone, starting at 0.15 s and arriving at 0.43 s, the end of the
                // note.
                note -= Curves.Rise(t - 0.15, 0.28);
                note += 0.2 * Math.Sin(2.0 * Math.PI * 5.0 * t) * Curves.Rise(t - 0.08, 0.1);
            }
            var f = Pitch.Hz(note);
            // Opens within 0.08 s, then closes to 0.35 by the end, which takes the filter cutoff
            // down to 450 + 1300 * 0.35 = 905 Hz.
            var open = Curves.Rise(t, 0.08) * (1.0 - 0.65 * t / duration);
            mouth.Set(450 + 1300 * open, 1.2);
            mouth.Process(0.7 * triangle.Triangle(f) + 0.3 * saw.Saw(f));
            // The sine an octave below skips the filter, so the low end stays steady while the
            // mouth moves.
            var v = mouth.Low + 0.25 * sub.Sine(0.5 * f);
            buffer.Add(start + i, v * envelope.Level(t, gate));
        }
    }
}
