using System.Buffers.Binary;
using System.Text;

namespace Zandrel.Desktop;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a 64-bit little-endian ELF file (a Linux
/// shared library), the local functions included that its dynamic table does not export. A file that is not such
/// an ELF, is stripped or is cut short yields no addresses; nothing here throws for a bad file.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTableType = 2;   // SHT_SYMTAB
    private const int FunctionType = 2;      // STT_FUNC
    private const int SymbolSize = 24;       // Elf64_Sym

    /// <summary>The address (relative to the library's load address) of each named function found in the file.</summary>
    public static IReadOnlyDictionary<string, ulong> Functions(string path, IReadOnlySet<string> names)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(names);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Dictionary<string, ulong>();
        }
        return Functions(data, names);
    }

    public static IReadOnlyDictionary<string, ulong> Functions(ReadOnlySpan<byte> elf, IReadOnlySet<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // "\x7fELF", 64-bit, little-endian.
        if (elf.Length < 0x40 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 0x40 || !Fits(elf, sectionsAt, (ulong)sectionSize * sectionCount))
        {
            return found;
        }
        for (var i = 0; i < sectionCount; i++)
        {
            var section = elf.Slice((int)sectionsAt + (i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType)
            {
                continue;
            }
            var tableAt = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var tableSize = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount || !Fits(elf, tableAt, tableSize))
            {
                continue;
            }
            var strings = elf.Slice((int)sectionsAt + ((int)link * sectionSize), sectionSize);
            var stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (!Fits(elf, stringsAt, stringsSize))
            {
                continue;
            }
            var nameTable = elf.Slice((int)stringsAt, (int)stringsSize);
            var table = elf.Slice((int)tableAt, (int)tableSize);
            for (var at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= nameTable.Length)
                {
                    continue;
                }
                var rest = nameTable[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name))
                {
                    found[name] = value;
                }
            }
        }
        return found;
    }

    private static bool Fits(ReadOnlySpan<byte> data, ulong at, ulong length) =>
        at <= (ulong)data.Length && length <= (ulong)data.Length - at && at <= int.MaxValue;
}
