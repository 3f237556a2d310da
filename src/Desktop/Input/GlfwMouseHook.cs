using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Pebblix.Engine.Logging;
using Raylib_cs;

namespace Pebblix.Desktop.Input;

/// <summary>
/// Hears every mouse button press and release as the window system delivers it. Raylib keeps only the
/// buttons' state at the end of each event poll, so a click that goes down and up within one poll (a
/// quick click, a touchpad tap) would never be seen. GLFW, built into raylib's library, reports each
/// change to a callback; ours passes it on and then calls raylib's own.
/// The GLFW functions are not exported, so on Linux they are found in the library's symbol table;
/// elsewhere, or when that fails, the game falls back to raylib's state.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    static delegate* unmanaged<IntPtr, int, int, int, void> _previous;
    static Action<int, bool> _sink;

    public static bool Install(Action<int, bool> sink)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!FindLibrary(out var path, out var loadBase)) return false;
            var symbols = ReadSymbols(path, "glfwSetMouseButtonCallback", "GetWindowHandle");
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var set) || !symbols.TryGetValue("GetWindowHandle", out var known)) return false;
            // The file must be the library that is loaded: an exported function must sit where its symbol says.
            var lib = NativeLibrary.Load(path);
            if (!NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var exported) || exported != (IntPtr)(loadBase + (long)known))
            {
                Log.Info("Mouse button callback: the raylib library in memory does not match its file; using its button state");
                return false;
            }
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            _sink = sink;
            var setCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)(loadBase + (long)set);
            _previous = setCallback(window, &OnButton);
            return true;
        }
        catch (Exception e)
        {
            Log.Info($"Mouse button callback not installed ({e.Message}); using raylib's button state");
            return false;
        }
    }

    public static void Uninstall() => _sink = null;

    [UnmanagedCallersOnly]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        try { _sink?.Invoke(button, action != 0); }
        catch (Exception e) { Log.Error($"Mouse button callback failed: {e.Message}"); }
        if (_previous != null) _previous(window, button, action, mods);
    }

    // The mapping of libraylib at file offset 0 is the library's load address.
    static bool FindLibrary(out string path, out long loadBase)
    {
        path = null;
        loadBase = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var file = line[slash..];
            if (!Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || Convert.ToInt64(parts[2], 16) != 0) continue;
            loadBase = Convert.ToInt64(parts[0][..parts[0].IndexOf('-')], 16);
            path = file;
            return true;
        }
        return false;
    }

    // Values of the named symbols from an ELF64 little-endian file's .symtab.
    static Dictionary<string, ulong> ReadSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1) return found;
        var span = elf.AsSpan();
        long shoff = BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long offset = BinaryPrimitives.ReadInt64LittleEndian(sh[0x18..]);
            long size = BinaryPrimitives.ReadInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = BinaryPrimitives.ReadInt64LittleEndian(sh[0x38..]);
            var strh = span.Slice((int)(shoff + (long)link * shentsize), 64);
            long stroff = BinaryPrimitives.ReadInt64LittleEndian(strh[0x18..]);
            if (entsize <= 0) continue;
            for (long e = offset; e + entsize <= offset + size; e += entsize)
            {
                var sym = span.Slice((int)e, (int)entsize);
                uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt == 0) continue;
                var str = span[(int)(stroff + nameAt)..];
                int end = str.IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(str[..end]);
                if (Array.IndexOf(names, name) >= 0 && !found.ContainsKey(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
