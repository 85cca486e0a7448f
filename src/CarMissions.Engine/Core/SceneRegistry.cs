/*
 * Keeps one definition per registration under its name and, when it has one, its build index;
 * looking up an unknown key gives null.
 */
namespace CarMissions.Engine;

/// <summary>Scenes by build index and name, each with the builder that fills it.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, SceneDefinition> _byIndex = [];
    private readonly Dictionary<string, SceneDefinition> _byName = [];

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        var def = new SceneDefinition(buildIndex, name, build);
        // A negative index is reachable by name only. Registering a taken key replaces the entry
        // in that map alone.
        if (buildIndex >= 0) _byIndex[buildIndex] = def;
        _byName[name] = def;
    }

    public SceneDefinition? Get(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);
    public SceneDefinition? Get(string name) => _byName.GetValueOrDefault(name);
    public IEnumerable<SceneDefinition> All => _byName.Values;
}

public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
