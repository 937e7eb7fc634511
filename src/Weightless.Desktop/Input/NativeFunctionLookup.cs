using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Weightless.Desktop.Input;

/// <summary>
/// Finds a C function inside the loaded raylib library: among its exports first, then, on Linux,
/// in the library file's own symbol table. Raylib links GLFW in statically and exports none of it,
/// but its Linux build keeps the full symbol table, so GLFW's public functions can still be called.
/// </summary>
internal static partial class NativeFunctionLookup
{
    /// <summary>A function raylib exports, used to find where the library sits in memory.</summary>
    const string Anchor = "PollInputEvents";

    /// <summary>The function's address in this process, or 0 when it cannot be found.</summary>
    public static nint Find(string name) => FindAll(name)[0];

    /// <summary>The functions' addresses in this process (0 for one that cannot be found), reading the symbol table once.</summary>
    public static nint[] FindAll(params string[] names)
    {
        var found = new nint[names.Length];
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return found;
        bool allExported = true;
        for (int i = 0; i < names.Length; i++)
            allExported &= NativeLibrary.TryGetExport(library, names[i], out found[i]);
        if (allExported || !OperatingSystem.IsLinux() || !NativeLibrary.TryGetExport(library, Anchor, out nint anchor)) return found;
        if (dladdr(anchor, out var info) == 0 || info.FileName == 0) return found;
        string? file = Marshal.PtrToStringUTF8(info.FileName);
        if (file is null) return found;
        try
        {
            var symbols = ReadElfFunctionSymbols(file, [Anchor, .. names]);
            if (symbols[0] == 0) return found;
            // All sit in the same image, so their distance in the file is their distance in memory.
            for (int i = 0; i < names.Length; i++)
                if (found[i] == 0 && symbols[i + 1] != 0) found[i] = anchor - (nint)symbols[0] + (nint)symbols[i + 1];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            // Not an ELF file we can read: what the exports gave is all there is.
        }
        return found;
    }

    /// <summary>
    /// The values (addresses relative to the image) of the named function symbols in a 64-bit
    /// little-endian ELF file's symbol table, 0 for a name that is not there.
    /// </summary>
    internal static ulong[] ReadElfFunctionSymbols(string path, params string[] names)
    {
        var found = new ulong[names.Length];
        using var file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[64];
        file.ReadExactly(header);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (sectionSize < 64) throw new InvalidDataException("bad section header size");

        var sections = new byte[sectionSize * sectionCount];
        file.Position = sectionTable;
        file.ReadExactly(sections);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = sections.AsSpan(s * sectionSize, sectionSize);
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var symbols = ReadSection(file, section);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if ((uint)link >= (uint)sectionCount) throw new InvalidDataException("bad string table link");
            var strings = ReadSection(file, sections.AsSpan(link * sectionSize, sectionSize));
            MatchFunctions(symbols, strings, names, found);
        }
        return found;
    }

    static void MatchFunctions(byte[] symbols, byte[] strings, string[] names, ulong[] found)
    {
        const int SymbolSize = 24;
        const int FunctionType = 2;
        var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
        for (int i = 0; i + SymbolSize <= symbols.Length; i += SymbolSize)
        {
            var symbol = symbols.AsSpan(i, SymbolSize);
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if ((symbol[4] & 0xF) != FunctionType || value == 0) continue;
            int nameStart = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if ((uint)nameStart >= (uint)strings.Length) continue;
            var rest = strings.AsSpan(nameStart);
            int end = rest.IndexOf((byte)0);
            var symbolName = end < 0 ? rest : rest[..end];
            for (int n = 0; n < wanted.Length; n++)
                if (symbolName.SequenceEqual(wanted[n])) found[n] = value;
        }
    }

    static byte[] ReadSection(FileStream file, ReadOnlySpan<byte> section)
    {
        long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        if (offset < 0 || size < 0 || offset + size > file.Length) throw new InvalidDataException("section outside the file");
        var bytes = new byte[size];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int dladdr(nint address, out DlInfo info);
}
