namespace CarMissions.Engine;

/// <summary>Sounds the game plays; synthesised at start-up by the window backend.</summary>
public static class Sounds
{
    public const string Click = "click";
    public const string Crash = "crash";
    public const string Brick = "brick";
    public const string Checkpoint = "checkpoint";
    public const string Beep = "beep";
    public const string Go = "go";
    public const string Cash = "cash";
    public const string Star = "star";
    public const string Diamond = "diamond";
}

/// <summary>The audio output: a master volume (global across scenes), one-shot sounds and the engine note.</summary>
public interface IAudio : IDisposable
{
    float MasterVolume { get; set; }
    void Play(string sound, float volume = 1f, float pitch = 1f);

    /// <summary>The looping engine note; 0 speed is idle, 1 is top speed. Null stops it.</summary>
    void SetEngineNote(float? speed01);

    /// <summary>Sounds asked for, for tests and headless runs.</summary>
    IReadOnlyList<string> Played { get; }
}

/// <summary>No sound at all: headless runs and machines without an audio device.</summary>
public sealed class SilentAudio : IAudio
{
    private readonly List<string> _played = [];

    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<string> Played => _played;

    public void Play(string sound, float volume = 1f, float pitch = 1f)
    {
        if (_played.Count > 1000) _played.RemoveRange(0, 500);
        _played.Add(sound);
    }

    public void SetEngineNote(float? speed01) { }

    public void Dispose() { }
}
