/*
 * Checks that BrickLayout.Expand turns a brick group into the right number of bricks, with none
 * overlapping and each upper one supported. The group stands on ground at 0.14 and is turned by 37
 * degrees, so the rules are tested away from the axes.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game.Tests.Content;

public sealed class BrickLayoutTests
{
    private static readonly Vector3 Brick = new(0.9f, 0.45f, 0.45f);

    [Theory]
    [InlineData(BrickShape.Wall, 6, 4, 24)]
    [InlineData(BrickShape.Pyramid, 5, 5, 15)]
    [InlineData(BrickShape.Pyramid, 6, 3, 15)]
    [InlineData(BrickShape.Stack, 2, 7, 14)]
    public void Groups_expand_to_bricks_that_rest_on_the_ground_or_each_other_without_overlap(BrickShape shape, int columns, int rows, int count)
    {
        var g = new BrickGroupData(shape, new Vector3(10, 0.14f, -3), 37f, columns, rows, Brick, Color.Red);

        var bricks = BrickLayout.Expand(g);

        // A wall or stack has columns times rows, as 6 x 4 = 24. A pyramid loses one brick per
        // course: 5+4+3+2+1 = 15, or 6+5+4 = 15 when cut off at three rows.
        Assert.Equal(count, bricks.Count);
        Assert.Equal(0.14f + Brick.Y / 2, bricks.Min(b => b.Center.Y), 3);
        for (var i = 0; i < bricks.Count; i++)
        {
            for (var j = i + 1; j < bricks.Count; j++)
            {
                Assert.False(ContentRules.Overlap(bricks[i].Center, bricks[i].Size, bricks[i].Heading, bricks[j].Center, bricks[j].Size, bricks[j].Heading), $"bricks {i} and {j} overlap");
            }
        }
        // Every brick above the first course sits on one below it.
        foreach (var b in bricks.Where(b => b.Center.Y > 0.14f + Brick.Y))
        {
            // A support has its centre one brick height plus a 0.01 gap lower, 0.46 in all, and
            // less than one brick length, 0.9, away on the ground plane.
            Assert.Contains(bricks, u => MathF.Abs(u.Center.Y - (b.Center.Y - Brick.Y - 0.01f)) < 0.005f && Vector2.Distance(new(u.Center.X, u.Center.Z), new(b.Center.X, b.Center.Z)) < Brick.X);
        }
    }
}
