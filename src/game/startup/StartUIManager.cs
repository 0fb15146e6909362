/*
 * Starts a background load of the menu scene and returns without using its result.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Startup;

/// <summary>The start screen's play button.</summary>
public sealed class StartUIManager : Component
{
    public UiButton? playBtn;

    public void StartGame() => Engine.LoadSceneInBackground(Scenes.SceneCatalog.Menu);
}
