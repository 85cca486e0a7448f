using System.Numerics;

namespace CarMissions.Game.Tests.Wayfinding;

public sealed class RecoverPlacementTests
{
    // Two roads: x = 0 (north-south) and z = 100 (east-west), 12 m wide.
    private static readonly TownData Town = new([0f, 200f], [0f, 100f], 12f, 4f, 0.14f, 38f, 300f, [], []);

    // Start at the origin heading north, a gate at z = 60, one at the corner, one along the east road.
    private static readonly Vector3[] Route = [new(0, 0, 0), new(0, 0, 60), new(0, 0, 100), new(80, 0, 100)];

    [Theory]
    // Beside the road short of gate 0: back onto the centre line level with the car, facing north.
    [InlineData(0, 5f, 30f, 0f, 30f, 0f)]
    // Past gate 0 (heading for the corner gate) but knocked into the verge: on the road, still north.
    [InlineData(1, -7f, 75f, 0f, 75f, 0f)]
    // Ahead of the next gate: held 12 m short of it, never through it.
    [InlineData(0, 2f, 70f, 0f, 48f, 0f)]
    // Round the corner towards the last gate, off the road to the south: on the east road, facing east.
    [InlineData(2, 40f, 92f, 40f, 100f, 90f)]
    public void The_car_goes_to_the_nearest_point_of_the_route_behind_it(int next, float x, float z, float ex, float ez, float heading)
    {
        var pose = RecoverPlacement.Place(Route, next, new Vector3(x, 1, z), Vector3.UnitX, Town);

        Assert.Equal(ex, pose.Position.X, 0.01f);
        Assert.Equal(ez, pose.Position.Z, 0.01f);
        Assert.Equal(0f, pose.Position.Y);
        Assert.Equal(heading, pose.Heading, 0.01f);
    }

    [Fact]
    public void A_spot_taken_by_a_parked_car_moves_back_along_the_route()
    {
        var parked = new Vector3(0, 0, 40);
        var pose = RecoverPlacement.Place(Route, 0, new Vector3(3, 0, 40), Vector3.UnitZ, Town,
            spot => Vector3.Distance(spot, parked) < 6f);

        Assert.Equal(0f, pose.Position.X, 0.01f);
        Assert.True(pose.Position.Z <= 34f, $"placed at {pose.Position}");
    }

    [Theory]
    // Free ride: the nearest road, heading along it the way the car was going.
    [InlineData(150f, 80f, 1f, 0f, 150f, 100f, 90f)]
    [InlineData(150f, 80f, -1f, 0.2f, 150f, 100f, -90f)]
    [InlineData(9f, 40f, 0.1f, -1f, 0f, 40f, 180f)]
    // In a crossing the road that runs most like the car's heading.
    [InlineData(3f, 98f, 1f, 0.3f, 3f, 100f, 90f)]
    [InlineData(3f, 98f, 0.3f, 1f, 0f, 98f, 0f)]
    public void In_free_ride_the_car_goes_onto_the_road_where_it_is(float x, float z, float fx, float fz, float ex, float ez, float heading)
    {
        var pose = RecoverPlacement.Place([], -1, new Vector3(x, 0.4f, z), new Vector3(fx, 0, fz), Town);

        Assert.Equal(ex, pose.Position.X, 0.01f);
        Assert.Equal(ez, pose.Position.Z, 0.01f);
        Assert.Equal(heading, pose.Heading, 0.01f);
    }
}
