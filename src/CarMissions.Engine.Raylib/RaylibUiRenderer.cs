/*
 * Paints a list of UI draw items with raylib, in list order, so later items cover earlier ones.
 * Draw works out a clip rectangle for each item, passes it to SetScissor and hands the item to the
 * method for its kind; UiGeometry supplies bounds and text layout, and plain boxes end in Panel.
 * Pictures are loaded on first use and kept, like the fonts, until Dispose. Drawing needs an open
 * window and a frame that has begun.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// Paints the UI draw list: rectangles, procedural icons, pictures from the content folder,
/// scroll bars and text, each clipped to its scroll view.
/// </summary>
internal sealed partial class RaylibUiRenderer : IDisposable
{
    private readonly DebugLog _log;
    private readonly string _contentDir;
    /// <summary>
    /// Keyed by the sprite's file name, case-sensitively. A null value marks a picture that was
    /// missing or unreadable, so the warning is logged once and the disk is not tried again on
    /// later frames.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);
    private readonly UiFonts _fonts;
    /// <summary>
    /// The clip raylib is using now, null when scissoring is off. Only SetScissor may change it, or
    /// its comparison goes stale.
    /// </summary>
    private ScreenRect? _scissor;

    /// <param name="fonts">Rasterised on a worker thread; uploaded here before the first text is drawn.</param>
    public RaylibUiRenderer(DebugLog log, string contentDir, UiFonts fonts)
    {
        _log = log;
        _contentDir = contentDir;
        _fonts = fonts;
    }

    private Font Pick(float size)
    {
        _fonts.Upload(_log);
        // The small font serves sizes up to 10% above its own: with a BaseSize of 20, text up to
        // about 22 uses it and anything larger takes the large one.
        return size <= _fonts.Small.BaseSize * 1.1f ? _fonts.Small : _fonts.Large;
    }

    public void Draw(IReadOnlyList<UiDrawItem> items)
    {
        // raylib queues triangles and submits them later, so whatever was queued before must go
        // out under the old culling state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var item in items)
        {
            var clip = item.Clip is { } c ? new ScreenRect(c.X, c.Y, c.W, c.H) : (ScreenRect?)null;
            // A partly filled image is drawn at full size and cut to its filled area, which keeps
            // its corners and icon shape undistorted. An item that also has a clip gets the
            // overlap of the two.
            if (item.Kind == UiDrawKind.Image && item.FillAmount < 1f)
            {
                var fill = UiGeometry.FillArea(item);
                clip = clip is { } cc ? cc.Intersect(fill) : fill;
            }
            // An empty overlap shows nothing. A null clip matches neither pattern, so unclipped
            // items are still drawn.
            if (clip is { W: <= 0 } or { H: <= 0 }) continue;
            SetScissor(clip);
            switch (item.Kind)
            {
                case UiDrawKind.Image: DrawImage(item); break;
                case UiDrawKind.Scrollbar: DrawScrollbar(item); break;
                case UiDrawKind.Text: DrawLabel(item); break;
                case UiDrawKind.Shape: DrawShape(item); break;
            }
        }
        // Left on, the last clip would also cut whatever is drawn after the UI. The flush that
        // follows must come before culling returns, or queued UI triangles could be dropped.
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetScissor(ScreenRect? clip)
    {
        // Changing the scissor makes raylib flush its batch, so neighbouring items with the same
        // clip share one.
        if (clip == _scissor) return;
        if (_scissor is not null) EndScissorMode();
        _scissor = clip;
        if (clip is { } c)
        {
            // Rounds outwards so that partly covered edge pixels stay visible: X 10.4 and Right
            // 20.2 give a start of 10 and a width of 21 - 10 = 11.
            var x = (int)MathF.Floor(c.X);
            var y = (int)MathF.Floor(c.Y);
            BeginScissorMode(x, y, (int)MathF.Ceiling(c.Right) - x, (int)MathF.Ceiling(c.Bottom) - y);
        }
    }

    // Back faces are not culled while the UI draws, so the triangles' winding does not matter.
    private static void DrawShape(UiDrawItem item)
    {
        if (item.Triangles is not { } tris) return;
        foreach (var t in tris) DrawTriangle(t.A, t.B, t.C, ToRaylib(t.Color));
    }

    private void DrawImage(UiDrawItem item)
    {
        var color = ToRaylib(item.Color);
        var bounds = UiGeometry.Bounds(item);
        var shape = item.Sprite?.Shape ?? SpriteShape.Rect;
        switch (shape)
        {
            case SpriteShape.Rect:
            case SpriteShape.RoundedRect:
                // A roundness set on the item wins; without one, RoundedRect falls back to 0.3 and
                // Rect to square corners.
                var roundness = item.Roundness > 0 ? item.Roundness : shape == SpriteShape.RoundedRect ? 0.3f : 0f;
                Panel(bounds, roundness, color);
                // The flash is a white copy laid over the panel, with alpha growing with Flash:
                // 0.5 gives 55 of 255.
                if (item.Flash > 0) Panel(bounds, roundness, new RColor(255, 255, 255, (int)(110 * item.Flash)));
                break;
            case SpriteShape.Picture:
                DrawPicture(item, bounds, color);
                break;
            default:
                Icon(shape, bounds, color);
                if (item.Flash > 0) Icon(shape, bounds, new RColor(255, 255, 255, (int)(140 * item.Flash)));
                break;
        }
    }

    private void DrawPicture(UiDrawItem item, ScreenRect r, RColor tint)
    {
        var file = item.Sprite?.File;
        if (file is null || Picture(file) is not { } tex)
        {
            // An opaque grey box takes the picture's place and ignores the tint.
            Panel(r, 0.1f, new RColor(80, 80, 90, 255));
            return;
        }
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(r.X, r.Y, r.W, r.H), Vector2.Zero, 0, tint);
    }

    private Texture2D? Picture(string file)
    {
        if (_pictures.TryGetValue(file, out var cached)) return cached;
        Texture2D? tex = null;
        var full = Path.Combine(_contentDir, file);
        if (!File.Exists(full))
        {
            _log.Warning($"Picture {file} not found");
        }
        else
        {
            var t = LoadTexture(full);
            if (IsTextureValid(t))
            {
                SetTextureFilter(t, TextureFilter.Bilinear);
                tex = t;
            }
            else
            {
                _log.Warning($"Picture {file} could not be read");
            }
        }
        _pictures[file] = tex;
        return tex;
    }

    private static void DrawScrollbar(UiDrawItem item)
    {
        var track = UiGeometry.Bounds(item);
        Panel(track, 1f, ToRaylib(item.Color));
        var handle = UiGeometry.ScrollHandle(item);
        // The gap is 12% of the track's thinner side, so a track 10 wide makes the handle 2.4
        // smaller both ways. Panel skips a handle that shrinks to nothing.
        var inset = MathF.Min(track.W, track.H) * 0.12f;
        handle = new ScreenRect(handle.X + inset, handle.Y + inset, handle.W - inset * 2, handle.H - inset * 2);
        // A fully transparent handle colour counts as unset and becomes white.
        Panel(handle, 1f, ToRaylib(item.HandleColor.A == 0 ? Color.White : item.HandleColor));
    }

    private void DrawLabel(UiDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0) return;
        var size = MathF.Max(6, item.FontSize);
        var font = Pick(size);
        var spacing = _fonts.Own ? 0f : size / 10f;
        var lineHeight = size * 1.15f;
        // Measuring must use the same font, size and spacing as the drawing below, or lines would
        // be laid out for widths they do not have.
        var lines = UiGeometry.LayoutText(item, s => MeasureTextEx(font, s, size, spacing).X, lineHeight);
        var color = ToRaylib(item.Color);
        // The glyph box is a little taller than the cap height; nudge so text sits visually centred.
        var nudge = new Vector2(0, (lineHeight - size) / 2);
        if (item.Outline)
        {
            // The outline is eight dark copies around the text, drawn first so the coloured copy
            // lands on top. Their offset is 2 pixels at size 28 and stays at 1 from size 14 down;
            // their alpha follows the text's, so both fade together.
            var o = MathF.Max(1f, size / 14f);
            var dark = new RColor(15, 18, 28, (int)(item.Color.A * 0.9f));
            foreach (var line in lines)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        if (dx != 0 || dy != 0) DrawTextEx(font, line.Text, line.Position + nudge + new Vector2(dx, dy) * o, size, spacing, dark);
                    }
                }
            }
        }
        foreach (var line in lines) DrawTextEx(font, line.Text, line.Position + nudge, size, spacing, color);
    }

    /// <summary>One line of text outside the draw list (the crash message), in the UI font.</summary>
    public void DrawPlain(string text, Vector2 topLeft, float size, RColor color)
    {
        var font = Pick(size);
        DrawTextEx(font, text, topLeft, size, _fonts.Own ? 0f : size / 10f, color);
    }

    /// <summary>
    /// Boxes without area are dropped here, so callers can shrink one without checking the result.
    /// </summary>
    private static void Panel(ScreenRect r, float roundness, RColor color)
    {
        if (r.W <= 0 || r.H <= 0) return;
        var rect = new Rectangle(r.X, r.Y, r.W, r.H);
        if (roundness <= 0.001f) DrawRectangleRec(rect, color);
        else DrawRectangleRounded(rect, Math.Clamp(roundness, 0f, 1f), 10, color);
    }

    internal static RColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Must run while the window is still open, since unloading textures needs its GL context. The
    /// fonts handed to the constructor are disposed here too, so this object owns them.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _pictures.Values)
        {
            if (t is { } tex) UnloadTexture(tex);
        }
        _pictures.Clear();
        _fonts.Dispose();
    }
}
