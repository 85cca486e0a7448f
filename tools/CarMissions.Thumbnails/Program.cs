using System.Numerics;
using CarMissions.Engine;
using CarMissions.Engine.Hosting;
using CarMissions.Game;
using static Raylib_cs.Raylib;

// Renders a small picture of every mission's start for the mission select cards.
// Run under a display (xvfb-run -a -s "-screen 0 1280x720x24"): Thumbnails [content folder] [c<n>|r<n> ...]
// Writes thumbs/level{n}.png and thumbs/race{n}.png into the content folder; index 0 is the fallback card.
const int ThumbWidth = 320;
const int ThumbHeight = 180;

var content = Path.GetFullPath(args.FirstOrDefault(Directory.Exists) ?? FindContent());
var picks = args.Where(a => !Directory.Exists(a)).ToList();
bool Wanted(char kind, int n) => picks.Count == 0 || picks.Contains(kind + n.ToString());
var outDir = Path.Combine(content, "thumbs");
Directory.CreateDirectory(outDir);

var log = new DebugLog { KeepInMemory = false };
using var window = new RaylibWindow(1280, 720, false, log, "Car Missions thumbnails", content);
window.TargetFps = 0;
var set = MissionContent.LoadAll(content);

foreach (var c in set.Challenges)
{
    if (Wanted('c', c.Number)) Shoot(levelsType.Challenges, c.Number, c.Start, "level" + c.Number);
}
foreach (var r in set.Races)
{
    if (Wanted('r', r.Number)) Shoot(levelsType.Race, r.Number, r.Start, "race" + r.Number);
}
// The fallback pictures are the first missions' starts.
if (picks.Count == 0)
{
    File.Copy(Path.Combine(outDir, "level1.png"), Path.Combine(outDir, "level0.png"), true);
    File.Copy(Path.Combine(outDir, "race1.png"), Path.Combine(outDir, "race0.png"), true);
}
return 0;

void Shoot(levelsType type, int number, Pose start, string name)
{
    using var engine = new GameEngine(new EngineOptions
    {
        Log = log,
        Prefs = new MemoryPreferencesStore(),
        ScreenWidth = 1280,
        ScreenHeight = 720,
        Headless = false,
    });
    GameSetup.Install(engine, new GameSetupOptions(null, content));
    GameSetup.Start(engine, type, number);
    // A few frames so the car is spawned and settled on its wheels.
    for (var i = 0; i < 20; i++)
    {
        engine.Tick(window.BeginFrame(engine));
        window.Render(engine);
    }

    foreach (var chase in engine.FindObjectsOfType<CarMissions.Vehicles.ChaseCamera>()) chase.Enabled = false;
    var camera = engine.FindObjectOfType<Camera>() ?? throw new InvalidOperationException("no camera in " + name);
    foreach (var canvas in engine.FindObjectsOfType<Canvas>()) canvas.SceneObject.SetActive(false);

    // High behind the car, looking down the road it faces (the first gate may be round a corner).
    var dir = start.Forward;
    camera.Transform.Position = start.Position - dir * 16 + new Vector3(0, 15, 0);
    camera.Transform.LookAt(start.Position + dir * 14);

    engine.Tick(window.BeginFrame(engine));
    window.Render(engine);
    var full = Path.Combine(Path.GetTempPath(), "carmissions-thumb.png");
    if (!window.SaveScreenshot(full)) throw new InvalidOperationException("screenshot failed for " + name);
    var image = LoadImage(full);
    ImageResize(ref image, ThumbWidth, ThumbHeight);
    // 16-bit colour without alpha: the town's flat colours then pack into a far smaller PNG.
    ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR5G6B5);
    ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
    var target = Path.Combine(outDir, name + ".png");
    if (!ExportImage(image, target)) throw new InvalidOperationException("could not write " + target);
    UnloadImage(image);
    Console.WriteLine($"{name}: {new FileInfo(target).Length / 1024} KB");
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "town.json"))) return candidate;
    }
    throw new DirectoryNotFoundException("no content folder with town.json above " + AppContext.BaseDirectory);
}
