using PedalPeak.Platform.Core;

namespace PedalPeak.Ui;

/// <summary>
/// A panel that the back action (Esc, B) closes one level at a time: of the open ones, the last opened goes first
/// (the pause settings before the pause itself). Whoever else reads Esc asks <see cref="TookBack"/> first, so one
/// press never closes two levels.
/// </summary>
public sealed class BackOut : Component
{
    /// <summary>What closing does; by default the panel's object is hidden.</summary>
    public Action? Close;

    /// <summary>While true the panel keeps Esc for itself (a key being rebound): nothing closes.</summary>
    public Func<bool>? Busy;

    sealed class Open : IEngineService<Open>
    {
        public readonly List<BackOut> Panels = new();
        public long TakenOnFrame = -1;
        public static Open Create(Engine engine) => new();
    }

    static Open Of(Engine e) => e.Services.Get<Open>();

    long _openedOn = -1;

    protected override void BecameEnabled()
    {
        // The press that opened a panel does not also close it.
        _openedOn = Clock.FrameCount;
        var open = Of(Engine);
        open.Panels.Remove(this);
        open.Panels.Add(this);
    }

    protected override void BecameDisabled() => Of(Engine).Panels.Remove(this);

    protected override void Destroyed() => Of(Engine).Panels.Remove(this);

    protected override void EveryFrame()
    {
        var open = Of(Engine);
        if (open.Panels.Count == 0 || open.Panels[^1] != this) return;
        if (Busy?.Invoke() == true) { open.TakenOnFrame = Clock.FrameCount; return; }
        if (!Input.WentDown(Input.Actions.Back) || open.TakenOnFrame == Clock.FrameCount || _openedOn == Clock.FrameCount) return;
        open.TakenOnFrame = Clock.FrameCount;
        if (Close != null) Close();
        else Object.SetActive(false);
    }

    /// <summary>Whether an open panel keeps the keys for itself just now (a rebind waiting for its key).</summary>
    public static bool AnyBusy(Engine e)
    {
        foreach (var p in Of(e).Panels)
            if (p.IsLive && p.Busy?.Invoke() == true) return true;
        return false;
    }

    /// <summary>
    /// Whether this frame's back press belongs to an open panel (one is open, or one closed on it): then the
    /// caller (the pause key, the menu's back) leaves it alone.
    /// </summary>
    public static bool TookBack(Engine e)
    {
        var open = Of(e);
        for (int i = open.Panels.Count - 1; i >= 0; i--)
            if (!open.Panels[i].IsLive) open.Panels.RemoveAt(i);
        return open.Panels.Count > 0 || open.TakenOnFrame == e.Clock.FrameCount;
    }
}
