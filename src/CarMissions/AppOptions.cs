namespace CarMissions.App;

/// <summary>The app's flags, as parsed from the command line.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public string? ConfigDir { get; init; }

    /// <summary>Window size for this run only; null takes the settings file's.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public bool Windowed { get; init; }
    public string? GamepadMappings { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public long Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Mission { get; init; }
    public bool Autopilot { get; init; }
    public bool Verbose { get; init; }
    public bool DevTools { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>How far the window's 3D view reaches, as a multiple of each scene's far plane and fog (drawing only).</summary>
    public float ViewDistance { get; init; } = 1f;

    /// <summary>Write what the player did, frame by frame, as a script to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Print the hash of the car's poses and the mission's counters when the run ends.</summary>
    public bool PrintRunHash { get; init; }

    /// <summary>Write each frame's cost, split into logic, physics, draw-list build and drawing, to this CSV file at exit (window; benchmarks).</summary>
    public string? FrameLog { get; init; }

    /// <summary>Record the 3D view's draw lists, frame by frame, to this file (window; the benchmark's bare replay draws them).</summary>
    public string? DrawLists { get; init; }

    /// <summary>The content folder to check instead of playing; null to play.</summary>
    public string? CheckContent { get; init; }
}
