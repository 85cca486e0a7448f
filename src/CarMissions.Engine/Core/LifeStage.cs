namespace CarMissions.Engine;

/// <summary>Where a component is in its life. The engine checks it so a destroyed component never starts.</summary>
public enum LifeStage
{
    /// <summary>Constructed, not yet attached or not yet given its creation hook.</summary>
    Constructed,
    /// <summary>Its creation hook has run; start is pending.</summary>
    Created,
    /// <summary>Its start hook has run; it receives frame hooks while enabled and active.</summary>
    Started,
    /// <summary>Destroy was called; it counts as absent from then on.</summary>
    Destroyed,
}
