using System.Numerics;

namespace CarMissions.Game;

/// <summary>Turns the compact brick descriptions of a level into single bricks resting on each other.</summary>
public static class BrickLayout
{
    // A hair of air between bricks so that none starts inside its neighbour.
    private const float Gap = 0.01f;

    public static IReadOnlyList<BrickPlacement> Expand(BrickGroupData g)
    {
        var list = new List<BrickPlacement>();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, g.Heading * MathF.PI / 180f);
        var s = g.BrickSize;
        void Add(float x, float y, float z, float localHeading, Vector3 size) =>
            list.Add(new BrickPlacement(g.Position + Vector3.Transform(new Vector3(x, y, z), rot), g.Heading + localHeading, size));

        switch (g.Shape)
        {
            case BrickShape.Wall:
                // Running bond: every other course shifts by half a brick.
                for (var r = 0; r < g.Rows; r++)
                {
                    var shift = r % 2 == 1 ? s.X / 2 : 0f;
                    for (var c = 0; c < g.Columns; c++)
                    {
                        var x = (c - (g.Columns - 1) / 2f) * (s.X + Gap) + shift - s.X / 4;
                        Add(x, s.Y / 2 + r * (s.Y + Gap), 0f, 0f, s);
                    }
                }
                break;
            case BrickShape.Pyramid:
                for (var r = 0; r < g.Rows && g.Columns - r > 0; r++)
                {
                    var n = g.Columns - r;
                    for (var c = 0; c < n; c++)
                    {
                        Add((c - (n - 1) / 2f) * (s.X + Gap), s.Y / 2 + r * (s.Y + Gap), 0f, 0f, s);
                    }
                }
                break;
            case BrickShape.Stack:
                // Two bricks a layer, each layer turned a quarter like a log tower.
                for (var r = 0; r < g.Rows; r++)
                {
                    var turned = r % 2 == 1;
                    for (var c = 0; c < g.Columns; c++)
                    {
                        var off = (c - (g.Columns - 1) / 2f) * (s.Z + Gap);
                        var y = s.Y / 2 + r * (s.Y + Gap);
                        if (turned) Add(off, y, 0f, 90f, s);
                        else Add(0f, y, off, 0f, s);
                    }
                }
                break;
        }
        return list;
    }
}
