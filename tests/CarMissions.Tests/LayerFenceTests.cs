/*
 * Checks the fence around the lower layers in two ways. One test reads the package list that
 * restore left for each project and looks for the analyzer and for the absence of the window
 * library. The other writes a small project inside the repository, builds it with dotnet, and
 * expects the build to fail on each clock call.
 */
using System.Diagnostics;

namespace CarMissions.Tests;

/// <summary>
/// The layers below the app cannot reach the window library or the machine's clock: the first by not
/// referencing it at all, the second through the banned-API list that every such project carries.
/// </summary>
public sealed class LayerFenceTests
{
    private static string RepoRoot => RepoPaths.Root;

    [Theory]
    [InlineData("CarMissions.Engine")]
    [InlineData("CarMissions.Vehicles")]
    [InlineData("CarMissions.Sdk")]
    [InlineData("CarMissions.Game")]
    public void A_layer_below_the_app_has_no_window_library_among_its_packages(string project)
    {
        // Restore writes this file with the resolved packages, indirect ones included, so a window
        // library pulled in by another package is found too.
        var assets = Path.Combine(RepoRoot, "src", project, "obj", "project.assets.json");
        Assert.True(File.Exists(assets), "not restored: " + assets);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(assets));
        // The property names have the form name/version, hence the slash that ends both prefixes
        // below.
        var libraries = doc.RootElement.GetProperty("libraries").EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains(libraries, l => l.StartsWith("Microsoft.CodeAnalysis.BannedApiAnalyzers/", StringComparison.Ordinal));
        Assert.DoesNotContain(libraries, l => l.StartsWith("Raylib-cs/", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task A_project_under_the_rules_cannot_compile_a_clock_call()
    {
        // A throwaway project inside the repository, so the shared build settings apply to it as to the game.
        var dir = Path.Combine(AppContext.BaseDirectory, "fence-" + Guid.NewGuid().ToString("N")[..8], "CarMissions.Game.Fence");
        // The unique parent folder keeps runs apart while the project folder keeps its fixed name;
        // the cleanup deletes the parent.
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "CarMissions.Game.Fence.csproj"),
                "<Project Sdk=\"Microsoft.NET.Sdk\"><PropertyGroup><OutputType>Library</OutputType></PropertyGroup></Project>");
            File.WriteAllText(Path.Combine(dir, "Clocks.cs"), """
                namespace Fence;
                public static class Clocks
                {
                    public static object[] All() =>
                    [
                        System.DateTime.Now,
                        System.DateTime.Today,
                        System.Environment.TickCount64,
                        System.Diagnostics.Stopwatch.StartNew(),
                    ];
                }
                """);
            var psi = new ProcessStartInfo("dotnet", ["build", dir, "-nologo", "-v", "q"])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            // Reading stderr starts before stdout is awaited, since a child that fills an unread
            // pipe would block and never exit.
            var stderr = p.StandardError.ReadToEndAsync();
            var output = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(3)).Token);
            output += await stderr;

            Assert.NotEqual(0, p.ExitCode);
            // A failed build alone proves little, as a broken project file fails too. RS0030 is
            // the analyzer's banned-API diagnostic, and it must appear for each of the four lines.
            var banned = string.Join('\n', output.Split('\n').Where(l => l.Contains("RS0030", StringComparison.Ordinal)));
            foreach (var line in new[] { 6, 7, 8, 9 })
                Assert.Contains($"Clocks.cs({line},", banned, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }
}
