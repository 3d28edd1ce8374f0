using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Zendrel.Engine.Platform;

/// <summary>
/// Finds functions of a loaded Linux shared library by name in its full symbol table, the library's own internal
/// functions included (those it does not export). The load address comes from the dynamic linker, and is checked
/// against an exported function before any address is handed out.
/// </summary>
internal static class ElfSymbols
{
    const uint SymbolTableSection = 2; // SHT_SYMTAB
    const int FunctionType = 2; // STT_FUNC

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="exported"/> (at
    /// <paramref name="exportedAddress"/>), or null with the reason when the library or its symbols cannot be read.
    /// </summary>
    public static Dictionary<string, nint>? Resolve(string exported, nint exportedAddress, IReadOnlyCollection<string> names, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64))
        {
            problem = "not a 64-bit Linux process";
            return null;
        }
        if (DlAddr(exportedAddress, out var info) == 0 || info.FileName == 0)
        {
            problem = "the dynamic linker does not know the library";
            return null;
        }
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read: {e.Message}";
            return null;
        }
        var wanted = new HashSet<string>(names) { exported };
        var found = new Dictionary<string, nint>();
        try { ReadFunctions(file, wanted, found); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            problem = $"{path} is not a readable ELF file";
            return null;
        }
        if (!found.TryGetValue(exported, out var exportedValue) || info.Base + exportedValue != exportedAddress)
        {
            problem = $"{path} has no full symbol table that matches the loaded library";
            return null;
        }
        found.Remove(exported);
        var missing = names.Where(n => !found.ContainsKey(n)).ToArray();
        if (missing.Length > 0)
        {
            problem = $"{path} has no {string.Join(", ", missing)}";
            return null;
        }
        return found.ToDictionary(p => p.Key, p => info.Base + p.Value);
    }

    /// <summary>Adds the value (address relative to the load base) of every wanted function symbol.</summary>
    static void ReadFunctions(byte[] file, HashSet<string> wanted, Dictionary<string, nint> found)
    {
        var elf = file.AsSpan();
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007FELF"u8) || elf[4] != 2 || elf[5] != 1)
            throw new ArgumentOutOfRangeException(nameof(file), "not a little-endian 64-bit ELF file");
        long sectionTable = BinaryPrimitives.ReadInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = elf.Slice((int)(sectionTable + (long)i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection) continue;
            long offset = BinaryPrimitives.ReadInt64LittleEndian(section[0x18..]);
            long size = BinaryPrimitives.ReadInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            long entrySize = BinaryPrimitives.ReadInt64LittleEndian(section[0x38..]);
            var strings = elf.Slice((int)(sectionTable + (long)link * sectionSize), sectionSize);
            var names = elf.Slice((int)BinaryPrimitives.ReadInt64LittleEndian(strings[0x18..]), (int)BinaryPrimitives.ReadInt64LittleEndian(strings[0x20..]));
            for (long at = offset; at + entrySize <= offset + size; at += entrySize)
            {
                var symbol = elf.Slice((int)at, (int)entrySize);
                if ((symbol[4] & 0xF) != FunctionType) continue;
                long value = BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]);
                if (value == 0) continue;
                var nameBytes = names[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                var name = System.Text.Encoding.ASCII.GetString(nameBytes[..nameBytes.IndexOf((byte)0)]);
                if (wanted.Contains(name)) found[name] = (nint)value;
            }
        }
    }
}
