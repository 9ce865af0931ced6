using AnimalPark.Engine;
using VeyPlugin.Localization;

namespace VeyUI;

/// <summary>A screen stack that loads its screen templates by resource name, the language's folder first.</summary>
public class UIMod : UIStack
{
    /// <summary>Kept for callers; nothing sets or reads it.</summary>
    public string? Current { get; set; }

    /// <summary>The template at a resource path (language folder first), or none.</summary>
    public static SceneObject? GetPrefab(string name) => LResources.Load<SceneObject>(name);

    /// <summary>Loads every name, then opens them as one group on the current page.</summary>
    public virtual UIGroup Overlay(string[] names, params object?[] args) => Overlay(Load(names), args);

    /// <summary>Loads every name, then opens them as one group on a new page (<paramref name="destroyBefore"/> has no effect).</summary>
    public virtual UIGroup Cover(string[] names, bool destroyBefore, params object?[] args) => Cover(Load(names), false, args);

    /// <summary>One active instance outside the stack: no canvas, no sort order, no stack callbacks; the caller keeps it.</summary>
    public virtual SceneObject? Spawn(string name)
    {
        var template = GetPrefab(name);
        if (template is null)
        {
            Log.Error($"{Name}: no screen template at {name}");
            return null;
        }
        return Spawn(template);
    }

    SceneObject?[] Load(string[] names)
    {
        var templates = new SceneObject?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            templates[i] = GetPrefab(names[i]);
            if (templates[i] is null) Log.Error($"{Name}: no screen template at {names[i]}");
        }
        return templates;
    }
}

/// <summary>A stack module reachable through <see cref="Ins"/> from its wake until it is destroyed.</summary>
public class UIMod<T> : UIMod where T : UIMod<T>
{
    public static T? Ins { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Ins = (T)this;
    }

    /// <summary>Derived modules that extend this call it.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        Ins = null;
    }
}
