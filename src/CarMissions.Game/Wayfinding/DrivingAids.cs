using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The driving aids a player can switch off, one stored flag each; all are on until switched off.</summary>
public enum DrivingAid
{
    Speedometer,
    Objective,
    Arrow,
    Minimap,
    TurnWarning,
    Recover,
}

/// <summary>
/// The aids' settings in the preferences store, under keys of their own: 1 on, 0 off, absent reads on.
/// The speed unit is "aidSpeedUnit": 1 for mph, anything else km/h.
/// </summary>
public static class DrivingAids
{
    public const string SpeedUnitKey = "aidSpeedUnit";

    // Read every frame by the HUD: the keys are made once.
    private static readonly string[] Keys = [.. Enum.GetValues<DrivingAid>().Select(a => "aid" + a)];

    public static string Key(DrivingAid aid) => (uint)aid < (uint)Keys.Length ? Keys[(int)aid] : "aid" + aid;

    public static bool IsOn(GameEngine engine, DrivingAid aid) => engine.Prefs.GetInt(Key(aid), 1) != 0;

    public static void Set(GameEngine engine, DrivingAid aid, bool on) => engine.Prefs.SetInt(Key(aid), on ? 1 : 0);

    public static bool Mph(GameEngine engine) => engine.Prefs.GetInt(SpeedUnitKey, 0) == 1;

    public static void SetMph(GameEngine engine, bool mph) => engine.Prefs.SetInt(SpeedUnitKey, mph ? 1 : 0);

    /// <summary>The caption of an aid's switch.</summary>
    public static string Title(DrivingAid aid) => aid switch
    {
        DrivingAid.Speedometer => "SPEEDOMETER",
        DrivingAid.Objective => "OBJECTIVE",
        DrivingAid.Arrow => "ARROW",
        DrivingAid.Minimap => "MINIMAP",
        DrivingAid.TurnWarning => "TURN WARNING",
        _ => "RECOVER",
    };
}
