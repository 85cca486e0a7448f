using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>What the app host calls once: the settings the game reads and the stand-in services.</summary>
public static class StandInServices
{
    public static void Install(GameEngine engine, ServiceSettings settings, string? dataDir, AdBehaviour behaviour)
    {
        engine.ServiceSettings = settings;
        StandIns.Install(engine, dataDir, new StandInOptions
        {
            Ads = behaviour,
            PushAnswer = settings.PushPromptFor(engine.Options.Headless),
            Store = settings.StoreBehaviour,
        });
    }

    /// <summary>
    /// The start-up objects of the first scene: the ad facade (kept across loads) and the
    /// crash-report start-up. The push start-up is part of the main menu, so its permission
    /// prompt never comes up over a mission.
    /// </summary>
    public static void AddStartUpObjects(Scene scene)
    {
        MyAds.Place(scene);
        new SceneObject(nameof(CrashReportInit), scene).AddComponent(new CrashReportInit());
    }
}
