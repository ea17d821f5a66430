/*
 * Turns a Replay into the bytes of a replay file and back, keeping no state between calls. Encode
 * has WriteBody lay the fields out in memory, compresses them, then adds the head and the
 * checksum. Decode checks the file from the outside in and only then decompresses it for ReadBody.
 * WriteBody and ReadBody mirror each other: nothing in the body names its fields, so both must
 * handle the same fields in the same order and widths. Decode does not compare game versions;
 * callers do that with ReplayPlayback.Refusal.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Zandrel.Replays;

/// <summary>Why a replay file could not be read.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: "ZRPL", a format byte, the length of the body, the body (gzip of the fields below) and the
/// SHA-256 of everything before it. The body holds the game version, the start, the events (each with the steps
/// since the one before, as a 7-bit varint) and the outcome.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Decode refuses any other value, so a change to the fields, their order or their widths needs
    /// a new number here.
    /// </summary>
    public const byte FormatVersion = 1;
    /// <summary>
    /// 4 bytes of magic + 1 format byte + 4 bytes of body length = 9, the offset where the body
    /// starts.
    /// </summary>
    private const int HeadLength = 9;
    private const int ChecksumLength = 32;
    /// <summary>
    /// Bounds two numbers read from a file: the stored (compressed) body length and the event
    /// count.
    /// </summary>
    private const int MaxBodyBytes = 16 * 1024 * 1024;
    private static readonly byte[] Magic = "ZRPL"u8.ToArray();

    public static byte[] Encode(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var raw = new MemoryStream();
        using (var w = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(w, replay);
        }
        using var packed = new MemoryStream();
        // The gzip stream must be closed before packed is read, since closing writes its last
        // block and trailer; leaveOpen keeps packed usable after that.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Writing left the position at the end; without the rewind CopyTo would copy nothing.
            raw.Position = 0;
            raw.CopyTo(gzip);
        }
        var body = packed.ToArray();
        var file = new byte[HeadLength + body.Length + ChecksumLength];
        Magic.CopyTo(file, 0);
        file[4] = FormatVersion;
        BitConverter.TryWriteBytes(file.AsSpan(5, 4), body.Length);
        body.CopyTo(file, HeadLength);
        // The hash covers head and compressed body and fills exactly the last 32 bytes.
        SHA256.HashData(file.AsSpan(0, HeadLength + body.Length), file.AsSpan(HeadLength + body.Length));
        return file;
    }

    /// <summary>Reads a replay file; a file that is not one, is cut short or was changed throws <see cref="ReplayFormatException"/>.</summary>
    public static Replay Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 4 || !file[..4].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("it is not a Zandrel replay file");
        }
        if (file.Length < HeadLength)
        {
            throw new ReplayFormatException("the file is cut short");
        }
        // Tested before length and checksum, so a file in another format is reported as such and
        // not as damaged.
        if (file[4] != FormatVersion)
        {
            // ReplayShelf.Read recognises this case by the opening words "it is in replay format";
            // rewording them would make it show the damaged-file message instead.
            throw new ReplayFormatException($"it is in replay format {file[4]}, this game reads format {FormatVersion}");
        }
        var length = BitConverter.ToInt32(file.Slice(5, 4));
        // The range test comes first, so the sum cannot overflow. With a length of 100 the file
        // must have 9 + 100 + 32 = 141 bytes: 140 is refused here, 142 by the next test.
        if (length is < 0 or > MaxBodyBytes || file.Length < HeadLength + length + ChecksumLength)
        {
            throw new ReplayFormatException("the file is cut short");
        }
        if (file.Length != HeadLength + length + ChecksumLength)
        {
            throw new ReplayFormatException("the file has bytes after its end");
        }
        Span<byte> sum = stackalloc byte[ChecksumLength];
        SHA256.HashData(file[..(HeadLength + length)], sum);
        if (!sum.SequenceEqual(file.Slice(HeadLength + length, ChecksumLength)))
        {
            throw new ReplayFormatException("its checksum does not match (the file was changed or damaged)");
        }
        try
        {
            using var gzip = new GZipStream(new MemoryStream(file.Slice(HeadLength, length).ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(gzip, Encoding.UTF8);
            return ReadBody(r);
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentOutOfRangeException or OverflowException)
        {
            // ReplayShelf.Read and ReplayVerifier.Verify catch only ReplayFormatException, so the
            // read errors listed above are turned into it.
            throw new ReplayFormatException("its contents cannot be read: " + ex.Message);
        }
    }

    private static void WriteBody(BinaryWriter w, Replay replay)
    {
        w.Write(replay.GameVersion);
        var s = replay.Start;
        w.Write((byte)s.Mode);
        w.Write(s.TimeAttack);
        w.Write(s.Stage);
        w.Write(s.HiStage);
        w.Write(s.MusicOn);
        w.Write(s.TimeForQuestion);
        w.Write(s.RunSeed);
        w.Write(s.AutoplaySeed);
        w.Write(s.AutoplayAccuracy.HasValue);
        // Written even when there is no accuracy, so the layout stays the same; the flag before it
        // tells ReadBody to drop the 0 and restore null.
        w.Write(s.AutoplayAccuracy ?? 0d);
        w.Write(s.AdsOff);
        w.Write(s.ClockSeconds);
        w.Write(s.ClockSteps);
        w.Write7BitEncodedInt(replay.Events.Count);
        var previous = 0;
        foreach (var e in replay.Events)
        {
            // Events at steps 3, 3 and 10 are stored as 3, 0 and 7; small gaps take a single byte.
            w.Write7BitEncodedInt(e.Step - previous);
            previous = e.Step;
            w.Write((byte)e.Kind);
            // Only the fields a kind uses are stored; the others come back as the ReplayEvent
            // defaults. A new kind needs a matching arm in ReadBody.
            switch (e.Kind)
            {
                case ReplayEventKind.Key:
                case ReplayEventKind.Focus:
                case ReplayEventKind.AdResult:
                    w.Write7BitEncodedInt(e.Value);
                    break;
                case ReplayEventKind.PointerDown:
                case ReplayEventKind.PointerUp:
                    w.Write(e.X);
                    w.Write(e.Y);
                    break;
                case ReplayEventKind.Wheel:
                    w.Write(e.X);
                    break;
                case ReplayEventKind.Text:
                    w.Write(e.Text);
                    break;
                case ReplayEventKind.AdReady:
                    w.Write7BitEncodedInt(e.Value);
                    w.Write(e.Text);
                    break;
                default:
                    throw new ArgumentException($"Unknown replay event {e.Kind}.", nameof(replay));
            }
        }
        var o = replay.Outcome;
        w.Write((byte)o.End);
        w.Write(o.EndStep);
        w.Write(o.Score);
        w.Write(o.FinalStage);
        w.Write(o.Answers);
        // Stored without a length, so it must be 32 bytes, the number ReadBody takes.
        w.Write(o.JudgedDigest);
    }

    private static Replay ReadBody(BinaryReader r)
    {
        var version = r.ReadString();
        var mode = (Quiz.MathsType)r.ReadByte();
        // A cast from byte accepts any number, so undefined modes are turned away here.
        if (!Enum.IsDefined(mode))
        {
            throw new FormatException("unknown mode " + (int)mode);
        }
        var timeAttack = r.ReadBoolean();
        var stage = r.ReadInt32();
        var hiStage = r.ReadInt32();
        var music = r.ReadBoolean();
        var speed = r.ReadSingle();
        var runSeed = r.ReadInt32();
        var autoSeed = r.ReadInt32();
        var hasAuto = r.ReadBoolean();
        var accuracy = r.ReadDouble();
        var adsOff = r.ReadBoolean();
        var clock = r.ReadDouble();
        var clockSteps = r.ReadInt32();
        var count = r.Read7BitEncodedInt();
        if (count < 0 || count > MaxBodyBytes)
        {
            throw new FormatException("bad event count");
        }
        // The count comes from the file, so at most 4096 places are reserved up front; the list
        // grows as events are really read.
        var events = new List<ReplayEvent>(Math.Min(count, 4096));
        var step = 0;
        for (var i = 0; i < count; i++)
        {
            // Adds the gaps back up: 3, 0, 7 gives 3, 3, 10. A sum past int.MaxValue throws
            // instead of wrapping to a negative step.
            step = checked(step + r.Read7BitEncodedInt());
            var kind = (ReplayEventKind)r.ReadByte();
            events.Add(kind switch
            {
                ReplayEventKind.Key or ReplayEventKind.Focus or ReplayEventKind.AdResult => new ReplayEvent(step, kind, r.Read7BitEncodedInt()),
                ReplayEventKind.PointerDown or ReplayEventKind.PointerUp => new ReplayEvent(step, kind, X: r.ReadSingle(), Y: r.ReadSingle()),
                ReplayEventKind.Wheel => new ReplayEvent(step, kind, X: r.ReadSingle()),
                ReplayEventKind.Text => new ReplayEvent(step, kind, Text: r.ReadString()),
                ReplayEventKind.AdReady => new ReplayEvent(step, kind, r.Read7BitEncodedInt(), Text: r.ReadString()),
                _ => throw new FormatException("unknown event kind " + (int)kind),
            });
        }
        var end = (RunEnd)r.ReadByte();
        if (!Enum.IsDefined(end))
        {
            throw new FormatException("unknown end " + (int)end);
        }
        // Initialisers run in the order written, so these lines must keep the order of WriteBody.
        var outcome = new ReplayOutcome
        {
            End = end,
            EndStep = r.ReadInt32(),
            Score = r.ReadInt32(),
            FinalStage = r.ReadInt32(),
            Answers = r.ReadInt32(),
            JudgedDigest = r.ReadBytes(32),
        };
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length is checked by hand.
        if (outcome.JudgedDigest.Length != 32)
        {
            throw new EndOfStreamException("the outcome is cut short");
        }
        return new Replay
        {
            GameVersion = version,
            Start = new ReplayStart
            {
                Mode = mode,
                TimeAttack = timeAttack,
                Stage = stage,
                HiStage = hiStage,
                MusicOn = music,
                TimeForQuestion = speed,
                RunSeed = runSeed,
                AutoplaySeed = autoSeed,
                AutoplayAccuracy = hasAuto ? accuracy : null,
                AdsOff = adsOff,
                ClockSeconds = clock,
                ClockSteps = clockSteps,
            },
            Events = events,
            Outcome = outcome,
        };
    }
}
