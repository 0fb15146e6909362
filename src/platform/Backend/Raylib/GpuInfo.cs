/*
 * Reads the renderer's name straight from the system's OpenGL library and tells from such a name
 * whether drawing is done in software. Renderer needs a current context, and its fallback
 * "unknown" matches none of the names in IsSoftware, so an unidentified renderer counts as
 * hardware.
 */
using System.Runtime.InteropServices;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>Asks the current OpenGL context what draws it (raylib does not pass GL_RENDERER on).</summary>
internal static unsafe class GpuInfo
{
    const uint GlRenderer = 0x1F01;

    public static string Renderer()
    {
        try
        {
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            // The system library exports glGetString directly, so no extension loader is needed.
            if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return "unknown";
            var getString = (delegate* unmanaged<uint, byte*>)fn;
            var s = getString(GlRenderer);
            // OpenGL owns the returned string, so it is copied and not freed; null, as without a
            // current context, becomes "unknown".
            return s == null ? "unknown" : Marshal.PtrToStringUTF8((nint)s) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "unknown";
        }
    }

    /// <summary>Mesa's CPU rasterisers and the other well-known software ones.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);
}
