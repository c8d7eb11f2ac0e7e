using System.Buffers.Binary;
using System.Text;

namespace Gridbots.Desktop;

/// <summary>
/// Reads the full symbol table (<c>.symtab</c>) of a 64-bit little-endian ELF file: the offsets of named
/// functions inside the file, local ones included. A file that is not such an ELF, has no symbol table (a stripped
/// library) or whose tables run past its end gives none; nothing here throws for a damaged file.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionSymbol = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>
    /// The offsets of those of <paramref name="names"/> that are functions of the file; null when the file has no
    /// readable symbol table. A name defined twice (two local functions of one name) is left out, as it is ambiguous.
    /// </summary>
    public static Dictionary<string, ulong>? ReadFunctions(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (entrySize < SectionHeaderSize || !Fits(file, sectionsAt, (ulong)entrySize * (ulong)count)) return null;

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        bool any = false;
        for (int s = 0; s < count; s++)
        {
            var section = file.Slice((int)sectionsAt + s * entrySize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= count || !Fits(file, at, size)) return null;
            var stringsHeader = file.Slice((int)sectionsAt + (int)link * entrySize, SectionHeaderSize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[24..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[32..]);
            if (!Fits(file, stringsAt, stringsSize)) return null;
            var strings = file.Slice((int)stringsAt, (int)stringsSize);
            any = true;
            for (ulong i = 0; i + SymbolSize <= size; i += SymbolSize)
            {
                var symbol = file.Slice((int)(at + i), SymbolSize);
                if ((symbol[4] & 0xF) != FunctionSymbol) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (!wanted.Contains(name)) continue;
                if (found.TryGetValue(name, out ulong known) && known != value) twice.Add(name);
                found[name] = value;
            }
        }
        foreach (var name in twice) found.Remove(name);
        return any ? found : null;
    }

    private static bool Fits(ReadOnlySpan<byte> file, ulong at, ulong size) =>
        at <= (ulong)file.Length && size <= (ulong)file.Length - at;
}
