using System.Runtime.InteropServices;
using PedalPeak.Platform.Core;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>
/// The clear, stencil and copy calls raylib's GL layer has but does not wrap: its loaded function pointers, read
/// once. <see cref="Ready"/> is false where they are missing; the passes that need them then do without.
/// </summary>
internal static unsafe class GlCalls
{
    static delegate* unmanaged<uint, void> _glEnable, _glDisable, _glClear;
    static delegate* unmanaged<uint, int, uint, void> _glStencilFunc;
    static delegate* unmanaged<uint, uint, uint, void> _glStencilOp;
    static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _glCopyImageSubData;
    static bool _looked, _ready;

    const uint GlStencilTest = 0x0B90, GlStencilBufferBit = 0x400, GlEqual = 0x0202, GlKeep = 0x1E00, GlIncr = 0x1E02;
    const uint GlDepthBufferBit = 0x100, GlTexture2D = 0x0DE1;

    public static bool Ready
    {
        get
        {
            if (_looked) return _ready;
            _looked = true;
            try
            {
                var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
                static void* Fn(IntPtr lib, string name) => *(void**)NativeLibrary.GetExport(lib, name);
                _glEnable = (delegate* unmanaged<uint, void>)Fn(lib, "glad_glEnable");
                _glDisable = (delegate* unmanaged<uint, void>)Fn(lib, "glad_glDisable");
                _glClear = (delegate* unmanaged<uint, void>)Fn(lib, "glad_glClear");
                _glStencilFunc = (delegate* unmanaged<uint, int, uint, void>)Fn(lib, "glad_glStencilFunc");
                _glStencilOp = (delegate* unmanaged<uint, uint, uint, void>)Fn(lib, "glad_glStencilOp");
                _ready = _glEnable != null && _glDisable != null && _glClear != null && _glStencilFunc != null && _glStencilOp != null;
                _glCopyImageSubData = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)Fn(lib, "glad_glCopyImageSubData");
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _ready = false;
            }
            if (!_ready) Log.Warn("stencil calls not found: moving things cast no sun shadow, and 3D scenes clear colour too");
            return _ready;
        }
    }

    /// <summary>Whether whole textures can be copied texel for texel (GL 4.3 or ARB_copy_image), without drawing.</summary>
    public static bool CanCopyImages => Ready && _glCopyImageSubData != null;

    /// <summary>Copies level 0 of one square texture into another of the same size and format.</summary>
    public static void CopyImage(uint from, uint to, int size)
    {
        Rlgl.DrawRenderBatchActive();
        _glCopyImageSubData(from, GlTexture2D, 0, 0, 0, 0, to, GlTexture2D, 0, 0, 0, 0, size, size, 1);
    }

    /// <summary>Clears depth and stencil but not colour; false, clearing nothing, when the calls are missing.</summary>
    public static bool ClearDepthAndStencil()
    {
        if (!Ready) return false;
        Rlgl.DrawRenderBatchActive();
        _glClear(GlDepthBufferBit | GlStencilBufferBit);
        return true;
    }

    /// <summary>From now on a pixel is drawn only while its stencil is still 0, and each draw there counts it up.</summary>
    public static void BeginStencilOnce()
    {
        Rlgl.DrawRenderBatchActive();
        _glEnable(GlStencilTest);
        _glStencilFunc(GlEqual, 0, 0xFF);
        _glStencilOp(GlKeep, GlKeep, GlIncr);
    }

    public static void EndStencil() => _glDisable(GlStencilTest);
}
