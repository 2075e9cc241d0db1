using System.Buffers.Binary;
using System.Text;

namespace LaneMerge.Desktop.Input;

/// <summary>
/// Reads symbol addresses (offsets from the load address) out of a 64-bit little-endian ELF shared library,
/// from its full symbol table as well as its exported one. Used to reach the window library's own input
/// callbacks, which the native raylib build keeps but does not export.
/// </summary>
public static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const uint DynamicSymbolTable = 11;

    /// <summary>The named symbols that the file defines; names it lacks, or a file that is no such library, give no entry.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 64 || !file.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        try
        {
            ReadTables(file, names, found);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            // A truncated or odd file: whatever was read before is still right.
        }

        return found;
    }

    private static void ReadTables(byte[] file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var f = file.AsSpan();
        int sectionTable = checked((int)U64(f, 0x28));
        int sectionSize = U16(f, 0x3A);
        int sections = U16(f, 0x3C);
        for (int i = 0; i < sections; i++)
        {
            var section = f.Slice(sectionTable + (i * sectionSize), sectionSize);
            uint type = U32(section, 4);
            if (type != SymbolTable && type != DynamicSymbolTable)
            {
                continue;
            }

            int offset = checked((int)U64(section, 0x18));
            int size = checked((int)U64(section, 0x20));
            int entry = checked((int)U64(section, 0x38));
            var strings = f.Slice(sectionTable + ((int)U32(section, 0x28) * sectionSize), sectionSize);
            int stringsOffset = checked((int)U64(strings, 0x18));
            for (int s = offset; entry > 0 && s + 24 <= offset + size; s += entry)
            {
                var symbol = f.Slice(s, 24);
                ulong value = U64(symbol, 8);
                if (value == 0 || U16(symbol, 6) == 0)
                {
                    continue;
                }

                var name = f[(stringsOffset + (int)U32(symbol, 0))..];
                string text = Encoding.ASCII.GetString(name[..name.IndexOf((byte)0)]);
                if (names.Contains(text))
                {
                    found.TryAdd(text, value);
                }
            }
        }
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);

    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
