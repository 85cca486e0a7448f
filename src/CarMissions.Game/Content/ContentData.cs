using System.Numerics;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

// Immutable records read from the content files. Positions are metres, y up, +Z north, +X east;
// headings are degrees about y, 0 facing +Z and 90 facing +X.

/// <summary>A place and a heading on the ground.</summary>
public sealed record Pose(Vector3 Position, float Heading)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * MathF.PI / 180f);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

public enum BlockKind
{
    Downtown,
    Offices,
    Shops,
    Houses,
    Industrial,
    Park,
    Plaza,
    Lot,
}

public enum PropKind
{
    Tree,
    Bench,
    Barrier,
    Cone,
    Fence,
    Bin,
    Hydrant,
    Hedge,
}

/// <summary>One block of the town grid: the cell between two road columns and two road rows.</summary>
public sealed record TownBlockData(int Column, int Row, BlockKind Kind, int Seed);

/// <summary>
/// A piece of street furniture. Fences and hedges run from <see cref="Position"/> to <see cref="To"/>;
/// <see cref="Length"/> is a barrier's width across the road (0 = the kind's own size).
/// </summary>
public sealed record PropData(PropKind Kind, Vector3 Position, float Heading, Vector3? To = null, float Length = 0f);

/// <summary>
/// The town: roads along x = Columns[i] (running north-south) and z = Rows[j] (east-west), blocks
/// between them raised by a kerb, lamps along the roads and a boundary fence around it all.
/// </summary>
public sealed record TownData(
    IReadOnlyList<float> Columns,
    IReadOnlyList<float> Rows,
    float RoadWidth,
    float PavementWidth,
    float KerbHeight,
    float LampSpacing,
    float Boundary,
    IReadOnlyList<TownBlockData> Blocks,
    IReadOnlyList<PropData> Props);

/// <summary>A gate the car drives through: base centre, heading of travel, size (width, height, depth).</summary>
public sealed record CheckpointData(Vector3 Position, float Heading, Vector3 Size);

public sealed record ParkedCarData(Vector3 Position, float Heading, CarLook Look);

public enum BrickShape
{
    /// <summary>Columns bricks long, Rows high, in running bond.</summary>
    Wall,
    /// <summary>A square tower of Rows layers, two bricks a layer, each layer turned.</summary>
    Stack,
    /// <summary>Columns bricks at the base, one fewer each row above, Rows high at most.</summary>
    Pyramid,
}

/// <summary>A compact description of a group of bricks; <see cref="BrickLayout"/> turns it into bricks.</summary>
public sealed record BrickGroupData(BrickShape Shape, Vector3 Position, float Heading, int Columns, int Rows, Vector3 BrickSize, Color Color);

/// <summary>One brick of a group: centre and heading.</summary>
public readonly record struct BrickPlacement(Vector3 Center, float Heading, Vector3 Size);

public sealed record ChallengeData(
    int Number,
    string Name,
    Pose Start,
    IReadOnlyList<CheckpointData> Checkpoints,
    IReadOnlyList<ParkedCarData> ParkedCars,
    IReadOnlyList<BrickGroupData> Bricks,
    IReadOnlyList<PropData> Props);

/// <summary>
/// A race along town roads: <see cref="Path"/> is the list of grid crossings (column, row) driven
/// through; the gates, the start and the barriers closing the side streets follow from it.
/// </summary>
public sealed record RaceData(
    int Number,
    string Name,
    IReadOnlyList<(int Column, int Row)> Path,
    Pose Start,
    IReadOnlyList<CheckpointData> Checkpoints,
    IReadOnlyList<PropData> Barriers,
    float Length);

/// <summary>The free-ride map: the start and the diamonds, whose order is their stored id.</summary>
public sealed record DiamondMapData(Pose Start, IReadOnlyList<Vector3> Diamonds);

/// <summary>One car of the garage's line-up, from cars.json; <see cref="Id"/> is its place in the file.</summary>
public sealed record CarEntry(int Id, string Name, CarLook Look, CarTuning Tuning, int CashPrice, int CoinsPrice);

/// <summary>Everything under the content folder, read and checked.</summary>
public sealed record ContentSet(TownData Town, IReadOnlyList<ChallengeData> Challenges, IReadOnlyList<RaceData> Races, DiamondMapData DiamondMap);
