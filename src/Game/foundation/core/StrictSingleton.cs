using AnimalPark.Engine;

namespace Scripts.Util.Core;

/// <summary>
/// The stricter singleton: a second component of the type loses its whole scene object at once, and the
/// registered one takes its object along when it is destroyed. Nothing in the game derives from it.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    protected Singleton() { }

    /// <summary>
    /// The first live component woken. It is not cleared on destroy; a destroyed one tests as absent,
    /// so the next component of the type registers normally.
    /// </summary>
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (EngineObject.Alive(Instance))
        {
            DestroyImmediate(SceneObject);
            return;
        }
        Instance = (T)(object)this;
    }

    protected sealed override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this) && EngineObject.Alive(SceneObject))
            Destroy(SceneObject);
    }
}
