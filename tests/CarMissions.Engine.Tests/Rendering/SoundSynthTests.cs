/*
 * Checks generated audio and touch tracking by their output values, without a sound device or
 * touch screen. Effects and music come as whole sample arrays that are measured for length,
 * loudness and clicks. The engine note is filled buffer by buffer, and the synth keeps its state
 * between calls, so the test compares samples across the joins. The touch tracker also remembers
 * the previous call, so its updates have to be read in order.
 */
using CarMissions.Engine;
using CarMissions.Engine.Hosting;

namespace CarMissions.Engine.Tests.Rendering;

public class SoundSynthTests
{
    public static TheoryData<string> AllSounds => [.. SoundSynth.Names];

    [Fact]
    public void Every_game_sound_is_synthesised_and_unknown_names_are_not()
    {
        var declared = typeof(Sounds).GetFields().Select(f => (string)f.GetValue(null)!).Order();
        Assert.Equal(declared, SoundSynth.Names.Order());
        Assert.Null(SoundSynth.Generate("kazoo"));
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Sounds_are_short_audible_unclipped_and_start_and_end_at_silence(string name)
    {
        var pcm = SoundSynth.Generate(name)!;
        Assert.InRange(pcm.Length / (float)SoundSynth.SampleRate, 0.03f, 1.5f);
        // Widened to int first because Math.Abs throws for the lowest short, -32768. As an int
        // that sample becomes 32768 and fails the range check below.
        var peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32767);
        // A few samples may touch full scale; one in a hundred or more means that the wave's top
        // is cut flat.
        Assert.True(pcm.Count(s => Math.Abs((int)s) >= 32767) < pcm.Length / 100, "hard clipping");
        // A sound that starts or ends far from zero is heard as a click.
        Assert.InRange(Math.Abs((int)pcm[0]), 0, 10);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 10);
    }

    [Fact]
    public void Engine_note_rises_with_speed_and_glides_without_jumps_between_buffers()
    {
        var synth = new EngineNoteSynth { Target = 0 };
        var buffer = new short[4096];
        // 20 buffers of 4096 are 81,920 samples, enough for the glide to settle at the idle note
        // before it is read.
        for (var i = 0; i < 20; i++) synth.Fill(buffer);
        var idle = synth.Frequency;

        synth.Target = 1;
        short last = buffer[^1];
        var maxStep = 0;
        for (var i = 0; i < 40; i++)
        {
            synth.Fill(buffer);
            // Compares the first sample of this buffer with the last of the one before, the only
            // place where a lost phase would show.
            maxStep = Math.Max(maxStep, Math.Abs(buffer[0] - last));
            last = buffer[^1];
        }

        Assert.Equal(EngineNoteSynth.IdleHz, idle, 1);
        Assert.Equal(EngineNoteSynth.TopHz, synth.Frequency, 1);
        // The sawtooth's own reset is the largest legal step; a seam would add a jump on top of it.
        Assert.True(maxStep < 32767 * 0.8f, $"seam step {maxStep}");
    }
}

public class TouchTrackerTests
{
    [Fact]
    public void Fingers_begin_move_rest_and_end_once()
    {
        var tracker = new TouchTracker();
        var a = new System.Numerics.Vector2(10, 10);
        var b = new System.Numerics.Vector2(15, 12);

        Assert.Equal([new Touch(1, a, default, TouchPhase.Began)], tracker.Update([(1, a)]));
        // Each call passes all the fingers now down. Finger 1 went from (10, 10) to (15, 12), so
        // its delta is (5, 2); finger 2 is new and has none.
        Assert.Equal([new Touch(1, b, b - a, TouchPhase.Moved), new Touch(2, a, default, TouchPhase.Began)], tracker.Update([(1, b), (2, a)]));
        // Finger 1 is missing from the input, so it ends at its last known place, b, with no
        // delta, and comes after the fingers still down.
        Assert.Equal([new Touch(2, a, default, TouchPhase.Stationary), new Touch(1, b, default, TouchPhase.Ended)], tracker.Update([(2, a)]));
        Assert.Equal([new Touch(2, a, default, TouchPhase.Ended)], tracker.Update([]));
        Assert.Empty(tracker.Update([]));
    }
}

public sealed class MusicSynthTests
{
    [Theory]
    [InlineData(Music.Menu)]
    [InlineData(Music.Mission)]
    public void Each_loop_is_heard_is_the_same_every_time_and_has_no_seam(string track)
    {
        var pcm = MusicSynth.Generate(track)!;

        Assert.InRange(pcm.Length / (float)SoundSynth.SampleRate, 5f, 15f);
        Assert.Equal(pcm, MusicSynth.Generate(track));
        // The root mean square as a share of full scale; unlike the peak, it shows that the whole
        // loop is audible and not just one loud moment.
        var rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / 32767;
        Assert.InRange(rms, 0.03, 0.5);
        // Round the loop's end, the step between samples is no bigger than anywhere else in it.
        var seam = Math.Abs(pcm[0] - pcm[^1]);
        // The largest step between neighbours inside the loop is the yardstick, so the join may be
        // as steep as the music itself but no steeper.
        var typical = Enumerable.Range(1, pcm.Length - 1).Max(i => Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(seam <= typical, $"seam step {seam}, largest step inside {typical}");
    }

    [Fact]
    public void The_two_loops_differ_and_an_unknown_track_has_none()
    {
        Assert.NotEqual(MusicSynth.Generate(Music.Menu)!.Length, MusicSynth.Generate(Music.Mission)!.Length);
        Assert.Null(MusicSynth.Generate("nothing"));
    }
}
