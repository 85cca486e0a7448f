using Raylib_cs;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace CarMissions.Engine.Hosting;

/// <summary>
/// The UI font in its two sizes. Rasterising and packing the glyphs is most of a font's cost and
/// needs no GL context, so it runs on a worker thread while the window opens and the game loads;
/// only the upload of the two atlases waits for the first frame that draws. The atlases are the ones
/// raylib's own loader makes from the same file.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    /// <summary>The UI font ships in the content folder, so the game looks the same on any machine.</summary>
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";

    private const int SmallSize = 36;
    private const int LargeSize = 96;
    // raylib's padding around each glyph in the atlas.
    private const int GlyphPadding = 4;

    private static readonly int[] Codepoints =
        [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2022, 0x2013, 0x2014, 0x2026, 0x20AC];

    private readonly string _file;
    private readonly Task<Glyphs[]?> _rasterising;
    private bool _uploaded;
    private bool _disposed;

    private UiFonts(string file, Task<Glyphs[]?> rasterising)
    {
        _file = file;
        _rasterising = rasterising;
    }

    /// <summary>The glyphs of one size, in main memory, before the upload.</summary>
    private readonly struct Glyphs(int size, GlyphInfo* info, Rectangle* recs, RImage atlas)
    {
        public int Size { get; } = size;
        public GlyphInfo* Info { get; } = info;
        public Rectangle* Recs { get; } = recs;
        public RImage Atlas { get; } = atlas;
    }

    public Font Small { get; private set; }
    public Font Large { get; private set; }

    /// <summary>Whether the shipped font is in use (else raylib's built-in pixel font).</summary>
    public bool Own { get; private set; }

    /// <summary>Starts rasterising the font from <paramref name="contentDir"/> on a worker thread.</summary>
    public static UiFonts Start(string contentDir)
    {
        var file = Path.Combine(contentDir, FontFile);
        return new UiFonts(file, Task.Run(() => Rasterise(file)));
    }

    /// <summary>
    /// Waits for the worker (if it has not finished) and uploads the atlases; on the first call only.
    /// Needs the window's GL context, so the window's thread calls it.
    /// </summary>
    public void Upload(DebugLog log)
    {
        if (_uploaded || _disposed) return;
        _uploaded = true;
        var sizes = Wait(log);
        if (sizes is not null)
        {
            Small = ToFont(sizes[0]);
            Large = ToFont(sizes[1]);
            Own = true;
            return;
        }
        log.Warning($"UI font {_file} missing or unreadable; using the built-in pixel font");
        Small = Large = GetFontDefault();
    }

    private Glyphs[]? Wait(DebugLog log)
    {
        try
        {
            return _rasterising.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"UI font {_file} could not be read: {ex.Message}");
            return null;
        }
    }

    private static Glyphs[]? Rasterise(string file)
    {
        if (!File.Exists(file)) return null;
        var ttf = File.ReadAllBytes(file);
        var small = Rasterise(ttf, SmallSize);
        var large = Rasterise(ttf, LargeSize);
        if (small is { } s && large is { } l) return [s, l];
        Free(small);
        Free(large);
        return null;
    }

    // What raylib's LoadFontFromMemory does before it touches the GL: the glyph bitmaps, the packed atlas,
    // and each glyph's image cut from the atlas.
    private static Glyphs? Rasterise(byte[] ttf, int size)
    {
        fixed (byte* data = ttf)
        fixed (int* codepoints = Codepoints)
        {
            var info = LoadFontData(data, ttf.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (info == null) return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(info, &recs, Codepoints.Length, size, GlyphPadding, 0);
            for (var i = 0; i < Codepoints.Length; i++)
            {
                UnloadImage(info[i].Image);
                info[i].Image = ImageFromImage(atlas, recs[i]);
            }
            return new Glyphs(size, info, recs, WithMipmaps(atlas));
        }
    }

    // The whole mipmap chain on the CPU, with the atlas: the GL's own mipmap generation costs more than
    // 100 ms the first time on a software GL. Each texel of a level blends a 2x2 block of the one above,
    // first across and then down, rounded as Mesa's software GL rounds, so the text looks as it did
    // when the GL made them.
    private static RImage WithMipmaps(RImage atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return atlas;
        int w = atlas.Width, h = atlas.Height, levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(w, h)));
        long total = 0;
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += (long)lw * lh * 2;
        var data = (byte*)MemAlloc((uint)total);
        Buffer.MemoryCopy(atlas.Data, data, total, (long)w * h * 2);
        var src = data;
        int sw = w, sh = h;
        for (var i = 1; i < levels; i++)
        {
            var dst = src + (long)sw * sh * 2;
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    for (var c = 0; c < 2; c++)
                    {
                        var top = Blend(src[(y0 * sw + x0) * 2 + c], src[(y0 * sw + x1) * 2 + c]);
                        var bottom = Blend(src[(y1 * sw + x0) * 2 + c], src[(y1 * sw + x1) * 2 + c]);
                        dst[(y * dw + x) * 2 + c] = (byte)Blend(top, bottom);
                    }
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
        UnloadImage(atlas);
        return new RImage { Data = data, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static int Blend(int a, int b) => a + (((b - a) * 128 + 128) >> 8);

    private static Font ToFont(Glyphs g)
    {
        var font = new Font
        {
            BaseSize = g.Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = LoadTextureFromImage(g.Atlas),
            Recs = g.Recs,
            Glyphs = g.Info,
        };
        UnloadImage(g.Atlas);
        // The mipmaps keep small text smooth when drawn below the atlas size.
        if (font.Texture.Mipmaps <= 1) GenTextureMipmaps(&font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static void Free(Glyphs? glyphs)
    {
        if (glyphs is not { } g) return;
        UnloadFontData(g.Info, Codepoints.Length);
        MemFree(g.Recs);
        UnloadImage(g.Atlas);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_uploaded)
        {
            if (!Own) return;
            UnloadFont(Small);
            UnloadFont(Large);
            return;
        }
        // Never drawn: the worker's memory is ours to free once it is done.
        try
        {
            if (!_rasterising.Wait(TimeSpan.FromSeconds(5))) return;
        }
        catch (AggregateException)
        {
            return;
        }
        if (_rasterising.Result is { } sizes)
        {
            foreach (var g in sizes) Free(g);
        }
    }
}
