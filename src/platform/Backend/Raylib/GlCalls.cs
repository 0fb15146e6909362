using System.Runtime.InteropServices;
using PedalPeak.Platform.Core;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>
/// The clear, stencil, copy and texture calls raylib's GL layer has but does not wrap: its loaded function pointers, read
/// once. <see cref="Ready"/> is false where they are missing; the passes that need them then do without.
/// </summary>
internal static unsafe class GlCalls
{
    static delegate* unmanaged<uint, void> _glEnable, _glDisable, _glClear;
    static delegate* unmanaged<uint, int, uint, void> _glStencilFunc;
    static delegate* unmanaged<uint, uint, uint, void> _glStencilOp;
    static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _glCopyImageSubData;
    static delegate* unmanaged<int, uint*, void> _glGenTextures;
    static delegate* unmanaged<uint, uint, void> _glBindTexture;
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _glTexImage2D;
    static delegate* unmanaged<uint, uint, int, void> _glTexParameteri;
    static delegate* unmanaged<int, uint*, void> _glGenRenderbuffers;
    static delegate* unmanaged<uint, uint, void> _glBindRenderbuffer;
    static delegate* unmanaged<uint, uint, int, int, void> _glRenderbufferStorage;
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
                _glGenTextures = (delegate* unmanaged<int, uint*, void>)Fn(lib, "glad_glGenTextures");
                _glBindTexture = (delegate* unmanaged<uint, uint, void>)Fn(lib, "glad_glBindTexture");
                _glTexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Fn(lib, "glad_glTexImage2D");
                _glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)Fn(lib, "glad_glTexParameteri");
                _glGenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Fn(lib, "glad_glGenRenderbuffers");
                _glBindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Fn(lib, "glad_glBindRenderbuffer");
                _glRenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Fn(lib, "glad_glRenderbufferStorage");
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

    /// <summary>
    /// A square 16-bit depth texture, sampled nearest and clamped: half the memory of the 24/32-bit one raylib makes
    /// (a software renderer keeps it in the process: 8 MB less for a pair of 2048 maps), and over a shadow map's
    /// few hundred metres a step of millimetres. Raylib's own where the calls are missing.
    /// </summary>
    public static uint LoadDepth16(int size)
    {
        if (!Ready || _glGenTextures == null || _glBindTexture == null || _glTexImage2D == null) return Rlgl.LoadTextureDepth(size, size, false);
        const uint DepthComponent = 0x1902, UnsignedShort = 0x1403;
        const int DepthComponent16 = 0x81A5, MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;
        uint id;
        _glGenTextures(1, &id);
        _glBindTexture(GlTexture2D, id);
        _glTexImage2D(GlTexture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        _glBindTexture(GlTexture2D, 0);
        Rlgl.TextureParameters(id, MinFilter, Nearest);
        Rlgl.TextureParameters(id, MagFilter, Nearest);
        Rlgl.TextureParameters(id, WrapS, ClampToEdge);
        Rlgl.TextureParameters(id, WrapT, ClampToEdge);
        return id;
    }

    /// <summary>
    /// A depth and stencil renderbuffer (24 and 8 bits) for an off-screen target: raylib's own targets have depth only,
    /// and without a stencil the planar shadows darken twice where their stand-in meshes overlap. 0 where the calls are missing.
    /// </summary>
    public static uint LoadDepthStencil(int width, int height)
    {
        if (!Ready || _glGenRenderbuffers == null || _glBindRenderbuffer == null || _glRenderbufferStorage == null) return 0;
        const uint Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0;
        uint id;
        _glGenRenderbuffers(1, &id);
        _glBindRenderbuffer(Renderbuffer, id);
        _glRenderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
        _glBindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>A one-channel texture read as the alpha of white, so it draws through raylib's usual path; false where the calls are missing.</summary>
    public static bool RedAsAlpha(uint texture)
    {
        if (!Ready || _glBindTexture == null || _glTexParameteri == null) return false;
        const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
        const int One = 1, Red = 0x1903;
        _glBindTexture(GlTexture2D, texture);
        _glTexParameteri(GlTexture2D, SwizzleR, One);
        _glTexParameteri(GlTexture2D, SwizzleG, One);
        _glTexParameteri(GlTexture2D, SwizzleB, One);
        _glTexParameteri(GlTexture2D, SwizzleA, Red);
        _glBindTexture(GlTexture2D, 0);
        return true;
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
