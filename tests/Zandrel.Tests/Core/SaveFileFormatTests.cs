/*
 * Pins the save record's byte layout and checks that decoding gives back the exact values or a
 * failed result with a reason. Expected input comes from hand-written hex, from records put
 * together by SaveFilePayloads.Build, and from real encodings that are cut, extended or mutated.
 * Tests that need a good result go through DecodeOk, which asserts success first. Offsets are
 * counted from the end, because the library name near the start varies in length while the values
 * and end byte do not.
 */
using System.Buffers.Binary;
using System.Text;
using CsCheck;
using Zandrel.Core;
using static Zandrel.Tests.Core.SaveFilePayloads;

namespace Zandrel.Tests.Core;

public class SaveFileFormatTests
{
    /// <summary>
    /// Has to hold the same values as FirstStartMembers, because tests that decode hand-built files
    /// compare the result with this record.
    /// </summary>
    private static readonly GameData s_firstStart = new(0, true, false, 1);

    private static readonly Gen<GameData> s_genData =
        Gen.Select(Gen.Int, Gen.Bool, Gen.Bool, Gen.Int, (a, b, c, d) => new GameData(a, b, c, d));

    [Fact]
    public void FirstStartRecord_EncodesToTheDocumentedBytes()
    {
        var library = Encoding.UTF8.GetBytes(SaveFileFormat.LibraryName);
        // In order: a 17-byte header, the library record with id 2, then the class record with
        // length-prefixed names (0x16 is 22, for isGameStartedFirstTime). Four zero bytes mark
        // primitive members, 08 and 01 are int32 and boolean, then come library id 2, ten value
        // bytes and the end byte. Casting the library length to one byte works only below 128,
        // which the LibraryName test checks.
        var expected = Concat(
            Hex("00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00"),
            Hex("0C 02 00 00 00"), [(byte)library.Length], library,
            Hex("05 01 00 00 00 08"), Ascii("GameData"), Hex("04 00 00 00"),
            Hex("07"), Ascii("hiScore"), Hex("09"), Ascii("isMusicOn"),
            Hex("16"), Ascii("isGameStartedFirstTime"), Hex("07"), Ascii("hiStage"),
            Hex("00 00 00 00 08 01 01 08 02 00 00 00"),
            Hex("00 00 00 00 01 00 01 00 00 00"),
            Hex("0B"));

        var encoded = SaveFileFormat.Encode(s_firstStart);

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(encoded));
        // 113 counts all but the name's own bytes: 17 header, 6 library id and length, 18 class
        // start, 49 member names, 12 types and library id, 10 values, 1 end.
        Assert.Equal(113 + library.Length, encoded.Length);
    }

    [Fact]
    public void LibraryName_IsTheFullNameOfTheGameAssembly()
    {
        var name = SaveFileFormat.LibraryName;

        Assert.StartsWith("Zandrel, Version=", name, StringComparison.Ordinal);
        Assert.Contains("Culture=", name, StringComparison.Ordinal);
        Assert.Contains("PublicKeyToken=", name, StringComparison.Ordinal);
        Assert.True(Encoding.UTF8.GetByteCount(name) < 128);
    }

    /// <summary>
    /// The extremes and negatives fill all four bytes of an int. 987654 is 0x000F1206, stored as 06
    /// 12 0F 00, so a reversed byte order would show.
    /// </summary>
    public static TheoryData<GameData> RoundTripValues => new()
    {
        new GameData(0, true, false, 1),
        new GameData(0, false, false, 0),
        new GameData(-1, true, true, -32),
        new GameData(int.MaxValue, false, true, int.MaxValue),
        new GameData(int.MinValue, true, false, int.MinValue),
        new GameData(987_654, false, false, 40),
    };

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void Values_RoundTrip_AndSitLittleEndianBeforeTheEndRecord(GameData data)
    {
        var encoded = SaveFileFormat.Encode(data);
        // The last 11 bytes are ten values and the end byte. In this slice hiScore takes 0 to 3,
        // the booleans 4 and 5, hiStage 6 to 9.
        var values = encoded.AsSpan(encoded.Length - 11, 10);

        Assert.Equal(data.hiScore, BinaryPrimitives.ReadInt32LittleEndian(values));
        Assert.Equal(data.isMusicOn ? 1 : 0, values[4]);
        Assert.Equal(data.isGameStartedFirstTime ? 1 : 0, values[5]);
        Assert.Equal(data.hiStage, BinaryPrimitives.ReadInt32LittleEndian(values[6..]));
        Assert.Equal(0x0B, encoded[^1]);
        Assert.Equal(data, DecodeOk(encoded));
    }

    [Fact]
    public void RandomValues_RoundTrip()
    {
        s_genData.Sample(data => Assert.Equal(data, DecodeOk(SaveFileFormat.Encode(data))), iter: 2_000);
    }

    /// <summary>
    /// Reading must not depend on which assembly name the file carries. The last name is 146 bytes
    /// long, above the 127 that one length byte can hold, so its prefix takes 2.
    /// </summary>
    [Theory]
    [InlineData(ForeignLibrary, 1)]
    [InlineData("Foo", 1)]
    [InlineData("Zandrel, Version=9.8.7.6, Culture=neutral, PublicKeyToken=0123456789abcdef", 1)]
    [InlineData("Ünïcødé, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", 1)]
    [InlineData("AVeryLongLibraryNameThatNeedsTwoLengthBytesAVeryLongLibraryNameThatNeedsTwoLengthBytesAVeryLongLibraryNameThatNeedsTwoLengthBytes, Version=1.0.0.0", 2)]
    public void AnotherLibraryName_Decodes(string library, int lengthPrefixBytes)
    {
        var data = new GameData(77, false, false, 12);

        var encoded = SaveFileFormat.Encode(data, library);

        // The name counts in UTF-8 bytes, not characters: Ünïcødé has 7 characters but takes 11
        // bytes.
        Assert.Equal(112 + lengthPrefixBytes + Encoding.UTF8.GetByteCount(library), encoded.Length);
        Assert.Equal(data, DecodeOk(encoded));
    }

    [Fact]
    public void HandBuiltFileWithForeignLibrary_Decodes()
    {
        // Encode has no part in these bytes, so an error shared by Encode and Decode cannot cancel
        // out as it could in a round trip.
        var bytes = Build(FirstStartMembers(), library: ForeignLibrary);

        Assert.Equal(s_firstStart, DecodeOk(bytes));
    }

    [Fact]
    public void MembersInAnotherOrder_Decode()
    {
        // Build writes names, types and values in list order, so all three move together. Matching
        // by position instead of name would put hiStage's 1 into hiScore.
        var members = FirstStartMembers().Reverse().ToArray();

        Assert.Equal(s_firstStart, DecodeOk(Build(members)));
    }

    /// <summary>
    /// Such a name is refused while encoding, so no file is produced that could not be read back.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a,b,c")]
    public void Encode_RefusesALibraryNameThatNoReaderAccepts(string library)
    {
        Assert.Throws<ArgumentException>(() => SaveFileFormat.Encode(s_firstStart, library));
    }

    /// <summary>
    /// Pairs a label for the failure message with bytes that must not decode. The duplicate case
    /// holds hiScore twice and lacks hiStage. Several hex cases claim sizes far beyond the bytes
    /// that follow, such as FF FF FF 7F for 2,147,483,647, so a claimed count must not be used as
    /// an array size unchecked.
    /// </summary>
    public static TheoryData<string, byte[]> HostileInputs()
    {
        var valid = SaveFileFormat.Encode(s_firstStart);
        var wrongLibraryId = (byte[])valid.Clone();
        // Behind the id's four bytes stand ten values and one end byte, so ^15 is its low byte. Id
        // 2 becomes 7, which no library record in the file declares.
        wrongLibraryId[^15] = 7; // the class record's library id, just before the ten value bytes

        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "message end only", Hex("0B") },
            { "header only", AfterHeader("0B") },
            { "other class name", Build(FirstStartMembers(), className: "GameDatb") },
            { "class in a namespace", Build(FirstStartMembers(), className: "Zandrel.Core.GameData") },
            { "generic class", Build(FirstStartMembers(), className: "GameData`1") },
            { "hiStage as int64", Build(FirstStartWith("hiStage", Int64("hiStage", 1))) },
            { "hiStage as string", Build(FirstStartWith("hiStage", Text("hiStage", "1"))) },
            { "hiStage declared as object", Build(FirstStartWith("hiStage", BoxedInt32("hiStage", 1))) },
            { "hiStage null", Build(FirstStartWith("hiStage", Null("hiStage"))) },
            { "isMusicOn as int32", Build(FirstStartWith("isMusicOn", Int32("isMusicOn", 1))) },
            { "hiScore as boolean", Build(FirstStartWith("hiScore", Boolean("hiScore", false))) },
            { "wrong member name", Build(FirstStartWith("hiScore", Int32("hiscore", 0))) },
            { "duplicate member", Build(FirstStartWith("hiStage", Int32("hiScore", 1))) },
            { "missing member", Build(FirstStartMembers()[..3]) },
            { "extra member", Build([.. FirstStartMembers(), Int32("extra", 0)]) },
            { "no members", Build([]) },
            { "major version 2", Build(FirstStartMembers(), majorVersion: 2) },
            { "unknown library id", wrongLibraryId },
            { "root is a string", AfterHeader("06 01 00 00 00 03 41 42 43 0B") },
            { "root is an int32 array", AfterHeader("0F 01 00 00 00 01 00 00 00 08 07 00 00 00 0B") },
            { "class name of huge length", AfterHeader("0C 02 00 00 00 03 46 6F 6F 05 01 00 00 00 FF FF FF FF 07 41") },
            { "huge member count", Concat(AfterHeader("0C 02 00 00 00 03 46 6F 6F 05 01 00 00 00 08"), Ascii("GameData"), Hex("FF FF FF 7F 07"), Ascii("hiScore")) },
            { "array of int.MaxValue nulls", AfterHeader("10 01 00 00 00 FF FF FF 7F 0E FF FF FF 7F 0B") },
            { "int32 array of int.MaxValue", AfterHeader("0F 01 00 00 00 FF FF FF 7F 08 01 00 00 00 0B") },
        };
        // Fixed seeds make a failure repeatable. The variant with a valid header gets the noise
        // past the header check and into record parsing.
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var noise = new byte[300];
            new Random(seed).NextBytes(noise);
            data.Add($"random bytes {seed}", noise);
            data.Add($"random bytes after a header {seed}", Concat(AfterHeader(""), noise));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(HostileInputs))]
    public void HostileInput_FailsWithAReason(string name, byte[] bytes)
    {
        var fromSpan = SaveFileFormat.Decode(bytes);
        var fromStream = SaveFileFormat.Decode(new MemoryStream(bytes));

        Assert.False(fromSpan.Succeeded, $"{name} decoded as {fromSpan.Data}");
        Assert.False(string.IsNullOrWhiteSpace(fromSpan.Failure));
        // The span's reason is known to be non-blank here, so equality also shows that the stream
        // overload reported a failure.
        Assert.Equal(fromSpan.Failure, fromStream.Failure);
    }

    [Fact]
    public void EveryTruncatedFile_Fails()
    {
        var valid = SaveFileFormat.Encode(new GameData(5, true, false, 9));

        // Stops one byte short of the full file; the longest prefix lacks only the end byte and
        // must still fail.
        for (var length = 0; length < valid.Length; length++)
        {
            var result = SaveFileFormat.Decode(valid.AsSpan(0, length));
            Assert.False(result.Succeeded, $"prefix of {length} bytes decoded as {result.Data}");
        }
    }

    /// <summary>
    /// The second save record holds other values than the first, so a decoder that read on into it
    /// would return the wrong data.
    /// </summary>
    public static TheoryData<string, byte[]> StrayTails()
    {
        var noise = new byte[1_000];
        new Random(7).NextBytes(noise);
        return new TheoryData<string, byte[]>
        {
            { "zero byte", [0] },
            { "another end record", Hex("0B") },
            { "random bytes", noise },
            { "a second save record", SaveFileFormat.Encode(new GameData(1, false, true, 2)) },
            { "a tail past the read limit", new byte[SaveFileFormat.MaxFileBytes * 2] },
        };
    }

    [Theory]
    [MemberData(nameof(StrayTails))]
    public void StrayBytesAfterACompleteRecord_AreIgnored(string name, byte[] tail)
    {
        var data = new GameData(31, false, false, 32);
        var bytes = Concat(SaveFileFormat.Encode(data), tail);

        Assert.True(SaveFileFormat.Decode(bytes).Succeeded, name);
        Assert.Equal(data, SaveFileFormat.Decode(new MemoryStream(bytes)).Data);
    }

    [Fact]
    public void EndlessStream_IsReadOnlyUpToTheLimit()
    {
        var data = new GameData(3, true, false, 4);
        using var stream = new EndlessStream(SaveFileFormat.Encode(data));

        var result = SaveFileFormat.Decode(stream);

        Assert.Equal(data, result.Data);
        // BytesRead adds up the counts asked for, so requesting even one byte beyond the limit
        // fails. A decoder that waited for the end of the stream would never return.
        Assert.InRange(stream.BytesRead, 1, SaveFileFormat.MaxFileBytes);
    }

    [Fact]
    public void FailingStream_IsAFailedResult()
    {
        var stream = new MemoryStream(SaveFileFormat.Encode(s_firstStart));
        // A closed MemoryStream throws when read; Decode has to turn that into a failed result
        // instead of letting it escape.
        stream.Dispose();

        var result = SaveFileFormat.Decode(stream);

        Assert.False(result.Succeeded);
        Assert.Contains("could not read", result.Failure, StringComparison.Ordinal);
    }

    private enum EditKind
    {
        Flip,
        Insert,
        Delete,
        Truncate,
    }

    /// <summary>
    /// Position is a raw draw from 0 to 1,000 that Mutate wraps to the current length. Delete and
    /// Truncate ignore Value.
    /// </summary>
    private readonly record struct Edit(EditKind Kind, int Position, byte Value);

    // Flips are drawn most often: they are the edits that can still leave a decodable file.
    private static readonly Gen<EditKind> s_genEditKind = Gen.FrequencyConst(
        (4, EditKind.Flip), (1, EditKind.Insert), (1, EditKind.Delete), (1, EditKind.Truncate));

    private static readonly Gen<Edit> s_genEdit =
        Gen.Select(s_genEditKind, Gen.Int[0, 1_000], Gen.Byte, (kind, position, value) => new Edit(kind, position, value));

    /// <summary>
    /// An edit may hit the library name or a value and leave a readable file, so a success is not
    /// compared with the generated data. The decoded values must instead occur in the mutated
    /// bytes.
    /// </summary>
    [Fact]
    public void MutatedFiles_NeverThrow_AndOnlyDecodeToValuesPresentInTheFile()
    {
        Gen.Select(s_genData, s_genEdit.Array[1, 4]).Sample((data, edits) =>
        {
            var bytes = Mutate(SaveFileFormat.Encode(data), edits);

            var result = SaveFileFormat.Decode(bytes);

            if (result.Succeeded)
            {
                Assert.True(bytes.AsSpan().IndexOf(Ascii("GameData")) >= 0, "decoded without the class name");
                Assert.True(HoldsValues(bytes, result.Data), $"decoded {result.Data} from bytes that do not hold it");
            }
            else
            {
                Assert.False(string.IsNullOrWhiteSpace(result.Failure));
            }
        }, iter: 20_000);
    }

    /// <summary>
    /// Applies each edit to the result of the one before. Positions wrap, so 250 in a 100-byte list
    /// means index 50. Once the list is empty only Insert acts; the guards skip the rest, where a
    /// modulo by zero would throw.
    /// </summary>
    private static byte[] Mutate(byte[] original, Edit[] edits)
    {
        var bytes = new List<byte>(original);
        foreach (var edit in edits)
        {
            switch (edit.Kind)
            {
                case EditKind.Flip when bytes.Count > 0:
                    // XOR with 0 would change nothing, so a zero draw becomes 1 and a flip always
                    // alters the byte.
                    bytes[edit.Position % bytes.Count] ^= edit.Value == 0 ? (byte)1 : edit.Value;
                    break;
                case EditKind.Insert:
                    // Count + 1 permits appending after the last byte and keeps the divisor above
                    // zero for an empty list.
                    bytes.Insert(edit.Position % (bytes.Count + 1), edit.Value);
                    break;
                case EditKind.Delete when bytes.Count > 0:
                    bytes.RemoveAt(edit.Position % bytes.Count);
                    break;
                case EditKind.Truncate when bytes.Count > 0:
                    bytes.RemoveRange(edit.Position % bytes.Count, bytes.Count - edit.Position % bytes.Count);
                    break;
            }
        }

        return [.. bytes];
    }

    // A decoded record is plausible when its four values appear somewhere as the ten inline value bytes.
    private static bool HoldsValues(byte[] bytes, GameData data)
    {
        // Tries each offset because inserts and deletes shift the values; input under ten bytes
        // gives false.
        for (var i = 0; i + 10 <= bytes.Length; i++)
        {
            var span = bytes.AsSpan(i, 10);
            if (BinaryPrimitives.ReadInt32LittleEndian(span) == data.hiScore
                && (span[4] != 0) == data.isMusicOn
                && (span[5] != 0) == data.isGameStartedFirstTime
                && BinaryPrimitives.ReadInt32LittleEndian(span[6..]) == data.hiStage)
            {
                return true;
            }
        }

        return false;
    }

    private static GameData DecodeOk(byte[] bytes)
    {
        var result = SaveFileFormat.Decode(bytes);
        Assert.True(result.Succeeded, result.Failure);
        return result.Data;
    }

    /// <summary>A stream that serves the given bytes and then zeros without end, counting what is read.</summary>
    private sealed class EndlessStream(byte[] head) : Stream
    {
        public long BytesRead { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => BytesRead;
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// Fills the whole request and never signals an end, so only the caller's own limit stops
        /// the reading.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var at = BytesRead + i;
                buffer[offset + i] = at < head.Length ? head[at] : (byte)0;
            }

            BytesRead += count;
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
