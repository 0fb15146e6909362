using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Ui;

/// <summary>
/// A UI button: pressed when the pointer goes down on it, released when the pointer goes up, clicked when it
/// goes up still over the button. Held buttons (pedal, brake) use press and release; the rest use click.
/// </summary>
public sealed class UiButton : Component
{
    public bool Interactable = true;

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    public bool IsHeld { get; private set; }
    internal bool Hovered;

    public void Press()
    {
        if (!Interactable || !IsLive) return;
        IsHeld = true;
        Raise(Pressed, "press");
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Raise(Released, "release");
    }

    public void Click()
    {
        if (!Interactable || !IsLive) return;
        Raise(Clicked, "click");
    }

    protected override void BecameDisabled()
    {
        // A panel hidden under a held finger must still let go of its button.
        if (IsHeld) Release();
    }

    void Raise(Action? handler, string what)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Log.Exception($"button '{Object.Name}' {what}", e); }
    }
}

/// <summary>A viewport that clips its first child (the content) and scrolls it with the wheel or by dragging.</summary>
public sealed class ScrollView : Component
{
    public float Scroll;
    public float WheelStep = 80;

    /// <summary>How far the content can scroll: its height beyond the viewport.</summary>
    public float MaxScroll { get; internal set; }

    public UiRect? Content => Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<UiRect>() : null;

    public void ScrollBy(float pixels) => Scroll = Math.Clamp(Scroll + pixels, 0, MaxScroll);
}
