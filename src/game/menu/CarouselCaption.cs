using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;
using PedalPeak.Shop;
using PedalPeak.Words;

namespace PedalPeak.Menu;

/// <summary>
/// The name of the colour or rider on show, and whether it is owned or the one in use; rewritten on change. Until
/// the first arrow tap the shop shows the stored choice while the arrows stand at the first item, so until then the
/// caption names the stored choice.
/// </summary>
public sealed class CarouselCaption : Component
{
    public PisikletSec? Colours;
    public adamSec? Riders;
    public string[] Names = Array.Empty<string>();
    public TextMesh? Text;
    /// <summary>The menu's words: the names and the in-use mark in the chosen language.</summary>
    public GameWords? Words;

    public const string OwnedMark = "  ✓", InUseMark = "  ● 使用中";

    int _index = -1, _state = -1, _start = -1;
    bool _moved;
    string[] _ownedKeys = Array.Empty<string>();
    string[]? _shown;
    string _inUse = InUseMark;

    protected override void Created()
    {
        if (Words != null) Words.Changed += Translate;
    }

    void Translate()
    {
        string prefix = Colours != null ? "colour" : "rider";
        _shown = Names.Select((name, i) => Words!.Word(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), name)).ToArray();
        _inUse = "  ● " + Words!.Word("inUse", InUseMark[4..]);
        _index = -1; // written afresh on the next frame
    }

    // The key names are made once: building them every frame would allocate.
    protected override void BeforeFirstFrame() =>
        _ownedKeys = Enumerable.Range(0, Names.Length).Select(i => Colours != null ? PrefKeys.Colour(i) : PrefKeys.Rider(i)).ToArray();

    protected override void EveryFrame()
    {
        if (Text == null) return;
        int index = Colours?.deger ?? Riders?.deger ?? 0;
        bool colour = Colours != null;
        if (_start < 0) _start = index;
        _moved |= index != _start;
        if (!_moved)
        {
            int chosen = Prefs.GetInt(colour ? PrefKeys.SelectedColour : PrefKeys.SelectedRider);
            if (chosen >= 0 && chosen < Names.Length) index = chosen;
        }
        bool owned = index >= 0 && index < _ownedKeys.Length && Prefs.GetInt(_ownedKeys[index]) == 1;
        bool inUse = Prefs.GetInt(colour ? PrefKeys.SelectedColour : PrefKeys.SelectedRider) == index;
        int state = inUse ? 2 : owned ? 1 : 0;
        if (index == _index && state == _state) return;
        _index = index; _state = state;
        var names = _shown ?? Names;
        string name = index >= 0 && index < names.Length ? names[index] : "";
        Text.Text = state == 2 ? name + _inUse : state == 1 ? name + OwnedMark : name;
    }
}
