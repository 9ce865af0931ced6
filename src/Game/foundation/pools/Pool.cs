using System.Numerics;
using AnimalPark.Engine;

namespace KebUtility
{
    /// <summary>Told by a pool when its instance is handed out or returned (only when the pool sends messages).</summary>
    public interface IPoolObject
    {
        void OnPoolSpawn();
        void OnPoolDespawn();
    }

    /// <summary>The instances of one template: each is either out (spawned) or waiting (despawned).</summary>
    public sealed class PoolObjList
    {
        public readonly HashSet<SceneObject> Spawned = new();
        public readonly HashSet<SceneObject> Despawned = new();

        public SceneObject Spawn(SceneObject template, Vector3 pos, Quaternion rot)
        {
            while (Despawned.Count > 0)
            {
                var ins = Despawned.First();
                Despawned.Remove(ins);
                if (!EngineObject.Alive(ins))
                {
                    Log.Error(string.Format("生成物体:{0}时出错，回收池中的一个实例为空，你是否手动的销毁了该物体", template.Name));
                    continue;
                }
                ins.Transform.Position = pos;
                ins.Transform.Rotation = rot;
                Spawned.Add(ins);
                return ins;
            }
            var made = SceneObject.Instantiate(template, pos, rot);
            Spawned.Add(made);
            return made;
        }

        public void Despawn(SceneObject ins)
        {
            Spawned.Remove(ins);
            Despawned.Add(ins);
            ins.SetActive(false);
        }

        public void Clean(bool destroy)
        {
            if (destroy)
            {
                foreach (var ins in Spawned) EngineObject.Destroy(ins);
                foreach (var ins in Despawned) EngineObject.Destroy(ins);
            }
            Spawned.Clear();
            Despawned.Clear();
        }
    }

    /// <summary>
    /// Instances of scene templates kept for reuse, with their world placement. By default spawned and returned
    /// instances are parented under the pool; with <see cref="_sendPoolMsg"/> they are told through <see cref="IPoolObject"/>.
    /// </summary>
    public class Pool : Component
    {
        public bool _asParentWhenSpawn = true;
        public bool _asParentAfterDespawn = true;
        public bool _sendPoolMsg = false;
        [NotCloned] Dictionary<SceneObject, PoolObjList> _prefabToList = null!;
        [NotCloned] Dictionary<SceneObject, PoolObjList> _insToList = null!;

        protected override void Awake()
        {
            _prefabToList = new Dictionary<SceneObject, PoolObjList>();
            _insToList = new Dictionary<SceneObject, PoolObjList>();
        }

        public SceneObject Spawn(SceneObject template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

        public SceneObject Spawn(SceneObject template, Vector3 pos) => Spawn(template, pos, Quaternion.Identity);

        public SceneObject Spawn(SceneObject template, Vector3 pos, Quaternion rot)
        {
            if (!_prefabToList.TryGetValue(template, out var list))
            {
                list = new PoolObjList();
                _prefabToList.Add(template, list);
            }
            var ins = list.Spawn(template, pos, rot);
            _insToList[ins] = list;
            if (_asParentWhenSpawn) ins.Transform.SetParent(Transform, true);
            ins.SetActive(true);
            if (_sendPoolMsg) ins.GetComponent<IPoolObject>()?.OnPoolSpawn();
            return ins;
        }

        public void Despawn(SceneObject? ins)
        {
            if (!EngineObject.Alive(ins)) throw new ArgumentNullException("ins回收实例不能为空");
            if (!_insToList.TryGetValue(ins!, out var list))
            {
                Log.Error(EngineText(ins) + " 没有找到回收实例对应的列表,将会直接销毁该物体" + ins!.GetHashCode());
                Destroy(ins);
                return;
            }
            list.Despawn(ins!);
            if (_sendPoolMsg) ins!.GetComponent<IPoolObject>()?.OnPoolDespawn();
            _insToList.Remove(ins!);
            if (_asParentAfterDespawn) ins!.Transform.SetParent(Transform, true);
        }

        public void DespawnAll(SceneObject? template)
        {
            if (template is null || !_prefabToList.TryGetValue(template, out var list))
                throw new ArgumentNullException("没有找到prefab对应的实例池" + EngineText(template));
            foreach (var ins in list.Spawned.ToArray()) Despawn(ins);
        }

        /// <summary>Forgets every instance; with <paramref name="destroy"/> they are destroyed first, else left in the scene as they are.</summary>
        public void Clean(bool destroy)
        {
            foreach (var list in _prefabToList.Values) list.Clean(destroy);
            _prefabToList.Clear();
            _insToList.Clear();
        }

        /// <summary>How the engine names an object in messages: its name and, in parentheses, its kind.</summary>
        internal static string EngineText(EngineObject? o) => o is null ? "null" : $"{o.Name} ({o.GetType().Name})";
    }

    /// <summary>A pool registered as the one of its type. Destroying any pool of the type empties the slot.</summary>
    public abstract class Pool<T> : Pool where T : Pool<T>
    {
        protected static T? _instance;

        public static T? Ins => _instance;

        protected override void Awake()
        {
            _instance = (T)(object)this;
            base.Awake();
        }

        protected override void OnDestroy() => _instance = null;
    }
}
