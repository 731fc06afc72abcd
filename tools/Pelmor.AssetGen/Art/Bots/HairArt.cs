/*
 * Draws a manager's hair in two passes around the rest of the portrait. ManagerPortraitArt.Draw
 * calls DrawBack before the clothes, neck and head, so those cover it, and DrawFront after the
 * face, so the hair lies over the forehead. Both passes branch on the look's Hair value and
 * measure from the head constants of ManagerPortraitArt, so the shapes follow the head if it
 * moves. Neither switch has a default: a style without a case simply draws nothing in that pass.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;
using P = Pelmor.AssetGen.Art.Bots.ManagerPortraitArt;

namespace Pelmor.AssetGen.Art.Bots;

/// <summary>The managers' hair styles: the part behind the head and the part over it.</summary>
public static class HairArt
{
    /// <summary>
    /// The crown of the head: 112 - 56 = 56. Smaller y values lie above it.
    /// </summary>
    private const float Top = P.HeadY - P.HeadRy;

    public static void DrawBack(SKCanvas c, ManagerLook m)
    {
        // Darker than the front hair, so the part behind the head reads as being in shadow.
        using var hair = Style.Fill(m.HairColour.Darker(0.12f));
        switch (m.Hair)
        {
            case Hair.Bob:
                // Spans y 52 to 164 and stops just above the chin at 168, while Long runs on to
                // 222, past the neck.
                c.DrawRoundRect(new SKRect(P.Cx - 60, Top - 4, P.Cx + 60, P.HeadY + 52), 50, 50, hair);
                break;
            case Hair.Long:
                c.DrawRoundRect(new SKRect(P.Cx - 62, Top - 4, P.Cx + 62, P.HeadY + 110), 52, 52, hair);
                break;
            case Hair.Ponytail:
                // Centred 54 right of the middle, beyond the head's half width of 46, so the tail
                // sticks out at the side after the head is painted over it.
                c.DrawOval(P.Cx + 54, P.HeadY - 10, 20, 42, hair);
                break;
        }
    }

    public static void DrawFront(SKCanvas c, ManagerLook m)
    {
        using var hair = Style.Fill(m.HairColour);
        using var shine = Style.Stroke(m.HairColour.Lighter(0.3f).WithAlpha(160), 4);
        switch (m.Hair)
        {
            case Hair.Short:
            case Hair.SidePart:
            case Hair.Quiff:
            {
                using var b = new SKPathBuilder();
                // A quiff lifts the hair over the forehead.
                var lift = m.Hair == Hair.Quiff ? 22f : 0f;
                b.MoveTo(P.Cx - P.HeadRx - 2, P.HeadY + 4);
                // The outer edge. For Short the control points lie at y 36 and the curve peaks
                // near 56, level with the crown. A quiff moves them to 14 on the left and 27.2 on
                // the right, which lifts the middle to about 44 and makes the hair lean.
                b.CubicTo(P.Cx - P.HeadRx - 8, Top - 20 - lift, P.Cx + P.HeadRx + 2, Top - 20 - lift * 0.4f, P.Cx + P.HeadRx + 2, P.HeadY + 4);
                b.LineTo(P.Cx + P.HeadRx - 4, P.HeadY - 8);
                if (m.Hair == Hair.SidePart)
                {
                    // Two curves meet at (112, 64), left of the middle, and the corner between
                    // them forms the parting. The other styles close with one even hairline.
                    b.CubicTo(P.Cx + 30, Top + 14, P.Cx - 2, Top + 20, P.Cx - 16, Top + 8);
                    b.CubicTo(P.Cx - 26, Top + 22, P.Cx - 40, P.HeadY - 20, P.Cx - P.HeadRx + 4, P.HeadY - 8);
                }
                else
                {
                    b.CubicTo(P.Cx + 30, Top + 18, P.Cx - 30, Top + 18, P.Cx - P.HeadRx + 4, P.HeadY - 8);
                }
                b.Close();
                using var path = b.Detach();
                c.DrawPath(path, hair);
                c.DrawArc(new SKRect(P.Cx - 30, Top + 4 - (m.Hair == Hair.Quiff ? 12 : 0), P.Cx + 20, Top + 34), 205, 80, false, shine);
                break;
            }
            case Hair.Bald:
            {
                // A fringe of hair round the sides of the head, above the ears, and a shine on the crown.
                using var side = Style.Stroke(m.HairColour, 11, round: true);
                var oval = new SKRect(P.Cx - P.HeadRx + 3, P.HeadY - P.HeadRy + 3, P.Cx + P.HeadRx - 3, P.HeadY + P.HeadRy - 3);
                // Skia measures angles clockwise from the right, so 165 to 203 degrees lies around
                // the left side. The next arc, -23 to 15, is its mirror image.
                c.DrawArc(oval, 165, 38, false, side);
                c.DrawArc(oval, -23, 38, false, side);
                using var crown = Style.Fill(Palette.White.WithAlpha(70));
                c.DrawOval(P.Cx - 14, Top + 14, 16, 7, crown);
                break;
            }
            case Hair.Buzz:
            {
                c.Save();
                // The oval is wider than the head (52 against 46) and rises above it, so it is
                // clipped to the skin. Save and Restore keep the clip from cutting whatever is
                // drawn later.
                using (var head = P.HeadPath()) c.ClipPath(head, SKClipOperation.Intersect, true);
                using var buzz = Style.Fill(m.HairColour.WithAlpha(200));
                c.DrawOval(P.Cx, Top + 10, P.HeadRx + 6, 34, buzz);
                c.Restore();
                break;
            }
            case Hair.Curly:
            {
                // Seeded from the look's own colours, so a given manager gets the same curls on
                // each run. Changing his skin or outfit colour can change them.
                var rng = new SeededRandom((ulong)(m.Skin.Red * 7 + m.OutfitColour.Blue));
                for (var i = 0; i < 15; i++)
                {
                    // Fifteen curls from 200 to 340 degrees, over the top of the head; at 270 the
                    // centre is (128, 46). The oval after the loop fills the area inside the ring.
                    var a = (200 + i * 10f) * MathF.PI / 180f;
                    var x = P.Cx + (P.HeadRx + 4) * MathF.Cos(a);
                    var y = P.HeadY - 8 + (P.HeadRy + 2) * MathF.Sin(a);
                    c.DrawCircle(x, y, 15 + rng.Range(-2, 3), hair);
                }
                c.DrawOval(P.Cx, Top + 10, 40, 20, hair);
                break;
            }
            case Hair.Ponytail:
            case Hair.Bob:
            case Hair.Long:
            {
                // A fringe swept to one side, covering the top of the head.
                using var b = new SKPathBuilder();
                b.MoveTo(P.Cx - P.HeadRx - 4, P.HeadY + 14);
                // Starts and ends 4 units outside the head on both sides, so no skin shows between
                // this fringe and the back hair.
                b.CubicTo(P.Cx - P.HeadRx - 8, Top - 22, P.Cx + P.HeadRx + 8, Top - 22, P.Cx + P.HeadRx + 4, P.HeadY + 14);
                b.CubicTo(P.Cx + P.HeadRx - 4, P.HeadY - 16, P.Cx + 24, Top + 14, P.Cx + 4, Top + 18);
                b.CubicTo(P.Cx - 18, Top + 30, P.Cx - 36, P.HeadY - 14, P.Cx - P.HeadRx + 2, P.HeadY + 14);
                b.Close();
                using var path = b.Detach();
                c.DrawPath(path, hair);
                c.DrawArc(new SKRect(P.Cx - 30, Top + 2, P.Cx + 24, Top + 32), 205, 80, false, shine);
                if (m.Hair == Hair.Ponytail)
                {
                    using var band = Style.Fill(m.Accent);
                    // Painted here and not in DrawBack, so that the band ends up above the head
                    // and the ponytail.
                    c.DrawRoundRect(new SKRect(P.Cx + 46, P.HeadY - 36, P.Cx + 72, P.HeadY - 27), 4, 4, band);
                }
                break;
            }
            case Hair.Cap:
            {
                using var side = Style.Fill(m.HairColour);
                // Hair showing below the cap. The strips start at y 88 and the brim covers them
                // down to 100, leaving 14 units visible.
                c.DrawRoundRect(new SKRect(P.Cx - P.HeadRx - 2, P.HeadY - 24, P.Cx - P.HeadRx + 10, P.HeadY + 2), 5, 5, side);
                c.DrawRoundRect(new SKRect(P.Cx + P.HeadRx - 10, P.HeadY - 24, P.Cx + P.HeadRx + 2, P.HeadY + 2), 5, 5, side);
                using var cap = Style.Fill(m.Accent);
                using var b = new SKPathBuilder();
                b.MoveTo(P.Cx - P.HeadRx - 4, P.HeadY - 18);
                b.CubicTo(P.Cx - P.HeadRx - 4, Top - 26, P.Cx + P.HeadRx + 4, Top - 26, P.Cx + P.HeadRx + 4, P.HeadY - 18);
                b.Close();
                using var crown = b.Detach();
                c.DrawPath(crown, cap);
                using var brim = Style.Fill(m.Accent.Darker(0.25f));
                // The brim, y 88 to 100, hides the dome's straight lower edge at 94, so it has to
                // follow the dome.
                c.DrawRoundRect(new SKRect(P.Cx - P.HeadRx - 8, P.HeadY - 24, P.Cx + P.HeadRx + 8, P.HeadY - 12), 6, 6, brim);
                using var badge = Style.Fill(Palette.White);
                c.DrawCircle(P.Cx, Top + 10, 8, badge);
                using var button = Style.Fill(m.Accent.Darker(0.3f));
                // Sits at y 46, exactly where the dome's curve peaks: (94 + 3 * 30 + 3 * 30 + 94)
                // / 8.
                c.DrawCircle(P.Cx, Top - 10, 4, button);
                break;
            }
        }
    }
}
