using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;

namespace KebUtility
{
    /// <summary>Per-layer cull distances for the camera on this object, scaled by <see cref="Bias"/>.</summary>
    public sealed class CameraLayerCull : Singleton<CameraLayerCull>
    {
        [Serializable]
        public struct LayerCullData
        {
            public int Layer;
            public int Distance;
        }

        public LayerCullData[] LayerCull = [];
        public static float Bias = 1f;

        protected override void Start() => ApplyToCamera(BuildDistances());

        /// <summary>32 distances, 0 (the far plane) unless an entry sets one; a later entry for a layer wins.</summary>
        internal float[] BuildDistances()
        {
            var distances = new float[32];
            foreach (var entry in LayerCull)
            {
                if (entry.Layer is < 0 or > 31)
                {
                    Log.Error($"cull layer {entry.Layer} is not a layer; entry skipped");
                    continue;
                }
                distances[entry.Layer] = Bias * entry.Distance;
            }
            return distances;
        }

        /// <summary>Hands the distances to the camera on this object; a negative one (from a negative bias) means the far plane.</summary>
        void ApplyToCamera(float[] distances)
        {
            var camera = GetComponent<Camera>();
            if (camera is null)
            {
                Log.Warning($"CameraLayerCull on {Name}: no camera on this object, cull distances not applied");
                return;
            }
            for (var i = 0; i < distances.Length; i++)
                if (!(distances[i] >= 0)) distances[i] = 0;
            camera.LayerCullDistances = distances;
        }
    }

    /// <summary>Frame rate and screen sleep settings applied when woken.</summary>
    public sealed class CommonPlayerSetting : Component
    {
        public int targetFrameRate = 60;
        public bool neverSleep = true;

        static bool _sleepSaid;

        protected override void Awake()
        {
            // The frame loop's pacer keeps to this rate (headless runs are stepped and ignore it).
            if (EngineRuntime.Current is { } runtime) runtime.TargetFrameRate = targetFrameRate;
            // The screen's sleep is the desktop's: the window layer we draw through has no call to hold it off, and
            // a game must not rewrite the player's screen-saver settings. Said once, not on every scene load.
            if (neverSleep && !_sleepSaid)
            {
                _sleepSaid = true;
                Log.Info("CommonPlayerSetting: the desktop keeps its own screen sleep time-out; the game cannot hold it off");
            }
        }
    }

    /// <summary>Instantiates templates when woken: the given ones first, then those loaded by path.</summary>
    public sealed class LoadPrefabOnAwake : Component
    {
        public bool _asParent = false;
        public SceneObject[]? Prefabs;
        public string[]? PrefabsInRes;

        protected override void Awake()
        {
            if (Prefabs is not null)
                foreach (var p in Prefabs) Make(p, "(template)");
            if (PrefabsInRes is not null)
                foreach (var path in PrefabsInRes) Make(Resources.Load<SceneObject>(path), path);
        }

        void Make(SceneObject? template, string what)
        {
            // One missing template must not stop the others from loading.
            if (!EngineObject.Alive(template))
            {
                Log.Error($"LoadPrefabOnAwake on {Name}: no template {what}");
                return;
            }
            SceneObject.Instantiate(template!, _asParent ? Transform : null, false);
        }
    }

    /// <summary>Removes its object the moment it wakes (templates carry it on editor-only helpers).</summary>
    public sealed class DestroyOnAwake : Component
    {
        protected override void Awake() => DestroyImmediate(SceneObject);
    }

    /// <summary>Merges the static meshes under its object into a few meshes, drawn in a few calls (see <see cref="StaticBatching"/>).</summary>
    public sealed class StaticBatchThis : Component
    {
        protected override void Start() => StaticBatching.Combine(SceneObject);
    }
}

namespace Game
{
    /// <summary>Keeps its object (its root, in fact) across scene loads.</summary>
    public sealed class DontDestroyThis : Component
    {
        protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);
    }
}

namespace _Game.GameScripts.UIWidget
{
    /// <summary>Hides or shows every direct child; called from interface events and animations.</summary>
    public sealed class DisableAllChild : Component
    {
        public void DoTask()
        {
            foreach (var child in Transform) child.SceneObject.SetActive(false);
        }

        public void ReverseTask()
        {
            foreach (var child in Transform) child.SceneObject.SetActive(true);
        }
    }
}

/// <summary>Development aid: names the direct children "{childPre}_0", "{childPre}_1", ...</summary>
public sealed class NamingSequeceObject : Component
{
    public string childPre = "";

    public void RenameChildren()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.Name = string.Format("{0}_{1}", childPre, i);
    }
}
