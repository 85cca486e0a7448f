using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>What the app tells the game when it starts it.</summary>
public sealed record GameSetupOptions(string? DataDirectory, string ContentDirectory, bool DeveloperTools = false)
{
    /// <summary>Where the settings file beside the app is.</summary>
    public string AppDirectory { get; init; } = AppContext.BaseDirectory;

    /// <summary>The environment the settings may be overridden from.</summary>
    public System.Collections.IDictionary? Environment { get; init; }
}

/// <summary>Puts the whole game into an engine: scenes, content, services.</summary>
public static class GameSetup
{
    public static void Install(GameEngine engine, GameSetupOptions options)
    {
        SceneGraph.Register(engine);
        // The player's bindings from the settings file drive the car.
        engine.Input.Actions = engine.Options.Settings.Controls;
        MissionContent.Install(engine, options.ContentDirectory);
        var settings = ServiceSettings.Load(options.AppDirectory, options.Environment ?? System.Environment.GetEnvironmentVariables(), engine.Log);
        StandInServices.Install(engine, settings, options.DataDirectory, settings.AdBehaviourFor(engine.Options.Headless));
        engine.Switches.DeveloperTools = options.DeveloperTools;
    }

    /// <summary>
    /// Loads the first screen and puts the launch-time objects into it: the ad facade (kept
    /// across loads), the push and crash-report start-ups and the developer capture keys.
    /// </summary>
    public static void Start(GameEngine engine, int? missionType = null, int missionNumber = 0)
    {
        if (missionType is { } type) StartMission(engine, type, missionNumber);
        else engine.LoadSceneNow(GameScenes.MainMenu);
        StandInServices.AddStartUpObjects(engine.ActiveScene);
        SoundMixer.Install(engine);
        if (engine.Switches.DeveloperTools) DeveloperTools.Install(engine);
    }

    /// <summary>Turns the autopilot on or off (the app's flag and the script command).</summary>
    public static void SetAutopilot(GameEngine engine, bool on) => engine.Switches.Autopilot = on;

    /// <summary>Starts straight into a mission, storing the choices first as the menus would.</summary>
    public static void StartMission(GameEngine engine, int type, int number)
    {
        var stats = new UserStatistics(engine);
        stats.SetChoosedLevetType(type);
        if (type == 1) stats.SetChoosedLevel(number);
        else if (type == 2) stats.SetChoosedRace(number);
        engine.LoadSceneNow(GameScenes.Mission);
    }

    /// <summary>A line on every screen saying that progress is kept in memory only.</summary>
    public static void ShowUnsavedNotice(GameEngine engine)
    {
        var canvas = new SceneObject("UnsavedNotice", engine.ActiveScene);
        canvas.AddComponent(new Canvas { SortOrder = 90 });
        canvas.AddComponent(new UiRect()).Stretch();
        engine.SurviveLoads(canvas);
        var box = canvas.CreateChild("UnsavedNoticeBox");
        box.AddComponent(new UiRect()).Place(new Vector2(0.5f, 0f), new Vector2(760, 36), new Vector2(0, 6));
        box.AddComponent(new Image { Color = new Color(120, 20, 20, 220), Roundness = 0.4f, RaycastTarget = false });
        var text = box.CreateChild("UnsavedNoticeText");
        text.AddComponent(new UiRect()).Stretch();
        text.AddComponent(new Label { Text = "Progress will not be saved: the data folder cannot be written", FontSize = 20, Color = Color.White });
    }
}
