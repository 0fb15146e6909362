using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;
using ViewCamera = PedalPeak.Platform.Rendering.Camera;

namespace PedalPeak.Menu;

/// <summary>
/// Keyboard and gamepad on the 3D menu: the direction actions (arrows, d-pad, stick) move a glowing frame between
/// the tap targets of the section in view (the objects with a trigger box under the section's object), confirm
/// (Enter, A) taps the framed one, back (Esc, B) or the right mouse button taps the section's back board. Targets added later under a section are found too.
/// An interface button in a corner of the screen (<see cref="Corner"/>) takes the frame as well, where it lies on screen.
/// </summary>
public sealed class MenuFocus : Component
{
    public CameraMenu? Camera;

    /// <summary>Section objects by <see cref="MenuNavigation.Section"/> order: home, single, multi, settings, shop.</summary>
    public Transform?[] Sections = Array.Empty<Transform?>();

    /// <summary>The frame's four bars: top, bottom, left, right.</summary>
    public Transform?[] Bars = Array.Empty<Transform?>();

    /// <summary>The frame's object; it follows the focused target.</summary>
    public Transform? Frame;

    /// <summary>While this interface button is showing (a welcome panel), Enter and A, or Esc and B, press it instead.</summary>
    public UiButton? Modal;

    /// <summary>
    /// An interface button shown beside some sections (the leaderboard button in a bottom corner): a move that finds
    /// no target its way frames it if it lies that way on screen, and a move from it goes to the nearest target that way.
    /// </summary>
    public UiButton? Corner;

    const float BarThickness = 0.06f, Margin = 0.1f;

    readonly List<BoxCollider> _targets = new();
    BoxCollider? _focused;
    int _section = -1, _seenVersion = -1;
    bool _onCorner;
    FocusFrame? _cornerFrame;

    public SceneObject? Focused => OnCorner ? Corner!.Object : _focused?.Object;

    bool OnCorner => _onCorner && Corner is { IsLive: true };

    ViewCamera? _view;

    protected override void BeforeFirstFrame() => _view = Camera?.GetComponent<ViewCamera>();

    protected override void EveryFrame()
    {
        if (Camera == null) return;
        int section = (int)MenuNavigation.Current(Camera);
        if (section != _section || Scene.HierarchyVersion != _seenVersion) Refresh(section);

        if (Engine.Ads.InterstitialShowing || Engine.Ads.VideoShowing) { PlaceFrame(); return; }
        if (Modal != null && Modal.IsLive)
        {
            // Its one button is an OK: Esc or B dismiss it as well.
            if (Input.WentDown(Input.Actions.Confirm) || Input.WentDown(Input.Actions.Back)) Modal.Click();
            PlaceFrame();
            return;
        }
        // Another panel over the middle of the screen (a chooser, the room panel) takes the keys itself.
        if (Engine.Ui.HitTest(Engine.Ui.ScreenSize / 2) != null) { PlaceFrame(); return; }
        FollowPointer();
        var move = ReadMove();
        if (move != Vector2.Zero) MoveFocus(move);
        if (OnCorner && Input.WentDown(Input.Actions.Confirm))
        {
            Corner!.Click();
            Engine.Ui.RaiseTapped(Corner.Object);
        }
        else if (_focused != null && Input.WentDown(Input.Actions.Confirm))
        {
            var target = InFront(_focused);
            // The shop sign ignores taps through the interface; a key press is no pointer tap, wherever the mouse rests.
            if (target.GetComponent<shopp>() is { } shop) shop.Open();
            else Engine.Ui.RaiseTapped(target);
        }
        else if (Input.WentDown(Input.Actions.Back) || Input.WentDown(MouseButton.Right))
            Back();
        PlaceFrame();
    }

    void Refresh(int section)
    {
        bool changed = section != _section;
        _section = section;
        _seenVersion = Scene.HierarchyVersion;
        if (changed) _onCorner = false;
        _targets.Clear();
        var root = section < Sections.Length ? Sections[section] : null;
        root?.Object.GetComponentsInChildren(_targets);
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (!_targets[i].IsTrigger || !_targets[i].IsLive) _targets.RemoveAt(i);
        if (changed || _focused == null || !_targets.Contains(_focused)) _focused = _targets.Count > 0 ? _targets[0] : null;
    }

    /// <summary>
    /// What a click on the middle of the framed target would press: a target standing in front of it (the padlock
    /// over a locked course's picture), else the target itself.
    /// </summary>
    SceneObject InFront(BoxCollider focused)
    {
        if (_view == null) return focused.Object;
        var eye = _view.Transform.Position;
        var centre = focused.Transform.TransformPoint(focused.Center);
        var hit = PointerTargets.First(Scene, eye, centre - eye, Vector3.Distance(eye, centre) + 1);
        foreach (var t in _targets)
            if (t.Object == hit) return hit;
        return focused.Object;
    }

