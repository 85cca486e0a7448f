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

/// <summary>
/// The audio output: a master volume (global across scenes), one-shot sounds, the engine note and
/// the music. Effects and music each have a volume under the master; mute silences all of it.
/// </summary>
public interface IAudio : IDisposable
{
    float MasterVolume { get; set; }
    void Play(string sound, float volume = 1f, float pitch = 1f);

    /// <summary>The looping engine note; 0 speed is idle, 1 is top speed. Null stops it.</summary>
    void SetEngineNote(float? speed01);

    /// <summary>The effects' and the music's volume (0 to 1, under the master), and mute.</summary>
    void SetMix(float effects, float music, bool muted) { }

    /// <summary>Fades the playing track out and <paramref name="track"/> in (see <see cref="Music"/>); null fades to silence.</summary>
    void PlayMusic(string? track) { }

    /// <summary>Sounds asked for, for tests and headless runs.</summary>
    IReadOnlyList<string> Played { get; }
}

/// <summary>No sound at all: headless runs and machines without an audio device.</summary>
public sealed class SilentAudio : IAudio
{
    private readonly List<string> _played = [];

    public float MasterVolume { get; set; } = 1f;
    public IReadOnlyList<string> Played => _played;

    /// <summary>The track asked for last; nothing is heard.</summary>
    public string? Music { get; private set; }
    public (float Effects, float Music, bool Muted) Mix { get; private set; } = (1f, 1f, false);

    public void SetMix(float effects, float music, bool muted) => Mix = (effects, music, muted);

    public void PlayMusic(string? track) => Music = track;

    public void Play(string sound, float volume = 1f, float pitch = 1f)
    {
        if (_played.Count > 1000) _played.RemoveRange(0, 500);
        _played.Add(sound);
    }

    public void SetEngineNote(float? speed01) { }

    public void Dispose() { }
}
