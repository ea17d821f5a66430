using CsCheck;

namespace Zandrel.Tests.Reliability;

/// <summary>
/// Edits that damage a file the way disks and hands do: flipped bits, bytes and numbers set to values that sit on
/// edges, bytes inserted, deleted, duplicated, and the end cut off. Shared by the fuzzers of the save file and of the
/// progress file.
/// </summary>
internal static class ByteMutations
{
    private static readonly int[] InterestingInts = [0, 1, -1, 2, 4, 5, 12, 31, 32, 127, 128, 255, 65_535, 65_536, int.MaxValue, int.MinValue];

    /// <summary>Bytes that mean something in a record stream (record types, lengths) or in JSON (quotes, braces, digits, signs).</summary>
    private static readonly byte[] InterestingBytes =
        [0, 1, 2, 4, 5, 6, 8, 9, 10, 11, 12, 16, 17, 22, 0x7F, 0x80, 0xFE, 0xFF, (byte)'"', (byte)'{', (byte)'}', (byte)':', (byte)',', (byte)'-', (byte)'0', (byte)'9', (byte)'.', (byte)'e'];

    internal enum EditKind
    {
        FlipBit,
        SetByte,
        SetInt32,
        Insert,
        Delete,
        Truncate,
        Duplicate,
    }

    /// <summary>One edit; apply a list of them with <see cref="Apply"/>.</summary>
    internal readonly record struct Edit(EditKind Kind, int Position, int Length, int Value, byte[] Bytes);

    private static readonly Gen<Edit> GenEdit = Gen.Select(
        Gen.FrequencyConst((4, EditKind.FlipBit), (3, EditKind.SetByte), (2, EditKind.SetInt32), (1, EditKind.Insert),
            (1, EditKind.Delete), (1, EditKind.Truncate), (1, EditKind.Duplicate)),
        Gen.Int[0, 400],
        Gen.Int[1, 24],
        Gen.OneOf(Gen.OneOfConst(InterestingInts), Gen.Int),
        Gen.OneOf(Gen.OneOfConst(InterestingBytes), Gen.Byte).Array[1, 8],
        (kind, position, length, value, bytes) => new Edit(kind, position, length, value, bytes));

    /// <summary>Zero to four edits.</summary>
    public static readonly Gen<Edit[]> Edits = GenEdit.Array[0, 4];

    public static byte[] Apply(byte[] original, Edit[] edits)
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
