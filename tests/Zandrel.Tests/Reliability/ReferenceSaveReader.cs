using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Text;
using Zandrel.Core;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// A second, deliberately plain reader of the save file, byte by byte along the layout the game writes: serialization
/// header (1, -1, 1, 0), one library record, the "GameData" class with its four members in order, all primitive
/// (int32, boolean, boolean, int32), the four inline values, the message end. Anything else it refuses; bytes after the
/// message end are not looked at. The game's decoder is more lenient (it is a general record-stream decoder), so a
/// file this reader accepts must load to exactly these values, while a file it refuses may still load.
/// </summary>
internal static class ReferenceSaveReader
{
    private static readonly string[] Members = ["hiScore", "isMusicOn", "isGameStartedFirstTime", "hiStage"];
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static GameData? Read(ReadOnlySpan<byte> bytes)
    {
        var at = 0;
        if (!Byte(bytes, ref at, out var header) || header != 0
            || !Int(bytes, ref at, out var root) || root != 1
            || !Int(bytes, ref at, out var headerId) || headerId != -1
            || !Int(bytes, ref at, out var major) || major != 1
            || !Int(bytes, ref at, out var minor) || minor != 0)
        {
            return null;
        }
        if (!Byte(bytes, ref at, out var library) || library != 12
            || !Int(bytes, ref at, out var libraryId) || libraryId <= 0 || libraryId == root
            || !Text(bytes, ref at, out var libraryName) || !AssemblyNameInfo.TryParse(libraryName, out _))
        {
            return null;
        }
        if (!Byte(bytes, ref at, out var cls) || cls != 5
            || !Int(bytes, ref at, out var objectId) || objectId != root
            || !Text(bytes, ref at, out var className) || className != SaveFileFormat.ClassName
            || !Int(bytes, ref at, out var count) || count != Members.Length)
        {
            return null;
        }
        foreach (var member in Members)
        {
            if (!Text(bytes, ref at, out var name) || name != member)
            {
                return null;
            }
        }
        ReadOnlySpan<byte> types = [0, 0, 0, 0, 8, 1, 1, 8];
        if (bytes.Length < at + types.Length || !bytes.Slice(at, types.Length).SequenceEqual(types))
        {
            return null;
        }
        at += types.Length;
        if (!Int(bytes, ref at, out var classLibrary) || classLibrary != libraryId
            || !Int(bytes, ref at, out var hiScore)
            || !Bool(bytes, ref at, out var isMusicOn)
            || !Bool(bytes, ref at, out var isFirst)
            || !Int(bytes, ref at, out var hiStage)
            || !Byte(bytes, ref at, out var end) || end != 11)
        {
            return null;
        }
        return new GameData(hiScore, isMusicOn, isFirst, hiStage);
    }

    private static bool Byte(ReadOnlySpan<byte> b, ref int at, out byte value)
    {
        value = at < b.Length ? b[at] : (byte)0;
        return at++ < b.Length;
    }

    private static bool Int(ReadOnlySpan<byte> b, ref int at, out int value)
    {
        value = 0;
        if (b.Length - at < 4)
        {
            return false;
        }
        value = BinaryPrimitives.ReadInt32LittleEndian(b[at..]);
        at += 4;
        return true;
    }

    private static bool Bool(ReadOnlySpan<byte> b, ref int at, out bool value)
    {
        value = false;
        if (!Byte(b, ref at, out var raw) || raw > 1)
        {
            return false;
        }
        value = raw == 1;
        return true;
    }

    /// <summary>A string as the record stream writes it: its UTF-8 byte length 7 bits at a time (at most 5 bytes), then the bytes.</summary>
    private static bool Text(ReadOnlySpan<byte> b, ref int at, out string value)
    {
        value = string.Empty;
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28 || !Byte(b, ref at, out var part))
            {
                return false;
            }
            length |= (part & 0x7F) << shift;
            if ((part & 0x80) == 0)
            {
                break;
            }
        }
        if (length < 0 || b.Length - at < length)
        {
            return false;
        }
        try
        {
            value = StrictUtf8.GetString(b.Slice(at, length));
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        at += length;
        return true;
    }
}
