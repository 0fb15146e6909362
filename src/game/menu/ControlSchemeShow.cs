using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>Marks the stored control scheme among the scheme names on the settings board (white), the others grey.</summary>
public sealed class ControlSchemeShow : Component
{
    /// <summary>Scheme names by "kontrol" value: 0 buttons, 1 tilt, 2 joystick.</summary>
    public TextMesh?[] Schemes = Array.Empty<TextMesh?>();
    int _shown = -1;

    protected override void EveryFrame()
    {
        int scheme = Prefs.GetInt(PrefKeys.Control);
        if (scheme == _shown) return;
        _shown = scheme;
        for (int i = 0; i < Schemes.Length; i++)
            if (Schemes[i] != null) Schemes[i]!.Color = i == scheme ? SettingLook.Chosen : SettingLook.NotChosen;
    }
}
