using Raylib_cs;

namespace CarMissions.Tests;

/// <summary>The real window, when a display exists (CI provides one through Xvfb).</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void The_window_draws_a_main_menu_that_is_not_one_flat_colour()
    {
        Skip.IfNot(HasDisplay, "no display: the window test runs under Xvfb in CI");
        var shot = Path.Combine(_dir, "menu.png");

        var r = AppRunner.Run(_dir, "--frames", "60", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(shot), "no screenshot: " + r.Stderr);
        var (distinct, width, height) = Colours(shot);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(distinct > 50, $"only {distinct} distinct colours");
        // The font ships with the game: no system font package is needed.
        Assert.DoesNotContain("built-in pixel font", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    /// <summary>Counts distinct colours on a coarse grid of the picture.</summary>
    internal static (int Distinct, int Width, int Height) Colours(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var seen = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 7)
            {
                for (var x = 0; x < image.Width; x += 7)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    seen.Add((c.R << 16) | (c.G << 8) | c.B);
                }
            }
            return (seen.Count, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
