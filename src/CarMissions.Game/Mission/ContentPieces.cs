using CarMissions.Engine;

namespace CarMissions.Game;

// The content roots and pieces a mission template carries. Their fields are set by the content
// builder from the level files; their behaviour lives beside them in partial files.

/// <summary>Content root of a challenge.</summary>
public sealed partial class Level : CheckpointMission<Level>
{
    /// <summary>The parked cars; only the count is used.</summary>
    public SceneCar[] sceneCars = [];

    /// <summary>The bricks; only the count is used.</summary>
    public Brick[] bricks = [];

    /// <summary>The level number, written by the mission controller on start.</summary>
    public int _levelId;
}

/// <summary>Content root of a race.</summary>
public sealed partial class Race : CheckpointMission<Race>
{
    /// <summary>The race number, written by the mission controller on start.</summary>
    public int _racelId;
}

/// <summary>Content root of the diamond map. A diamond's place in the array is its stored id.</summary>
public sealed partial class DiamondMission : Component
{
    public Diamond[] diamonds = [];
}

public sealed partial class Checkpoint : Component
{
    public int checkPointId;
    public bool isLast;
    public bool isCounted;
}

public sealed partial class Diamond : Component
{
    public bool isCounted;
    public int diamondId;
}

public sealed partial class Brick : Component
{
    public double _startTime;
    public bool isCounted;
}

public sealed partial class SceneCar : Component
{
    public bool isCounted;
}
