using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PedalPeak.Platform.Core;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Every mouse-button press and release of the window, in order. raylib keeps only the buttons' state, compared
/// once a frame, so a click whose press and release arrive together (a touchpad tap, a quick click) never shows.
/// Its windowing layer does report each event through a callback that raylib installs; we put ours in front of
/// it, note the event and hand it on. The bundled library doesn't export the windowing layer's functions, so
/// the one that installs the callback is found through the library's own symbol table (Linux builds carry one).
/// Where that fails, <see cref="Available"/> stays false and input falls back to the per-frame state.
/// </summary>
static unsafe class WindowMouseEvents
{
    const string Anchor = "GetWindowHandle", Installer = "glfwSetMouseButtonCallback";
    const int Capacity = 64;

    static readonly (int Button, bool Down)[] Queue = new (int, bool)[Capacity];
    static int _count;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;

    public static bool Available { get; private set; }

    /// <summary>Puts our callback in front of the window's; call once, after the window is open.</summary>
    public static void Install()
    {
        if (Available) return;
        try
        {
            if (!TryFindInstaller(out var installer)) return;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)installer;
            _next = set(window, &OnButton);
            Available = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            Log.Info($"mouse events: using per-frame button states ({e.Message})");
        }
    }

    /// <summary>Hands the events since the last call to <paramref name="each"/>, oldest first.</summary>
    public static void Drain<T>(T state, Action<T, int, bool> each)
    {
        for (int i = 0; i < _count; i++) each(state, Queue[i].Button, Queue[i].Down);
        _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // A full queue keeps the latest state right: overwrite the last slot.
        if (_count < Capacity) _count++;
        Queue[_count - 1] = (button, action != 0);
        if (_next != null) _next(window, button, action, mods);
    }

    /// <summary>The installer's address: the anchor's address now plus the distance between the two in the file.</summary>
    static bool TryFindInstaller(out nint address)
    {
        address = 0;
        if (!OperatingSystem.IsLinux()) return false;
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, Anchor, out var anchorNow)) return false;
        if (!ElfSymbols.TryFind(path, Anchor, Installer, out ulong anchorInFile, out ulong installerInFile)) return false;
        address = (nint)((ulong)anchorNow - anchorInFile + installerInFile);
        return true;
    }

    static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int at = line.IndexOf('/');
            if (at >= 0 && line.EndsWith(name, StringComparison.Ordinal)) return line[at..];
        }
        return null;
    }
}

/// <summary>Reads symbol values from a 64-bit little-endian ELF file's symbol table.</summary>
static class ElfSymbols
{
    const int SymbolTable = 2, SymbolSize = 24, SectionHeaderSize = 64;

    public static bool TryFind(string path, string first, string second, out ulong firstValue, out ulong secondValue)
    {
        firstValue = secondValue = 0;
        var file = File.ReadAllBytes(path);
        var s = file.AsSpan();
        if (s.Length < 64 || s[0] != 0x7F || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1)
            return false;
        ulong sectionTable = Read64(s, 0x28);
        int count = Read16(s, 0x3C);
        for (int i = 0; i < count; i++)
        {
            int header = checked((int)sectionTable + i * SectionHeaderSize);
            if (Read32(s, header + 4) != SymbolTable) continue;
            int symbols = checked((int)Read64(s, header + 0x18));
            int size = checked((int)Read64(s, header + 0x20));
            int strings = checked((int)Read64(s, checked((int)sectionTable + (int)Read32(s, header + 0x28) * SectionHeaderSize) + 0x18));
            bool foundFirst = false, foundSecond = false;
            for (int at = symbols; at + SymbolSize <= symbols + size; at += SymbolSize)
            {
                int name = strings + (int)Read32(s, at);
                if (!foundFirst && Named(s, name, first)) { firstValue = Read64(s, at + 8); foundFirst = true; }
                else if (!foundSecond && Named(s, name, second)) { secondValue = Read64(s, at + 8); foundSecond = true; }
                if (foundFirst && foundSecond) return firstValue != 0 && secondValue != 0;
            }
        }
        return false;
    }

    static bool Named(ReadOnlySpan<byte> s, int at, string name)
    {
        if (at < 0 || at + name.Length >= s.Length) return false;
        for (int i = 0; i < name.Length; i++) if (s[at + i] != name[i]) return false;
        return s[at + name.Length] == 0;
    }

    static ushort Read16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint Read32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong Read64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
