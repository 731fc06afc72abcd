/*
 * Paints a stadium's whole match background, with colours, mowing pattern, light and crowd seed
 * taken from a StadiumMood. Draw runs the layers from the ground up: grass, run-off shade, light,
 * white lines, then the stands and boards. Positions on the pitch come from PitchLayout, whose y
 * grows upwards, and pass through ToImage; the light and the edges work directly in picture
 * coordinates, where y grows downwards. The layers share only the canvas, so each step that sets a
 * clip must restore it before the next one draws.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;
using L = Pelmor.AssetGen.Art.Stadium.PitchLayout;

namespace Pelmor.AssetGen.Art.Stadium;

/// <summary>
/// The full 1080 × 1920 match background of a stadium: mown grass, the white lines on the spot grid,
/// advertising boards and a sliver of crowd at the edges, and the stadium's light.
/// </summary>
public static class StadiumBackgroundArt
{
    /// <summary>
    /// Stand and board together take 44 px at the top and at the bottom.
    /// </summary>
    private const float StandDepth = 30f;
    private const float BoardDepth = 14f;
    private const float SideBoard = 10f;

    /// <summary>
    /// The mood's AssetName becomes part of the piece's name, so each mood needs its own.
    /// </summary>
    public static ArtPiece Piece(StadiumMood mood) =>
        new("stad/" + mood.AssetName, (int)L.Width, (int)L.Height, c => Draw(c, mood)) { Opaque = true, ColourLevels = 64 };

    public static void Draw(SKCanvas c, StadiumMood mood)
    {
        DrawGrass(c, mood);
        DrawRunoffShade(c);
        DrawLight(c, mood);
        // Lines go over the light so they stay crisp at night; a hint of the light's tint keeps them in the scene.
        PitchLines.Draw(c, Palette.White.Mix(mood.LightTint, 0.25f).WithAlpha(mood.Light == LightKind.Floodlights ? (byte)215 : (byte)230));
        // Edges come last, so they cover the grass beneath them and keep their colours untouched
        // by the light.
        DrawEdges(c, mood);
    }

    private static void DrawGrass(SKCanvas c, StadiumMood mood)
    {
        using var a = Style.Fill(mood.GrassA);
        using var b = Style.Fill(mood.GrassB);
        // GrassA covers everything first; the loop then paints only the GrassB bands or squares.
        c.DrawRect(0, 0, L.Width, L.Height, a);
        // Stripes follow the rows of spots: their edges are cell edges, and the halfway line falls on one.
        var rowsPerBand = mood.Mowing == MowingPattern.WideBands ? 4 : 2;
        var band = L.Spot * rowsPerBand;
        var firstEdge = L.FirstSpotY - L.Half;
        // Starts below the picture so that the strip under the first cell edge is covered too.
        // With 65-unit spots the first edge is 50.5; for two-row bands of 130, floor(-0.39) - 1
        // gives -2, and band -1 spans -79.5 to 50.5.
        var startK = (int)MathF.Floor(-firstEdge / band) - 1;
        for (var k = startK; firstEdge + k * band < L.Height; k++)
        {
            var y0 = firstEdge + k * band;
            var rect = L.ToImage(0, y0, L.Width, y0 + band);
            if (mood.Mowing == MowingPattern.Chequered)
            {
                var cols = 6;
                var w = (L.RightTouchline - L.LeftTouchline) / cols;
                // Columns -1 and 6 lie outside the touchlines and carry the pattern over the
                // run-off.
                for (var i = -1; i <= cols; i++)
                {
                    // Testing the low bit also works for the negative i and k used here, where a
                    // remainder could be -1.
                    if (((i + k) & 1) != 0) continue;
                    var x0 = L.LeftTouchline + i * w;
                    c.DrawRect(new SKRect(x0, rect.Top, x0 + w, rect.Bottom), b);
                }
            }
            else if ((k & 1) == 0)
            {
                c.DrawRect(rect, b);
            }
        }
    }

    /// <summary>The grass beyond the lines is a touch darker, as on a real ground.</summary>
    private static void DrawRunoffShade(SKCanvas c)
    {
        using var shade = Style.Fill(new SKColor(0, 20, 10, 34));
        // The 3 units are half of the 6-unit line width, so the shade starts at the line's outer
        // edge.
        var pitch = L.ToImage(L.LeftTouchline - 3, L.BottomGoalLine - 3, L.RightTouchline + 3, L.TopGoalLine + 3);
        c.Save();
        // Difference keeps the pitch out of the clip, so the full-size rectangle below darkens
        // only what surrounds it.
        c.ClipRect(pitch, SKClipOperation.Difference);
        c.DrawRect(0, 0, L.Width, L.Height, shade);
        c.Restore();
    }

    /// <summary>
    /// Lays translucent washes over the grass, chosen by the mood's light; a kind without a case
    /// here adds nothing.
    /// </summary>
    private static void DrawLight(SKCanvas c, StadiumMood mood)
    {
        var full = new SKRect(0, 0, L.Width, L.Height);
        switch (mood.Light)
        {
            case LightKind.Sun:
            {
                using var warm = Style.Gradient(new SKPoint(0, 0), new SKPoint(L.Width, L.Height),
                    mood.LightTint.WithAlpha(46), new SKColor(10, 30, 60, 30));
                c.DrawRect(full, warm);
                // The main stand's roof casts a soft shadow over the top of the pitch.
                using var roof = new SKPathBuilder();
                roof.MoveTo(0, 0);
                roof.LineTo(L.Width, 0);
                roof.LineTo(L.Width, 120);
                // Gives the roof an uneven lower edge, running right to left. As 1080 is a
                // multiple of 270, the points alternate between y 150 and 162: (1013, 150), (878,
                // 162) and so on. The last lies at x -67, beyond the left edge.
                for (var x = L.Width; x >= 0; x -= 135) roof.LineTo(x - 67, 150 + (x % 270 == 0 ? 0 : 12));
                roof.LineTo(0, 120);
                roof.Close();
                using var roofPath = roof.Detach();
                // The roof path is never filled; it only gives the shadow its shape.
                Style.SoftShadow(c, roofPath, 40, 0, 0, new SKColor(5, 20, 40, 38));
                break;
            }
            case LightKind.Sunset:
            {
                using var glow = Style.VerticalGradient(full, mood.LightTint.WithAlpha(70), mood.LightTint.WithAlpha(0));
                c.DrawRect(new SKRect(0, 0, L.Width, L.Height * 0.75f), glow);
                // The low sun throws the west stand's shadow in a long wedge over the right flank.
                using var wedge = Style.Polygon(new SKPoint(L.Width - 430, -40), new SKPoint(L.Width + 80, -40),
                    new SKPoint(L.Width + 80, L.Height + 40), new SKPoint(L.Width - 40, L.Height + 40));
                Style.SoftShadow(c, wedge, 120, 0, 0, new SKColor(50, 15, 45, 60));
                using var low = Style.VerticalGradient(full, new SKColor(0, 0, 0, 0), new SKColor(50, 20, 30, 26));
                c.DrawRect(full, low);
                break;
            }
            case LightKind.Floodlights:
            {
                // The scene is darkened first so that the pools stand out against it.
                using var dark = Style.Fill(new SKColor(4, 10, 30, 40));
                c.DrawRect(full, dark);
                // Four towers at the corners: bright pools that overlap towards the centre.
                foreach (var (x, y) in new[] { (-40f, -40f), (L.Width + 40, -40f), (-40f, L.Height + 40), (L.Width + 40, L.Height + 40) })
                {
                    // At radius 900, the two pools at one end, 1160 px apart, overlap; the two
                    // ends, 2000 px apart, do not meet.
                    using var pool = Style.Radial(new SKPoint(x, y), 900,
                        [mood.LightTint.WithAlpha(92), mood.LightTint.WithAlpha(34), mood.LightTint.WithAlpha(0)], [0f, 0.45f, 1f]);
                    c.DrawRect(full, pool);
                }
                // Clear up to 690 px from the centre (0.6 × 1150), then darkening towards the
                // corners, about 1101 px away.
                using var vignette = Style.Radial(new SKPoint(L.Width / 2, L.Height / 2), 1150,
                    [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(2, 6, 20, 80)], [0f, 0.6f, 1f]);
                c.DrawRect(full, vignette);
                break;
            }
            case LightKind.Arena:
            {
                using var tint = Style.Radial(new SKPoint(L.Width / 2, L.Height / 2), 1100,
                    [mood.LightTint.WithAlpha(40), mood.LightTint.WithAlpha(0), new SKColor(30, 10, 50, 60)], [0f, 0.6f, 1f]);
                c.DrawRect(full, tint);
                break;
            }
        }
    }

    /// <summary>Boards and a sliver of the crowd at the top and bottom edges, boards along the sides.</summary>
    private static void DrawEdges(SKCanvas c, StadiumMood mood)
    {
        // Both stands draw from this one generator, top first, so a change to the top crowd's
        // draws also reshuffles the bottom one.
        var rng = new SeededRandom(mood.Seed);
        foreach (var top in new[] { true, false })
        {
            var standRect = top ? new SKRect(0, 0, L.Width, StandDepth) : new SKRect(0, L.Height - StandDepth, L.Width, L.Height);
            var boardRect = top
                ? new SKRect(0, StandDepth, L.Width, StandDepth + BoardDepth)
                : new SKRect(0, L.Height - StandDepth - BoardDepth, L.Width, L.Height - StandDepth);
            using var stand = Style.Fill(mood.Stands);
            c.DrawRect(standRect, stand);
            DrawCrowd(c, standRect, mood, rng, top);
            DrawBoards(c, boardRect, mood, horizontal: true);
            using var shadow = Style.Fill(new SKColor(0, 0, 0, 46));
            // A 6 px shadow falls on the pitch side of the board, below the top one and above the
            // bottom one.
            var s = top ? new SKRect(0, boardRect.Bottom, L.Width, boardRect.Bottom + 6) : new SKRect(0, boardRect.Top - 6, L.Width, boardRect.Top);
            c.DrawRect(s, shadow);
        }
        foreach (var left in new[] { true, false })
        {
            // The side boards fit between the top and bottom boards, from y 44 to 1876.
            var r = left
                ? new SKRect(0, StandDepth + BoardDepth, SideBoard, L.Height - StandDepth - BoardDepth)
                : new SKRect(L.Width - SideBoard, StandDepth + BoardDepth, L.Width, L.Height - StandDepth - BoardDepth);
            DrawBoards(c, r, mood, horizontal: false);
        }
    }

    private static void DrawCrowd(SKCanvas c, SKRect area, StadiumMood mood, SeededRandom rng, bool top)
    {
        SKColor[] shirts = [mood.StandsAccent, mood.StandsAccent.Lighter(0.3f), Palette.White, mood.Stands.Lighter(0.35f), mood.StandsAccent.Darker(0.2f)];
        using var step = Style.Fill(mood.Stands.Darker(0.25f));
        // Two tiers of seats, the crowd as rounded heads and shoulders.
        for (var tier = 0; tier < 2; tier++)
        {
            // Rows are measured from the picture's outer edge: y 8 and 21 at the top, 1912 and
            // 1899 at the bottom.
            var rowY = top ? area.Top + 8 + tier * 13 : area.Bottom - 8 - tier * 13;
            c.DrawRect(new SKRect(area.Left, rowY + 4, area.Right, rowY + 6), step);
            // The second tier starts 6 px further right. Steps of at least 11 px keep the 10 px
            // wide shoulders from overlapping.
            for (var x = 4f + tier * 6; x < area.Right; x += rng.Range(11, 16))
            {
                // Leaves roughly one seat in eight empty; the loop's step still runs, so x moves
                // on.
                if (rng.NextFloat() < 0.12f) continue;
                using var shirt = Style.Fill(shirts[rng.Next(0, shirts.Length)].WithAlpha(235));
                c.DrawRoundRect(new SKRect(x - 5, rowY - 1, x + 5, rowY + 5), 3, 3, shirt);
                using var head = Style.Fill(mood.Light == LightKind.Floodlights ? Palette.Hex("#8E7A6A") : Palette.Hex("#D9A77F"));
                c.DrawCircle(x, rowY - 3.5f, 3f, head);
            }
        }
    }

    private static void DrawBoards(SKCanvas c, SKRect r, StadiumMood mood, bool horizontal)
    {
        using var board = Style.Fill(mood.Boards);
        c.DrawRect(r, board);
        using var stripe = Style.Fill(Palette.White.WithAlpha(210));
        using var accent = Style.Fill(mood.StandsAccent.Lighter(0.2f));
        // Plain panels with a light logo bar in each, alternating white and accent.
        var length = horizontal ? r.Width : r.Height;
        const float panel = 180f;
        // Panels start every 180 px. A bar is 100 px long and begins 40 px into its panel, so on
        // the 1080 px boards the six bars run 40–140, 220–320 and so on, with 80 px between them.
        for (var i = 0; i * panel < length; i++)
        {
            var p = i % 2 == 0 ? stripe : accent;
            if (horizontal)
            {
                var x = r.Left + i * panel + 40;
                c.DrawRoundRect(new SKRect(x, r.Top + 4, x + 100, r.Bottom - 4), 3, 3, p);
            }
            else
            {
                var y = r.Top + i * panel + 40;
                c.DrawRoundRect(new SKRect(r.Left + 3, y, r.Right - 3, y + 100), 2, 2, p);
            }
        }
    }
}
