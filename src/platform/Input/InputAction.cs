namespace PedalPeak.Platform.Input;

/// <summary>
/// When an action is read. Two actions may share a binding when they are never read together (the arrow keys
/// move a menu's highlight and steer the bike); actions of <see cref="Everywhere"/> are read on every screen.
/// </summary>
public enum ActionGroup { Navigation, Ride, Everywhere }

/// <summary>
/// A named thing the player does (confirm, pedal, pause), with up to <see cref="KeySlots"/> keys and
/// <see cref="PadSlots"/> gamepad controls. Slots 0 and 1 are keys, 2 and 3 gamepad; an empty slot is
/// <see cref="Binding.None"/>. Read it through <see cref="ActionTable"/> (or the same readers on <see cref="InputState"/>).
/// </summary>
public sealed class InputAction
{
    public const int KeySlots = 2, PadSlots = 2, SlotCount = KeySlots + PadSlots;

    internal readonly Binding[] Slots = new Binding[SlotCount];
    internal readonly Binding[] DefaultSlots = new Binding[SlotCount];

    internal InputAction(string name, ActionGroup group, bool repeats, int index)
    {
        Name = name;
        Group = group;
        Repeats = repeats;
        Index = index;
    }

    /// <summary>Stable name: it keys the save and the action's caption in the label file.</summary>
    public string Name { get; }
    public ActionGroup Group { get; }

    /// <summary>Held down, it fires again and again at the navigation repeat rate.</summary>
    public bool Repeats { get; }

    /// <summary>Position in the table (the order of the controls page).</summary>
    public int Index { get; }

    public Binding this[int slot] => Slots[slot];
    public Binding Default(int slot) => DefaultSlots[slot];

    public static bool IsPadSlot(int slot) => slot >= KeySlots;

    /// <summary>Whether a binding of this kind may go into the slot (keys into key slots, gamepad into gamepad slots).</summary>
    public static bool Fits(int slot, Binding b) => b.IsNone || b.IsGamepad == IsPadSlot(slot);

    public bool IsDefault
    {
        get
        {
            for (int s = 0; s < SlotCount; s++) if (Slots[s] != DefaultSlots[s]) return false;
            return true;
        }
    }

    // Repeat state, advanced once a frame by the table.
    internal float RepeatTimer;
    internal bool RepeatFired;

    public override string ToString() => Name;
}
