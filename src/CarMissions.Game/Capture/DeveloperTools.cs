using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The developer capture keys (X and S), off unless the app was started with its developer
/// switch: S also drives the car.
/// </summary>
public static class DeveloperTools
{
    public const string ObjectName = "DeveloperCapture";

    /// <summary>Puts both capture tools on an object that survives scene loads.</summary>
    public static void Install(GameEngine engine)
    {
        var obj = new SceneObject(ObjectName, engine.ActiveScene);
        obj.AddComponent(new Screenshot());
        obj.AddComponent(new TakeScreen());
        engine.SurviveLoads(obj);
    }

    /// <summary>Writes the last drawn frame to <paramref name="fileName"/> in the data folder.</summary>
    internal static void Capture(GameEngine engine, string fileName)
    {
        if (engine.Options.DataDirectory is not { } dir)
        {
            engine.Log.Warning($"No capture {fileName}: there is no data folder to write to");
            return;
        }
        var path = Path.Combine(dir, fileName);
        if (engine.Platform.CaptureScreenshot(path)) engine.Log.Info("Capture written: " + path);
        else engine.Log.Warning($"No capture {fileName}: nothing is drawn");
    }
}
