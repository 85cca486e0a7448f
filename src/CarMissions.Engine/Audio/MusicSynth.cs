namespace CarMissions.Engine;

/// <summary>The music the game plays: a calm loop for the menus and a driving one for missions.</summary>
public static class Music
{
    public const string Menu = "menu";
    public const string Mission = "mission";

    /// <summary>Seconds a track takes to fade in or out when the scene changes.</summary>
    public const float FadeSeconds = 1.2f;
}

/// <summary>
/// Makes the music loops at start-up from a few synthesised voices, like the effects. Every note is
/// written modulo the loop's length, so a note that rings past the end carries on at the start and
/// the loop has no seam.
/// </summary>
public static class MusicSynth
{
    public static IReadOnlyList<string> Tracks { get; } = [Music.Menu, Music.Mission];

    /// <summary>The samples of a track (16-bit mono at <see cref="SoundSynth.SampleRate"/>), or null for an unknown name.</summary>
    public static short[]? Generate(string track)
    {
        var s = track switch
        {
            Music.Menu => MenuLoop(),
            Music.Mission => MissionLoop(),
            _ => null,
        };
        if (s is null) return null;
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Tanh(s[i]) * 32767f, -32767f, 32767f);
        return pcm;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    // C, A minor, F, G: one chord a bar.
    private static float[] MenuLoop()
    {
        const float beat = 60f / 96f;
        var s = new float[(int)(16 * beat * SoundSynth.SampleRate)];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 4 * beat;
            var chord = chords[bar];
            foreach (var n in chord) Pad(s, start, 4 * beat, Hz(n), 0.07f);
            Pluck(s, start, 1.8f, Hz(chord[0] - 24), 0.16f, harmonics: 1);
            Pluck(s, start + 2 * beat, 1.8f, Hz(chord[0] - 24), 0.12f, harmonics: 1);
            // An arpeggio over the chord, an octave up, in eighth notes.
            for (var e = 0; e < 8; e++)
            {
                var note = chord[e % 3] + 12 + (e >= 6 ? 12 : 0);
                Pluck(s, start + e * beat / 2, 0.6f, Hz(note), 0.06f, harmonics: 2);
            }
        }
        return s;
    }

    // A minor, F, C, G at a driving pace: kick, off-beat hats, an eighth-note bass and chord stabs.
    private static float[] MissionLoop()
    {
        const float beat = 60f / 128f;
        var s = new float[(int)(16 * beat * SoundSynth.SampleRate)];
        int[][] chords = [[57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62]];
        var rng = new Random(7);
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 4 * beat;
            var chord = chords[bar];
            for (var b = 0; b < 4; b++)
            {
                var t = start + b * beat;
                Kick(s, t, 0.5f);
                Hat(s, t + beat / 2, 0.05f, rng);
                if (b % 2 == 1) foreach (var n in chord) Pluck(s, t, 0.25f, Hz(n), 0.035f, harmonics: 3);
            }
            for (var e = 0; e < 8; e++) Pluck(s, start + e * beat / 2, 0.22f, Hz(chord[0] - 24 + (e == 7 ? 7 : 0)), 0.13f, harmonics: 3);
        }
        return s;
    }

    private static void Add(float[] s, float start, float seconds, Func<float, float> voice)
    {
        var first = (int)(start * SoundSynth.SampleRate);
        var count = (int)(seconds * SoundSynth.SampleRate);
        for (var i = 0; i < count; i++) s[(first + i) % s.Length] += voice(i / (float)SoundSynth.SampleRate);
    }

    // A soft chord tone that swells in and out over its length.
    private static void Pad(float[] s, float start, float seconds, float hz, float amp) =>
        Add(s, start, seconds + 0.4f, t =>
        {
            var env = MathF.Min(1, t / 0.35f) * MathF.Min(1, MathF.Max(0, (seconds + 0.4f - t) / 0.6f));
            var w = 2 * MathF.PI * hz * t;
            return amp * env * (MathF.Sin(w) + 0.25f * MathF.Sin(2 * w) + 0.1f * MathF.Sin(w * 1.003f));
        });

    private static void Pluck(float[] s, float start, float seconds, float hz, float amp, int harmonics) =>
        Add(s, start, seconds, t =>
        {
            var env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 5f / seconds) * MathF.Min(1, (seconds - t) / 0.02f);
            var v = 0f;
            for (var h = 1; h <= harmonics; h++) v += MathF.Sin(2 * MathF.PI * hz * h * t) / h;
            return amp * env * v;
        });

    private static void Kick(float[] s, float start, float amp) =>
        Add(s, start, 0.25f, t =>
        {
            // The pitch falls from 130 Hz to 45 Hz: phase is the integral of the sweep.
            var phase = 2 * MathF.PI * (45 * t + 85 * (1 - MathF.Exp(-t * 30)) / 30);
            return amp * MathF.Exp(-t * 14) * MathF.Sin(phase) * MathF.Min(1, (0.25f - t) / 0.02f);
        });

    private static void Hat(float[] s, float start, float amp, Random rng) =>
        Add(s, start, 0.04f, t => amp * MathF.Exp(-t * 90) * (float)(rng.NextDouble() * 2 - 1));
}
