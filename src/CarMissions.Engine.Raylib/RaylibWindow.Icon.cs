using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace CarMissions.Engine.Hosting;

public sealed partial class RaylibWindow
{
    /// <summary>
    /// The game's icon, drawn on the CPU like the other art: a red car on an amber tile, a checkpoint
    /// flag behind it. The caller unloads the image.
    /// </summary>
    public static RImage DrawIcon(int size = 128)
    {
        var img = GenImageColor(size, size, new RColor(0, 0, 0, 0));
        float u = size / 128f;
        int S(float v) => (int)MathF.Round(v * u);

        // The tile, with rounded corners.
        var tile = new RColor(255, 176, 32, 255);
        var r = S(22);
        ImageDrawRectangle(ref img, r, 0, size - 2 * r, size, tile);
        ImageDrawRectangle(ref img, 0, r, size, size - 2 * r, tile);
        foreach (var (cx, cy) in new[] { (r, r), (size - r - 1, r), (r, size - r - 1), (size - r - 1, size - r - 1) }) ImageDrawCircle(ref img, cx, cy, r, tile);

        // A chequered flag on a pole.
        ImageDrawRectangle(ref img, S(86), S(16), S(4), S(56), new RColor(40, 44, 60, 255));
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                var c = (row + col) % 2 == 0 ? new RColor(245, 245, 250, 255) : new RColor(22, 28, 44, 255);
                ImageDrawRectangle(ref img, S(90 + col * 7), S(16 + row * 7), S(7), S(7), c);
            }
        }

        // The car: body, cabin with a window, two wheels.
        var body = new RColor(215, 50, 45, 255);
        ImageDrawRectangle(ref img, S(14), S(70), S(100), S(26), body);
        ImageDrawCircle(ref img, S(16), S(83), S(13), body);
        ImageDrawCircle(ref img, S(112), S(83), S(13), body);
        ImageDrawRectangle(ref img, S(36), S(50), S(50), S(24), body);
        ImageDrawRectangle(ref img, S(42), S(55), S(38), S(14), new RColor(150, 210, 255, 255));
        ImageDrawRectangle(ref img, S(60), S(55), S(3), S(14), body);
        foreach (var x in new[] { 36, 92 })
        {
            ImageDrawCircle(ref img, S(x), S(98), S(13), new RColor(22, 24, 30, 255));
            ImageDrawCircle(ref img, S(x), S(98), S(6), new RColor(180, 185, 195, 255));
        }
        return img;
    }

    private static void SetGameIcon()
    {
        var icon = DrawIcon(64);
        SetWindowIcon(icon);
        UnloadImage(icon);
    }
}
