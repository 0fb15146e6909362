using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>What drawing reads from the engine and its scenes, where this namespace is used: <c>engine.Quality</c>, <c>engine.Display</c>, <c>scene.Look</c>.</summary>
public static class EngineRendering
{
    extension(Engine engine)
    {
        /// <summary>The graphics preset and its settings.</summary>
        public GraphicsQuality Quality => engine.Services.Require<GraphicsQuality>();

        /// <summary>The window's mode, place, render scale and frame pacing (ignored headless).</summary>
        public DisplaySettings Display => engine.Services.Require<DisplaySettings>();
    }

    extension(Scene scene)
    {
        /// <summary>Fog, sky, sun and ambient light the renderer draws this scene with.</summary>
        public SceneLook Look
        {
            get => scene.Parts.Find<SceneLook>() ?? DefaultLook(scene);
            set => scene.Parts.Put(value);
        }
    }

    static SceneLook DefaultLook(Scene scene)
    {
        var look = new SceneLook();
        scene.Parts.Put(look);
        return look;
    }
}
