/*
 * Checks that a mission puts its car on the start pose given by the content and that the car stays
 * there. The test installs the real content, starts a mission of each type, lets 2.5 seconds pass
 * for the car to settle and compares position and heading.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests.Content;

public sealed class MissionStartTests : GameTestKit
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 20)]
    [InlineData(2, 1)]
    [InlineData(2, 18)]
    [InlineData(3, 0)]
    public void The_car_starts_on_the_content_start_pose_and_stays_on_the_road(int type, int number)
    {
        var set = MissionContent.Install(Engine, ContentFolder.Path)!;
        // Mission numbers count from 1 and the lists from 0, so challenge 20 reads index 19. The
        // diamond map has a single start and ignores the number.
        var start = type switch
        {
            1 => set.Challenges[number - 1].Start,
            2 => set.Races[number - 1].Start,
            _ => set.DiamondMap.Start,
        };
        GameSetup.StartMission(Engine, (levelsType)type, number);

        Engine.RunSeconds(2.5f);

        var car = Engine.FindObjectOfType<CarController>();
        Assert.NotNull(car);
        var p = car!.Transform.Position;
        Assert.True(Vector2.Distance(new(p.X, p.Z), new(start.Position.X, start.Position.Z)) < 1.5f, $"car at {p}, start {start.Position}");
        // Height is checked apart from the ground distance, with little room below the start, 0.2,
        // so a car that sinks through the road fails.
        Assert.InRange(p.Y, start.Position.Y - 0.2f, start.Position.Y + 1.5f);
        Assert.True(Vector3.Dot(car.Transform.Forward, start.Forward) > 0.95f);
    }
}
