namespace PedalPeak.Platform.Core;

/// <summary>
/// The objects of one loaded scene and the lists of live components for each hook. Lists are
/// snapshotted into arrays only when they change, so iterating them every frame allocates nothing.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    readonly HookList _frame = new(), _physics = new(), _after = new(), _gui = new();
    readonly List<Component> _pendingStart = new();
    int _hierarchyVersion;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        Parts = new ServiceSet(engine);
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>What subsystems keep for this scene alone (the look the renderer draws it with), by type; gone with the scene.</summary>
    public ServiceSet Parts { get; }

    /// <summary>Bumped whenever objects, components or activity change; caches compare it.</summary>
    public int HierarchyVersion => _hierarchyVersion;

    /// <summary>While a description builds the scene, components wait to be created until every field is set.</summary>
    internal bool IsBuilding { get; set; }

    /// <summary>Physics world of this scene, created by the physics layer on first use.</summary>
    public IScenePhysics? Physics { get; set; }

    internal void HierarchyChanged() => _hierarchyVersion++;

    internal void AddRoot(SceneObject o) { _roots.Add(o); HierarchyChanged(); }
    internal void RemoveRoot(SceneObject o) { _roots.Remove(o); HierarchyChanged(); }
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    public SceneObject CreateObject(string name, Transform? parent = null) => new(name, this, parent);

    internal void Register(Component c)
    {
        var h = c.Hooks;
        if ((h & HookSet.EveryFrame) != 0) _frame.Add(c);
        if ((h & HookSet.EveryPhysicsStep) != 0) _physics.Add(c);
        if ((h & HookSet.AfterEveryFrame) != 0) _after.Add(c);
        if ((h & HookSet.Gui) != 0) _gui.Add(c);
        if (!c.Started) _pendingStart.Add(c);
    }

    internal void Unregister(Component c)
    {
        _frame.Remove(c);
        _physics.Remove(c);
        _after.Remove(c);
        _gui.Remove(c);
    }

    /// <summary>Calls the before-first-frame hook of every live component that has not had it yet.</summary>
    internal void RunStarts()
    {
        int guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsLive) continue; // started later, when it becomes live again
                c.Started = true;
                if ((c.Hooks & HookSet.BeforeFirstFrame) != 0)
                {
                    try { c.RunBeforeFirstFrame(); }
                    catch (Exception e) { Log.Exception($"{c} (before first frame)", e); }
                }
            }
        }
    }

    internal bool HasPendingStarts => _pendingStart.Count > 0;

    internal void RunPhysicsHooks()
    {
        foreach (var c in _physics.Snapshot())
        {
            if (!c.IsLive || !c.Started) continue;
            try { c.RunEveryPhysicsStep(); }
            catch (Exception e) { Log.Exception($"{c} (physics step)", e); }
        }
    }

    internal void RunFrameHooks()
    {
        foreach (var c in _frame.Snapshot())
        {
            if (!c.IsLive || !c.Started) continue;
            try { c.RunEveryFrame(); }
            catch (Exception e) { Log.Exception($"{c} (frame)", e); }
        }
    }

    internal void RunAfterFrameHooks()
    {
        foreach (var c in _after.Snapshot())
        {
            if (!c.IsLive || !c.Started) continue;
            try { c.RunAfterEveryFrame(); }
            catch (Exception e) { Log.Exception($"{c} (after frame)", e); }
        }
    }

    internal void RunGui(IGui gui)
    {
        foreach (var c in _gui.Snapshot())
        {
            if (!c.IsLive) continue;
            try { c.RunGuiPass(gui); }
            catch (Exception e) { Log.Exception($"{c} (gui)", e); }
        }
    }

    /// <summary>Every object, depth first, active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.Object;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var o in AllObjects())
            if (o.Name == name && (includeInactive || o.ActiveInHierarchy) && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>Every component of type T in the scene, live or not.</summary>
    public void Collect<T>(List<T> into, bool includeInactive = true) where T : class
    {
        _collected.Clear();
        GetAllObjects(_collected);
        foreach (var o in _collected)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T t && !cs[i].IsDestroyed) into.Add(t);
        }
        _collected.Clear();
    }

    readonly List<SceneObject> _collected = new();
    readonly Stack<Transform> _walk = new();

    /// <summary>Every object, depth first, active or not, added to <paramref name="into"/>: the walk for per-frame callers, it allocates nothing once the lists have grown.</summary>
    public void GetAllObjects(List<SceneObject> into)
    {
        _walk.Clear();
        for (int i = _roots.Count - 1; i >= 0; i--) _walk.Push(_roots[i].Transform);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            into.Add(t.Object);
            for (int i = t.ChildCount - 1; i >= 0; i--) _walk.Push(t.GetChild(i));
        }
    }

    /// <summary>Tears every object down (destroyed hooks run) when the scene is replaced.</summary>
    internal void Unload()
    {
        foreach (var o in AllObjects().ToList())
        {
            foreach (var c in o.Components.ToArray()) c.Teardown();
            o.IsDestroyed = true;
        }
        _roots.Clear();
        _pendingStart.Clear();
        Physics?.Dispose();
        Physics = null;
        HierarchyChanged();
    }

    /// <summary>A component list that hands out an array copy made only after it changed.</summary>
    sealed class HookList
    {
        readonly List<Component> _items = new();
        Component[] _snapshot = Array.Empty<Component>();
        bool _dirty;

        public void Add(Component c) { _items.Add(c); _dirty = true; }

        public void Remove(Component c)
        {
            if (_items.Remove(c)) _dirty = true;
        }

        public Component[] Snapshot()
        {
            if (_dirty) { _snapshot = _items.ToArray(); _dirty = false; }
            return _snapshot;
        }
    }
}
