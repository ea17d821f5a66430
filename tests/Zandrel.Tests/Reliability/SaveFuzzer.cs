using System.Buffers.Binary;
using CsCheck;
using Zandrel.Core;

namespace Zandrel.Tests.Reliability;

/// <summary>How one mutated file came out of <see cref="GameManager.Load"/>.</summary>
internal enum FuzzOutcome
{
    /// <summary>Refused: <see cref="GameManager.data"/> is the object it was before, untouched.</summary>
    Unchanged,
    /// <summary>A file of the game's own layout, loaded to the values the plain reader reads from it.</summary>
    LoadedAsWritten,
    /// <summary>A file outside the game's own layout that the record-stream decoder still took (values found in it).</summary>
    LoadedLenient,
}

/// <summary>
/// Mutated save files and the check of what <see cref="GameManager.Load"/> makes of each. Shared by the test run
/// (about ten thousand files) and the bench command (a hundred thousand).
/// </summary>
internal static class SaveFuzzer
{
    public const string LongLibrary =
        "Zandrel.Some.Rather.Long.Library.Name.That.Needs.Two.Length.Bytes.In.The.Record.Stream.Because.It.Runs.Past.127, Version=12.34.56.78, Culture=neutral, PublicKeyToken=0123456789abcdef";

    private static readonly string[] Libraries =
        [SaveFileFormat.LibraryName, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "A", LongLibrary];

    private static readonly int[] InterestingInts = [0, 1, -1, 2, 4, 5, 12, 31, 32, 127, 128, 255, 65_535, 65_536, int.MaxValue, int.MinValue];
    private static readonly byte[] InterestingBytes = [0, 1, 2, 4, 5, 6, 8, 9, 10, 11, 12, 16, 17, 22, 0x7F, 0x80, 0xFE, 0xFF];

    private enum EditKind
    {
        FlipBit,
        SetByte,
        SetInt32,
        Insert,
        Delete,
        Truncate,
        Duplicate,
    }

    private readonly record struct Edit(EditKind Kind, int Position, int Length, int Value, byte[] Bytes);

    private static readonly Gen<GameData> GenData =
        Gen.Select(Gen.Int, Gen.Bool, Gen.Bool, Gen.Int, (a, b, c, d) => new GameData(a, b, c, d));

    private static readonly Gen<Edit> GenEdit = Gen.Select(
        Gen.FrequencyConst((4, EditKind.FlipBit), (3, EditKind.SetByte), (2, EditKind.SetInt32), (1, EditKind.Insert),
            (1, EditKind.Delete), (1, EditKind.Truncate), (1, EditKind.Duplicate)),
        Gen.Int[0, 400],
        Gen.Int[1, 24],
        Gen.OneOf(Gen.OneOfConst(InterestingInts), Gen.Int),
        Gen.OneOf(Gen.OneOfConst(InterestingBytes), Gen.Byte).Array[1, 8],
        (kind, position, length, value, bytes) => new Edit(kind, position, length, value, bytes));

    /// <summary>A save file of random values and library name, with zero to four edits.</summary>
    public static readonly Gen<byte[]> Mutants = Gen.Select(GenData, Gen.OneOfConst(Libraries), GenEdit.Array[0, 4],
        (data, library, edits) => Mutate(SaveFileFormat.Encode(data, library), edits));

    /// <summary>Writes <paramref name="bytes"/> as the save file, loads it, and says what is wrong (null: nothing).</summary>
    public static string? Check(GameManager gm, string savePath, byte[] bytes, out FuzzOutcome outcome)
    {
        outcome = FuzzOutcome.Unchanged;
        File.WriteAllBytes(savePath, bytes);
        var before = new GameData(424_242, false, false, 17);
        gm.data = before;
        try
        {
            gm.Load();
        }
        catch (Exception e)
        {
            return $"Load threw {e.GetType().Name}: {e.Message}";
        }
        if (!File.ReadAllBytes(savePath).AsSpan().SequenceEqual(bytes))
        {
            return "Load changed the file on disk";
        }
        var expected = ReferenceSaveReader.Read(bytes);
        if (ReferenceEquals(gm.data, before))
        {
            if (!before.Equals(new GameData(424_242, false, false, 17)))
            {
                return $"Load refused the file but changed data in place to {before}";
            }
            return expected is null ? null : $"Load refused a file of the game's own layout holding {expected}";
        }
        if (gm.data is not { } loaded)
        {
            return "Load set data to null";
        }
        if (expected is not null)
        {
            outcome = FuzzOutcome.LoadedAsWritten;
            return expected.Equals(loaded) ? null : $"Load read {loaded} from a file holding {expected}";
        }
        outcome = FuzzOutcome.LoadedLenient;
        return HoldsValues(bytes, loaded) ? null : $"Load read {loaded}, values that are nowhere in the file";
    }

    /// <summary>
    /// The values appear in the file as the ten inline value bytes (int32, boolean, boolean, int32). A boolean byte other
    /// than 0 reads as true, as the record-stream format's readers have always taken it.
    /// </summary>
    public static bool HoldsValues(byte[] bytes, GameData data)
    {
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

    public static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    private static byte[] Mutate(byte[] original, Edit[] edits)
    {
        var bytes = new List<byte>(original);
        foreach (var e in edits)
        {
            var n = bytes.Count;
            var at = n == 0 ? 0 : e.Position % n;
            switch (e.Kind)
            {
                case EditKind.FlipBit when n > 0:
                    bytes[at] ^= (byte)(1 << (e.Value & 7));
                    break;
                case EditKind.SetByte when n > 0:
                    bytes[at] = e.Bytes[0];
                    break;
                case EditKind.SetInt32 when n >= 4:
                    at = Math.Min(at, n - 4);
                    for (var i = 0; i < 4; i++)
                    {
                        bytes[at + i] = (byte)(e.Value >> (8 * i));
                    }
                    break;
                case EditKind.Insert:
                    bytes.InsertRange(e.Position % (n + 1), e.Bytes);
                    break;
                case EditKind.Delete when n > 0:
                    bytes.RemoveRange(at, Math.Min(e.Length, n - at));
                    break;
                case EditKind.Truncate when n > 0:
                    bytes.RemoveRange(at, n - at);
                    break;
                case EditKind.Duplicate when n > 0:
                    bytes.InsertRange(at, bytes.GetRange(at, Math.Min(e.Length, n - at)));
                    break;
                default:
                    break;
            }
        }
        return [.. bytes];
    }
}
