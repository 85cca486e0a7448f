/*
 * Paints a sprite shape with raylib's immediate 2D calls, with no texture or stored geometry. Icon
 * wraps the target rectangle in a Pen, which turns unit coordinates and lengths into pixels, then
 * picks the drawing steps for the shape. Those steps go through Line, Tri, Box and the star
 * helpers, or call raylib directly with Pen values. Later steps paint over earlier ones, so their
 * order within a case is part of the picture. Nothing is kept between calls, and details take
 * their tones from the one colour passed in.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CarMissions.Engine.Hosting;

/// <summary>The icons, drawn from shapes in a unit square so they stay crisp at any size.</summary>
internal sealed partial class RaylibUiRenderer
{
    /// <summary>
    /// Uses the shorter side as the unit, so an icon keeps its proportions and sits centred in a
    /// rectangle that is not square. For a 40 by 20 rectangle at the origin the size is 20 and the
    /// centre (20, 10), so P(-0.5, -0.5) gives (10, 0).
    /// </summary>
    private readonly ref struct Pen(ScreenRect r)
    {
        private readonly float _size = MathF.Min(r.W, r.H);
        private readonly Vector2 _centre = new(r.X + r.W / 2, r.Y + r.H / 2);

        public float Size => _size;

        /// <summary>A point of the unit square, -0.5..0.5 each way, y down.</summary>
        public Vector2 P(float u, float v) => _centre + new Vector2(u, v) * _size;

        /// <summary>
        /// Scales a length only; unlike P it adds no centre, so it suits radii, widths and
        /// thicknesses but not positions.
        /// </summary>
        public float L(float unit) => unit * _size;
    }

    /// <summary>
    /// Multiplies the colour channels and keeps alpha, so a faded icon's details fade with it. The
    /// clamp holds results in byte range when f is above 1.
    /// </summary>
    private static RColor Shade(RColor c, float f) =>
        new((int)Math.Clamp(c.R * f, 0, 255), (int)Math.Clamp(c.G * f, 0, 255), (int)Math.Clamp(c.B * f, 0, 255), c.A);

    /// <summary>
    /// Moves each channel the fraction t of its way to 255: 100 with t = 0.35 becomes 154. There is
    /// no clamp, so t must stay within 0..1.
    /// </summary>
    private static RColor Lighten(RColor c, float t) =>
        new((int)(c.R + (255 - c.R) * t), (int)(c.G + (255 - c.G) * t), (int)(c.B + (255 - c.B) * t), c.A);

    private static void Line(Pen pen, float u0, float v0, float u1, float v1, float thick, RColor c)
    {
        var a = pen.P(u0, v0);
        var b = pen.P(u1, v1);
        var t = pen.L(thick);
        DrawLineEx(a, b, t, c);
        // Round caps, so joined strokes meet cleanly.
        DrawCircleV(a, t / 2, c);
        // The caps reach half a thickness beyond both end points, so a stroke's full extent is its
        // length plus one thickness.
        DrawCircleV(b, t / 2, c);
    }

    private static void Tri(Pen pen, float u0, float v0, float u1, float v1, float u2, float v2, RColor c) =>
        DrawTriangle(pen.P(u0, v0), pen.P(u1, v1), pen.P(u2, v2), c);

    /// <summary>
    /// Here u and v give the top left corner, not the centre, so a centred box needs u = -w / 2.
    /// </summary>
    private static void Box(Pen pen, float u, float v, float w, float h, float roundness, RColor c)
    {
        var p = pen.P(u, v);
        Panel(new ScreenRect(p.X, p.Y, pen.L(w), pen.L(h)), roundness, c);
    }

    private static void Icon(SpriteShape shape, ScreenRect r, RColor c)
    {
        var pen = new Pen(r);
        // An empty or negative width or height draws nothing, not even the default rectangle.
        if (pen.Size <= 0) return;
        switch (shape)
        {
            case SpriteShape.Circle:
                DrawCircleV(pen.P(0, 0), pen.L(0.5f), c);
                break;
            case SpriteShape.Star:
                Star(pen, 0.5f, c);
                break;
            case SpriteShape.StarOutline:
                StarOutline(pen, 0.46f, c);
                break;
            case SpriteShape.Lock:
                // With y down, 180 to 360 degrees is the upper half of the ring. The two boxes
                // below continue its ends: they are 0.1 wide, as is the band between radii 0.16
                // and 0.26, and run down into the body.
                DrawRing(pen.P(0, -0.1f), pen.L(0.16f), pen.L(0.26f), 180, 360, 24, c);
                Box(pen, -0.26f, -0.12f, 0.1f, 0.12f, 0, c);
                Box(pen, 0.16f, -0.12f, 0.1f, 0.12f, 0, c);
                Box(pen, -0.36f, -0.02f, 0.72f, 0.5f, 0.25f, c);
                DrawCircleV(pen.P(0, 0.17f), pen.L(0.07f), Shade(c, 0.45f));
                Box(pen, -0.03f, 0.17f, 0.06f, 0.14f, 0, Shade(c, 0.45f));
                break;
            case SpriteShape.Coin:
                DrawCircleV(pen.P(0, 0), pen.L(0.48f), Shade(c, 0.75f));
                DrawCircleV(pen.P(0, 0), pen.L(0.40f), c);
                DrawRing(pen.P(0, 0), pen.L(0.29f), pen.L(0.34f), 0, 360, 32, Shade(c, 0.8f));
                Star(pen, 0.22f, Lighten(c, 0.35f));
                break;
            case SpriteShape.Cash:
                Box(pen, -0.5f, -0.29f, 1f, 0.58f, 0.2f, Shade(c, 0.75f));
                Box(pen, -0.44f, -0.23f, 0.88f, 0.46f, 0.15f, c);
                DrawCircleV(pen.P(0, 0), pen.L(0.15f), Shade(c, 0.7f));
                DrawCircleV(pen.P(0, 0), pen.L(0.09f), Lighten(c, 0.3f));
                DrawCircleV(pen.P(-0.31f, 0), pen.L(0.045f), Shade(c, 0.7f));
                DrawCircleV(pen.P(0.31f, 0), pen.L(0.045f), Shade(c, 0.7f));
                break;
            case SpriteShape.Diamond:
                // Crown (a trapezoid) over a pavilion (a triangle), with a lighter table facet.
                Tri(pen, -0.28f, -0.3f, 0.28f, -0.3f, 0.48f, -0.08f, c);
                // Shares the diagonal with the triangle above; together they fill the crown.
                Tri(pen, -0.28f, -0.3f, 0.48f, -0.08f, -0.48f, -0.08f, c);
                Tri(pen, -0.48f, -0.08f, 0.48f, -0.08f, 0f, 0.46f, Shade(c, 0.8f));
                Tri(pen, -0.16f, -0.08f, 0.16f, -0.08f, 0f, 0.46f, Lighten(c, 0.25f));
                Tri(pen, -0.28f, -0.3f, 0.28f, -0.3f, 0f, -0.08f, Lighten(c, 0.35f));
                break;
            case SpriteShape.ArrowLeft:
                Line(pen, 0.14f, -0.32f, -0.2f, 0f, 0.16f, c);
                Line(pen, -0.2f, 0f, 0.14f, 0.32f, 0.16f, c);
                break;
            case SpriteShape.ArrowRight:
                Line(pen, -0.14f, -0.32f, 0.2f, 0f, 0.16f, c);
                Line(pen, 0.2f, 0f, -0.14f, 0.32f, 0.16f, c);
                break;
            case SpriteShape.Pause:
                Box(pen, -0.28f, -0.34f, 0.2f, 0.68f, 0.4f, c);
                Box(pen, 0.08f, -0.34f, 0.2f, 0.68f, 0.4f, c);
                break;
            case SpriteShape.Play:
                Tri(pen, -0.24f, -0.36f, 0.38f, 0f, -0.24f, 0.36f, c);
                break;
            case SpriteShape.Home:
                Tri(pen, -0.46f, -0.02f, 0f, -0.42f, 0.46f, -0.02f, c);
                Box(pen, -0.32f, -0.06f, 0.64f, 0.44f, 0.08f, c);
                Box(pen, 0.18f, -0.36f, 0.1f, 0.2f, 0, c);
                Box(pen, -0.09f, 0.12f, 0.18f, 0.26f, 0.2f, Shade(c, 0.5f));
                break;
            case SpriteShape.Replay:
            {
                // The arc spans 280 degrees, leaving an 80 degree gap centred on the top, from 230
                // (the same as -130) to -50.
                DrawRing(pen.P(0, 0.02f), pen.L(0.22f), pen.L(0.36f), -50, 230, 32, c);
                // The head sits on the ring's open end and points into the gap.
                var (sin, cos) = MathF.SinCos(-50 * MathUtil.Deg2Rad);
                var radial = new Vector2(cos, sin);
                // The tangent towards smaller angles, which at -50 degrees leads up and left, away
                // from the arc already drawn.
                var ahead = new Vector2(sin, -cos);
                // 0.29 is the middle of the band between 0.22 and 0.36, and 0.02 repeats the
                // ring's own downward shift; change these together or the head comes off the ring.
                var end = radial * 0.29f + new Vector2(0, 0.02f);
                var tip = end + ahead * 0.2f;
                var a = end + radial * 0.17f;
                var b2 = end - radial * 0.17f;
                Tri(pen, a.X, a.Y, tip.X, tip.Y, b2.X, b2.Y, c);
                break;
            }
            case SpriteShape.Garage:
                Tri(pen, -0.5f, -0.12f, 0f, -0.44f, 0.5f, -0.12f, c);
                Box(pen, -0.42f, -0.14f, 0.84f, 0.56f, 0.05f, c);
                // Slats are 0.06 high at a pitch of 0.1, leaving 0.04 gaps. The last ends at 0.34,
                // inside the body's lower edge at 0.42.
                for (var i = 0; i < 4; i++) Box(pen, -0.28f, -0.02f + i * 0.1f, 0.56f, 0.06f, 0, Shade(c, 0.55f));
                break;
            case SpriteShape.Check:
                Line(pen, -0.32f, 0.02f, -0.1f, 0.26f, 0.16f, c);
                Line(pen, -0.1f, 0.26f, 0.34f, -0.26f, 0.16f, c);
                break;
            case SpriteShape.Cross:
                Line(pen, -0.28f, -0.28f, 0.28f, 0.28f, 0.16f, c);
                Line(pen, -0.28f, 0.28f, 0.28f, -0.28f, 0.16f, c);
                break;
            case SpriteShape.Gear:
                // Four bars through the centre make eight teeth.
                for (var i = 0; i < 4; i++)
                {
                    var centre = pen.P(0, 0);
                    // The origin is half the bar's size, so each bar turns about the icon's
                    // centre. Bars reach 0.48 from it and the disc drawn next covers 0.34, which
                    // leaves teeth 0.14 long.
                    DrawRectanglePro(new Rectangle(centre.X, centre.Y, pen.L(0.18f), pen.L(0.96f)), new Vector2(pen.L(0.09f), pen.L(0.48f)), i * 45f, c);
                }
                DrawCircleV(pen.P(0, 0), pen.L(0.34f), c);
                DrawCircleV(pen.P(0, 0), pen.L(0.13f), Shade(c, 0.4f));
                break;
            case SpriteShape.Cart:
                Line(pen, -0.46f, -0.3f, -0.32f, -0.3f, 0.08f, c);
                Line(pen, -0.32f, -0.3f, -0.2f, 0.14f, 0.08f, c);
                Tri(pen, -0.3f, -0.2f, 0.42f, -0.2f, 0.32f, 0.08f, c);
                Tri(pen, -0.3f, -0.2f, 0.32f, 0.08f, -0.22f, 0.08f, c);
                Line(pen, -0.2f, 0.14f, 0.3f, 0.14f, 0.07f, c);
                DrawCircleV(pen.P(-0.14f, 0.3f), pen.L(0.08f), c);
                DrawCircleV(pen.P(0.24f, 0.3f), pen.L(0.08f), c);
                break;
            // A shape with no case fills the whole rectangle, not just the centred square.
            default:
                DrawRectangleRec(new Rectangle(r.X, r.Y, r.W, r.H), c);
                break;
        }
    }

    private static void StarOutline(Pen pen, float radius, RColor c)
    {
        var thick = pen.L(0.075f);
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (-90 + i * 36) * MathUtil.Deg2Rad;
            // Even points are the tips and odd ones the notches, 36 degrees apart, starting from
            // the top.
            var rr = i % 2 == 0 ? radius : radius * 0.45f;
            var (s, co) = MathF.SinCos(a);
            // A star reaches a full radius up but only about 0.81 of it down, so it is shifted
            // down by 0.08 of its radius to look centred. For 0.46 that is about 0.037.
            pts[i] = pen.P(co * rr, s * rr + 0.04f * radius / 0.5f);
        }
        for (var i = 0; i < 10; i++)
        {
            // The modulo joins the last point back to the first, closing the outline.
            DrawLineEx(pts[i], pts[(i + 1) % 10], thick, c);
            DrawCircleV(pts[i], thick / 2, c);
        }
    }

    private static void Star(Pen pen, float radius, RColor c)
    {
        // One centre point plus eleven rim points: the last rim point, at 270 degrees, repeats the
        // first at -90, so the fan closes without wrapping the index.
        Span<Vector2> pts = stackalloc Vector2[12];
        pts[0] = pen.P(0, 0.04f * radius / 0.5f);
        for (var i = 0; i <= 10; i++)
        {
            var a = (-90 + i * 36) * MathUtil.Deg2Rad;
            var rr = i % 2 == 0 ? radius : radius * 0.45f;
            var (s, co) = MathF.SinCos(a);
            pts[i + 1] = pen.P(co * rr, s * rr + 0.04f * radius / 0.5f);
        }
        // Ten triangles fan out from the centre, which carries the same downward shift as the rim.
        // Every rim point is visible from there, so the notches stay unfilled.
        for (var i = 1; i < 11; i++) DrawTriangle(pts[0], pts[i], pts[i + 1], c);
    }
}
