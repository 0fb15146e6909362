using PedalPeak.Platform.Core;

namespace PedalPeak.Scenery;

/// <summary>A switch for exporting terrain data from an editor view; in play nothing happens.</summary>
public sealed class ExportTerrainData : Component
{
    public bool export;

    /// <summary>The editor view's drawing callback: the switch acts once and turns itself back off.</summary>
    public void OnEditorView() => export = false;
}
