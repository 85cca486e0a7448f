namespace CarMissions.Engine;

public sealed partial class GameEngine
{
    /// <summary>What the layers above hand this engine to keep: they ask it, never a static.</summary>
    public EngineServices Services { get; } = new();
}
