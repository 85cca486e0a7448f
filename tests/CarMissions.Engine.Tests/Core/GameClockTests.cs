/*
 * Checks that the game clock keeps its precision over long sessions and separates scaled from real
 * time. The tests call Advance directly with fixed steps, so no engine or wall clock is involved.
 */
using CarMissions.Engine;

namespace CarMissions.Engine.Tests;

public sealed class GameClockTests
{
    private const float Frame = 1f / 60f;
    private const int RaceFrames = 1300; // about 21.67 s

    private static float MeasureRace(GameClock clock)
    {
        var start = clock.TimeAsDouble;
        for (var i = 0; i < RaceFrames; i++) clock.Advance(Frame);
        return (float)(clock.TimeAsDouble - start);
    }

    [Fact]
    public void A_race_measured_after_hours_of_play_equals_the_same_race_measured_fresh()
    {
        var fresh = MeasureRace(new GameClock());

        var late = new GameClock();
        for (var i = 0; i < 984_000; i++) late.Advance(Frame); // 16,400 s of frames
        Assert.InRange(late.TimeAsDouble, 16_399.9, 16_400.1);
        var measured = MeasureRace(late);

        // Equality is exact on purpose. Near 16,400 s neighbouring floats lie about 0.002 s apart,
        // so a total summed in float would drift, while the double difference rounds to the same
        // float.
        Assert.Equal(fresh, measured);
        Assert.Equal(RaceFrames / 60.0, fresh, 1e-4);
        Assert.Equal((float)late.TimeAsDouble, late.Time);
    }

    [Fact]
    public void Time_scale_scales_game_time_only_and_never_runs_backwards()
    {
        var clock = new GameClock { TimeScale = 0.5f };
        clock.Advance(0.25f);
        clock.TimeScale = -3f;
        clock.Advance(0.25f);

        // The negative scale reads back as 0, so game time gains 0.25 × 0.5 = 0.125 and then
        // nothing, while real time gains 0.25 twice.
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(0.125, clock.TimeAsDouble);
        Assert.Equal(0.5, clock.RealTimeAsDouble);
        Assert.Equal((0f, 0.25f, 2L), (clock.DeltaTime, clock.UnscaledDeltaTime, clock.FrameCount));
    }
}
