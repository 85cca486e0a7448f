namespace CarMissions.Engine;

/// <summary>A content template: spawning it builds a fresh copy of its scene objects.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string path, Action<SceneObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>Builds a copy in the active scene; its creation hooks run once the whole copy exists.</summary>
    public SceneObject Spawn(GameEngine engine) => Spawn(engine.ActiveScene);

    /// <summary>Builds a copy in <paramref name="scene"/>; its creation hooks run once the whole copy exists.</summary>
    public SceneObject Spawn(Scene scene)
    {
        var engine = scene.Engine;
        var name = Path[(Path.LastIndexOf('/') + 1)..];
        using (engine.BeginBatch())
        {
            var root = new SceneObject(name, scene);
            _build(root);
            return root;
        }
    }
}

/// <summary>Templates by path, such as "Prefubs/Levels/Level3".</summary>
public sealed class TemplateLibrary
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly List<Func<string, Template?>> _resolvers = [];

    internal TemplateLibrary(GameEngine engine) => _engine = engine;

    public void Register(string path, Action<SceneObject> build) => _templates[path] = new Template(path, build);

    /// <summary>The template registered (or resolved before) at <paramref name="path"/>; null without asking the resolvers.</summary>
    public Template? Registered(string path) => _templates.GetValueOrDefault(path);

    /// <summary>Adds a resolver asked for paths not registered directly (content files on disk).</summary>
    public void AddResolver(Func<string, Template?> resolver) => _resolvers.Add(resolver);

    /// <summary>The template at <paramref name="path"/>, or null with one error line naming the path.</summary>
    public Template? Load(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        foreach (var r in _resolvers)
        {
            try
            {
                t = r(path);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"Template {path} could not be loaded: {ex.Message}");
                return null;
            }
            if (t is not null)
            {
                _templates[path] = t;
                return t;
            }
        }
        _engine.Log.Error($"Template not found: {path}");
        return null;
    }

    /// <summary>Forgets cached resolver results (content reloaded).</summary>
    public void ClearResolved()
    {
        foreach (var key in _templates.Keys.ToArray()) _templates.Remove(key);
    }
}
