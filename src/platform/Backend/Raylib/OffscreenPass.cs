using System.Numerics;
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
            _smoothTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_smoothTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_smoothTarget);
        Raylib.ClearBackground(ToRl(look.FogColor));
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
