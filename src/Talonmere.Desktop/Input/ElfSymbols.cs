using System.Runtime.InteropServices;
using System.Text;

namespace Talonmere.Desktop.Input;

/// <summary>
/// Addresses of functions a loaded Linux library keeps in its full symbol table but does not export.
/// The library is the one holding a known exported function; the addresses are trusted only when
/// the table places that known function where the loader put it.
/// </summary>
internal static unsafe class ElfSymbols
{
    private const uint SymbolTable = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>
    /// The loaded addresses of <paramref name="names"/> (the first being the exported function at
    /// <paramref name="exported"/>), or null when the library's table cannot be read or does not agree.
    /// </summary>
    public static nint[]? Find(nint exported, params string[] names)
    {
        try
        {
            if (DlAddr(exported, out var info) == 0 || info.FileName == 0)
            {
                return null;
            }
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null || !File.Exists(path))
            {
                return null;
            }
            var offsets = ReadSymbols(File.ReadAllBytes(path), names);
            if (offsets is null || info.Base + (nint)offsets[0] != exported)
            {
                return null;
            }
            var result = new nint[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                result[i] = info.Base + (nint)offsets[i];
            }
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    // 64-bit little-endian ELF: the section headers, the symbol table and its names.
    private static ulong[]? ReadSymbols(byte[] elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }
        ulong sectionsAt = BitConverter.ToUInt64(elf, 0x28);
        int sectionSize = BitConverter.ToUInt16(elf, 0x3A);
        int sectionCount = BitConverter.ToUInt16(elf, 0x3C);
        var found = new ulong[names.Length];
        int left = names.Length;
        for (int s = 0; s < sectionCount; s++)
        {
            int h = (int)sectionsAt + s * sectionSize;
            if (BitConverter.ToUInt32(elf, h + 4) != SymbolTable)
            {
                continue;
            }
            int at = (int)BitConverter.ToUInt64(elf, h + 0x18);
            int size = (int)BitConverter.ToUInt64(elf, h + 0x20);
            int link = (int)BitConverter.ToUInt32(elf, h + 0x28);
            int entry = (int)BitConverter.ToUInt64(elf, h + 0x38);
            int strings = (int)BitConverter.ToUInt64(elf, (int)sectionsAt + link * sectionSize + 0x18);
            for (int e = at; e + entry <= at + size && entry > 0; e += entry)
            {
                int nameAt = strings + (int)BitConverter.ToUInt32(elf, e);
                ulong value = BitConverter.ToUInt64(elf, e + 8);
                if (value == 0)
                {
                    continue;
                }
                int i = IndexOfName(elf, nameAt, names);
                if (i >= 0 && found[i] == 0)
                {
                    found[i] = value;
                    left--;
                }
            }
        }
        return left == 0 ? found : null;
    }

    private static int IndexOfName(byte[] elf, int at, string[] names)
    {
        int end = Array.IndexOf(elf, (byte)0, at);
        if (end < 0)
        {
            return -1;
        }
        var name = Encoding.ASCII.GetString(elf, at, end - at);
        return Array.IndexOf(names, name);
    }
}
