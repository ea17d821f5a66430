using System.Text;

namespace Zandrel.Tests.Core;

/// <summary>
/// Builds record streams shaped like a save file, member by member, so tests can make
/// near-miss files: another class name, a member of another type, a member missing, and so on.
/// </summary>
internal static class SaveFilePayloads
{
    public const string ForeignLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>One member: its name, its binary type with optional primitive type, and how its value is written.</summary>
    public sealed record Member(string Name, byte BinaryType, byte? PrimitiveType, Action<BinaryWriter> WriteValue);

    public static Member Int32(string name, int value) => new(name, 0, 8, w => w.Write(value));

    public static Member Int64(string name, long value) => new(name, 0, 9, w => w.Write(value));

    public static Member Boolean(string name, bool value) => new(name, 0, 1, w => w.Write(value));

    /// <summary>A string member: binary type String, the value a BinaryObjectString record with id 3.</summary>
    public static Member Text(string name, string value) => new(name, 1, null, w =>
    {
        w.Write((byte)6);
        w.Write(3);
        w.Write(value);
    });

    /// <summary>An int32 declared as object: binary type Object, the value a MemberPrimitiveTyped record.</summary>
    public static Member BoxedInt32(string name, int value) => new(name, 2, null, w =>
    {
        w.Write((byte)8);
        w.Write((byte)8);
        w.Write(value);
    });

    /// <summary>An object member whose value is the null record.</summary>
    public static Member Null(string name) => new(name, 2, null, w => w.Write((byte)10));

    public static Member[] FirstStartMembers() =>
    [
        Int32("hiScore", 0),
        Boolean("isMusicOn", true),
        Boolean("isGameStartedFirstTime", false),
        Int32("hiStage", 1),
    ];

    /// <summary>The first-start members with the member called <paramref name="name"/> swapped for <paramref name="replacement"/>.</summary>
    public static Member[] FirstStartWith(string name, Member replacement) =>
        [.. FirstStartMembers().Select(m => m.Name == name ? replacement : m)];

    public static byte[] Build(
        IReadOnlyList<Member> members,
        string className = "GameData",
        string library = ForeignLibrary,
        int majorVersion = 1)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(majorVersion);
            w.Write(0);

            w.Write((byte)12);
            w.Write(2);
            w.Write(library);

            w.Write((byte)5);
            w.Write(1);
            w.Write(className);
            w.Write(members.Count);
            foreach (var m in members)
            {
                w.Write(m.Name);
            }

            foreach (var m in members)
            {
                w.Write(m.BinaryType);
            }

            foreach (var m in members)
            {
                if (m.PrimitiveType is { } primitive)
                {
                    w.Write(primitive);
                }
            }

            w.Write(2);
            foreach (var m in members)
            {
                m.WriteValue(w);
            }

            w.Write((byte)11);
        }

        return buffer.ToArray();
    }

    /// <summary>A stream header followed by <paramref name="body"/> (hex) and nothing else.</summary>
    public static byte[] AfterHeader(string body) => Hex("00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00 " + body);

    public static byte[] Hex(string text) =>
        Convert.FromHexString(text.Replace(" ", "", StringComparison.Ordinal));

    public static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    public static byte[] Concat(params byte[][] parts) => [.. parts.SelectMany(p => p)];
}
