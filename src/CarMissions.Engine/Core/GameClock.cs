namespace CarMissions.Engine;

/// <summary>Game time in seconds scaled by the time scale (0 pauses), with real time beside it.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the engine started.</summary>
    public float Time { get; private set; }

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the engine started, not scaled.</summary>
    public float RealTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    /// <summary>Game time stands still whatever the time scale (the app is in the background).</summary>
    public bool Held { get; internal set; }

    internal void Advance(float realSeconds)
    {
        UnscaledDeltaTime = realSeconds;
        RealTime += realSeconds;
        DeltaTime = Held ? 0f : realSeconds * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
