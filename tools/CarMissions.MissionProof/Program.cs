/*
 * Sorts the arguments by what they are, not by position: the first existing directory becomes the
 * content folder, and whatever is neither a directory nor --trace picks missions. Each picked
 * mission runs in turn through AutopilotProof, which builds a new engine for it, and the collected
 * records feed one table and a summary. Progress and trace lines go to stderr, so stdout carries
 * just the results.
 */
using System.Diagnostics;
using CarMissions.Game;
using CarMissions.MissionProof;

// Drives every challenge and race with the autopilot, headless, and prints how each was scored.
// Usage: MissionProof [content folder] [c<n>|r<n> ...]   (no mission names: all of them)
var content = args.FirstOrDefault(a => Directory.Exists(a)) ?? FindContent();
var picks = args.Where(a => !Directory.Exists(a) && a != "--trace").ToList();
if (args.Contains("--trace")) AutopilotProof.AfterFrame = Trace.Frame;
var challenges = new List<ChallengeProof>();
var races = new List<RaceProof>();
var clock = Stopwatch.StartNew();
// Matches the exact text, kind then unpadded number: challenge 7 answers to c7, not to C7 or c07.
bool Wanted(char kind, int n) => picks.Count == 0 || picks.Contains(kind + n.ToString());
for (var n = 1; n <= MissionCounts.Levels; n++)
{
    if (!Wanted('c', n)) continue;
    challenges.Add(AutopilotProof.RunChallenge(content, n));
    Console.Error.WriteLine($"challenge {n}: {challenges[^1].Ending} ({clock.Elapsed.TotalSeconds:F0} s)");
}
for (var n = 1; n <= MissionCounts.Races; n++)
{
    if (!Wanted('r', n)) continue;
    races.Add(AutopilotProof.RunRace(content, n));
    Console.Error.WriteLine($"race {n}: {races[^1].Time:F2} s ({clock.Elapsed.TotalSeconds:F0} s)");
}
Console.WriteLine(AutopilotProof.Table(challenges, races));
Console.WriteLine($"{challenges.Count(c => c.ReachedLastCheckpoint)}/{challenges.Count} challenges and " +
    $"{races.Count(r => r.ReachedLastCheckpoint)}/{races.Count} races reached their last checkpoint; " +
    $"{races.Count(r => r.WithinPar)} races within par; {clock.Elapsed.TotalSeconds:F1} s");
// Par times don't affect the exit code. All is true for an empty list, so picking only races
// leaves the verdict to the races.
return challenges.All(c => c.ReachedLastCheckpoint) && races.All(r => r.ReachedLastCheckpoint) ? 0 : 1;

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "town.json"))) return candidate;
    }
    throw new DirectoryNotFoundException("no content folder with town.json above " + AppContext.BaseDirectory);
}

// Twice a second: the car's place, speed and target, and every parked car or brick it touched.
static class Trace
{
    public static void Frame(CarMissions.Engine.GameEngine e)
    {
        // Runs tick at 1/60 s, so 30 frames make half a second.
        if (e.Clock.FrameCount % 30 != 0) return;
        var car = e.FindObjectOfType<CarMissions.Vehicles.CarController>();
        var ap = e.FindObjectOfType<AutopilotDriver>();
        if (car is null) return;
        var p = car.Transform.Position;
        Console.Error.WriteLine($"t={e.Clock.Time:F1} car=({p.X:F1},{p.Z:F1}) v={car.SpeedKmh:F0} target={ap?.Target}");
    }
}
