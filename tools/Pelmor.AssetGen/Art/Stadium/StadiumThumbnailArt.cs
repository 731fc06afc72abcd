/*
 * Paints a 400 by 250 picture of a stadium from a StadiumMood, in fixed coordinates and from back
 * to front. Piece wraps Draw in an ArtPiece named after the mood's asset, and Draw runs the
 * private steps in turn: sky, sun or stars, stands, pitch, light towers for the two lamp-lit
 * moods, then a darkened rim. Each step paints over the ones before it, so the order decides what
 * stays visible. The steps share only the canvas and the size constants, and the stars and crowd
 * take their random numbers from the mood's seed.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Stadium;

/// <summary>
/// The stadium's card in the team editor: the ground seen from behind a goal, under its own sky,
/// so the four moods are told apart at a glance.
/// </summary>
public static class StadiumThumbnailArt
{
    public const int Width = 400;
    public const int Height = 250;
    /// <summary>
    /// The sky gradient ends here, and the boards (112 + 2 to 112 + 10) and the pitch (from 122)
    /// are placed from it. The bowl, roof, crowd rows and halfway line use plain numbers, so they
    /// must be moved by hand if this changes.
    /// </summary>
    private const float Horizon = 112;

    /// <summary>
    /// Opaque relies on Draw filling the whole canvas with sky first, which needs sky colours
    /// without transparency.
    /// </summary>
    public static ArtPiece Piece(StadiumMood mood) =>
        new("stad/thum/" + mood.AssetName, Width, Height, c => Draw(c, mood)) { Opaque = true };

    public static void Draw(SKCanvas c, StadiumMood m)
    {
        var full = new SKRect(0, 0, Width, Height);
        using var sky = Style.VerticalGradient(new SKRect(0, 0, Width, Horizon), m.SkyTop, m.SkyBottom);
        c.DrawRect(full, sky);
        DrawSkyLight(c, m);
        DrawStands(c, m);
        DrawPitch(c, m);
        if (m.Light is LightKind.Floodlights or LightKind.Arena) DrawTowers(c, m);
        // Clear up to 0.6 of the radius, 156 px from the centre, then darker outwards. A corner
        // lies about 236 px out, so it gets an alpha near 54 rather than the full 70.
        using var vignette = Style.Radial(new SKPoint(Width / 2f, Height / 2f), 260,
            [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 70)], [0f, 0.6f, 1f]);
        c.DrawRect(full, vignette);
    }

    private static void DrawSkyLight(SKCanvas c, StadiumMood m)
    {
        switch (m.Light)
        {
            case LightKind.Sun:
            {
                using var sun = Style.Radial(new SKPoint(320, 30), 60, [Palette.White, m.LightTint.WithAlpha(160), m.LightTint.WithAlpha(0)], [0.25f, 0.4f, 1f]);
                c.DrawCircle(320, 30, 60, sun);
                using var cloud = Style.Fill(Palette.White.WithAlpha(200));
                foreach (var (x, y) in new[] { (80f, 34f), (110f, 30f), (136f, 36f) }) c.DrawCircle(x, y, 16, cloud);
                c.DrawRoundRect(new SKRect(64, 34, 152, 50), 8, 8, cloud);
                break;
            }
            case LightKind.Sunset:
            {
                // The centre at y 92 lies below the roof line, so the stands drawn next hide the
                // bright core and leave only the upper glow in the sky. These colours are fixed
                // and do not follow LightTint.
                using var sun = Style.Radial(new SKPoint(90, 92), 90, [Palette.Hex("#FFF1C2"), Palette.Hex("#FFB35C").WithAlpha(160), Palette.Hex("#FF7A3A").WithAlpha(0)], [0.2f, 0.35f, 1f]);
                c.DrawCircle(90, 92, 90, sun);
                break;
            }
            case LightKind.Floodlights:
            {
                var rng = new SeededRandom(m.Seed);
                using var star = Style.Fill(Palette.White.WithAlpha(200));
                // Each star takes x, y and radius from one random sequence, in that order, so an
                // extra draw in between shifts all the later stars.
                for (var i = 0; i < 26; i++) c.DrawCircle(rng.Range(0, Width), rng.Range(4, 70), rng.Range(0.6f, 1.6f), star);
                using var moon = Style.Fill(Palette.Hex("#F2F4FF"));
                c.DrawCircle(70, 34, 14, moon);
                // The crescent is made by covering part of the moon with a disc in the upper sky
                // colour, so this must follow the moon.
                using var bite = Style.Fill(m.SkyTop);
                c.DrawCircle(77, 30, 12, bite);
                break;
            }
            case LightKind.Arena:
            {
                using var glow = Style.Radial(new SKPoint(Width / 2f, Horizon), 220, [m.LightTint.WithAlpha(120), m.LightTint.WithAlpha(0)], [0f, 1f]);
                c.DrawRect(0, 0, Width, Horizon + 40, glow);
                break;
            }
        }
    }

    private static void DrawStands(SKCanvas c, StadiumMood m)
    {
        // A bowl of stands curving round behind the far goal, roofed at the top.
        using var b = new SKPathBuilder();
        // The bowl reaches down to 150 although the pitch starts at 122; the grass covers the
        // overlap, so no sky shows between them.
        b.MoveTo(0, 150);
        b.LineTo(0, 62);
        b.CubicTo(120, 46, 280, 46, Width, 62);
        b.LineTo(Width, 150);
        b.Close();
        using var bowl = b.Detach();
        using var standFill = Style.VerticalGradient(bowl.Bounds, m.Stands.Lighter(0.12f), m.Stands.Darker(0.2f));
        c.DrawPath(bowl, standFill);
        using var roof = Style.Stroke(m.Stands.Darker(0.4f), 8);
        using var roofLine = new SKPathBuilder();
        // Repeats the bowl's upper edge, so both curves must change together. It rises from y 62
        // at the sides to 50 in the middle.
        roofLine.MoveTo(0, 62);
        roofLine.CubicTo(120, 46, 280, 46, Width, 62);
        using var roofPath = roofLine.Detach();
        c.DrawPath(roofPath, roof);

        // Seed + 1 gives the crowd a different seed from the one the stars use.
        var rng = new SeededRandom(m.Seed + 1);
        SKColor[] crowd = [m.StandsAccent, Palette.White, m.StandsAccent.Lighter(0.3f), m.Stands.Lighter(0.4f)];
        for (var tier = 0; tier < 6; tier++)
        {
            var y = 66 + tier * 8f;
            using var step = Style.Fill(m.Stands.Darker(0.3f).WithAlpha(120));
            c.DrawRect(new SKRect(0, y + 4, Width, y + 5), step);
            // The gap of at least 4.5 exceeds the dot's width of 3.8, so neighbours in a row do
            // not touch, and it also guarantees that the loop ends.
            for (var x = rng.Range(0, 4); x < Width; x += rng.Range(4.5f, 7f))
            {
                using var dot = Style.Fill(crowd[rng.Next(0, crowd.Length)].WithAlpha(220));
                c.DrawCircle(x, y + 1.5f, 1.9f, dot);
            }
        }
        using var boards = Style.Fill(m.Boards);
        c.DrawRect(new SKRect(0, Horizon + 2, Width, Horizon + 10), boards);
        using var boardLight = Style.Fill(Palette.White.WithAlpha(200));
        for (var x = 20f; x < Width; x += 70) c.DrawRect(new SKRect(x, Horizon + 4, x + 34, Horizon + 8), boardLight);
    }

    private static void DrawPitch(SKCanvas c, StadiumMood m)
    {
        // The boards end at this same y, so grass and boards meet without a gap.
        var top = Horizon + 10;
        using var pitch = Style.Polygon(new SKPoint(-120, Height), new SKPoint(Width + 120, Height),
            new SKPoint(Width + 10, top), new SKPoint(-10, top));
        using var grass = Style.Fill(m.GrassA);
        c.DrawPath(pitch, grass);
        c.Save();
        c.ClipPath(pitch, SKClipOperation.Intersect, true);
        using var stripe = Style.Fill(m.GrassB.Lighter(0.06f));
        // Stripes grow by 1.22 each time to suggest depth: 9, then about 11, 13.4 and 16.3 px.
        // Eight steps pass the lower edge, and the even ones are painted over the base grass.
        float y = top, h = 9;
        for (var i = 0; y < Height; i++)
        {
            if (i % 2 == 0) c.DrawRect(new SKRect(0, y, Width, y + h), stripe);
            y += h;
            h *= 1.22f;
        }
        // Lines: the far penalty area and the halfway line with its circle.
        using var line = Style.Stroke(Palette.White.WithAlpha(220), 2.4f);
        using var area = Style.Polygon(new SKPoint(130, top), new SKPoint(270, top), new SKPoint(282, top + 26), new SKPoint(118, top + 26));
        c.DrawPath(area, line);
        c.DrawLine(-40, 206, Width + 40, 206, line);
        c.DrawOval(Width / 2f, 206, 64, 18, line);
        using var light = m.Light switch
        {
            LightKind.Sunset => Style.Gradient(new SKPoint(0, top), new SKPoint(Width, Height), Palette.Hex("#FFB35C").WithAlpha(70), new SKColor(60, 20, 40, 60)),
            LightKind.Floodlights => Style.Radial(new SKPoint(Width / 2f, 190), 260, [Palette.White.WithAlpha(40), new SKColor(0, 0, 20, 70)], [0f, 1f]),
            _ => Style.Gradient(new SKPoint(0, top), new SKPoint(0, Height), Palette.White.WithAlpha(30), new SKColor(0, 0, 0, 20)),
        };
        c.DrawRect(new SKRect(0, top, Width, Height), light);
        // The clip must be lifted before the goal is drawn, because the goal rises 13 px above the
        // pitch's top edge and would be cut away.
        c.Restore();
        // The far goal stands on the goal line, in front of the boards.
        using var net = Style.Fill(Palette.White.WithAlpha(70));
        c.DrawRect(new SKRect(178, top - 13, 222, top), net);
        using var goal = Style.Stroke(Palette.White, 3, round: false);
        using var gb = new SKPathBuilder();
        gb.MoveTo(178, top + 1);
        gb.LineTo(178, top - 13);
        gb.LineTo(222, top - 13);
        gb.LineTo(222, top + 1);
        using var frame = gb.Detach();
        c.DrawPath(frame, goal);
    }

    /// <summary>
    /// Runs after the stands so that the mast feet, at y 66, overlap the roof and the glow,
    /// reaching down to y 78, falls on the crowd. The lamp plate comes last to keep its edges
    /// sharp.
    /// </summary>
    private static void DrawTowers(SKCanvas c, StadiumMood m)
    {
        foreach (var x in new[] { 40f, 360f })
        {
            using var mast = Style.Stroke(m.Stands.Darker(0.3f), 5);
            c.DrawLine(x, 20, x, 66, mast);
            using var glow = Style.Radial(new SKPoint(x, 18), 60, [Palette.White.WithAlpha(230), m.LightTint.WithAlpha(90), m.LightTint.WithAlpha(0)], [0.1f, 0.3f, 1f]);
            c.DrawCircle(x, 18, 60, glow);
            using var lamp = Style.Fill(Palette.White);
            c.DrawRoundRect(new SKRect(x - 16, 10, x + 16, 24), 3, 3, lamp);
        }
    }
}
