namespace CarMissions.Sdk;

/// <summary>The events the ad network raises. Handlers are added and never removed by the game.</summary>
public sealed partial class AdEvents
{
}
