namespace AnimalPark.Engine;

/// <summary>
/// A template: a prototype object tree built once from code and copied by <see cref="SceneObject.Instantiate(Template, Transform?, bool)"/>.
/// </summary>
public sealed class Template
{
    readonly Func<SceneObject> _build;
    SceneObject? _prototype;

    public Template(string path, Func<SceneObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>The prototype tree; it lives outside every scene and never wakes.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (_prototype is { IsAlive: true }) return _prototype;
            using (Templates.BeginBuild())
            {
                var root = _build();
                if (!root.IsPrototype) throw new InvalidOperationException($"template {Path} returned an object that is not its own");
                _prototype = root;
            }
            return _prototype;
        }
    }

    public SceneObject Instantiate(Transform? parent = null) => SceneObject.Instantiate(this, parent);
}

/// <summary>Template building state: objects made while it is on become prototypes.</summary>
public static class Templates
{
    [ThreadStatic] static int _depth;

    public static bool IsBuilding => _depth > 0;

    public static IDisposable BeginBuild()
    {
        _depth++;
        return new Scope();
    }

    sealed class Scope : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _depth--;
        }
    }
}
