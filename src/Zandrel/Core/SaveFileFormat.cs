using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

namespace Zandrel.Core;

/// <summary>
/// The save file's byte stream: one <see cref="GameData"/> object as an [MS-NRBF] record stream
/// (serialization header, library, class with members and types, four inline values, message end).
/// Encoding writes the exact bytes; decoding goes through <see cref="NrbfDecoder"/> and then checks
/// that the root object has the shape of a save record.
/// </summary>
public static class SaveFileFormat
{
    /// <summary>At most this many bytes of a file are read; a save record is about 170 bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const string ClassName = "GameData";

    private const string HiScoreMember = "hiScore";
    private const string IsMusicOnMember = "isMusicOn";
    private const string IsGameStartedFirstTimeMember = "isGameStartedFirstTime";
    private const string HiStageMember = "hiStage";

    private static readonly string[] s_memberNames =
        [HiScoreMember, IsMusicOnMember, IsGameStartedFirstTimeMember, HiStageMember];

    // Record types, binary types and primitive types of [MS-NRBF] used by the save record.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;

    private const int RootId = 1;
    private const int HeaderId = -1;
    private const int LibraryId = 2;

    // The type names here are single identifiers; a tight node budget keeps odd ones cheap to reject.
    private static readonly PayloadOptions s_decoderOptions = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
        UndoTruncatedTypeNames = false,
    };

    /// <summary>Full name of the game's own library (name, version, culture, public key token).</summary>
    public static string LibraryName { get; } = typeof(GameData).Assembly.FullName
        ?? throw new InvalidOperationException("The game assembly has no full name.");

    /// <summary>
    /// Writes <paramref name="data"/> as the save stream. The library name defaults to
    /// <see cref="LibraryName"/>; with a name of L UTF-8 bytes (L below 128) the result is 113 + L bytes.
    /// </summary>
    /// <exception cref="ArgumentException">The library name is not a valid assembly name.</exception>
    public static byte[] Encode(GameData data, string? libraryName = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        libraryName ??= LibraryName;
        if (!AssemblyNameInfo.TryParse(libraryName, out _))
        {
            throw new ArgumentException($"\"{libraryName}\" is not a valid assembly name.", nameof(libraryName));
        }

        using var buffer = new MemoryStream(128 + libraryName.Length);
        // BinaryWriter writes little-endian integers and strings with a 7-bit encoded byte length,
        // which is the length-prefixed string of [MS-NRBF].
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(false, true), leaveOpen: true))
        {
            writer.Write(SerializedStreamHeader);
            writer.Write(RootId);
            writer.Write(HeaderId);
            writer.Write(1); // major version
            writer.Write(0); // minor version

            writer.Write(BinaryLibrary);
            writer.Write(LibraryId);
            writer.Write(libraryName);

            writer.Write(ClassWithMembersAndTypes);
            writer.Write(RootId);
            writer.Write(ClassName);
            writer.Write(s_memberNames.Length);
            foreach (var name in s_memberNames)
            {
                writer.Write(name);
            }

            writer.Write([BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive]);
            writer.Write([PrimitiveInt32, PrimitiveBoolean, PrimitiveBoolean, PrimitiveInt32]);
            writer.Write(LibraryId);

            writer.Write(data.hiScore);
            writer.Write(data.isMusicOn);
            writer.Write(data.isGameStartedFirstTime);
            writer.Write(data.hiStage);

            writer.Write(MessageEnd);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a save record from at most <see cref="MaxFileBytes"/> bytes of <paramref name="stream"/>.
    /// Never throws for bad content or a failing stream; the result says why it failed.
    /// </summary>
    public static SaveDecodeResult Decode(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buffer = new byte[MaxFileBytes];
        int length;
        try
        {
            length = stream.ReadAtLeast(buffer, MaxFileBytes, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException or UnauthorizedAccessException)
        {
            return SaveDecodeResult.Failed($"could not read the stream: {e.Message}");
        }

        return DecodeBuffer(buffer, length);
    }

    /// <summary>Reads a save record from the first <see cref="MaxFileBytes"/> bytes of <paramref name="bytes"/>.</summary>
    public static SaveDecodeResult Decode(ReadOnlySpan<byte> bytes)
    {
        var length = Math.Min(bytes.Length, MaxFileBytes);
        return DecodeBuffer(bytes[..length].ToArray(), length);
    }

    private static SaveDecodeResult DecodeBuffer(byte[] buffer, int length)
    {
        if (length == 0)
        {
            return SaveDecodeResult.Failed("the stream is empty");
        }

        SerializationRecord root;
        try
        {
            using var input = new MemoryStream(buffer, 0, length, writable: false);
            // Decoding stops at the message end record; bytes after it are never looked at.
            root = NrbfDecoder.Decode(input, s_decoderOptions, leaveOpen: false);
        }
        catch (Exception e)
        {
            return SaveDecodeResult.Failed(DescribeDecoderFailure(e));
        }

        try
        {
            return ReadGameData(root);
        }
        catch (Exception e)
        {
            return SaveDecodeResult.Failed($"unexpected record content: {e.Message}");
        }
    }

    private static string DescribeDecoderFailure(Exception e) => e switch
    {
        EndOfStreamException => "the stream ends before the message end record",
        SerializationException => $"not a valid record stream: {e.Message}",
        NotSupportedException => $"unsupported record: {e.Message}",
        DecoderFallbackException => "a string is not valid UTF-8",
        _ => $"not a valid record stream ({e.GetType().Name}): {e.Message}",
    };

    private static SaveDecodeResult ReadGameData(SerializationRecord root)
    {
        if (root is not ClassRecord record)
        {
            return SaveDecodeResult.Failed($"the root record is {root.RecordType}, not a class record");
        }

        var className = record.TypeName.FullName;
        if (className != ClassName)
        {
            return SaveDecodeResult.Failed($"the root class is \"{className}\", not \"{ClassName}\"");
        }

        var members = record.MemberNames.ToList();
        if (members.Count != s_memberNames.Length || !s_memberNames.All(members.Contains))
        {
            return SaveDecodeResult.Failed(
                $"the members are [{string.Join(", ", members)}], expected [{string.Join(", ", s_memberNames)}]");
        }

        string? failure = null;
        var hiScore = ReadInline<int>(record, HiScoreMember, "int32", ref failure);
        var isMusicOn = ReadInline<bool>(record, IsMusicOnMember, "boolean", ref failure);
        var isGameStartedFirstTime = ReadInline<bool>(record, IsGameStartedFirstTimeMember, "boolean", ref failure);
        var hiStage = ReadInline<int>(record, HiStageMember, "int32", ref failure);
        return failure is null
            ? SaveDecodeResult.Ok(new GameData(hiScore, isMusicOn, isGameStartedFirstTime, hiStage))
            : SaveDecodeResult.Failed(failure);
    }

    /// <summary>
    /// Reads a member that must be declared with the binary type primitive and the given primitive type.
    /// A value of the right type held in a separate record (a member declared as object) is refused too.
    /// </summary>
    private static T ReadInline<T>(ClassRecord record, string member, string typeName, ref string? failure)
        where T : struct
    {
        if (failure is not null)
        {
            return default;
        }

        if (record.GetRawValue(member) is not T value || !IsInlinePrimitive(record, member))
        {
            failure = $"member \"{member}\" is not a primitive {typeName}";
            return default;
        }

        return value;
    }

    // Inline primitive values are not records of their own, so asking for the member's record fails;
    // a value declared as object comes with its own record and is returned here.
    private static bool IsInlinePrimitive(ClassRecord record, string member)
    {
        try
        {
            record.GetSerializationRecord(member);
            return false;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }
}
