/*
 * Paints one manager portrait from a ManagerLook by layering flat shapes from back to front. Draw
 * sets the order: background, back hair, outfit, neck, ears, head, jaw shade, face, front hair and
 * finally glasses. Later layers hide the rough edges of earlier ones, so moving a call changes
 * what is visible. HairArt shares the head constants and HeadPath, which keeps hair and skin
 * aligned.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Bots;

/// <summary>
/// A friendly flat portrait of a computer team's manager, head and shoulders on a soft coloured
/// square (the game masks it round or square as it likes).
/// </summary>
public static class ManagerPortraitArt
{
    public const int Size = 256;
    /// <summary>
    /// Half of Size. With the values below, the head covers x 82 to 174 and y 56 to 168. Many
    /// facial details use fixed offsets from these constants, so resizing the head means adjusting
    /// them too.
    /// </summary>
    public const float Cx = 128;
    public const float HeadY = 112;
    public const float HeadRx = 46;
    public const float HeadRy = 56;

    /// <summary>
    /// The drawing is a callback that runs when the piece is rendered. It can be marked opaque
    /// because Draw first fills the full square.
    /// </summary>
    public static ArtPiece Piece(int index, ManagerLook look) =>
        new("bots/bot" + index, Size, Size, c => Draw(c, look)) { Opaque = true };

    public static void Draw(SKCanvas c, ManagerLook m)
    {
        var full = new SKRect(0, 0, Size, Size);
        using var bg = Style.VerticalGradient(full, m.Background.Lighter(0.25f), m.Background.Darker(0.08f));
        c.DrawRect(full, bg);
        // The glow has faded out 150 units from its centre, short of the corners, which are about
        // 169 and 194 away.
        using var halo = Style.Radial(new SKPoint(Cx, 110), 150, [Palette.White.WithAlpha(90), Palette.White.WithAlpha(0)], [0f, 1f]);
        c.DrawRect(full, halo);

        HairArt.DrawBack(c, m);
        OutfitArt.Draw(c, m);

        var skinShade = m.Skin.Darker(0.14f);
        using var neck = Style.Fill(skinShade);
        // Starts at y 150, 18 units above the chin, so the head drawn later overlaps it and leaves
        // no gap.
        c.DrawRoundRect(new SKRect(Cx - 17, 150, Cx + 17, 200), 10, 10, neck);

        using var ear = Style.Fill(m.Skin);
        using var earIn = Style.Fill(skinShade);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each ear is centred 47 units from the middle with a radius of 10. The head covers
            // the inner part, so about 11 units stick out.
            c.DrawOval(Cx + side * (HeadRx + 1), HeadY + 6, 10, 14, ear);
            c.DrawOval(Cx + side * (HeadRx + 2), HeadY + 6, 5, 8, earIn);
        }
        using var head = Style.Fill(m.Skin);
        c.DrawOval(Cx, HeadY, HeadRx, HeadRy, head);
        // Jaw shade.
        c.Save();
        // The shade's oval reaches x 190 and y 181, past the head on the right and below, so the
        // clip trims it to the face.
        using (var headPath = HeadPath()) c.ClipPath(headPath, SKClipOperation.Intersect, true);
        using var jaw = Style.Fill(skinShade.WithAlpha(90));
        c.DrawOval(Cx + 16, HeadY + 30, HeadRx, HeadRy * 0.7f, jaw);
        c.Restore();

        DrawFace(c, m);
        HairArt.DrawFront(c, m);
        if (m.Glasses) DrawGlasses(c);
    }

    /// <summary>
    /// Same oval as the painted head, for use as a clip. The caller owns the returned path and must
    /// dispose it.
    /// </summary>
    public static SKPath HeadPath()
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(Cx - HeadRx, HeadY - HeadRy, Cx + HeadRx, HeadY + HeadRy), SKPathDirection.Clockwise);
        return b.Detach();
    }

    private static void DrawFace(SKCanvas c, ManagerLook m)
    {
        // DrawGlasses computes the same height for itself, so change both together or the lenses
        // leave the eyes.
        var eyeY = HeadY + 4;
        // A bald manager's brows come from his skin tone. The brightness test below runs
        // afterwards and overrides this as well.
        var brow = m.Hair == Hair.Bald ? m.Skin.Darker(0.45f) : m.HairColour.Darker(0.25f);
        // Very light hair gets grey brows, or they vanish against pale skin.
        if (m.HairColour.Red + m.HairColour.Green + m.HairColour.Blue > 600) brow = Palette.Hex("#A8ABB3");
        using var brows = Style.Stroke(brow, 5);
        c.DrawLine(Cx - 30, eyeY - 17, Cx - 13, eyeY - 19, brows);
        c.DrawLine(Cx + 13, eyeY - 19, Cx + 30, eyeY - 17, brows);

        using var eye = Style.Fill(Palette.Ink);
        using var glint = Style.Fill(Palette.White);
        foreach (var x in new[] { Cx - 20, Cx + 20 })
        {
            c.DrawOval(x, eyeY, 5.5f, 6.5f, eye);
            c.DrawCircle(x + 1.8f, eyeY - 2.2f, 1.8f, glint);
        }
        using var blush = Style.Fill(Palette.Hex("#FF7A7A").WithAlpha(55));
        c.DrawOval(Cx - 30, eyeY + 18, 9, 5, blush);
        c.DrawOval(Cx + 30, eyeY + 18, 9, 5, blush);

        using var nose = Style.Stroke(m.Skin.Darker(0.28f), 3.5f);
        c.DrawArc(new SKRect(Cx - 7, eyeY + 6, Cx + 7, eyeY + 22), 20, 140, false, nose);

        switch (m.FacialHair)
        {
            case FacialHair.Beard:
            {
                // A crescent, at the middle from about y 130 to 165, just inside the chin. The
                // skin-coloured patch at y 143 to 152 keeps the mouth, drawn later, readable
                // against it.
                using var beard = Style.Fill(m.HairColour);
                using var bb = new SKPathBuilder();
                bb.MoveTo(Cx - HeadRx + 2, HeadY + 2);
                bb.CubicTo(Cx - HeadRx + 4, HeadY + 70, Cx + HeadRx - 4, HeadY + 70, Cx + HeadRx - 2, HeadY + 2);
                bb.CubicTo(Cx + 30, HeadY + 24, Cx - 30, HeadY + 24, Cx - HeadRx + 2, HeadY + 2);
                using var beardPath = bb.Detach();
                c.DrawPath(beardPath, beard);
                using var lip = Style.Fill(m.Skin.Darker(0.1f));
                c.DrawRoundRect(new SKRect(Cx - 12, eyeY + 27, Cx + 12, eyeY + 36), 5, 5, lip);
                break;
            }
            case FacialHair.Stubble:
            {
                // Same kind of shape as the beard but mostly transparent, so the skin shows
                // through.
                using var stubble = Style.Fill(m.HairColour.WithAlpha(60));
                using var sb = new SKPathBuilder();
                sb.MoveTo(Cx - HeadRx + 4, HeadY + 10);
                sb.CubicTo(Cx - HeadRx + 6, HeadY + 66, Cx + HeadRx - 6, HeadY + 66, Cx + HeadRx - 4, HeadY + 10);
                sb.CubicTo(Cx + 20, HeadY + 30, Cx - 20, HeadY + 30, Cx - HeadRx + 4, HeadY + 10);
                using var stubblePath = sb.Detach();
                c.DrawPath(stubblePath, stubble);
                break;
            }
        }

        using var mouth = Style.Stroke(Palette.Hex("#8A3B32"), 4);
        // Sweeps from 25 to 155 degrees, through the bottom of the oval at 90, which makes a
        // smile.
        c.DrawArc(new SKRect(Cx - 14, eyeY + 16, Cx + 14, eyeY + 34), 25, 130, false, mouth);

        if (m.FacialHair == FacialHair.Moustache)
        {
            using var tache = Style.Fill(m.HairColour.Darker(0.1f));
            using var mb = new SKPathBuilder();
            // Runs from the top middle to the left tip, back along the underside, out to the right
            // tip and home again, so the outline closes without Close().
            mb.MoveTo(Cx, eyeY + 22);
            mb.CubicTo(Cx - 8, eyeY + 18, Cx - 20, eyeY + 20, Cx - 20, eyeY + 29);
            mb.CubicTo(Cx - 12, eyeY + 26, Cx - 6, eyeY + 27, Cx, eyeY + 26);
            mb.CubicTo(Cx + 6, eyeY + 27, Cx + 12, eyeY + 26, Cx + 20, eyeY + 29);
            mb.CubicTo(Cx + 20, eyeY + 20, Cx + 8, eyeY + 18, Cx, eyeY + 22);
            using var t = mb.Detach();
            c.DrawPath(t, tache);
        }
    }

    private static void DrawGlasses(SKCanvas c)
    {
        var eyeY = HeadY + 4;
        using var frame = Style.Stroke(Palette.Ink, 3.5f);
        using var lens = Style.Fill(Palette.White.WithAlpha(50));
        foreach (var x in new[] { Cx - 20, Cx + 20 })
        {
            var r = new SKRect(x - 14, eyeY - 11, x + 14, eyeY + 11);
            c.DrawRoundRect(r, 8, 8, lens);
            c.DrawRoundRect(r, 8, 8, frame);
        }
        // The lenses span x 94 to 122 and 134 to 162. The bridge fills the gap between them, and
        // the two side lines run from the outer rims to the edge of the head.
        c.DrawLine(Cx - 6, eyeY - 2, Cx + 6, eyeY - 2, frame);
        c.DrawLine(Cx - 34, eyeY - 4, Cx - HeadRx, eyeY - 6, frame);
        c.DrawLine(Cx + 34, eyeY - 4, Cx + HeadRx, eyeY - 6, frame);
    }
}
