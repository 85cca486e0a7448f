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

    /// <summary>
    /// Read the mission content on a worker thread and install it when it is first needed (the app, so
    /// that the first menu does not wait for it); otherwise it is installed at once.
    /// </summary>
    public bool ContentInBackground { get; init; }
}

/// <summary>Puts the whole game into an engine: scenes, content, services.</summary>
public static class GameSetup
{
    public static void Install(GameEngine engine, GameSetupOptions options)
    {
        SceneGraph.Register(engine);
        // The player's bindings from the settings file drive the car.
        engine.Input.Actions = engine.Options.Settings.Controls;
        if (options.ContentInBackground) engine.Services.Set(BackgroundContent.Start(engine, options.ContentDirectory));
        else MissionContent.Install(engine, options.ContentDirectory);
        var settings = ServiceSettings.Load(options.AppDirectory, options.Environment ?? System.Environment.GetEnvironmentVariables(), engine.Log);
        StandInServices.Install(engine, settings, options.DataDirectory, settings.AdBehaviourFor(engine.Options.Headless));
        engine.Switches.DeveloperTools = options.DeveloperTools;
    }

    /// <summary>
    /// Loads the first screen and puts the launch-time objects into it: the ad facade (kept
    /// across loads), the push and crash-report start-ups and the developer capture keys; then pays
    /// store purchases an earlier run left unfinished.
    /// </summary>
    public static void Start(GameEngine engine, levelsType? missionType = null, int missionNumber = 0)
    {
        if (missionType is { } type) StartMission(engine, type, missionNumber);
        else engine.LoadSceneNow(GameScenes.MainMenu);
        StandInServices.AddStartUpObjects(engine.ActiveScene);
        // Before anything can spend: what an earlier run bought but did not get to pay is paid now.
        StorePurchases.RestoreUnfinished(engine);
        CashEarned.Install(engine.ActiveScene);
        SoundMixer.Install(engine);
        if (engine.Switches.DeveloperTools) DeveloperTools.Install(engine);
    }

    /// <summary>Turns the autopilot on or off (the app's flag and the script command).</summary>
    public static void SetAutopilot(GameEngine engine, bool on) => engine.Switches.Autopilot = on;

    /// <summary>Starts straight into a mission, storing the choices first as the menus would.</summary>
    public static void StartMission(GameEngine engine, levelsType type, int number)
    {
        engine.Services.TryGet<BackgroundContent>()?.Install();
        var stats = new UserStatistics(engine);
        stats.SetChoosedLevetType(type);
        if (type == levelsType.Challenges) stats.SetChoosedLevel(number);
        else if (type == levelsType.Race) stats.SetChoosedRace(number);
        engine.LoadSceneNow(GameScenes.Mission);
    }

    /// <summary>
    /// A line on every screen while progress is kept in memory only: the data folder cannot be
    /// written, the store is locked by another program, or a write has failed and waits for a retry.
    /// </summary>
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
        var label = text.AddComponent(new Label { FontSize = 20, Color = Color.White });
        canvas.AddComponent(new UnsavedNotice { box = box, label = label }).Refresh();
    }
}

/// <summary>Follows the store: shown with its reason while changes do not reach the disk, hidden once they do.</summary>
public sealed class UnsavedNotice : Component
{
    public SceneObject? box;
    public Label? label;

    protected override void OnUpdate() => Refresh();

    internal void Refresh()
    {
        var reason = Engine.Prefs.NotSavedReason;
        if (label.IsAlive()) label!.Text = reason is null ? "" : "Progress will not be saved: " + reason;
        if (box.IsAlive() && box!.ActiveSelf != reason is not null) box.SetActive(reason is not null);
    }
}
