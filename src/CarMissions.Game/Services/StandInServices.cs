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
    /// The start-up objects of the first scene: the ad facade (kept across loads) and the push
    /// and crash-report start-ups.
    /// </summary>
    public static void AddStartUpObjects(Scene scene)
    {
        MyAds.Place(scene);
        new SceneObject(nameof(NotifierMainMenu), scene).AddComponent(new NotifierMainMenu());
        new SceneObject(nameof(CrashReportInit), scene).AddComponent(new CrashReportInit());
    }
}
