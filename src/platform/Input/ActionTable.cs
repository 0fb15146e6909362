namespace PedalPeak.Platform.Input;

/// <summary>
/// The one table of named actions: the menus' navigation (made here) and whatever the game adds (the ride).
/// Each action's bindings start as its defaults; the player may rebind them, the table says where two
/// actions read at the same time share a binding, and a reset brings the defaults back. Once attached to a
/// save, every change is written at once as "bind.NAME.SLOT" keys (only slots that differ from the default).
/// </summary>
public sealed class ActionTable
{
    /// <summary>A held navigation key, button or stick first repeats after this long, then at <see cref="RepeatSeconds"/>.</summary>
    public const float FirstRepeatSeconds = 0.4f, RepeatSeconds = 0.18f;

    /// <summary>An axis counts as pressed beyond this; below <see cref="DeadZone"/> its value reads 0.</summary>
    public const float PressedBeyond = 0.5f, DeadZone = 0.15f;

    public const string StorePrefix = "bind.";

    readonly InputState _input;
    readonly List<InputAction> _all = new();
    readonly Dictionary<string, InputAction> _byName = new(StringComparer.Ordinal);
    IBindingStore? _store;

    internal ActionTable(InputState input)
    {
        _input = input;
        Confirm = Add("confirm", ActionGroup.Navigation, false, Binding.Of(Key.Enter), Binding.Of(PadButton.South));
        Back = Add("back", ActionGroup.Navigation, false, Binding.Of(Key.Escape), Binding.Of(PadButton.East));
        Up = Add("up", ActionGroup.Navigation, true, Binding.Of(Key.Up), Binding.Of(PadButton.DpadUp), Binding.Of(PadAxis.LeftY, false));
        Down = Add("down", ActionGroup.Navigation, true, Binding.Of(Key.Down), Binding.Of(PadButton.DpadDown), Binding.Of(PadAxis.LeftY, true));
        Left = Add("left", ActionGroup.Navigation, true, Binding.Of(Key.Left), Binding.Of(PadButton.DpadLeft), Binding.Of(PadAxis.LeftX, false));
        Right = Add("right", ActionGroup.Navigation, true, Binding.Of(Key.Right), Binding.Of(PadButton.DpadRight), Binding.Of(PadAxis.LeftX, true));
        Next = Add("next", ActionGroup.Navigation, true, Binding.Of(Key.Tab), Binding.Of(PadButton.RightBumper));
        Previous = Add("previous", ActionGroup.Navigation, true, Binding.Of(PadButton.LeftBumper));
        PageUp = Add("page-up", ActionGroup.Navigation, true, Binding.Of(Key.PageUp));
        PageDown = Add("page-down", ActionGroup.Navigation, true, Binding.Of(Key.PageDown));
        First = Add("first", ActionGroup.Navigation, false, Binding.Of(Key.Home));
        Last = Add("last", ActionGroup.Navigation, false, Binding.Of(Key.End));
        Fullscreen = Add("fullscreen", ActionGroup.Everywhere, false, Binding.Of(Key.F11));
        FrameReadout = Add("frame-readout", ActionGroup.Everywhere, false, Binding.Of(Key.F3));
    }

    // ---- the navigation every screen shares ----
    public InputAction Confirm { get; }
    public InputAction Back { get; }
    public InputAction Up { get; }
    public InputAction Down { get; }
    public InputAction Left { get; }
    public InputAction Right { get; }
    /// <summary>To the next item of a list or panel (Tab); <see cref="Previous"/> goes the other way.</summary>
    public InputAction Next { get; }
    public InputAction Previous { get; }
    public InputAction PageUp { get; }
    public InputAction PageDown { get; }
    /// <summary>To the start (Home) and the end (End) of a long text or list.</summary>
    public InputAction First { get; }
    public InputAction Last { get; }
    /// <summary>Window / fullscreen (Alt+Enter does the same and is not rebindable).</summary>
    public InputAction Fullscreen { get; }
    /// <summary>Shows or hides the frame-rate readout.</summary>
    public InputAction FrameReadout { get; }

    public IReadOnlyList<InputAction> All => _all;

