using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CarMissions.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CarMissions.Engine;

/// <summary>
/// Sound through raylib's audio device: the synthesised one-shots (a few voices each, so
/// quick repeats overlap) and the engine note streamed with a pitch that follows speed.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio
{
    private const int Voices = 4;
    private const int StreamFrames = 1024;
    private const int MusicFrames = 4096;

    private readonly DebugLog _log;
    private readonly Dictionary<string, Voice> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = [];
    private readonly List<string> _played = [];
    private readonly EngineNoteSynth _engine = new();
    private readonly short[] _streamBuffer = new short[StreamFrames];
    private readonly short[] _musicBuffer = new short[MusicFrames];
    private AudioStream _stream;
    private bool _engineOn;
    private float _volume = 1f;
    private float _effects = 1f;
    private bool _muted;
    private readonly List<MusicLoop> _music = [];
    // Synthesising takes about 200 ms (most of it the two music loops), so it runs on worker threads
    // while the game loads; the device and its streams are ready at once.
    private readonly Task<short[][]> _soundPcm;
    private readonly Task<short[][]> _musicPcm;
    private bool _soundsLoaded;
    private bool _musicLoaded;
    private bool _disposed;

    /// <summary>A synthesised track streamed round and round; its gain ramps sample by sample when it fades.</summary>
    private sealed class MusicLoop(string name, AudioStream stream)
    {
        public string Name { get; } = name;

        /// <summary>Empty until the worker has synthesised the track.</summary>
        public short[] Pcm { get; set; } = [];
        public AudioStream Stream { get; } = stream;
        public int Position { get; set; }
        public float Gain { get; set; }
        public float Target { get; set; }
        public bool Playing { get; set; }
    }

    private sealed class Voice(Sound source, Sound[] aliases)
    {
        public Sound Source { get; } = source;
        public Sound[] Aliases { get; } = aliases;
        public int Next { get; set; }
    }

    private RaylibAudio(DebugLog log)
    {
        _log = log;
        _soundPcm = Task.Run(() => SoundSynth.Names.Select(n => SoundSynth.Generate(n)!).ToArray());
        _musicPcm = Task.Run(() => MusicSynth.Tracks.Select(t => MusicSynth.Generate(t)!).ToArray());
        SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        SetAudioStreamBufferSizeDefault(MusicFrames);
        foreach (var track in MusicSynth.Tracks) _music.Add(new MusicLoop(track, LoadAudioStream(SoundSynth.SampleRate, 16, 1)));
        SetAudioStreamBufferSizeDefault(0);
    }

    /// <summary>Hands the synthesised sounds to the device; waits for the worker when <paramref name="wait"/>.</summary>
    private void LoadSounds(bool wait)
    {
        if (_soundsLoaded || (!wait && !_soundPcm.IsCompleted)) return;
        _soundsLoaded = true;
        var pcm = _soundPcm.GetAwaiter().GetResult();
        for (var i = 0; i < pcm.Length; i++) _sounds[SoundSynth.Names[i]] = Load(pcm[i]);
    }

    /// <summary>Once the tracks are synthesised, starts the one already asked for (it fades in as it would have).</summary>
    private void LoadMusic()
    {
        if (_musicLoaded || !_musicPcm.IsCompleted) return;
        _musicLoaded = true;
        var pcm = _musicPcm.GetAwaiter().GetResult();
        for (var i = 0; i < pcm.Length; i++) _music[i].Pcm = pcm[i];
        foreach (var m in _music)
        {
            if (m.Target > 0 && !m.Playing) Start(m);
        }
    }

    /// <summary>Opens the audio device; without one (no sound card, CI) the game runs silent after one warning.</summary>
    public static IAudio Create(DebugLog log)
    {
        RaylibLogBridge.Muted = true;
        var alsa = SetAlsaErrorHandler(&IgnoreAlsaError);
        try
        {
            InitAudioDevice();
        }
        finally
        {
            if (alsa) SetAlsaErrorHandler(null);
            RaylibLogBridge.Muted = false;
        }
        if (!IsAudioDeviceReady())
        {
            log.Warning("No audio device: the game runs without sound");
            return new SilentAudio();
        }
        return new RaylibAudio(log);
    }

    /// <summary>
    /// Probing for a sound card on a machine without one makes ALSA print a page of errors to
    /// stderr; while the device opens they are dropped, and the one warning above says it all.
    /// </summary>
    private static bool SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return false;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)fn)(handler);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }

    private static Voice Load(short[] pcm)
    {
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples, so the pinned array may move afterwards.
            sound = LoadSoundFromWave(wave);
        }
        var aliases = new Sound[Voices];
        aliases[0] = sound;
        for (var i = 1; i < Voices; i++) aliases[i] = LoadSoundAlias(sound);
        return new Voice(sound, aliases);
    }

    public float MasterVolume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            SetMasterVolume(_muted ? 0f : _volume);
        }
    }

    public void SetMix(float effects, float music, bool muted)
    {
        if (_disposed) return;
        _effects = Math.Clamp(effects, 0f, 1f);
        _muted = muted;
        SetMasterVolume(_muted ? 0f : _volume);
        SetAudioStreamVolume(_stream, _effects);
        foreach (var m in _music) SetAudioStreamVolume(m.Stream, Math.Clamp(music, 0f, 1f));
    }

    public void PlayMusic(string? track)
    {
        if (_disposed) return;
        LoadMusic();
        foreach (var m in _music)
        {
            m.Target = m.Name == track ? 1f : 0f;
            if (m.Target > 0 && !m.Playing && _musicLoaded) Start(m);
        }
    }

    private void Start(MusicLoop m)
    {
        m.Playing = true;
        FillMusic(m);
        PlayAudioStream(m.Stream);
    }

    private void FillMusic(MusicLoop m)
    {
        var step = 1f / (Music.FadeSeconds * SoundSynth.SampleRate);
        for (var i = 0; i < MusicFrames; i++)
        {
            m.Gain = m.Gain < m.Target ? MathF.Min(m.Target, m.Gain + step) : MathF.Max(m.Target, m.Gain - step);
            _musicBuffer[i] = (short)(m.Pcm[m.Position] * m.Gain);
            m.Position = (m.Position + 1) % m.Pcm.Length;
        }
        fixed (short* data = _musicBuffer) UpdateAudioStream(m.Stream, data, MusicFrames);
    }

    public IReadOnlyList<string> Played => _played;

    public void Play(string sound, float volume = 1f, float pitch = 1f)
    {
        if (_played.Count > 1000) _played.RemoveRange(0, 500);
        _played.Add(sound);
        if (_disposed) return;
        // A sound asked for in the first moments waits for its synthesis (about 20 ms at most).
        LoadSounds(wait: true);
        if (!_sounds.TryGetValue(sound, out var voice))
        {
            if (_unknown.Add(sound)) _log.Warning($"No sound named {sound}");
            return;
        }
        var s = voice.Aliases[voice.Next];
        voice.Next = (voice.Next + 1) % Voices;
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f) * _effects);
        SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
        PlaySound(s);
    }

    public void SetEngineNote(float? speed01)
    {
        if (_disposed) return;
        if (speed01 is not { } speed)
        {
            if (_engineOn) StopAudioStream(_stream);
            _engineOn = false;
            return;
        }
        _engine.Target = speed;
        if (!_engineOn)
        {
            _engineOn = true;
            Pump();
            PlayAudioStream(_stream);
        }
    }

    /// <summary>Keeps the engine note and the music fed; the window calls it every frame.</summary>
    public void Pump()
    {
        if (_disposed) return;
        LoadSounds(wait: false);
        LoadMusic();
        foreach (var m in _music)
        {
            if (!m.Playing) continue;
            for (var i = 0; i < 2 && IsAudioStreamProcessed(m.Stream); i++) FillMusic(m);
            if (m.Gain <= 0 && m.Target <= 0)
            {
                m.Playing = false;
                StopAudioStream(m.Stream);
            }
        }
        if (!_engineOn) return;
        for (var i = 0; i < 2 && IsAudioStreamProcessed(_stream); i++)
        {
            _engine.Fill(_streamBuffer);
            fixed (short* data = _streamBuffer) UpdateAudioStream(_stream, data, StreamFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        foreach (var m in _music)
        {
            StopAudioStream(m.Stream);
            UnloadAudioStream(m.Stream);
        }
        foreach (var v in _sounds.Values)
        {
            for (var i = 1; i < Voices; i++) UnloadSoundAlias(v.Aliases[i]);
            UnloadSound(v.Source);
        }
        _sounds.Clear();
        CloseAudioDevice();
    }
}
