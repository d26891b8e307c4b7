/*
 * Walks a library's bytes in one pass: file header, section headers, then each symbol table
 * together with the string table it points to. Sizes and offsets read from the file are compared
 * with its length before slicing, and a table that does not fit is skipped, so the caller gets
 * fewer names rather than an error. GlfwStart adds the library's load address to the values
 * returned, after checking one of them against an exported function.
 */
using System.Buffers.Binary;
using System.Text;

namespace Ironyard.Desktop.Windowing;

/// <summary>
/// Reads function addresses from a 64-bit little-endian ELF file's full symbol table (.symtab),
/// which also lists the functions a shared library keeps to itself.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTableType = 2; // SHT_SYMTAB
    private const int FunctionType = 2; // STT_FUNC
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>
    /// The value (offset from the library's load address) of each named function found; names that are
    /// missing, or a file that is not a 64-bit ELF with a symbol table, are simply left out.
    /// </summary>
    public static Dictionary<string, ulong> FindFunctions(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // "\x7fELF", 64-bit, little-endian.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        // The file header holds the section table's offset at byte 40, the size of one entry at 58
        // and the entry count at 60.
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[40..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[58..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[60..]);
        // The fixed field offsets used below hold only for 64-byte entries; a table offset of zero
        // means the file has no section headers.
        if (sectionSize != SectionHeaderSize || sectionsAt == 0 || sectionsAt + (ulong)(sectionCount * sectionSize) > (ulong)elf.Length)
        {
            return found;
        }

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> header = elf.Slice((int)sectionsAt + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }

            ulong tableAt = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            ulong tableSize = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
            // For a symbol table, the link field is the index of the section that holds its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (link >= sectionCount || tableAt + tableSize > (ulong)elf.Length)
            {
                continue;
            }

            ReadOnlySpan<byte> stringsHeader = elf.Slice((int)sectionsAt + link * sectionSize, sectionSize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[24..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[32..]);
            if (stringsAt + stringsSize > (ulong)elf.Length)
            {
                continue;
            }

            ReadOnlySpan<byte> strings = elf.Slice((int)stringsAt, (int)stringsSize);
            ReadOnlySpan<byte> table = elf.Slice((int)tableAt, (int)tableSize);
            // A partial entry at the end is ignored: 50 bytes give symbols at 0 and 24 only.
            for (var at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = table.Slice(at, SymbolSize);
                // The low four bits are the type and the high four the binding, so 0x12 (global)
                // and 0x02 (local) both count as functions.
                int kind = symbol[4] & 0xf;
                ushort section = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
                // Section 0 marks a symbol that is used here but defined elsewhere, so it has no
                // address in this library.
                if (kind != FunctionType || section == 0)
                {
                    continue;
                }

                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length)
                {
                    continue;
                }

                ReadOnlySpan<byte> rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name))
                {
                    // When a name occurs more than once, the last entry wins.
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }

        return found;
    }
}
