/*
 * Tells the scene which per-frame lists a component belongs in, by testing its class for
 * overridden hook methods and keeping the resulting flags per type, so reflection is not repeated
 * for each instance.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace PedalPeak.Platform.Core;

/// <summary>Which hooks a component class overrides, found once per class by reflection.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    BeforeFirstFrame = 1,
    EveryFrame = 2,
    EveryPhysicsStep = 4,
    AfterEveryFrame = 8,
    Trigger = 16,
    Tapped = 32,
    Gui = 64,
}

internal static class HookScanner
{
    static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    /// <summary>
    /// Two threads may both scan a new type; each stores the same flags, so the repeat costs only
    /// time.
    /// </summary>
    public static HookSet Of([DynamicallyAccessedMembers(Component.KeptMembers)] Type type) =>
        Cache.TryGetValue(type, out var s) ? s : Cache[type] = Scan(type);

    static HookSet Scan([DynamicallyAccessedMembers(Component.KeptMembers)] Type t)
    {
        HookSet s = HookSet.None;
        if (Overrides(t, "BeforeFirstFrame")) s |= HookSet.BeforeFirstFrame;
        if (Overrides(t, "EveryFrame")) s |= HookSet.EveryFrame;
        if (Overrides(t, "EveryPhysicsStep")) s |= HookSet.EveryPhysicsStep;
        if (Overrides(t, "AfterEveryFrame")) s |= HookSet.AfterEveryFrame;
        if (Overrides(t, "TriggerEntered") || Overrides(t, "TriggerLeft")) s |= HookSet.Trigger;
        if (Overrides(t, "Tapped")) s |= HookSet.Tapped;
        if (Overrides(t, "GuiPass")) s |= HookSet.Gui;
        return s;
    }

    /// <summary>
    /// An inherited override counts too, since its declaring class still differs from the base
    /// definition's; a method hidden with "new" is its own base definition and doesn't. A name that
    /// matches nothing gives false without an error, so renaming a hook means changing its string
    /// in Scan.
    /// </summary>
    static bool Overrides([DynamicallyAccessedMembers(Component.KeptMembers)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
