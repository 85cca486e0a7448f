using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The mission content read and laid out on a worker thread while the first menu starts, and installed
/// into the engine the first time anything may need it: a scene load is asked for (every way into a
/// mission, the mission grid and the attract show), a mission template is looked up, or a mission is
/// started straight away. The main menu itself needs none of it.
/// </summary>
public sealed class BackgroundContent
{
    private readonly GameEngine _engine;
    private readonly Task<ReadContent> _reading;
    private bool _installed;

    private BackgroundContent(GameEngine engine, Task<ReadContent> reading)
    {
        _engine = engine;
        _reading = reading;
    }

    public static BackgroundContent Start(GameEngine engine, string contentDir)
    {
        var content = new BackgroundContent(engine, Task.Run(() => MissionContent.Read(contentDir)));
        engine.SceneLoadRequested += _ => content.Install();
        engine.Templates.AddResolver(path =>
        {
            content.Install();
            return engine.Templates.Registered(path);
        });
        return content;
    }

    /// <summary>Whether the content is in the engine (templates registered, <see cref="InstalledContent"/> set).</summary>
    public bool Installed => _installed;

    /// <summary>Installs the content, waiting for the worker if it has not finished; only the first call does anything.</summary>
    public void Install()
    {
        if (_installed) return;
        _installed = true;
        MissionContent.Install(_engine, _reading.GetAwaiter().GetResult());
    }
}
