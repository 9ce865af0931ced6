using AnimalPark.Engine;

namespace VeyUI;

/// <summary>Pool callbacks of a screen component on an instance's root object.</summary>
public interface IUIPoolBehaviour
{
    /// <summary>The instance was handed out by the pool and is active.</summary>
    void OnUISpawned();

    /// <summary>The instance is being returned to the pool or destroyed.</summary>
    void OnUIDespawn();
}

/// <summary>
/// The instances of one screen template: those handed out, and those returned without destruction that wait,
/// oldest first, to be handed out again.
/// </summary>
public sealed class UIPoolObjList
{
    readonly List<SceneObject> _spawned = new();
    readonly List<SceneObject> _despawned = new();

    internal IReadOnlyList<SceneObject> Spawned => _spawned;
    internal IReadOnlyList<SceneObject> Despawned => _despawned;

    /// <summary>The oldest waiting instance that still exists, else a new one made under <paramref name="parent"/>.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent)
    {
        SceneObject? instance = null;
        while (_despawned.Count > 0)
        {
            var waiting = _despawned[0];
            _despawned.RemoveAt(0);
            if (waiting.IsAlive)
            {
                instance = waiting;
                break;
            }
            Log.Error(string.Format("生成物体:{0}时出错，回收池中的一个实例为空，你是否手动的销毁了该物体", template.Name));
        }
        // A reused instance stays where it waited, under the pool; the caller places it.
        instance ??= SceneObject.Instantiate(template, parent, false);
        _spawned.Add(instance);
        return instance;
    }

    public void Despawn(SceneObject instance, bool destroy)
    {
        _spawned.Remove(instance);
        if (!destroy) _despawned.Add(instance);
    }

    public void Clean(bool destroy)
    {
        if (destroy)
        {
            foreach (var o in _spawned) EngineObject.Destroy(o);
            foreach (var o in _despawned) EngineObject.Destroy(o);
        }
        _spawned.Clear();
        _despawned.Clear();
    }
}

/// <summary>
/// Keeps screen instances by template so a closed screen can be handed out again instead of being made anew.
/// Every instance it hands out is active and has had <see cref="IUIPoolBehaviour.OnUISpawned"/>.
/// </summary>
public class UIPool : Component
{
    [NotCloned] Dictionary<SceneObject, UIPoolObjList> _prefabToList = new(ReferenceEqualityComparer.Instance);
    [NotCloned] Dictionary<SceneObject, UIPoolObjList> _insToList = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool's set-up when the engine wakes it; a stack extends it.</summary>
    protected override void Awake()
    {
        _prefabToList = new(ReferenceEqualityComparer.Instance);
        _insToList = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>The waiting instances of a template, oldest first.</summary>
    internal IReadOnlyList<SceneObject> WaitingOf(SceneObject template) =>
        _prefabToList.TryGetValue(template, out var list) ? list.Despawned : [];

    public SceneObject Spawn(SceneObject template)
    {
        if (!_prefabToList.TryGetValue(template, out var list))
        {
            list = new UIPoolObjList();
            _prefabToList[template] = list;
        }
        var instance = list.Spawn(template, Transform);
        _insToList[instance] = list;
        instance.SetActive(true);
        foreach (var b in instance.GetComponents<IUIPoolBehaviour>()) b.OnUISpawned();
        return instance;
    }

    /// <summary>Takes an instance back: destroyed, or kept inactive under the pool for reuse. Unknown instances are ignored.</summary>
    public void Despawn(SceneObject? instance, bool destroy)
    {
        if (!EngineObject.Alive(instance) || !_insToList.TryGetValue(instance!, out var list)) return;
        list.Despawn(instance!, destroy);
        _insToList.Remove(instance!);
        foreach (var b in instance!.GetComponents<IUIPoolBehaviour>()) b.OnUIDespawn();
        if (destroy)
        {
            EngineObject.Destroy(instance);
        }
        else
        {
            instance.SetActive(false);
            instance.Transform.SetParent(Transform, true);
        }
    }

    /// <summary>Forgets every instance, destroying them all when asked; no callbacks are sent.</summary>
    public void Clean(bool destroy)
    {
        foreach (var list in _prefabToList.Values) list.Clean(destroy);
        _prefabToList.Clear();
        _insToList.Clear();
    }
}
