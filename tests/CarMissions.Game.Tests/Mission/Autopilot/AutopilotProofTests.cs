using CarMissions.Game.Tests.Content;
using CarMissions.MissionProof;

namespace CarMissions.Game.Tests;

/// <summary>The autopilot on the real content, through the same runner as the mission proof tool.</summary>
public sealed class AutopilotProofTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(13)]
    public void The_autopilot_reaches_the_last_checkpoint_of_a_challenge_before_touching_a_trap(int number)
    {
        var r = AutopilotProof.RunChallenge(ContentFolder.Path, number);

        Assert.True(r.ReachedLastCheckpoint, $"challenge {number} ended by {r.Ending} after {r.Checkpoints}/{r.TotalCheckpoints} checkpoints");
        Assert.Equal(r.TotalCheckpoints, r.Checkpoints);
        Assert.True(r.Won, $"challenge {number} lost with {r.Payout}");
    }
}

/// <summary>The autopilot on the real races (a class of its own, so it runs beside the challenges).</summary>
public sealed class AutopilotRaceProofTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(18)]
    public void The_autopilot_finishes_a_race_within_its_par_times(int number)
    {
        var r = AutopilotProof.RunRace(ContentFolder.Path, number);

        Assert.True(r.ReachedLastCheckpoint, $"race {number} stopped after {r.Checkpoints}/{r.TotalCheckpoints} checkpoints");
        Assert.True(r.WithinPar, $"race {number}: {r.Time:F2} s against {r.First}/{r.Second}/{r.Third}");
    }
}
