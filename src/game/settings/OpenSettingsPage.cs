using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;

namespace PedalPeak.Settings;

/// <summary>A tap target (a word on the settings board) that opens the settings pages at one page.</summary>
public sealed class OpenSettingsPage : Component
{
    public SettingsPages? Pages;
    public int Page;

    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play(); // the click
        Pages?.Open(Page);
    }
}
