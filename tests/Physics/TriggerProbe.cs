/*
 * Tallies entries and exits separately, so a test can tell a missed exit from a doubled entry;
 * LastOther changes on entry only.
 */
using PedalPeak.Platform.Core;

namespace PedalPeak.Tests.Physics;

/// <summary>Counts trigger hooks on its object.</summary>
internal sealed class TriggerProbe : Component
{
    public int Entered, Left;
    public object? LastOther;

    protected override void TriggerEntered(object other) { Entered++; LastOther = other; }

    protected override void TriggerLeft(object other) => Left++;
}
