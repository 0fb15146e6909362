using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The 3D scene drawn off screen: at a share of the window's pixels (the render scale), scaled back up with
/// bilinear filtering, and through an edge-smoothing pass (FXAA) on the presets that ask for it where a GPU draws,
/// so smoothing can be switched with the preset at run time, unlike a multisampled window. Never smoothing on a
/// software renderer, where the extra full-screen pass would cost a fifth of the frame.
/// </summary>
internal sealed class OffscreenPass(ProgramCache programs)
{
    RenderTexture2D _smoothTarget;

    public void Begin(SceneLook look, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * scale)), h = Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * scale));
        if (_smoothTarget.Texture.Width != w || _smoothTarget.Texture.Height != h)
        {
            if (_smoothTarget.Id != 0) Raylib.UnloadRenderTexture(_smoothTarget);
            _smoothTarget = LoadTarget(w, h);
            Raylib.SetTextureFilter(_smoothTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_smoothTarget);
        Raylib.ClearBackground(ToRl(look.FogColor));
        GlCalls.ClearDepthAndStencil(); // raylib's clear leaves the stencil the planar shadows count in
    }

    /// <summary>
    /// A colour target with depth and stencil (the planar shadows darken each pixel once through the stencil);
    /// raylib's own, with depth only, where the calls are missing. Unloading the target deletes the buffer with it.
    /// </summary>
    static RenderTexture2D LoadTarget(int w, int h)
    {
        // rlgl's RL_ATTACHMENT_RENDERBUFFER, which the binding's enum leaves out.
        const FramebufferAttachTextureType AsRenderbuffer = (FramebufferAttachTextureType)200;
        uint depthStencil = GlCalls.LoadDepthStencil(w, h);
        if (depthStencil == 0) return Raylib.LoadRenderTexture(w, h);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            var colour = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rlgl.FramebufferAttach(fbo, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depthStencil, FramebufferAttachType.Depth, AsRenderbuffer, 0);
            Rlgl.FramebufferAttach(fbo, depthStencil, FramebufferAttachType.Stencil, AsRenderbuffer, 0);
            if (!Rlgl.FramebufferComplete(fbo)) Log.Warn("off-screen framebuffer is incomplete; the 3D view will look wrong");
            Rlgl.DisableFramebuffer();
            return new RenderTexture2D { Id = fbo, Texture = colour, Depth = new Texture2D { Id = depthStencil, Width = w, Height = h, Mipmaps = 1 } };
        }
    }

    public void End(bool smooth)
    {
        Raylib.EndTextureMode();
        var tex = _smoothTarget.Texture;
        var program = smooth ? programs.Pass<SmoothingProgram>() : null;
        if (program != null)
        {
            Raylib.SetShaderValue(program.Shader, program.Texel, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(program.Shader);
        }
        // Render targets come out upside down: flip the source rectangle.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (program != null) Raylib.EndShaderMode();
    }
}
