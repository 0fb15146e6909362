using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using PedalPeak.Platform.Device;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Platform.Core;

/// <summary>
/// Owns the loaded scenes and runs one frame: input, physics steps, frame hooks, routines, after-frame hooks,
/// then (by the host) drawing, then end-of-frame destruction and scene switches. Same loop headless or windowed.
/// It stands on input, the save and the machine's figures, which know no scene, and on no other subsystem: the
/// interface, audio and adverts are added to it (<see cref="AddSystem"/>; the hosting layer's Engine.Create adds
/// them all) and reached by type, each subsystem's namespace naming its own (engine.Ui, engine.Audio).
/// </summary>
public sealed class Engine : IDisposable
{
    readonly List<SceneObject> _toDestroy = new();
    readonly List<Component> _componentsToDestroy = new();
    readonly List<SceneLoad> _loads = new();
    int? _immediateLoad;
    InputScript? _script;

    /// <summary>An engine of scenes, input and the save alone; the subsystems a game needs are added after (<see cref="AddSystem"/>).</summary>
    public Engine(SceneList scenes, PreferenceStore prefs, DeviceInfo? device = null)
    {
        SceneList = scenes;
        Prefs = prefs;
        Device = device ?? DeviceInfo.Read();
        Clock = new Clock();
        Routines = new RoutineRunner(Clock);
        Timers = new TimedCalls(Clock);
        Input = new InputState();
        Input.Actions.Attach(prefs);
        Services = new ServiceSet(this);
        PersistentScene = new Scene(this, "kept across loads", -1);
        ActiveScene = new Scene(this, "empty", -1);
        _scriptTap = name => _ui?.TapByName(name);
        _scriptLoadFrames = n => LoadFrames = n;
    }

    // Made once: a lambda handed over every frame would allocate.
    readonly Action<string> _scriptTap;
    readonly Action<int> _scriptLoadFrames;

    public Clock Clock { get; }
    public RoutineRunner Routines { get; }
    public TimedCalls Timers { get; }
    public InputState Input { get; }
    public PreferenceStore Prefs { get; }
    public DeviceInfo Device { get; }
    public SceneList SceneList { get; }

    /// <summary>The engine's subsystems and the services the game or later layers hang on it (leaderboards, network), by type.</summary>
    public ServiceSet Services { get; }

    readonly List<IEngineSystem> _systems = new();
    IUserInterface? _ui;

    /// <summary>
    /// Puts a subsystem in <see cref="Services"/> under its type and has the frame loop step it from then
    /// on: an <see cref="IEngineSystem"/> at its points of the frame (after those added before it), an
    /// <see cref="IUserInterface"/> as the engine's one interface.
    /// </summary>
    public void AddSystem<T>(T system) where T : class
    {
        Services.Put(system);
        if (system is IEngineSystem stepped && !_systems.Contains(stepped)) _systems.Add(stepped);
        if (system is IUserInterface ui) _ui = ui;
    }

    readonly List<IPolledService> _polled = new();

    /// <summary>Polls the service once a frame, after input and before anything of the scene runs.</summary>
    public void AddPolled(IPolledService service)
    {
        if (!_polled.Contains(service)) _polled.Add(service);
    }

    public void RemovePolled(IPolledService service) => _polled.Remove(service);

    /// <summary>Set by a game whose headless runs must keep pace with real time (two games racing).</summary>
    public bool RealTimePace { get; set; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene PersistentScene { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene has been built and become active.</summary>
    public event Action<Scene>? SceneActivated;

    public void Quit() => QuitRequested = true;

    public void UseScript(InputScript script) => _script = script;

    /// <summary>
    /// Headless scripted runs: a background load is prepared before the frame that started it goes on, so the
    /// loader's work takes no game time and one script reaches the same scene at the same frame on any machine.
    /// In a window loads run beside the frames.
    /// </summary>
    public bool FramesWaitForLoads { get; set; }

    /// <summary>Frames every background load started from now on lasts at the least (a script's "load-frames"), so a run can watch its progress.</summary>
    public int LoadFrames { get; set; }

    // ---- scenes ----

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!SceneList.Contains(buildIndex)) { Log.Error($"scene {buildIndex} is not in the scene list"); return; }
        _immediateLoad = buildIndex;
    }

