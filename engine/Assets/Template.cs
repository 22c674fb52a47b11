namespace Engine;

/// <summary>
/// A designer-made object tree that can be instantiated any number of times. The builder runs once, on first
/// use, into a dormant prototype; instances are copies of it. The prototype can be inspected and changed at
/// run time, and later instances inherit the change.
/// </summary>
public sealed class Template : IAsset
{
    private readonly Action<SceneObject>? _build;
    private SceneObject? _prototype;

    /// <summary>Resource path such as "Windows/UIMain" (empty for a template that is not registered).</summary>
    public string Path { get; }
    public string Name { get; }

    /// <summary>A template built by <paramref name="build"/> into a dormant root named after the template.</summary>
    public Template(string path, Action<SceneObject> build)
    {
        Path = path;
        Name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        _build = build;
    }

    /// <summary>A template made from an existing dormant tree.</summary>
    public Template(string path, SceneObject dormantRoot)
    {
        if (dormantRoot.IsInWorld) throw new ArgumentException("A template's tree must be dormant (outside the world).", nameof(dormantRoot));
        Path = path;
        Name = dormantRoot.Name;
        _prototype = dormantRoot;
        dormantRoot.IsTemplatePrototype = true;
    }

    public bool IsBuilt => _prototype != null;

    public SceneObject Prototype
    {
        get
        {
            if (_prototype != null) return _prototype;
            var root = SceneObject.CreateDormant(Name);
            root.IsTemplatePrototype = true;
            _prototype = root;
            try
            {
                _build!(root);
            }
            catch
            {
                _prototype = null;
                throw;
            }
            return root;
        }
    }

    /// <summary>The component of T on the prototype's root, for inspection without instantiating.</summary>
    public T? Get<T>() where T : class => Prototype.GetComponent<T>();

    public SceneObject Instantiate(Transform? parent = null) => SceneObject.Instantiate(this, parent);

    public override string ToString() => Path;
}
