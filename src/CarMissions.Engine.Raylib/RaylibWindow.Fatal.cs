using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using static Raylib_cs.Raylib;

namespace CarMissions.Engine.Hosting;

public sealed partial class RaylibWindow
{
    /// <summary>
    /// Draws a plain message over the whole window until a key, a click or the close button, or until
    /// <paramref name="holdSeconds"/> pass. Nothing of the game runs any more while it shows.
    /// </summary>
    public void ShowFatalMessage(string title, IReadOnlyList<string> lines, double holdSeconds)
    {
        if (_disposed || !IsWindowReady()) return;
        var clock = Stopwatch.StartNew();
        var first = true;
        while (clock.Elapsed.TotalSeconds < holdSeconds && !WindowShouldClose())
        {
            // Keys held at the moment of the crash must be let go of first.
            if (!first && (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left))) break;
            first = false;
            var w = GetScreenWidth();
            var h = GetScreenHeight();
            var size = Math.Clamp(h / 24f, 16f, 48f);
            BeginDrawing();
            ClearBackground(new RColor(24, 26, 36, 255));
            var y = h * 0.3f;
            _ui.DrawPlain(title, new Vector2(w * 0.1f, y), size * 1.6f, new RColor(255, 196, 64, 255));
            y += size * 2.6f;
            foreach (var line in lines)
            {
                _ui.DrawPlain(line, new Vector2(w * 0.1f, y), size, RColor.RayWhite);
                y += size * 1.4f;
            }
            EndDrawing();
            WaitTime(0.05);
        }
    }
}
