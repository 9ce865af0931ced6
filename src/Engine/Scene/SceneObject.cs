using System.Numerics;

namespace AnimalPark.Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a layer, a transform and an ordered list of components.
/// New objects join the active scene as roots; objects made while a template is being built stay
/// out of every scene and never wake.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;

    /// <summary>The scene a root belongs to (children follow their root); null for template prototypes.</summary>
    internal Scene? OwnerScene;

    /// <summary>Part of a template: never woken, never updated.</summary>
    internal bool IsPrototype;

    public SceneObject(string name = "Object") : this(name, new Transform()) { }

    /// <summary>Makes an object whose transform is the given one (a UI rect transform, for instance).</summary>
    public SceneObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform.OwnerObject = this;
        _components.Add(transform);
        if (Templates.IsBuilding)
        {
            IsPrototype = true;
        }
        else
        {
            OwnerScene = Scenes.ActiveSceneForNewObjects;
            OwnerScene?.AddRoot(this);
        }
    }

    public Transform Transform { get; }

    public Scene? Scene => Transform.Root.SceneObject.OwnerScene;

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; prototypes are never active in a scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (DestroyedFlag) return false;
            for (var t = Transform; t is not null; t = t.ParentTransform)
            {
                var o = t.SceneObject;
                if (!o._activeSelf || o.IsPrototype) return false;
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || DestroyedFlag) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyActiveChanged(was);
    }

    internal void HierarchyActiveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (wasActive == now) return;
        if (now) EngineRuntime.Scheduler.ActivateSubtree(this);
        else EngineRuntime.Scheduler.DeactivateSubtree(this);
    }

    internal void SetActiveFlagSilently(bool value) => _activeSelf = value;

    internal void OnParentChanged(SceneObject? newParent)
    {
        var root = Transform.Root.SceneObject;
        if (newParent is null)
        {
            if (!IsPrototype)
            {
                OwnerScene ??= Scenes.ActiveSceneForNewObjects;
                OwnerScene?.AddRoot(this);
            }
        }
        else
        {
            OwnerScene?.RemoveRoot(this);
            OwnerScene = null;
            // An object moved under a live object leaves its template.
            if (IsPrototype && !root.IsPrototype) MarkPrototype(false);
        }
    }

    void MarkPrototype(bool value)
    {
        IsPrototype = value;
        foreach (var c in Transform.ChildList) c.SceneObject.MarkPrototype(value);
    }

    internal int RootIndex() => OwnerScene?.Roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        if (OwnerScene is null) return;
        var list = OwnerScene.Roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    // The list itself, not an interface: a foreach over it every frame must not box its enumerator.
    internal List<Component> ComponentList => _components;

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a made component; it wakes inside this call when the object is active.</summary>
    public Component AddComponent(Component component)
    {
        if (DestroyedFlag) throw new InvalidOperationException($"{Name} is destroyed");
        if (component.OwnerObject is not null) throw new InvalidOperationException("component already belongs to an object");
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.OwnerObject = this;
        _components.Add(component);
        if (ActiveInHierarchy) EngineRuntime.Scheduler.WakeAndEnable(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type, true)!);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.DestroyedFlag) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First match on this object or below, in pre-order, self first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsPrototype) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All matches on this object and below, in pre-order, self first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    /// <summary>The same matches put into a list the caller keeps (cleared first): for work done every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(this, includeInactive, into);
    }

    static void CollectInChildren<T>(SceneObject o, bool inactive, List<T> into) where T : class
    {
        if (!inactive && !o._activeSelf) return;
        foreach (var c in o._components)
            if (c is T t && !c.DestroyedFlag) into.Add(t);
        foreach (var child in o.Transform.ChildList) CollectInChildren(child.SceneObject, inactive, into);
    }

    /// <summary>Nearest match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.ParentTransform)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    // ----- making objects from templates -----

    public static SceneObject Instantiate(SceneObject original) => Instantiate(original, null, false);

    /// <summary>Copies an object (or template prototype) with its children, components and field values.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false)
    {
        var copy = ObjectCloner.Clone(original);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
        EngineRuntime.Scheduler.AfterInstantiate(copy);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        EngineRuntime.Scheduler.AfterInstantiate(copy);
        return copy;
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiate(template.Prototype, parent, worldPositionStays);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template.Prototype, position, rotation, parent);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject o) => Scenes.MoveToPersistent(o.Transform.Root.SceneObject);

    /// <summary>First live component of the type in every loaded scene (active objects only).</summary>
    public static T? FindFirstOfType<T>() where T : class
    {
        foreach (var scene in Scenes.AllLoaded())
            foreach (var root in scene.Roots.ToArray())
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>Finds an active object by name among every loaded scene's roots and their children.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in Scenes.AllLoaded())
            foreach (var root in scene.Roots.ToArray())
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;

        static SceneObject? FindIn(SceneObject o, string n)
        {
            if (!o._activeSelf) return null;
            if (o.Name == n) return o;
            foreach (var c in o.Transform.ChildList)
            {
                var f = FindIn(c.SceneObject, n);
                if (f is not null) return f;
            }
            return null;
        }
    }
}
