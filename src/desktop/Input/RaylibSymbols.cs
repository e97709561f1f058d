// Finds functions raylib links in without exporting them, from the symbol table of the library file it was loaded from.
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Hollowfield.Desktop.Input;

/// <summary>
/// Reads the ELF symbol table of the loaded raylib library and places a function of its window library (GLFW) by its
/// distance from an exported one. Linux only; returns null wherever the file, the table or the name is missing.
/// </summary>
internal static class RaylibSymbols
{
    private const string Anchor = "InitWindow";
    private static ReadOnlySpan<byte> AnchorName => "InitWindow"u8;
    private const int SectionSymbols = 2, SymbolFunction = 2;

    private static Dictionary<string, ulong>? _functions;
    private static nint _base;

    /// <summary>The address of the function <paramref name="name"/> in the loaded raylib, or null.</summary>
    public static nint? Find(string name)
    {
        if (_functions == null && !Load()) return null;
        return _functions!.TryGetValue(name, out ulong at) ? _base + (nint)at : null;
    }

    private static bool Load()
    {
        _functions = new(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux() || LoadedPath() is not { } path) return false;
        try
        {
            ReadFunctions(File.ReadAllBytes(path), _functions);
            // Without the anchor nothing can be placed: an address guessed wrong would be a jump into nowhere.
            if (_functions.TryGetValue(Anchor, out ulong anchor))
            {
                _base = NativeLibrary.GetExport(NativeLibrary.Load(path), Anchor) - (nint)anchor;
                return true;
            }
            _functions.Clear();
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or EntryPointNotFoundException or DllNotFoundException)
        {
            _functions.Clear();
            return false;
        }
    }

    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && Path.GetFileName(line.AsSpan(slash)).StartsWith("libraylib.so", StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }

    // 64-bit little-endian ELF: the section headers, the symbol table among them and the string table it links to.
    private static void ReadFunctions(byte[] elf, Dictionary<string, ulong> into)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1) return;
        var file = elf.AsSpan();
        long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]), count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var s = file.Slice((int)(sections + (long)i * entry), entry);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SectionSymbols) continue;
            var symbols = file.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
            var t = file.Slice((int)(sections + (long)link * entry), entry);
            var names = file.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(t[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(t[0x20..]));
            for (int at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var sym = symbols.Slice(at, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((sym[4] & 0xf) != SymbolFunction || value == 0) continue;
                var name = names[(int)BinaryPrimitives.ReadUInt32LittleEndian(sym)..];
                name = name[..name.IndexOf((byte)0)];
                // Only the window library's functions and the anchor are ever looked up.
                if (name.StartsWith("glfw"u8) || name.SequenceEqual(AnchorName)) into[System.Text.Encoding.ASCII.GetString(name)] = value;
            }
        }
    }
}
