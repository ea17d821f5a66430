/*
 * Writes the header fields in their fixed order, then each sample converted by ToPcm16. Sizes come
 * from the buffer length up front, so the header never needs patching afterwards.
 */
using System.Text;

namespace Zandrel.SoundTool.Synthesis;

/// <summary>Writes a buffer as a canonical 44-byte-header RIFF/WAVE file: 16-bit PCM, mono.</summary>
public static class WavWriter
{
    public const short BitsPerSample = 16;
    public const short Channels = 1;

    /// <summary>Writes the file and returns its size in bytes.</summary>
    public static long Write(string path, AudioBuffer buffer)
    {
        var dataBytes = buffer.Length * (BitsPerSample / 8) * Channels;
        var bytesPerSecond = buffer.SampleRate * (BitsPerSample / 8) * Channels;
        // The braces close and flush the file before its length is read below.
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new BinaryWriter(stream, Encoding.ASCII))
        {
            writer.Write("RIFF"u8);
            // Counts everything after this field: 44 header bytes less the first 8. For 100
            // samples it is 236.
            writer.Write(36 + dataBytes);
            writer.Write("WAVE"u8);
            writer.Write("fmt "u8);
            writer.Write(16);                         // fmt chunk size
            writer.Write((short)1);                   // PCM
            writer.Write(Channels);
            writer.Write(buffer.SampleRate);
            writer.Write(bytesPerSecond);
            writer.Write((short)(Channels * BitsPerSample / 8)); // block align
            writer.Write(BitsPerSample);
            writer.Write("data"u8);
            writer.Write(dataBytes);
            for (var i = 0; i < buffer.Length; i++)
            {
                writer.Write(ToPcm16(buffer[i]));
            }
        }
        return new FileInfo(path).Length;
    }

    public static short ToPcm16(double value)
    {
        // Clamping first keeps the cast within range. Both polarities scale by 32767, so -1 gives
        // -32767, and 0.5 gives 16383.5, rounded to 16384.
        var scaled = Math.Round(Math.Clamp(value, -1.0, 1.0) * short.MaxValue, MidpointRounding.AwayFromZero);
        return (short)scaled;
    }
}
