/*
 * Paints the scene strictly back to front, since each layer hides the unfinished edges of the one
 * behind. Sky and floodlights come first, then the stand with its crowd lights, the pitch, haze
 * and boards, and a vignette over the whole. The stand, pitch and boards meet around y = 1330, so
 * moving that line means changing the numbers in several layers.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Ui;

/// <summary>
/// The menu background (1080 × 1920): a stadium at night seen from the stands, softly out of focus:
/// navy sky, floodlight beams and glows, blurred crowd lights and a lit pitch below.
/// </summary>
public static class MenuBackgroundArt
{
    public const int Width = 1080;
    public const int Height = 1920;

    /// <summary>
    /// Opaque holds because the sky rectangle covers the whole canvas before anything else is
    /// painted.
    /// </summary>
    public static ArtPiece Piece() => new("ui/menu_bg", Width, Height, Draw) { Opaque = true, ColourLevels = 64 };

    public static void Draw(SKCanvas c)
    {
        var full = new SKRect(0, 0, Width, Height);
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                [Palette.Hex("#0A1430"), Palette.Navy, Palette.Hex("#1C3470"), Palette.Hex("#0D1A3C")], [0f, 0.45f, 0.68f, 1f],
                SKShaderTileMode.Clamp),
        };
        c.DrawRect(full, sky);

        // Floodlight beams from the two towers at the top corners.
        foreach (var (x, dir) in new[] { (120f, 1f), (960f, -1f) })
        {
            for (var i = 0; i < 3; i++)
            {
                // Gives 150, 320 and 490. The beams are 260 px wide at the foot but only 170
                // apart, so neighbours overlap by 90 and look brighter there. dir turns them
                // inward from either tower.
                var spread = 150 + i * 170;
                using var beam = Style.Polygon(new SKPoint(x - 20, 230), new SKPoint(x + 20, 230),
                    new SKPoint(x + dir * (spread + 260), 1250), new SKPoint(x + dir * spread, 1250));
                // The light fades out at y = 1150, above the beam's lower edge at 1250, so no hard
                // end shows.
                using var light = Style.VerticalGradient(new SKRect(0, 230, Width, 1150),
                    Palette.White.WithAlpha(40), Palette.White.WithAlpha(0));
                c.DrawPath(beam, light);
            }
            using var glow = Style.Radial(new SKPoint(x, 220), 280,
                [Palette.White.WithAlpha(200), Palette.BlueSky.WithAlpha(70), Palette.BlueSky.WithAlpha(0)], [0f, 0.25f, 1f]);
            c.DrawCircle(x, 220, 280, glow);
            using var mast = Style.VerticalGradient(new SKRect(x - 8, 240, x + 8, 1100), Palette.Hex("#2A3F73"), Palette.Hex("#0F1C40"));
            // The mast's foot at y = 1100 lies behind the stand, which is painted later and hides
            // it.
            c.DrawRect(new SKRect(x - 7, 236, x + 7, 1100), mast);
            using var headFrame = Style.Fill(Palette.Hex("#1E2F5C"));
            c.DrawRoundRect(new SKRect(x - 56, 186, x + 56, 244), 8, 8, headFrame);
            using var lamps = Style.Fill(Palette.White);
            for (var row = 0; row < 2; row++)
                for (var col = 0; col < 4; col++)
                    c.DrawRoundRect(new SKRect(x - 46 + col * 24, 196 + row * 22, x - 30 + col * 24, 212 + row * 22), 4, 4, lamps);
        }

        // The far stand: a bowl under a roof, with soft bokeh of phone lights and flashes.
        using var bowlB = new SKPathBuilder();
        bowlB.MoveTo(0, 1340);
        bowlB.LineTo(0, 1010);
        bowlB.CubicTo(300, 1070, 780, 1070, Width, 1010);
        bowlB.LineTo(Width, 1340);
        bowlB.Close();
        using var bowl = bowlB.Detach();
        using var stand = Style.VerticalGradient(new SKRect(0, 1010, Width, 1330), Palette.Hex("#0A1533"), Palette.Hex("#16295A"));
        c.DrawPath(bowl, stand);
        using var roofB = new SKPathBuilder();
        roofB.MoveTo(0, 1010);
        // The same curve as the bowl's top edge above; change both together or the roof line
        // leaves the stand.
        roofB.CubicTo(300, 1070, 780, 1070, Width, 1010);
        using var roofLine = roofB.Detach();
        using var roof = Style.Stroke(Palette.BlueSky.WithAlpha(120), 6);
        roof.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.DrawPath(roofLine, roof);
        // The fixed seed keeps the crowd the same from run to run. Values are drawn in sequence,
        // so an extra or reordered draw changes the lights that follow.
        var rng = new SeededRandom(1920);
        for (var i = 0; i < 90; i++)
        {
            var x = rng.Range(0, Width);
            // With radii up to 13 the lights stay between y = 1062 and 1323, below the roof line's
            // lowest point at 1055 and above the pitch.
            var y = rng.Range(1075, 1310);
            var r = rng.Range(4, 13);
            // With even draws this gives 60% white, 20% yellow and 20% sky blue; the second number
            // is drawn only when the first does not pick white.
            var colour = rng.NextFloat() < 0.6f ? Palette.White : rng.NextFloat() < 0.5f ? Palette.Yellow : Palette.BlueSky;
            using var bokeh = Style.Radial(new SKPoint(x, y), r, [colour.WithAlpha(150), colour.WithAlpha(0)], [0.3f, 1f]);
            c.DrawCircle(x, y, r, bokeh);
        }

        // The lit pitch in perspective, fading into the haze at the far stand.
        using var pitch = Style.Polygon(new SKPoint(-300, Height), new SKPoint(Width + 300, Height),
            new SKPoint(Width + 60, 1330), new SKPoint(-60, 1330));
        using var grass = Style.VerticalGradient(new SKRect(0, 1330, Width, Height), Palette.Hex("#2F8A4A"), Palette.Hex("#1C5E33"));
        c.DrawPath(pitch, grass);
        c.Save();
        c.ClipPath(pitch, SKClipOperation.Intersect, true);
        using var stripe = Style.Fill(Palette.White.WithAlpha(16));
        // Bands grow by 28% towards the viewer to suggest depth: 40, 51.2, 65.5 px and so on.
        // Seven bands reach the bottom and the even ones, four in number, are lightened; the last
        // runs past the canvas.
        float y0 = 1330, h = 40;
        for (var i = 0; y0 < Height; i++)
        {
            if (i % 2 == 0) c.DrawRect(new SKRect(0, y0, Width, y0 + h), stripe);
            y0 += h;
            h *= 1.28f;
        }
        using var line = Style.Stroke(Palette.White.WithAlpha(150), 5);
        // The centre circle seen at a low angle, hence 260 wide by 80 high in radius.
        c.DrawOval(Width / 2f, 1560, 260, 80, line);
        c.DrawLine(-100, 1560, Width + 100, 1560, line);
        // The clip must end here, because the haze and later layers also cover the stand and sky.
        c.Restore();
        using var mist = Style.Radial(new SKPoint(Width / 2f, 1330), 700,
            [Palette.BlueSky.WithAlpha(60), Palette.BlueSky.WithAlpha(0)], [0f, 1f]);
        c.DrawRect(full, mist);

        // Advertising boards along the far touchline, lit from inside.
        using var boards = Style.Fill(Palette.Hex("#10214A"));
        // Covers the seam at y = 1330 where the pitch meets the stand, and comes after the haze so
        // that it is not veiled.
        c.DrawRect(new SKRect(0, 1316, Width, 1336), boards);
        using var boardGlow = Style.Fill(Palette.BlueSky.WithAlpha(150));
        boardGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        // Starts at x = 30, 240, 450, 660 and 870: five panels 130 px wide with gaps of 80.
        for (var x = 30f; x < Width; x += 210) c.DrawRoundRect(new SKRect(x, 1321, x + 130, 1331), 4, 4, boardGlow);

        // A soft vignette keeps the eye on the middle, where the menus sit.
        using var vignette = Style.Radial(new SKPoint(Width / 2f, Height / 2f), 1200,
            [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(2, 6, 20, 140)], [0f, 0.55f, 1f]);
        c.DrawRect(full, vignette);
    }
}