    /// <summary>Starts preparing a scene in the background; it replaces the active one once ready and allowed.</summary>
    public SceneLoad LoadSceneInBackground(int buildIndex, bool allowActivation = true)
    {
        var load = new SceneLoad(buildIndex, LoadFrames) { AllowActivation = allowActivation };
        if (!SceneList.Contains(buildIndex))
        {
            Log.Error($"scene {buildIndex} is not in the scene list");
            return load;
        }
        var desc = SceneList.Create(buildIndex, this);
        load.Description = desc;
        _loads.Add(load);
        if (!desc.HasHeavyContent || FramesWaitForLoads)
        {
            Prepare(load, desc);
        }
        else
        {
            Task.Run(() => Prepare(load, desc));
        }
        return load;
    }

    static void Prepare(SceneLoad load, SceneDescription desc)
    {
        try
        {
            load.Content = desc.Prepare(p => load.ReportWork(Math.Clamp(p, 0, 1) * 0.9f));
        }
        catch (Exception e)
        {
            load.Failure = e;
        }
        load.ReportWork(0.9f);
        load.Prepared = true;
    }

    /// <summary>Builds a scene now, replacing the active one (start-up and tests).</summary>
    public void ActivateNow(int buildIndex)
    {
        var desc = SceneList.Create(buildIndex, this);
        var content = desc.Prepare(_ => { });
        Switch(buildIndex, desc, content);
    }

    /// <summary>Builds a scene from content prepared beforehand (<see cref="ScenePreparation"/>), replacing the active one.</summary>
    public void ActivateNow(int buildIndex, SceneDescription description, object? content) => Switch(buildIndex, description, content);

    /// <summary>Frame at whose end the scene switched to last is settled again: see <see cref="Settle"/>.</summary>
    long _settledAt = -1;

    /// <summary>A scene was switched to and its first update has not run yet: see <see cref="Settle"/>.</summary>
    bool _settleBeforeDraw;

    /// <summary>Frames after a switch before what its first frames made (colliders, uploads) goes back to the system.</summary>
    const int SettleFrames = 3;

    /// <summary>
    /// Loading a scene leaves the collector holding two or three times the live heap (the old scene, the content's
    /// scaffolding); a full compacting collection gives that back to the system at once, and the C heap's free
    /// pages go back with it. Done after the new scene's first update (which builds its colliders and leaves their
    /// scaffolding) and before that frame is drawn, which fills the display's memory with meshes, textures and
    /// programs (else both count at the peak), and again a few frames in.
    /// </summary>
    static void Settle()
    {
        // The process's own figure: the collector's describes its last collection, not what is held now.
        long before = Environment.WorkingSet, start = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        var after = GC.GetGCMemoryInfo();
        Log.Info($"scene settled: the collector holds {after.TotalCommittedBytes / 1048576.0:F0} MB ({(before - Environment.WorkingSet) / 1048576.0:F0} MB given back, live {after.HeapSizeBytes / 1048576.0:F0} MB) after {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");
    }

    void Switch(int buildIndex, SceneDescription desc, object? content)
    {
        _settledAt = Clock.FrameCount + SettleFrames;
        ActiveScene.Unload();
        Routines.Clear();
        // Routines owned by kept objects survive; re-add the ones still running.
        foreach (var o in PersistentScene.AllObjects())
            foreach (var c in o.Components)
                if (c.Routines != null)
                    foreach (var r in c.Routines.ToArray()) Routines.Readd(r);

        var scene = new Scene(this, desc.Name, buildIndex);
        ActiveScene = scene;
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneEntered(buildIndex);
        scene.IsBuilding = true;
        try { desc.Build(scene, content); }
        catch (Exception e) { Log.Exception($"building scene {buildIndex} ({desc.Name})", e); }
        scene.IsBuilding = false;
        foreach (var o in scene.AllObjects().ToList())
            foreach (var c in o.Components.ToArray()) c.ActivityChanged();
        Log.Info($"scene {buildIndex} ({desc.Name}) active");
        SceneActivated?.Invoke(scene);
        // The scene before and what preparing this one left behind are garbage now. Collected here but not given
        // back: the first update refills those pages instead of new ones, and the settle after it gives back the rest.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        _settleBeforeDraw = true;
    }

