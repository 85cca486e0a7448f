namespace CarMissions.Vehicles;

using CarMissions.Engine;

/// <summary>
/// The camera rig's global input-axis hook: a replaceable function from an axis name to a value,
/// which the rig calls instead of reading the engine's axes.
/// </summary>
public static class CameraRigInput
{
    private static Func<string, float>? _provider;

    public static Func<string, float> GetAxis
    {
        get => _provider ?? (name => GameEngine.Current.Input.GetAxis(name));
        set => _provider = value;
    }

    /// <summary>Puts the engine's own axes back (tests, scene teardown).</summary>
    public static void Reset() => _provider = null;
}
