namespace CarMissions.Engine;

/// <summary>
/// Game time in seconds scaled by the time scale (0 pauses), with real time beside it. The totals are
/// doubles: a frame's float delta adds to them exactly for days of play, so the difference of two times
/// (a race, a wait) is the same after hours as fresh. The float views are rounded from them.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the engine started; subtract these, not <see cref="Time"/>.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Seconds of game time since the engine started, rounded to a float.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the engine started, not scaled.</summary>
    public double RealTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the engine started, rounded to a float.</summary>
    public float RealTime => (float)RealTimeAsDouble;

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
        RealTimeAsDouble += realSeconds;
        DeltaTime = Held ? 0f : realSeconds * _timeScale;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
