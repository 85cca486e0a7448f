/*
 * Runs the game through AppRunner, lets it save a screenshot, and judges the result by picture
 * size, colour counts, log text and the stored settings. The tests that open a window skip
 * themselves when DISPLAY is unset or empty; the icon test works on images in memory and runs
 * without one. Colours and Title load a saved picture through raylib and reduce it to a few
 * numbers, and Size reuses Colours. Files that a run leaves behind are looked up in the temporary
 * folder of the test.
 */
using Raylib_cs;

namespace CarMissions.Tests;

/// <summary>The real window, when a display exists (CI provides one through Xvfb).</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so settings saved by one test do not reach
    /// another. The runs within one test do share the folder.
    /// </summary>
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
        // A window that is only cleared to its background would give one colour here.
        Assert.True(distinct > 50, $"only {distinct} distinct colours");
        // The font ships with the game: no system font package is needed.
        Assert.DoesNotContain("built-in pixel font", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    [SkippableFact]
    public void The_first_frame_already_draws_the_menu_title_in_the_shipped_font()
    {
        Skip.IfNot(HasDisplay, "no display: the window test runs under Xvfb in CI");
        var shot = Path.Combine(_dir, "first.png");
        var noPrompt = new Dictionary<string, string> { ["CARMISSIONS_PUSH_PROMPT"] = "deny" };

        var r = AppRunner.Run(_dir, noPrompt, "--frames", "1", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, r.Stderr);
        // The font is rasterised on a worker thread and uploaded before the first frame draws: the title is
        // there in the menu's gold, its edges smoothed as only the shipped font's are (raylib's fallback
        // pixel font, drawn when no font is ready, has hard edges of one colour).
        var (gold, shades) = Title(shot, 155, 20, 280, 45, (255, 176, 32));
        // The box holds 280 * 45 = 12,600 pixels, so 800 is about 6 percent of it.
        Assert.True(gold > 800, $"only {gold} pixels of the title's gold in the first frame");
        Assert.True(shades > 40, $"the title has {shades} colours: not the shipped font's smooth edges");
        Assert.DoesNotContain("built-in pixel font", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    /// <summary>Pixels of the box within a few steps of <paramref name="colour"/>, and the box's distinct colours.</summary>
    private static (int Near, int Distinct) Title(string png, int x0, int y0, int w, int h, (int R, int G, int B) colour)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var n = 0;
            var seen = new HashSet<int>();
            for (var y = y0; y < y0 + h; y++)
            {
                for (var x = x0; x < x0 + w; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the colour into one int so the set can compare it; (255, 176, 32)
                    // becomes 0xFFB020. Alpha is left out.
                    seen.Add((c.R << 16) | (c.G << 8) | c.B);
                    // The distance is the sum of the three channel differences. (250, 180, 30) is
                    // 5 + 4 + 2 = 11 away from (255, 176, 32) and counts; a sum of 13 does not.
                    if (Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) <= 12) n++;
                }
            }
            return (n, seen.Count);
        }
        finally
        {
            // raylib keeps the pixels in native memory, which the garbage collector does not free,
            // so this must run even when a read throws.
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void A_window_size_chosen_on_the_display_page_survives_a_restart_and_a_flag_overrides_it_once()
    {
        Skip.IfNot(HasDisplay, "no display: the window test runs under Xvfb in CI");
        var env = new Dictionary<string, string> { ["CARMISSIONS_PUSH_PROMPT"] = "deny" };
        var script = AppRunner.WriteScript(_dir, "wait 0.3\nclick SettingsButton\nwait 0.2\nclick TabDisplay\nclick WindowSizeButton\nwait 0.3\nscreenshot resized.png\n");
        var first = AppRunner.RunIn(_dir, _dir, env, "--script", script);
        Assert.True(first.ExitCode == 0, first.Stderr);
        // The window took the new size at once and laid the screen out again.
        Assert.Equal((1366, 768), Size(Path.Combine(_dir, "resized.png")));
        // Taken after the first run has saved the new size and before the later runs, as the text
        // that the run with flags must leave unchanged.
        var stored = File.ReadAllText(Path.Combine(_dir, "config", "settings.json"));

        var again = Path.Combine(_dir, "again.png");
        // No size flag is given here, so 1366 by 768 can only come from what the first run stored
        // in the shared folder.
        Assert.Equal(0, AppRunner.Run(_dir, env, "--frames", "20", "--screenshot", again).ExitCode);
        Assert.Equal((1366, 768), Size(again));

        var once = Path.Combine(_dir, "once.png");
        Assert.Equal(0, AppRunner.Run(_dir, env, "--frames", "20", "--width", "1024", "--height", "600", "--screenshot", once).ExitCode);
        Assert.Equal((1024, 600), Size(once));
        // Compares the whole text, so a change to any other setting would fail too.
        Assert.Equal(stored, File.ReadAllText(Path.Combine(_dir, "config", "settings.json")));
    }

    [Fact]
    public void The_menu_entry_icon_is_the_one_the_window_draws()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "car-missions.png");
        var file = Raylib.LoadImage(shipped);
        var drawn = CarMissions.Engine.Hosting.RaylibWindow.DrawIcon(128);
        try
        {
            // The size is checked first because the loops below read both images up to 128 by 128.
            Assert.Equal((128, 128), (file.Width, file.Height));
            // Samples every third row and column, 43 * 43 = 1,849 of the 16,384 pixels. A
            // difference that falls between the samples goes unnoticed.
            for (var y = 0; y < 128; y += 3)
            {
                for (var x = 0; x < 128; x += 3)
                {
                    // Alpha is compared as well, so a changed transparent edge counts as a
                    // difference.
                    var a = Raylib.GetImageColor(file, x, y);
                    var b = Raylib.GetImageColor(drawn, x, y);
                    Assert.True((a.R, a.G, a.B, a.A) == (b.R, b.G, b.B, b.A), $"pixel {x},{y} differs: redraw packaging/linux/car-missions.png");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(file);
            Raylib.UnloadImage(drawn);
        }
    }

    private static (int, int) Size(string png)
    {
        var (_, w, h) = Colours(png);
        return (w, h);
    }

    /// <summary>Counts distinct colours on a coarse grid of the picture.</summary>
    internal static (int Distinct, int Width, int Height) Colours(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var seen = new HashSet<int>();
            // A step of 7 reads 183 * 103 = 18,849 points of a 1280 by 720 picture. Colours
            // between the points are missed, so the count can be too low but never too high.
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