    /// <summary>A moving mouse frames the target under it, so the frame and the pointer never disagree.</summary>
    void FollowPointer()
    {
        if (Input.PointerDelta == Vector2.Zero || _view == null) return;
        if (Corner is { IsLive: true })
            for (var t = Engine.Ui.HitTest(Input.Pointer)?.Transform; t != null; t = t.Parent)
                if (t == Corner.Transform) { _onCorner = true; return; }
        var under = PointerTargets.Under(_view, Input.Pointer, Engine.Ui.ScreenSize);
        if (under == null) return;
        foreach (var t in _targets)
            if (t.Object == under) { _focused = t; _onCorner = false; return; }
    }

    /// <summary>A direction this frame: a press of a direction action, repeating while held.</summary>
    Vector2 ReadMove()
    {
        var nav = Input.Actions;
        if (Input.Pressed(nav.Left)) return new Vector2(-1, 0);
        if (Input.Pressed(nav.Right)) return new Vector2(1, 0);
        if (Input.Pressed(nav.Up)) return new Vector2(0, 1);
        if (Input.Pressed(nav.Down)) return new Vector2(0, -1);
        return Vector2.Zero;
    }

    /// <summary>To the nearest target in that direction on the section's plane; sideways distance counts double.</summary>
    public void MoveFocus(Vector2 direction)
    {
        if (OnCorner) { FromCorner(direction); return; }
        if (_focused == null || _section < 0 || Sections[_section] is not Transform root) return;
        var from = Flat(root, _focused);
        BoxCollider? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in _targets)
        {
            if (t == _focused) continue;
            var d = Flat(root, t) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.05f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        if (best != null) _focused = best;
        else if (Corner is { IsLive: true } && OnScreen(_focused) is { } at && Vector2.Dot(Up(CornerCentre - at), direction) > 0)
            _onCorner = true;
    }

    /// <summary>From the corner button to the nearest target that way on screen, as <see cref="MoveFocus"/> scores them.</summary>
    void FromCorner(Vector2 direction)
    {
        BoxCollider? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in _targets)
        {
            if (OnScreen(t) is not { } at) continue;
            var d = Up(at - CornerCentre);
            float along = Vector2.Dot(d, direction);
            if (along <= 1) continue;
            float score = along + 2 * MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (score < bestScore) { bestScore = score; best = t; }
        }
        if (best == null) return;
        _focused = best;
        _onCorner = false;
    }

    Vector2 CornerCentre => Corner!.GetComponent<UiRect>()?.Screen.Center ?? Vector2.Zero;

    /// <summary>A screen offset (y down) as a move direction (y up).</summary>
    static Vector2 Up(Vector2 screenOffset) => new(screenOffset.X, -screenOffset.Y);

    Vector2? OnScreen(BoxCollider c) => _view == null ? null
        : PointerRay.ToScreen(c.Transform.TransformPoint(c.Center), Engine.Ui.ScreenSize, _view.Transform.Position, _view.Transform.Rotation, _view.FieldOfView);

    static Vector2 Flat(Transform root, BoxCollider c)
    {
        var p = root.InverseTransformPoint(c.Transform.TransformPoint(c.Center));
        return new Vector2(p.X, p.Y);
    }

    void Back()
    {
        if (_section <= 0) return;
        foreach (var t in _targets)
            if (t.Object.GetComponent<backk>() != null) { Engine.Ui.RaiseTapped(t.Object); return; }
    }

    void PlaceFrame()
    {
        if (Corner != null && (OnCorner || _cornerFrame != null))
        {
            _cornerFrame ??= FocusFrame.Create(Corner.Object);
            _cornerFrame.Show(OnCorner ? Corner : null);
        }
        if (Frame == null) return;
        if (OnCorner || _focused == null || !_focused.IsLive) { Frame.Object.SetActive(false); return; }
        Frame.Object.SetActive(true);
        var t = _focused.Transform;
        var scale = t.LossyScale;
        Frame.Position = t.TransformPoint(_focused.Center - new Vector3(0, 0, _focused.Size.Z / 2 + 0.12f));
        Frame.Rotation = t.Rotation;
        float pulse = 1 + 0.04f * MathF.Sin(Clock.RealTime * 6f);
        float w = (_focused.Size.X * scale.X + Margin) * pulse, h = (_focused.Size.Y * scale.Y + Margin) * pulse;
        if (Bars.Length < 4) return;
        Set(Bars[0], new Vector3(0, h / 2, 0), new Vector3(w + BarThickness, BarThickness, 0.02f));
        Set(Bars[1], new Vector3(0, -h / 2, 0), new Vector3(w + BarThickness, BarThickness, 0.02f));
        Set(Bars[2], new Vector3(-w / 2, 0, 0), new Vector3(BarThickness, h + BarThickness, 0.02f));
        Set(Bars[3], new Vector3(w / 2, 0, 0), new Vector3(BarThickness, h + BarThickness, 0.02f));
    }

    static void Set(Transform? bar, Vector3 position, Vector3 size)
    {
        if (bar == null) return;
        bar.LocalPosition = position;
        bar.LocalScale = size;
    }
}
