/*
 * Measures how frame time, processor time and parts drawn change when the view distance doubles.
 * Run starts the game once per scale in each round, with a new data directory each time, and picks
 * the frame-time lines out of the log left there with the FrameLine pattern. The figures are
 * pooled by scale over the rounds and reduced to one row of medians per scale, plus the ratios of
 * 2x to 1x.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace CarMissions.Bench;

// The diamond map in the window with the view reaching its normal distance and twice as far, in
// turns, from the game's own frame-time log: how the drawing grows with what the view takes in.
internal static partial class ViewDistanceBench
{
    public static object Run(string root, bool quick)
    {
        if (!Repo.HasDisplay) return new { skipped = "no display (run under xvfb-run for the window figures)" };
        var game = Repo.GameExe(root);
        var rounds = quick ? 1 : 2;
        var frames = quick ? "600" : "1500";
        var scales = new[] { 1.0, 2.0 };
        // The tuples come out of the dictionary as copies, but the lists in them are shared
        // references, so adding through the indexer reaches the stored samples.
        var samples = scales.ToDictionary(s => s, _ => (Frame: new List<double>(), Cpu: new List<double>(), Parts: new List<double>()));
        for (var round = 0; round < rounds; round++)
        {
            foreach (var scale in scales)
            {
                var data = Directory.CreateTempSubdirectory("carmissions-view-").FullName;
                try
                {
                    Repo.RunProcess(game, ["--mission", "diamonds", "--autopilot", "--frames", frames, "--verbose", "--data-dir", data,
                        "--view-distance", scale.ToString(CultureInfo.InvariantCulture)]);
                    // The first window holds the load and the first uploads.
                    var lines = File.ReadAllLines(Path.Combine(data, "log.txt")).Select(l => FrameLine().Match(l)).Where(m => m.Success).Skip(1);
                    // Skip comes after the match filter, so it drops the first frame-time line of
                    // each run, not the first line of the log.
                    foreach (var m in lines)
                    {
                        samples[scale].Frame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                        samples[scale].Cpu.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                        samples[scale].Parts.Add(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                    }
                }
                finally
                {
                    Directory.Delete(data, true);
                }
            }
        }
        var rows = scales.Select(s => new
        {
            viewDistance = s,
            windows = samples[s].Frame.Count,
            medianFrameMs = Math.Round(Repo.Median(samples[s].Frame), 1),
            medianProcessorMs = Math.Round(Repo.Median(samples[s].Cpu), 1),
            medianPartsDrawn = Repo.Median(samples[s].Parts),
        }).ToList();
        // The rows keep the order of scales, so index 0 is 1x and index 1 is 2x. The ratios use
        // the rounded medians: 25.1 ms over 16.7 ms gives 1.5.
        var one = rows[0];
        var two = rows[1];
        return new
        {
            note = "diamonds with the autopilot; mean frame time per 5 s window as the game logs it (capped at 60 frames a second), and the processor time a frame across all threads (a software driver's work); 1x and 2x in turns",
            rows,
            frameRatio = Math.Round(two.medianFrameMs / one.medianFrameMs, 2),
            processorRatio = Math.Round(two.medianProcessorMs / one.medianProcessorMs, 2),
        };
    }

    /// <summary>
    /// Must follow the wording of the game's log. The groups are the mean frame time, the processor
    /// time and the parts drawn; the worst time is matched but not captured, and lines for anything
    /// but Mission do not match.
    /// </summary>
    [GeneratedRegex(@"Frame time ([\d.]+) ms \(worst [\d.]+ ms\) over \d+ frames \(([\d.]+) ms processor\) on Mission; (\d+) parts drawn")]
    private static partial Regex FrameLine();
}
