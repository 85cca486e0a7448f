/*
 * Drives the game with seeded random input for 12,000 frames and fails on a broken rule or on
 * fewer than four scenes seen.
 */
using CarMissions.Game.Tests.Content;
using CarMissions.Proofs;

namespace CarMissions.Game.Tests;

public sealed class RandomPlayTests
{
    [Fact]
    public void Random_input_across_the_screens_breaks_no_rule()
    {
        var report = RandomPlay.Run(ContentFolder.Path, frames: 12_000, seed: 1);

        Assert.True(report.Ok, report.ToString());
        Assert.True(report.ScenesSeen.Count >= 4, report.ToString());
    }
}