    /// <summary>Moves a root object (and its subtree) out of the active scene so loads don't destroy it.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.Transform.Parent != null) o.Transform.SetParent(null, true);
        if (o.Scene == PersistentScene) return;
        o.Scene.RemoveRoot(o);
        o.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(o);
    }

    // ---- objects ----

    public SceneObject? FindObject(string name) => ActiveScene.Find(name) ?? PersistentScene.Find(name);

    public SceneObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag) ?? PersistentScene.FindWithTag(tag);

    /// <summary>Destroys an object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (!o.IsDestroyed && !_toDestroy.Contains(o)) _toDestroy.Add(o);
    }

    public void Destroy(Component c)
    {
        if (!c.IsDestroyed && !_componentsToDestroy.Contains(c)) _componentsToDestroy.Add(c);
    }

    /// <summary>Copies an object tree; the copy is named with "(Clone)" and references inside the tree point at the copies.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.Object.Scene ?? ActiveScene;
        bool wasBuilding = scene.IsBuilding;
        scene.IsBuilding = true;
        SceneObject copy;
        try
        {
            copy = CloneTree(template, scene, parent, map);
            copy.Name = template.Name + "(Clone)";
            if (parent == null)
            {
                copy.Transform.LocalPosition = template.Transform.Position;
                copy.Transform.LocalRotation = template.Transform.Rotation;
            }
            foreach (var kv in map)
                if (kv.Value is Component c) RemapFields(c, map);
        }
        finally { scene.IsBuilding = wasBuilding; }
        if (!wasBuilding)
            foreach (var o in map.Values.OfType<SceneObject>().ToList())
                foreach (var c in o.Components.ToArray()) c.ActivityChanged();
        return copy;
    }

    static SceneObject CloneTree(SceneObject src, Scene scene, Transform? parent, Dictionary<object, object> map)
    {
        var o = new SceneObject(src.Name, scene, parent) { Tag = src.Tag, Layer = src.Layer };
        o.SetActive(src.ActiveSelf);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneForCopy();
            map[c] = cc;
            o.Add(cc);
        }
        foreach (var child in src.Transform.Children) CloneTree(child.Object, scene, o.Transform, map);
        return o;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class walked here derives from Component, whose annotation keeps the fields of each one.")]
    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(c);
                if (v == null) continue;
                if (v is SceneObject or Transform or Component)
                {
                    if (map.TryGetValue(v, out var nv)) f.SetValue(c, nv);
                }
                else if (v is Array arr && f.FieldType.GetElementType() is { } et && (et == typeof(SceneObject) || et == typeof(Transform) || typeof(Component).IsAssignableFrom(et)))
                {
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var ne)) copy.SetValue(ne, i);
                    f.SetValue(c, copy);
                }
            }
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame up to drawing. The host draws, then calls <see cref="EndFrame"/>.</summary>
    public void BeginFrame(float realDelta, Action<InputState>? poll = null)
    {
        int steps = Clock.BeginFrame(realDelta);
        Input.BeginFrame();
        poll?.Invoke(Input);
        for (int i = 0; i < _loads.Count; i++) _loads[i].FramePassed();
        _script?.Apply(Clock.FrameCount, Input, _scriptTap, _scriptLoadFrames);
        if (_ui != null) Input.ScreenSize = _ui.ScreenSize;
        Input.EndOfPolling();
        for (int i = 0; i < _systems.Count; i++) _systems[i].InputReady(Input);
        Input.Actions.Tick(realDelta);
        for (int i = 0; i < _polled.Count; i++) _polled[i].Poll();

        RunStarts();
        _ui?.Layout();
        bool onUi = _ui?.ProcessPointer() ?? false;
        if (!onUi && Input.WentDown(MouseButton.Left)) PointerPressedInWorld?.Invoke(Input.Pointer);

        for (int i = 0; i < steps; i++)
        {
            PersistentScene.RunPhysicsHooks();
            ActiveScene.RunPhysicsHooks();
            ActiveScene.Physics?.Step(Clock.PhysicsStep);
            Clock.AdvancePhysics();
            RunStarts();
        }
        ActiveScene.Physics?.Interpolate(Clock.PhysicsBlend);

        PersistentScene.RunFrameHooks();
        ActiveScene.RunFrameHooks();
        Routines.Tick();
        Timers.Tick();
        RunStarts();
        PersistentScene.RunAfterFrameHooks();
        ActiveScene.RunAfterFrameHooks();
        for (int i = 0; i < _systems.Count; i++) _systems[i].FrameDone(Clock);
        if (DrawsFrames) _ui?.Layout();
        if (_settleBeforeDraw)
        {
            _settleBeforeDraw = false;
            Settle();
        }
    }

    /// <summary>False headless: nothing is drawn, so the UI is laid out only for the pointer at the frame's start.</summary>
    public bool DrawsFrames { get; set; } = true;

    /// <summary>A press that missed the UI, in logical pixels; the physics layer turns it into a 3D tap.</summary>
    public event Action<System.Numerics.Vector2>? PointerPressedInWorld;

    public void RunGui(IGui gui)
    {
        ActiveScene.RunGui(gui);
        PersistentScene.RunGui(gui);
    }

    /// <summary>End of frame: destruction takes effect, then any scene switch that is due.</summary>
    public void EndFrame()
    {
        if (Clock.FrameCount == _settledAt) Settle();
        if (_componentsToDestroy.Count > 0)
        {
            var list = _componentsToDestroy.ToArray();
            _componentsToDestroy.Clear();
            foreach (var c in list)
            {
                c.Teardown();
                c.Object.RemoveComponent(c);
            }
        }
        if (_toDestroy.Count > 0)
        {
            var list = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var o in list) DestroyNow(o);
        }

        if (_immediateLoad is int idx)
        {
            _immediateLoad = null;
            foreach (var l in _loads) l.IsDone = true;
            _loads.Clear();
            var desc = SceneList.Create(idx, this);
            object? content = null;
            try { content = desc.Prepare(_ => { }); }
            catch (Exception e) { Log.Exception($"preparing scene {idx}", e); }
            Switch(idx, desc, content);
            return;
        }

        for (int i = 0; i < _loads.Count; i++)
        {
            var l = _loads[i];
            if (!l.Ready || !l.AllowActivation) continue;
            _loads.RemoveAt(i);
            if (l.Failure != null) Log.Exception($"preparing scene {l.BuildIndex}", l.Failure);
            Switch(l.BuildIndex, l.Description!, l.Content);
            l.Switched();
            // A switch replaces the scene that started the other loads; they go on and may switch later.
            break;
        }
    }

    void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Transform.Children.ToArray()) DestroyNow(child.Object);
        foreach (var c in o.Components.ToArray()) c.Teardown();
        o.IsDestroyed = true;
        if (o.Transform.Parent != null) o.Transform.SetParent(null);
        o.Scene.RemoveRoot(o);
        o.Scene.HierarchyChanged();
    }

    void RunStarts()
    {
        PersistentScene.RunStarts();
        ActiveScene.RunStarts();
    }

    /// <summary>Headless convenience: one whole frame of the given length.</summary>
    public void Step(float realDelta = 1f / 60)
    {
        BeginFrame(realDelta);
        EndFrame();
    }

    public void Dispose()
    {
        ActiveScene.Unload();
        PersistentScene.Unload();
        foreach (var s in _systems)
            if (s is IDisposable d) d.Dispose();
    }
}