    public InputAction this[string name] => _byName[name];
    public bool TryGet(string name, out InputAction action) => _byName.TryGetValue(name, out action!);

    /// <summary>
    /// Adds an action with its default bindings: keys fill the key slots, gamepad controls the gamepad slots, in
    /// the order given. Adding a name twice returns the first (scenes set up their input more than once).
    /// </summary>
    public InputAction Add(string name, ActionGroup group, bool repeats, params Binding[] defaults)
    {
        if (_byName.TryGetValue(name, out var known)) return known;
        var a = new InputAction(name, group, repeats, _all.Count);
        int keys = 0, pads = InputAction.KeySlots;
        foreach (var b in defaults)
        {
            if (b.IsNone) continue;
            int slot = b.IsGamepad ? pads++ : keys++;
            if (keys > InputAction.KeySlots || pads > InputAction.SlotCount)
                throw new ArgumentException($"action '{name}' has more defaults than slots");
            a.DefaultSlots[slot] = a.Slots[slot] = b;
        }
        _all.Add(a);
        _byName[name] = a;
        if (_store != null) LoadOne(a);
        return a;
    }

    // ---- rebinding ----

    /// <summary>Puts <paramref name="binding"/> into a slot (None clears it). The same binding in the action's other slot is cleared.</summary>
    public void Rebind(InputAction action, int slot, Binding binding)
    {
        if ((uint)slot >= InputAction.SlotCount) throw new ArgumentOutOfRangeException(nameof(slot));
        if (!InputAction.Fits(slot, binding))
            throw new ArgumentException($"{binding} does not go into {(InputAction.IsPadSlot(slot) ? "a gamepad" : "a key")} slot");
        for (int s = 0; s < InputAction.SlotCount; s++)
            if (s != slot && !binding.IsNone && action.Slots[s] == binding) Set(action, s, Binding.None);
        Set(action, slot, binding);
    }

    /// <summary>Every action back to its defaults (and the stored rebinds gone).</summary>
    public void ResetToDefaults()
    {
        void All()
        {
            foreach (var a in _all) Reset(a);
        }
        if (_store != null) _store.Batch(All); else All();
    }

    public void Reset(InputAction action)
    {
        for (int s = 0; s < InputAction.SlotCount; s++) Set(action, s, action.DefaultSlots[s]);
    }

    void Set(InputAction a, int slot, Binding b)
    {
        if (a.Slots[slot] == b) return;
        a.Slots[slot] = b;
        a.RepeatTimer = 0;
        // Only a departure from the default is stored: 0 (no key) reads as the default.
        _store?.SetInt(StoreKey(a, slot), b == a.DefaultSlots[slot] ? 0 : b.Stored);
    }

    public static string StoreKey(InputAction a, int slot) => StorePrefix + a.Name + "." + slot;

    /// <summary>
    /// Other actions that listen to <paramref name="binding"/> and are read at the same time as
    /// <paramref name="action"/> (same group, or one of them read everywhere). Empty when there is no conflict.
    /// </summary>
    public List<InputAction> Conflicts(InputAction action, Binding binding)
    {
        var found = new List<InputAction>();
        if (binding.IsNone) return found;
        foreach (var other in _all)
        {
            if (other == action || !SameTime(action.Group, other.Group)) continue;
            for (int s = 0; s < InputAction.SlotCount; s++)
                if (other.Slots[s] == binding) { found.Add(other); break; }
        }
        return found;
    }

    /// <summary>Whether the binding in this slot is shared with an action read at the same time.</summary>
    public bool InConflict(InputAction action, int slot)
    {
        var b = action.Slots[slot];
        if (b.IsNone) return false;
        foreach (var other in _all)
        {
            if (other == action || !SameTime(action.Group, other.Group)) continue;
            for (int s = 0; s < InputAction.SlotCount; s++)
                if (other.Slots[s] == b) return true;
        }
        return false;
    }

    static bool SameTime(ActionGroup a, ActionGroup b) => a == b || a == ActionGroup.Everywhere || b == ActionGroup.Everywhere;

    // ---- the save ----

    /// <summary>Reads the stored rebinds and writes later changes to <paramref name="store"/>.</summary>
    public void Attach(IBindingStore store)
    {
        _store = store;
        store.Erased += Reload;
        Reload();
    }

