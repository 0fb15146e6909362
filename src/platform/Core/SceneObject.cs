/*
 * Keeps a scene object's components and a cached flag for whether it is active, which depends on
 * its own switch and on its parent. SetActive and Transform.SetParent both lead to RefreshActive,
 * which recomputes the flag, tells the components when it changed and goes on down the children.
 * Parents must be refreshed before their children, because a child reads its parent's cached flag.
 * Parent and child links live in Transform; component and activity changes bump the scene's
 * version so that caches notice them.
 */
namespace PedalPeak.Platform.Core;

/// <summary>A named thing in a scene: a transform, a tag, a layer, an active flag and its components.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;

    public SceneObject(string name, Scene scene, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // Must be set before linking: SetParent compares it with the parent's scene and moves the
        // object there if they differ.
        Scene = scene;
        if (parent == null) scene.AddRoot(this);
        else Transform.SetParent(parent);
        // AddRoot does not work out activity, so a root gets its first value here.
        _activeInHierarchy = ComputeActive();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public Engine Engine => Scene.Engine;
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    bool ComputeActive() => _activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.Object._activeInHierarchy);

    internal void ParentChanged() => RefreshActive();

    /// <summary>
    /// Loops over copies because a component's reaction may add or remove components or children.
    /// </summary>
    void RefreshActive()
    {
        bool now = ComputeActive();
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            Scene.HierarchyChanged();
            foreach (var c in _components.ToArray()) c.ActivityChanged();
        }
        foreach (var child in Transform.Children.ToArray()) child.Object.RefreshActive();
    }

    /// <summary>
    /// Takes the whole subtree along but leaves root lists and parent links alone; SetParent has
    /// already changed those.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        if (scene == Scene) return;
        Scene.HierarchyChanged();
        Scene = scene;
        scene.HierarchyChanged();
        foreach (var c in _components) c.Rebind();
        foreach (var child in Transform.Children) child.Object.MoveToScene(scene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component that was built beforehand (field values set in a scene description).</summary>
    public T Add<T>(T component) where T : Component => (T)Attach(component);

    Component Attach(Component c)
    {
        if (c.Object != null) throw new InvalidOperationException("Component already attached.");
        // Listed before Attach runs, so a lookup made from there already finds the component.
        _components.Add(c);
        c.Attach(this);
        Scene.HierarchyChanged();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var mine = GetComponent<T>();
            if (mine != null) return mine;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Activity is inherited, so nothing below an inactive object can be active and the branch
        // is skipped. Matches are appended; the list is not cleared first.
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.Object.GetComponentsInChildren(into, includeInactive);
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Scene.HierarchyChanged();
    }

    public override string ToString() => $"{Name} ({Transform.Path})";
}
