/*
 * Supplies the base class with a race's label, progress text, banner and kind, and numbers the
 * mission by _racelId.
 */
namespace CarMissions.Game;

public sealed partial class Race
{
    private protected override string StartLabel => "RACING";
    private protected override string Progression => "RACING";
    private protected override int MissionNumber => _racelId;
    private protected override bannersAds Banner => bannersAds.RACING_MISSION;
    private protected override string Kind => "race";
}
