/*
 * Draws one shirt picture from a JerseyDesign. Draw fills the outline with the base colour, then
 * clips to it while the pattern, cuffs and shading go on, and finally lifts the clip for the
 * seams, collar and outline. Two shapes steer this: the shirt outline bounds the whole garment,
 * and the body outline serves as a clip that separates torso from sleeves. Canvas saves and
 * restores must stay paired, or a clip would leak into later steps.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Jersey;

/// <summary>
/// A short-sleeved football shirt, front view, on a transparent 200 × 200 picture. The pattern is
/// bold on purpose: the game also shows it small on every player token.
/// </summary>
public static class JerseyArt
{
    public const int Size = 200;

    /// <summary>
    /// The lambda captures the design, so nothing is drawn until the piece's draw callback runs.
    /// </summary>
    public static ArtPiece Piece(JerseyDesign design) =>
        new("jersey/" + design.AssetName, Size, Size, c => Draw(c, design));

    public static void Draw(SKCanvas c, JerseyDesign d)
    {
        using var shirt = ShirtOutline();
        using var body = BodyOutline();
        Style.SoftShadow(c, shirt, 10, 2, 6);

        using var baseFill = Style.Fill(d.Base);
        c.DrawPath(shirt, baseFill);

        c.Save();
        // The pattern, cuffs and shading below use shapes that reach past the shirt, up to the
        // whole canvas, and rely on this clip to trim them.
        c.ClipPath(shirt, SKClipOperation.Intersect, true);
        DrawPattern(c, d, body);
        DrawCuffs(c, d);
        // Soft folds: darker flanks, a light fall down the chest.
        using var flanks = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(20, 0), new SKPoint(180, 0),
                [new SKColor(0, 0, 0, 60), new SKColor(0, 0, 0, 0), new SKColor(255, 255, 255, 30), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 70)],
                [0f, 0.3f, 0.45f, 0.7f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, Size, Size, flanks);
        using var hemShade = Style.VerticalGradient(new SKRect(0, 120, Size, 190), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 40));
        c.DrawRect(0, 120, Size, 70, hemShade);
        c.Restore();

        // Sleeve seams and collar.
        using var seam = Style.Stroke(new SKColor(0, 0, 0, 50), 2);
        c.DrawLine(55, 36, 56, 88, seam);
        c.DrawLine(145, 36, 144, 88, seam);
        DrawCollar(c, d);
        // Stroked after the clip is lifted; otherwise the outer half of the line would be cut
        // away.
        using var outline = Style.Stroke(d.Base.Darker(0.45f).WithAlpha(200), 2.5f);
        c.DrawPath(shirt, outline);
    }

    /// <summary>
    /// Expects the shirt clip to be active. Cases that also clip to the body leave the sleeves in
    /// the base colour, and a pattern without a case leaves the whole shirt plain.
    /// </summary>
    private static void DrawPattern(SKCanvas c, JerseyDesign d, SKPath body)
    {
        using var second = Style.Fill(d.Second);
        switch (d.Pattern)
        {
            case JerseyPattern.Plain:
                break;
            case JerseyPattern.Stripes:
                c.Save();
                c.ClipPath(body, SKClipOperation.Intersect, true);
                // Stripes start at 62, 88, 114 and 140, as wide as the gaps between them; the last
                // would reach 153 and is cut at the body's edge, 146.
                for (var x = 62f; x < 150; x += 26) c.DrawRect(x, 0, 13, Size, second);
                c.Restore();
                break;
            case JerseyPattern.Pinstripes:
                c.Save();
                c.ClipPath(body, SKClipOperation.Intersect, true);
                // Seven lines, from 58 to 142 in steps of 14.
                for (var x = 58f; x < 150; x += 14) c.DrawRect(x, 0, 3, Size, second);
                c.Restore();
                break;
            case JerseyPattern.Hoops:
                // No body clip here, so the hoops run across the sleeves as well. The one at y 194
                // falls below the hem and does not show.
                for (var y = 44f; y < Size; y += 30) c.DrawRect(0, y, Size, 15, second);
                break;
            case JerseyPattern.Halves:
                // Also unclipped by the body, so the right sleeve takes the second colour with its
                // half.
                c.DrawRect(100, 0, 100, Size, second);
                break;
            case JerseyPattern.Quarters:
                c.Save();
                c.ClipPath(body, SKClipOperation.Intersect, true);
                c.DrawRect(100, 0, 100, 100, second);
                c.DrawRect(0, 100, 100, 100, second);
                c.Restore();
                break;
            case JerseyPattern.Sash:
            {
                c.Save();
                c.ClipPath(body, SKClipOperation.Intersect, true);
                using var sash = Style.Polygon(new SKPoint(46, 40), new SKPoint(76, 30), new SKPoint(160, 170), new SKPoint(130, 190));
                c.DrawPath(sash, second);
                c.Restore();
                break;
            }
            case JerseyPattern.ContrastSleeves:
            {
                c.Save();
                // Difference keeps what lies outside the body; combined with the shirt clip
                // already in force, that leaves the sleeves.
                c.ClipPath(body, SKClipOperation.Difference, true);
                c.DrawRect(0, 0, Size, Size, second);
                c.Restore();
                break;
            }
            case JerseyPattern.Chevron:
            {
                c.Save();
                c.ClipPath(body, SKClipOperation.Intersect, true);
                // The lower edge repeats the upper one 22 further down (70 to 92, 118 to 140), so
                // the band is equally tall all along.
                using var v = Style.Polygon(new SKPoint(40, 70), new SKPoint(100, 118), new SKPoint(160, 70),
                    new SKPoint(160, 92), new SKPoint(100, 140), new SKPoint(40, 92));
                c.DrawPath(v, second);
                c.Restore();
                break;
            }
        }
    }

    private static void DrawCuffs(SKCanvas c, JerseyDesign d)
    {
        // The lines run along the sleeve openings, and the shirt clip set by Draw trims whatever
        // sticks out.
        using var cuff = Style.Stroke(d.Trim, 7, round: false);
        c.DrawLine(13, 71, 38, 96, cuff);
        c.DrawLine(187, 71, 162, 96, cuff);
    }

    private static void DrawCollar(SKCanvas c, JerseyDesign d)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(78, 22);
        // The control point at y 30 makes the back of the neck dip to 26 in the middle.
        b.QuadTo(100, 30, 122, 22);
        b.LineTo(114, 24);
        b.LineTo(100, 44);
        b.LineTo(86, 24);
        b.Close();
        using var inside = b.Detach();
        using var dark = Style.Fill(d.Base.Darker(0.45f));
        c.DrawPath(inside, dark);
        using var trim = Style.Stroke(d.Trim, 6);
        using var vb = new SKPathBuilder();
        vb.MoveTo(78, 22);
        vb.LineTo(100, 46);
        vb.LineTo(122, 22);
        // Left open, so the trim follows the two sides of the neck and no line crosses the top. It
        // is drawn after the dark opening to cover its edges.
        using var v = vb.Detach();
        c.DrawPath(v, trim);
    }

    /// <summary>Shirt with sleeves, rounded at the corners.</summary>
    private static SKPath ShirtOutline() => Style.RoundedPolygon(7,
        new SKPoint(78, 20), new SKPoint(122, 20), new SKPoint(152, 30), new SKPoint(190, 70),
        new SKPoint(164, 100), new SKPoint(146, 86), new SKPoint(148, 178), new SKPoint(100, 184),
        new SKPoint(52, 178), new SKPoint(54, 86), new SKPoint(36, 100), new SKPoint(10, 70),
        new SKPoint(48, 30));

    /// <summary>The body without the sleeves (patterns that stop at the seams).</summary>
    private static SKPath BodyOutline() => Style.Polygon(
        new SKPoint(48, 20), new SKPoint(152, 20), new SKPoint(146, 34), new SKPoint(146, 186),
        new SKPoint(54, 186), new SKPoint(54, 34));
}
