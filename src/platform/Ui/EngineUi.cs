using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Ui;

/// <summary>The engine's interface where this namespace is used: <c>engine.Ui</c>.</summary>
public static class EngineUi
{
    extension(Engine engine)
    {
        /// <summary>Lays out every canvas and routes the pointer to the interface before the 3D world.</summary>
        public UiSystem Ui => engine.Services.Require<UiSystem>();
    }
}
