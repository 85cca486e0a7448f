namespace CarMissions.Engine;

/// <summary>
/// The game's sounds, made from sine waves, noise and envelopes at start-up so no sound file
/// ships. Output is 16-bit mono PCM.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static IReadOnlyList<string> Names { get; } =
    [
        Sounds.Click, Sounds.Crash, Sounds.Brick, Sounds.Checkpoint, Sounds.Beep, Sounds.Go, Sounds.Cash, Sounds.Star, Sounds.Diamond,
    ];

    /// <summary>The samples of a named sound, or null for a name the game does not have.</summary>
    public static short[]? Generate(string name)
    {
        float[]? s = name switch
        {
            Sounds.Click => Click(),
            Sounds.Crash => Crash(),
            Sounds.Brick => Brick(),
            Sounds.Checkpoint => Notes(0.09f, 0.22f, 0.5f, 880, 1318.5f),
            Sounds.Beep => Tone(0.16f, 660, 0.45f, square: 0.25f),
            Sounds.Go => Tone(0.5f, 1320, 0.5f, square: 0.25f),
            Sounds.Cash => Notes(0.06f, 0.18f, 0.4f, 1568, 2093, 2637),
            Sounds.Star => Notes(0.09f, 0.3f, 0.45f, 1046.5f, 1318.5f, 1568, 2093),
            Sounds.Diamond => Sparkle(),
            _ => null,
        };
        return s is null ? null : ToPcm(s);
    }

    /// <summary>Soft-limits to 16 bits with a short fade at both ends, so no sound starts or stops with a click.</summary>
    public static short[] ToPcm(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        var fade = Math.Min(64, samples.Length / 4);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = MathF.Tanh(samples[i]);
            if (i < fade) v *= i / (float)fade;
            if (i >= samples.Length - fade) v *= (samples.Length - 1 - i) / (float)fade;
            pcm[i] = (short)Math.Clamp(v * 32767f, -32767f, 32767f);
        }
        return pcm;
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Time(int i) => i / (float)SampleRate;

    private static float[] Click()
    {
        var s = Buffer(0.045f);
        var rng = new Random(1);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var env = MathF.Exp(-t * 140);
            s[i] = env * (0.6f * MathF.Sin(MathF.Tau * 1900 * t) + 0.25f * (rng.NextSingle() * 2 - 1));
        }
        return s;
    }

    private static float[] Crash()
    {
        var s = Buffer(0.7f);
        var rng = new Random(2);
        float low = 0, band = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var noise = rng.NextSingle() * 2 - 1;
            // Two one-pole filters: a dull body and a brighter crunch that dies sooner.
            low += (noise - low) * 0.08f;
            band += (noise - band) * 0.4f;
            var thump = MathF.Sin(MathF.Tau * (70 - 30 * t) * t) * MathF.Exp(-t * 9);
            s[i] = 1.4f * low * MathF.Exp(-t * 5) + 0.5f * band * MathF.Exp(-t * 14) + 0.8f * thump;
        }
        return s;
    }

    private static float[] Brick()
    {
        var s = Buffer(0.22f);
        var rng = new Random(3);
        float low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            low += (rng.NextSingle() * 2 - 1 - low) * 0.2f;
            s[i] = MathF.Exp(-t * 28) * (0.7f * MathF.Sin(MathF.Tau * 310 * t) + 0.35f * MathF.Sin(MathF.Tau * 520 * t) + 0.6f * low);
        }
        return s;
    }

    private static float[] Tone(float seconds, float hz, float gain, float square)
    {
        var s = Buffer(seconds);
        var attack = 0.005f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var env = Math.Min(1, t / attack) * Math.Min(1, (seconds - t) / 0.04f);
            var x = MathF.Sin(MathF.Tau * hz * t);
            // A touch of the odd harmonics reads as a clear electronic beep.
            s[i] = gain * env * (x + square * MathF.Sin(3 * MathF.Tau * hz * t) / 3);
        }
        return s;
    }

    /// <summary>Bell-like notes one after another, each ringing out under the next.</summary>
    private static float[] Notes(float step, float ring, float gain, params float[] hz)
    {
        var s = Buffer(step * (hz.Length - 1) + ring + 0.05f);
        for (var n = 0; n < hz.Length; n++)
        {
            var start = (int)(n * step * SampleRate);
            for (var i = start; i < s.Length; i++)
            {
                var t = Time(i - start);
                var env = Math.Min(1, t / 0.004f) * MathF.Exp(-t * 5 / ring);
                s[i] += gain * env * (MathF.Sin(MathF.Tau * hz[n] * t) + 0.3f * MathF.Sin(MathF.Tau * 2.01f * hz[n] * t));
            }
        }
        return s;
    }

    private static float[] Sparkle()
    {
        var s = Notes(0.05f, 0.25f, 0.35f, 2093, 2637, 3136, 3951, 3136, 3951);
        for (var i = 0; i < s.Length; i++) s[i] *= 0.75f + 0.25f * MathF.Sin(MathF.Tau * 18 * Time(i));
        return s;
    }
}

/// <summary>
/// The engine note: a rough sawtooth with a low rumble whose pitch follows speed. Keeps its
/// phase between buffers so the loop never clicks, and glides to a new pitch rather than jumping.
/// </summary>
public sealed class EngineNoteSynth
{
    private double _phase;
    private double _rumble;
    private float _hz = IdleHz;

    public const float IdleHz = 48f;
    public const float TopHz = 170f;

    public float Target { get; set; }

    /// <summary>The pitch now, in hertz.</summary>
    public float Frequency => _hz;

    public static float FrequencyFor(float speed01) => IdleHz + (TopHz - IdleHz) * Math.Clamp(speed01, 0f, 1f);

    public void Fill(Span<short> buffer, float gain = 0.35f)
    {
        var target = FrequencyFor(Target);
        for (var i = 0; i < buffer.Length; i++)
        {
            _hz += (target - _hz) * 0.0004f;
            _phase += _hz / SoundSynth.SampleRate;
            _phase -= Math.Floor(_phase);
            _rumble += _hz * 0.5 / SoundSynth.SampleRate;
            _rumble -= Math.Floor(_rumble);
            var saw = (float)(2 * _phase - 1);
            var sub = MathF.Sin((float)(_rumble * Math.Tau));
            var v = gain * (0.55f * saw * MathF.Abs(saw) + 0.45f * sub);
            buffer[i] = (short)Math.Clamp(v * 32767f, -32767f, 32767f);
        }
    }
}
