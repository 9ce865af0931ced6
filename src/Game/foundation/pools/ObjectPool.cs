using AnimalPark.Engine;

/// <summary>A component that can be told it was handed out or taken back. No pool calls it.</summary>
public interface IReusable
{
    void OnSpawn();
    void OnUnspawn();
}

public abstract class ReusbleObject : Component, IReusable
{
    protected ReusbleObject() { }

    public abstract void OnUnspawn();
    public abstract void OnSpawn();
}

/// <summary>
/// The instances of one template under one parent. An instance is in use while it is active itself and free
/// while inactive; the first free one in creation order is reused.
/// </summary>
public sealed class SubPool
{
    readonly Transform m_parent;
    readonly SceneObject m_prefab;
    readonly List<SceneObject> m_objects = new();

    public SubPool(Transform parent, SceneObject prefab)
    {
        m_parent = parent;
        m_prefab = prefab;
    }

    public string Name => m_prefab.Name;

    public SceneObject Spawn()
    {
        // Someone else may have destroyed an instance; it is dropped rather than handed out dead.
        m_objects.RemoveAll(static o => !o.IsAlive);
        var free = m_objects.FirstOrDefault(static o => !o.ActiveSelf);
        if (free is null)
        {
            free = SceneObject.Instantiate(m_prefab, m_parent, true);
            m_objects.Add(free);
        }
        free.SetActive(true);
        return free;
    }

    public void UnSpawn(SceneObject go)
    {
        if (Contains(go)) go.SetActive(false);
    }

    public void UnSpawnAll()
    {
        foreach (var o in m_objects.ToArray())
            if (o.IsAlive && o.ActiveSelf) UnSpawn(o);
    }

    public bool Contains(SceneObject go) => go.IsAlive && m_objects.Contains(go);
}

namespace _Game.QuillUtil.QuillPool.Pool
{
    /// <summary>Sub-pools of templates loaded by resource name from <see cref="ResourceDir"/>.</summary>
    public sealed class ObjectPool : Component
    {
        public string ResourceDir = "";
        [NotCloned] readonly OrderedDictionary<string, SubPool> m_pools = new(StringComparer.Ordinal);

        public SceneObject Spawn(string name)
        {
            if (!m_pools.ContainsKey(name)) RegisterNew(name);
            return m_pools[name].Spawn();
        }

        public void UnSpawn(SceneObject go)
        {
            foreach (var pool in m_pools.Values)
                if (pool.Contains(go))
                {
                    pool.UnSpawn(go);
                    return;
                }
        }

        public void UnSpawnAll()
        {
            foreach (var pool in m_pools.Values) pool.UnSpawnAll();
        }

        void RegisterNew(string name)
        {
            var path = ResourceDir.Trim().Length > 0 ? ResourceDir + "/" + name : name;
            // A missing template is refused here, before a sub-pool that could never spawn is filed.
            var prefab = Resources.Load<SceneObject>(path)
                ?? throw new InvalidOperationException($"no template at resource path \"{path}\"");
            m_pools[name] = new SubPool(Transform, prefab);
        }

        internal int SubPoolCount => m_pools.Count;
    }

    public sealed class ObjectPoolManager
    {
        /// <summary>A new object named <paramref name="poolName"/> + "_Pool" carrying the pool.</summary>
        public static ObjectPool CreatePool(string poolName, string resourceDir)
        {
            var pool = new SceneObject(poolName + "_Pool").AddComponent<ObjectPool>();
            pool.ResourceDir = resourceDir;
            return pool;
        }
    }
}
