/*
 * Hands out compiled shader programs and keeps them for later requests. Pass finds a program by
 * its type and lets it compile itself, while Surface packs the chosen features into an integer key
 * and, on a miss, builds the sources, compiles them, looks up the uniforms and attaches a
 * material. Both need raylib's window to be open, since compiling makes OpenGL calls. Entries stay
 * in the tables for the life of the cache.
 */
using PedalPeak.Platform.Rendering;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Where every program is compiled, each once, on first use: the surface programs per combination of features,
/// and one program per render pass (sky, shadow map, planar shadows, ground detail, precipitation, smoothing).
/// </summary>
internal sealed class ProgramCache
{
    readonly Dictionary<int, SurfaceProgram> _surfaces = new();
    readonly Dictionary<Type, PassProgram> _passes = new();

    /// <summary>The pass's program, compiled the first time a pass asks for it.</summary>
    public T Pass<T>() where T : PassProgram, new()
    {
        if (_passes.TryGetValue(typeof(T), out var known)) return (T)known;
        var made = new T();
        made.Compile();
        // Stored only after Compile returns, so an exception there leaves no half-made program for
        // the next caller.
        _passes[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// The kind takes the low four bits and each switch one bit of its own from bit 4 up, so keys
    /// stay distinct while kinds are below 16. Kind 2 with shadow and wet gives 2 + 16 + 1024 =
    /// 1042. A new switch needs its own free bit, or two different programs would share an entry.
    /// </summary>
    static int ProgramKey(SurfaceKind kind, bool shadow, bool soft, bool lamp, bool detail, bool textured, bool fade, bool wet) =>
        (int)kind | (shadow ? 1 << 4 : 0) | (soft ? 1 << 5 : 0) | (lamp ? 1 << 6 : 0) | (detail ? 1 << 7 : 0) | (textured ? 1 << 8 : 0) | (fade ? 1 << 9 : 0) | (wet ? 1 << 10 : 0);

    public SurfaceProgram Surface(SurfaceKind kind, bool shadow, bool soft, bool lamp, bool detail, bool textured, bool fade, bool wet)
    {
        int key = ProgramKey(kind, shadow, soft, lamp, detail, textured, fade, wet);
        if (_surfaces.TryGetValue(key, out var p)) return p;
        var (vs, fs) = Shaders.Surface(kind, shadow, soft, lamp, detail, textured, fade, wet);
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        p = new SurfaceProgram { Shader = sh };
        // A uniform that this combination's sources leave out comes back as -1, so one set of
        // fields serves every combination.
        p.SunDir = Raylib.GetShaderLocation(sh, "sunDir");
        p.SunColor = Raylib.GetShaderLocation(sh, "sunColor");
        p.Ambient = Raylib.GetShaderLocation(sh, "ambient");
        p.FogColor = Raylib.GetShaderLocation(sh, "fogColor");
        p.FogDensity = Raylib.GetShaderLocation(sh, "fogDensity");
        p.ViewPos = Raylib.GetShaderLocation(sh, "viewPos");
        p.Unlit = Raylib.GetShaderLocation(sh, "unlit");
        p.Wind = Raylib.GetShaderLocation(sh, "wind");
        p.LightVP = Raylib.GetShaderLocation(sh, "lightVP");
        p.ShadowParams = Raylib.GetShaderLocation(sh, "shadowParams");
        p.LampPos = Raylib.GetShaderLocation(sh, "lampPos");
        p.LampDir = Raylib.GetShaderLocation(sh, "lampDir");
        p.LampParams = Raylib.GetShaderLocation(sh, "lampParams");
        p.LampColor = Raylib.GetShaderLocation(sh, "lampColor");
        p.FadeA = Raylib.GetShaderLocation(sh, "fadeA");
        p.FadeB = Raylib.GetShaderLocation(sh, "fadeB");
        p.Wet = Raylib.GetShaderLocation(sh, "wet");
        p.WaveMatrix = Raylib.GetShaderLocation(sh, "waveMatrix");
        p.WaveMatrix2 = Raylib.GetShaderLocation(sh, "waveMatrix2");
        p.WaterDeep = Raylib.GetShaderLocation(sh, "waterDeep");
        p.SkyColor = Raylib.GetShaderLocation(sh, "skyColor");
        p.SunDirFs = Raylib.GetShaderLocation(sh, "sunDirFs");
        p.Material = Raylib.LoadMaterialDefault();
        // DrawMesh takes its program from the material, so the default shader has to be replaced
        // here.
        p.Material.Shader = sh;
        _surfaces[key] = p;
        return p;
    }
}
