namespace CarMissions.Engine.Hosting;

/// <summary>
/// The engine's one door to the machine's clock, for the host's loop timing and for naming files by
/// the time they were made. Game code takes time from <see cref="GameClock"/> instead.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // this is the place the banned clocks are allowed
    private static readonly TimeProvider Machine = TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>The real-time source; hosts and stores take it so tests can hand them a fake one.</summary>
    public static TimeProvider System => Machine;
}
