using System.Buffers;

namespace Engine.Core;

/// <summary>
/// A named node of the scene: a tag, an own active flag, a <see cref="Transform"/> and components.
/// Create through <see cref="World.CreateObject"/> (or <see cref="World.CreateTemplate"/> for templates).
/// Main thread only.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private SceneMembership _membership = SceneMembership.Scene;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    /// <summary>The world that created the object; fixed for its lifetime.</summary>
    public World World { get; }

    /// <summary>Display and lookup name (see <see cref="World.FindObject(string)"/>); compared as an exact string, need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>Compared as an exact string.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's place in the hierarchy; every object has exactly one, created with it.</summary>
    public Transform Transform { get; }

    /// <summary>True for template trees: they are never active, run no handlers, and serve only to be copied.</summary>
    public bool IsTemplate { get; }

    /// <summary>The flag last given to <see cref="SetActive"/> (true until then), whatever the ancestors; see <see cref="ActiveInHierarchy"/>.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active (never for templates or destroyed objects).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Components in the order they were attached.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The membership of the root of this object's tree.</summary>
    public SceneMembership Membership
    {
        get => Transform.Root.SceneObject._membership;
        internal set => _membership = value;
    }

    /// <summary>Marks this object's tree to survive scene loads (the call is made on any object of the tree).</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform.Root.SceneObject;
        if (root._membership == SceneMembership.Scene) root._membership = SceneMembership.SurvivesLoads;
    }

    /// <summary>Takes this object's tree out of every scene: it survives loads and scene look-ups skip it.</summary>
    public void HideFromScenes() => Transform.Root.SceneObject._membership = SceneMembership.Hidden;

    /// <summary>
    /// Sets the own active flag. When the hierarchy state changes, creation and enable handlers run for
    /// the newly active subtree, or disable handlers (and routine stops) for the newly inactive one, at once.
    /// </summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        RefreshActivation(was);
    }

    /// <summary>Attaches a new component of kind T. On an active object its creation and enable handlers run during the call.</summary>
    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches <paramref name="component"/>, which must be new. On an active object its creation and enable handlers run during the call.</summary>
    public T Attach<T>(T component) where T : Component
    {
        if (IsDestroyed || TearingDown) throw new InvalidOperationException($"Cannot attach a component to destroyed object '{Name}'.");
        if (component.State != ComponentState.Attached || component.IsDestroyed) throw new InvalidOperationException("The component is already in use.");
        component.Bind(this);
        component.Handlers = HandlerMaskCache.For(component.GetType());
        _components.Add(component);
        if (_activeInHierarchy) World.Lifecycle.Activate(component);
        return component;
    }

    /// <summary>First component of kind T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }


    /// <summary>Every component of kind T on this object.</summary>
    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>First component of kind T on this object or its descendants, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of kind T on this object and its descendants, depth first.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of kind T on this object or its ancestors.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed) return;
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        World.OnRootStatusMaybeChanged(this);
    }

    internal void RefreshActivation(bool wasActiveInHierarchy)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActiveInHierarchy && now == _activeInHierarchy) return;
        ApplyActivation(now);
    }

    /// <summary>Set while a copy is being assembled, so that nothing in it activates before it is complete.</summary>
    internal bool Suspended { get; set; }

    /// <summary>Whether the world lists this object among its roots.</summary>
    internal bool InRoots { get; set; }

    /// <summary>Set while the object is being destroyed: nothing may activate it again.</summary>
    internal bool TearingDown { get; set; }

    private bool ComputeActiveInHierarchy()
    {
        if (IsTemplate || IsDestroyed || TearingDown || Suspended || !_activeSelf) return false;
        var parent = Transform.Parent;
        return parent is null || parent.SceneObject._activeInHierarchy;
    }

    private void ApplyActivation(bool active)
    {
        if (_activeInHierarchy == active)
        {
            return;
        }
        _activeInHierarchy = active;
        // Handlers may attach components (they activate themselves), or change this object's state
        // again; a nested change has then handled the whole subtree, so this pass stops.
        // The snapshots are rented, so switching an object on or off allocates nothing in a steady frame.
        int count = _components.Count;
        var snapshot = count == 0 ? Array.Empty<Component>() : ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (_activeInHierarchy != active) return;
                if (active) World.Lifecycle.Activate(snapshot[i]);
                else World.Lifecycle.Deactivate(snapshot[i]);
            }
        }
        finally
        {
            if (count > 0) ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
        var children = Transform.Children;
        int childCount = children.Count;
        if (childCount == 0) return;
        var childSnapshot = ArrayPool<Transform>.Shared.Rent(childCount);
        for (int i = 0; i < childCount; i++) childSnapshot[i] = children[i];
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                if (_activeInHierarchy != active) return;
                var so = childSnapshot[i].SceneObject;
                if (!ReferenceEquals(so.Transform.Parent, Transform)) continue;
                so.ApplyActivation(so.ComputeActiveInHierarchy());
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(childSnapshot, clearArray: true);
        }
    }

    internal void SetActiveFlagSilently(bool active) => _activeSelf = active;

    internal void AddClonedComponent(Component c) => _components.Add(c);

    internal void ForceInactiveForDestroy()
    {
        _activeInHierarchy = false;
    }

    /// <inheritdoc/>
    public override string ToString() => $"SceneObject '{Name}'";
}
