namespace CarMissions.Game.Tests;

public sealed class MissionSmokeTests : MissionFixture
{
    [Fact]
    public void A_challenge_loads_and_counts_down()
    {
        StartChallenge(3);
        Assert.NotNull(Manager._level);
        Engine.RunSeconds(0.5f);
        Assert.Equal("3", Text("PreStartCounterLabel"));
        foreach (var l in Engine.Log.Entries.Where(e => e.Level != CarMissions.Engine.LogLevel.Info)) Console.WriteLine(l);
        Assert.DoesNotContain(Engine.Log.Entries, e => e.Level == CarMissions.Engine.LogLevel.Error);
    }
}
