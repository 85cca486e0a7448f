using CarMissions.KillHarness;

// Kills a process writing the preferences store, again and again, and checks what survived.
// Usage: KillHarness [kills (500)] [seed (1)] [parent folder (the temp folder)]
// (the child mode, --child, is the harness's own)
if (args is ["--child", var childDir, var first]) return StoreKillHarness.Child(childDir, long.Parse(first, System.Globalization.CultureInfo.InvariantCulture));
var kills = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 500;
var seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
var parent = args.Length > 2 ? args[2] : Path.GetTempPath();
var dir = Directory.CreateDirectory(Path.Combine(parent, "kill-harness-" + Guid.NewGuid().ToString("N")[..8])).FullName;
try
{
    var report = StoreKillHarness.Run(dir, kills, seed, Console.Error);
    Console.WriteLine(report);
    return report.Ok ? 0 : 1;
}
finally
{
    Directory.Delete(dir, recursive: true);
}
