using System.Runtime.InteropServices;

namespace PedalPeak.Platform.Core;

/// <summary>
/// The C heap's free pages handed back to the system. What a load frees there (a software renderer's compiler
/// scratch, the upload copies of meshes and textures, the scene before) stays mapped in the process otherwise:
/// glibc only gives back the heap's top on its own.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static bool _missing = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (_missing) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _missing = true; } // not glibc
    }
}
