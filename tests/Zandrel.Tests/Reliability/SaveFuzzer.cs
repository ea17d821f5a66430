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

    private static readonly Gen<GameData> GenData =
        Gen.Select(Gen.Int, Gen.Bool, Gen.Bool, Gen.Int, (a, b, c, d) => new GameData(a, b, c, d));

    /// <summary>A save file of random values and library name, with zero to four edits.</summary>
    public static readonly Gen<byte[]> Mutants = Gen.Select(GenData, Gen.OneOfConst(Libraries), ByteMutations.Edits,
        (data, library, edits) => ByteMutations.Apply(SaveFileFormat.Encode(data, library), edits));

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
}
