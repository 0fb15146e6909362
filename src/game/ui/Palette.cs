/*
 * Holds the fixed colours that scene and interface code share by name, so changing one recolours
 * each place that uses it.
 */
using PedalPeak.Platform.Core;

namespace PedalPeak.Ui;

/// <summary>The game's colours: interface, signs, marks and the bikes' own paint.</summary>
public static class Palette
{
    public static readonly Rgba Night = Rgba.Hex(0x14202E);
    public static readonly Rgba Dusk = Rgba.Hex(0x24435E);
    public static readonly Rgba Paper = Rgba.Hex(0xF7F4EC);
    /// <summary>
    /// FocusFrame.Edge repeats this value separately, so a change here does not reach it.
    /// </summary>
    public static readonly Rgba Ink = Rgba.Hex(0x1E2A38);
    public static readonly Rgba InkSoft = Rgba.Hex(0x4A5868);
    public static readonly Rgba Go = Rgba.Hex(0x27AE60);
    public static readonly Rgba Stop = Rgba.Hex(0x9AA5B1);
    public static readonly Rgba Accent = Rgba.Hex(0xF2994A);
    public static readonly Rgba Link = Rgba.Hex(0x2F80ED);
    public static readonly Rgba Gold = Rgba.Hex(0xF2C94C);
    public static readonly Rgba Red = Rgba.Hex(0xE0453A);
    /// <summary>
    /// Alpha 140 of 255 is about 55% black, so what lies beneath still shows.
    /// </summary>
    public static readonly Rgba Shade = new(0, 0, 0, 140);
}
