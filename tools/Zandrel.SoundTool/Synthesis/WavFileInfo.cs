/*
 * Reads a WAV file back from disk and reports its format, length and peak level. Read checks the
 * RIFF and WAVE tags through Expect, then walks the chunks until it meets the samples, which it
 * scans before returning. The format fields must be gathered before the data chunk is reached.
 */
using System.Text;

namespace Zandrel.SoundTool.Synthesis;

/// <summary>
/// What a written WAV file really holds, read back from disk: header fields and the peak of its samples.
/// Used to check every file after writing it.
/// </summary>
public sealed record WavFileInfo(short Format, short Channels, int SampleRate, short BitsPerSample, int Frames, double PeakDb, long FileBytes)
{
    public double Seconds => (double)Frames / SampleRate;

    public static WavFileInfo Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream, Encoding.ASCII);
        Expect(reader, "RIFF", path);
        reader.ReadInt32();
        Expect(reader, "WAVE", path);
        short format = 0, channels = 0, bits = 0;
        var rate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = Encoding.ASCII.GetString(reader.ReadBytes(4));
            var size = reader.ReadInt32();
            if (id == "fmt ")
            {
                format = reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
                // Sixteen bytes are already consumed, so an 18-byte chunk skips 2 more.
                stream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                // The fields are still zero if no fmt chunk came earlier, so that order is
                // rejected here too.
                if (format != 1 || bits != 16 || channels != 1)
                {
                    throw new InvalidDataException($"{path}: expected 16-bit PCM mono, found format {format}, {bits} bits, {channels} channels.");
                }
                var frames = size / 2;
                var peak = 0;
                for (var i = 0; i < frames; i++)
                {
                    // Widening to int matters: Math.Abs on the short -32768 would throw an
                    // overflow.
                    peak = Math.Max(peak, Math.Abs((int)reader.ReadInt16()));
                }
                // A peak of 32768 gives 0 dB, 16384 about -6 dB, and silence negative infinity.
                var peakDb = Mastering.ToDecibels(peak / 32768.0);
                return new WavFileInfo(format, channels, rate, bits, frames, peakDb, stream.Length);
            }
            else
            {
                // RIFF pads odd-sized chunks to an even length, so a size of 5 skips 6 bytes.
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException($"{path}: no data chunk.");
    }

    private static void Expect(BinaryReader reader, string tag, string path)
    {
        var found = Encoding.ASCII.GetString(reader.ReadBytes(4));
        if (found != tag)
        {
            throw new InvalidDataException($"{path}: expected \"{tag}\", found \"{found}\".");
        }
    }
}
