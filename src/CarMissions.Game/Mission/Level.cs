/*
 * Supplies the challenge's labels, banner and number, which the CheckpointMission start and
 * destroy hooks read; the number is _levelId.
 */
namespace CarMissions.Game;

public sealed partial class Level
{
    private protected override string StartLabel => "LEVEL";
    private protected override string Progression => "CAREER";
    private protected override int MissionNumber => _levelId;
    private protected override bannersAds Banner => bannersAds.OFFLINE_MISSION;
    private protected override string Kind => "level";
}