    /// <summary>Reads the stored rebinds again (after the save was erased, every action is back to its defaults).</summary>
    public void Reload()
    {
        if (_store == null) return;
        foreach (var a in _all) LoadOne(a);
    }

    void LoadOne(InputAction a)
    {
        for (int s = 0; s < InputAction.SlotCount; s++)
        {
            int stored = _store!.GetInt(StoreKey(a, s));
            a.Slots[s] = stored != 0 && Binding.TryFromStored(stored, out var b) && InputAction.Fits(s, b) ? b : a.DefaultSlots[s];
        }
    }

    // ---- reading ----

    /// <summary>Held this frame (any of its bindings).</summary>
    public bool IsDown(InputAction a) => AnyDown(a, now: true);

    /// <summary>Went down this frame: some binding is held now and none was last frame.</summary>
    public bool WentDown(InputAction a) => AnyDown(a, now: true) && !AnyDown(a, now: false);

    public bool WentUp(InputAction a) => !AnyDown(a, now: true) && AnyDown(a, now: false);

    /// <summary>Went down this frame, or held long enough to repeat (navigation: one step per call that returns true).</summary>
    public bool Pressed(InputAction a) => WentDown(a) || (a.Repeats && a.RepeatFired);

    /// <summary>How far the action is pushed, 0 to 1: a key is all or nothing, an axis reads its travel past the dead zone.</summary>
    public float Value(InputAction a)
    {
        float v = 0;
        for (int s = 0; s < InputAction.SlotCount; s++)
        {
            var b = a.Slots[s];
            float x = b.Kind switch
            {
                BindingKind.Key => _input.IsDown((Key)b.Code) ? 1 : 0,
                BindingKind.PadButton => _input.IsDown((PadButton)b.Code) ? 1 : 0,
                BindingKind.PadAxisPlus or BindingKind.PadAxisMinus => AxisTravel(b, now: true),
                _ => 0,
            };
            if (x > v) v = x;
        }
        return v <= DeadZone ? 0 : MathF.Min(v, 1);
    }

    bool AnyDown(InputAction a, bool now)
    {
        // Alt with a key is the desktop's (Alt+Enter: full screen), not a menu's confirm.
        bool altHeld = a.Group == ActionGroup.Navigation && (_input.IsDown(Key.LeftAlt) || _input.IsDown(Key.RightAlt));
        for (int s = 0; s < InputAction.SlotCount; s++)
        {
            var b = a.Slots[s];
            bool down = b.Kind switch
            {
                BindingKind.Key => !altHeld && (now ? _input.IsDown((Key)b.Code) : _input.WasDown((Key)b.Code)),
                BindingKind.PadButton => now ? _input.IsDown((PadButton)b.Code) : _input.WasDown((PadButton)b.Code),
                BindingKind.PadAxisPlus or BindingKind.PadAxisMinus => AxisTravel(b, now) > PressedBeyond,
                _ => false,
            };
            if (down) return true;
        }
        return false;
    }

    float AxisTravel(Binding b, bool now)
    {
        // Last frame's values are those the pad reported then, even if it has gone since.
        if (now && !_input.GamepadConnected) return 0;
        float v = now ? _input.PadAxisValue((PadAxis)b.Code) : _input.WasPadAxisValue((PadAxis)b.Code);
        return b.Kind == BindingKind.PadAxisPlus ? v : -v;
    }

    /// <summary>Advances the repeat of held navigation actions by one frame of real time (the engine calls it after polling).</summary>
    internal void Tick(float realDelta)
    {
        foreach (var a in _all)
        {
            a.RepeatFired = false;
            if (!a.Repeats) continue;
            if (!IsDown(a)) { a.RepeatTimer = 0; continue; }
            if (WentDown(a)) { a.RepeatTimer = FirstRepeatSeconds; continue; }
            a.RepeatTimer -= realDelta;
            if (a.RepeatTimer > 0) continue;
            a.RepeatTimer += RepeatSeconds;
            if (a.RepeatTimer <= 0) a.RepeatTimer = RepeatSeconds;
            a.RepeatFired = true;
        }
    }
}
