using System.Diagnostics.CodeAnalysis;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. Override only the hooks you need; the scene calls a hook only on
/// components whose class overrides it, so empty hooks cost nothing.
/// </summary>
[DynamicallyAccessedMembers(KeptMembers)]
public abstract class Component
{
    /// <summary>What the engine reads of every component class by reflection: its hook overrides, and its fields when a copy is remapped.
    /// A trimmed build keeps these members of every class derived from this one.</summary>
    internal const DynamicallyAccessedMemberTypes KeptMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    bool _enabled = true;
    bool _created;
    bool _liveState;
    internal bool Started;
    internal HookSet Hooks;
    internal List<Routine>? Routines;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public bool IsDestroyed { get; private set; }

    /// <summary>True while enabled and the object is active in the hierarchy: the hooks run only then.</summary>
    public bool IsLive => _liveState;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            ActivityChanged();
        }
    }

    public Engine Engine => Object.Scene.Engine;
    public Scene Scene => Object.Scene;
    public Clock Clock => Engine.Clock;
    public InputState Input => Engine.Input;
    public PreferenceStore Prefs => Engine.Prefs;

    // ---- hooks ----

    /// <summary>Runs once, when the component first exists on an active object.</summary>
    protected virtual void Created() { }

    /// <summary>Runs once, before the component's first frame.</summary>
    protected virtual void BeforeFirstFrame() { }

    /// <summary>Runs every frame while live.</summary>
    protected virtual void EveryFrame() { }

    /// <summary>Runs every physics step (0.02 s of game time) while live.</summary>
    protected virtual void EveryPhysicsStep() { }

    /// <summary>Runs every frame after all frame hooks and routines.</summary>
    protected virtual void AfterEveryFrame() { }

    /// <summary>Runs when another collider enters a trigger volume on this object.</summary>
    protected virtual void TriggerEntered(object other) { }

    /// <summary>Runs when another collider leaves a trigger volume on this object.</summary>
    protected virtual void TriggerLeft(object other) { }

    /// <summary>Runs when the player taps this object (its UI rectangle or its collider).</summary>
    protected virtual void Tapped() { }

    /// <summary>Runs during the immediate-mode GUI pass, after the 3D scene and the UI are drawn.</summary>
    protected virtual void GuiPass(IGui gui) { }

    /// <summary>Runs each time the component becomes live.</summary>
    protected virtual void BecameEnabled() { }

    /// <summary>Runs each time the component stops being live.</summary>
    protected virtual void BecameDisabled() { }

    /// <summary>Runs once when the component or its object is destroyed, or its scene unloads.</summary>
    protected virtual void Destroyed() { }


    // The engine calls hooks through these so subclasses override them as plain protected members.
    internal void RunCreated() => Created();
    internal void RunBeforeFirstFrame() => BeforeFirstFrame();
    internal void RunEveryFrame() => EveryFrame();
    internal void RunEveryPhysicsStep() => EveryPhysicsStep();
    internal void RunAfterEveryFrame() => AfterEveryFrame();
    internal void RunTapped() => Tapped();
    internal void RunBecameEnabled() => BecameEnabled();
    internal void RunBecameDisabled() => BecameDisabled();
    internal void RunDestroyed() => Destroyed();
    internal void RunTriggerEntered(object other) => TriggerEntered(other);
    internal void RunTriggerLeft(object other) => TriggerLeft(other);
    internal void RunGuiPass(IGui gui) => GuiPass(gui);

    // ---- routines ----

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        var r = new Routine(this, body);
        (Routines ??= new()).Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>
    /// Calls <paramref name="action"/> once after this many seconds of game time, even if this component's object
    /// is inactive by then; only destroying the component cancels it.
    /// </summary>
    public void CallLater(float seconds, Action action) => Engine.Timers.Add(this, seconds, action);

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>An active object with this name in the loaded scenes, or null.</summary>
    public SceneObject? FindObject(string name) => Engine.FindObject(name);

    public SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    public SceneObject Instantiate(SceneObject template) => Engine.Instantiate(template);

    public void Destroy(SceneObject target) => Engine.Destroy(target);

    public void Destroy(Component target) => Engine.Destroy(target);

    // ---- lifecycle plumbing ----

    /// <summary>A fresh, unattached copy with the same field values (instantiating templates).</summary>
    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.Object = null!;
        c._created = false;
        c._liveState = false;
        c.Started = false;
        c.Routines = null;
        c.IsDestroyed = false;
        c.OnCloned();
        return c;
    }

    /// <summary>Lets a component drop state that must not be shared with its copy (lists, handles).</summary>
    protected virtual void OnCloned() { }

    internal void Attach(SceneObject owner)
    {
        Object = owner;
        Hooks = HookScanner.Of(GetType());
        ActivityChanged();
    }

    internal void Rebind()
    {
        if (_liveState) { Object.Scene.Unregister(this); Object.Scene.Register(this); }
    }

    internal void ActivityChanged()
    {
        if (IsDestroyed || Object == null || Object.Scene.IsBuilding) return;
        if (!_created && Object.ActiveInHierarchy)
        {
            _created = true;
            Safe(Created, "created");
            if (IsDestroyed) return;
        }
        bool live = _created && _enabled && Object.ActiveInHierarchy;
        if (live == _liveState) return;
        _liveState = live;
        if (live)
        {
            Object.Scene.Register(this);
            Safe(BecameEnabled, "enabled");
        }
        else
        {
            Object.Scene.Unregister(this);
            StopAllRoutines();
            Safe(BecameDisabled, "disabled");
        }
    }

    internal void Teardown()
    {
        if (IsDestroyed) return;
        if (_liveState)
        {
            _liveState = false;
            Object.Scene.Unregister(this);
            StopAllRoutines();
            Safe(BecameDisabled, "disabled");
        }
        IsDestroyed = true;
        if (_created) Safe(Destroyed, "destroyed");
    }

    internal void Safe(Action hook, string what)
    {
        try { hook(); }
        catch (Exception e) { Log.Exception($"{GetType().Name} on '{Object?.Name}' ({what})", e); }
    }

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
