using System.Globalization;
using CarMissions.Proofs;

// Plays the game headless with seeded random input and checks its invariants after every frame.
// Usage: RandomPlay [frames (1000000)] [seed (1)] [content folder]
var frames = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
var content = args.Length > 2 ? args[2] : FindContent();
var report = RandomPlay.Run(content, frames, seed, done => Console.Error.WriteLine($"{done} frames"));
Console.WriteLine(report);
return report.Ok ? 0 : 1;

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "town.json"))) return candidate;
    }
    throw new DirectoryNotFoundException("no content folder with town.json above " + AppContext.BaseDirectory);
}
