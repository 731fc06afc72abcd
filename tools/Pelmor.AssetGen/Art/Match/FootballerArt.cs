using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>
/// A footballer seen from above, facing up, in three parts the game moves on its own: shoulders
/// and arms (drawn in white and greys, tinted with the kit colour in the game), the head, and a
/// boot (one picture for both feet).
/// </summary>
public static class FootballerArt
{
    public const int BodyWidth = 96, BodyHeight = 64;
    public const int HeadSize = 40;
    public const int BootWidth = 18, BootHeight = 28;

    public static ArtPiece Body() => new("match/footballer_body", BodyWidth, BodyHeight, DrawBody);
    public static ArtPiece Head() => new("match/footballer_head", HeadSize, HeadSize, DrawHead);
    public static ArtPiece Boot() => new("match/footballer_boot", BootWidth, BootHeight, DrawBoot);

    private static void DrawBody(SKCanvas c)
    {
        const float cx = BodyWidth / 2f, cy = BodyHeight / 2f + 2;
        // Arms: sleeves reaching a little forward at both ends of the shoulders.
        using var sleeve = Style.Fill(new SKColor(225, 225, 225));
        using var sleeveEdge = Style.Stroke(new SKColor(120, 120, 120), 1.6f);
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = new SKRect(cx + side * 36 - 9, cy - 20, cx + side * 36 + 9, cy + 8);
            c.DrawRoundRect(arm, 9, 9, sleeve);
            c.DrawRoundRect(arm, 9, 9, sleeveEdge);
        }
        // Shoulders and back: a wide capsule, lighter in front, darker at the back.
        var torso = new SKRect(cx - 32, cy - 17, cx + 32, cy + 19);
        using var shirt = Style.VerticalGradient(torso, new SKColor(255, 255, 255), new SKColor(175, 175, 175));
        c.DrawRoundRect(torso, 18, 18, shirt);
        using var edge = Style.Stroke(new SKColor(110, 110, 110), 2f);
        c.DrawRoundRect(torso, 18, 18, edge);
        // A collar line and a back seam, so the facing reads at a glance.
        using var seam = Style.Stroke(new SKColor(150, 150, 150), 1.6f);
        c.DrawLine(cx, cy + 4, cx, cy + 17, seam);
        using var collar = Style.Stroke(new SKColor(140, 140, 140), 2.2f);
        c.DrawArc(new SKRect(cx - 12, cy - 16, cx + 12, cy + 2), 200, 140, false, collar);
    }

    private static void DrawHead(SKCanvas c)
    {
        const float cx = HeadSize / 2f, cy = HeadSize / 2f;
        using var skin = Style.Fill(new SKColor(214, 160, 118));
        using var ear = Style.Fill(new SKColor(196, 140, 100));
        c.DrawOval(cx - 14.5f, cy + 1, 3.5f, 5, ear);
        c.DrawOval(cx + 14.5f, cy + 1, 3.5f, 5, ear);
        c.DrawCircle(cx, cy, 14, skin);
        // Hair covers the crown and the back; the face (up) stays clear.
        using var hairBuilder = new SKPathBuilder();
        hairBuilder.ArcTo(new SKRect(cx - 14.5f, cy - 13, cx + 14.5f, cy + 15), -20, 220, true);
        hairBuilder.Close();
        using var hairPath = hairBuilder.Detach();
        using var hair = Style.Radial(new SKPoint(cx - 3, cy + 2), 16, new SKColor(92, 62, 40), new SKColor(46, 30, 20));
        c.DrawPath(hairPath, hair);
        using var rim = Style.Stroke(new SKColor(60, 40, 28, 160), 1.4f);
        c.DrawCircle(cx, cy, 14, rim);
        // A nose tip at the front.
        using var nose = Style.Fill(new SKColor(190, 134, 96));
        c.DrawOval(cx, cy - 13, 2.6f, 2.2f, nose);
    }

    private static void DrawBoot(SKCanvas c)
    {
        var boot = new SKRect(2, 2, BootWidth - 2, BootHeight - 2);
        using var leather = Style.VerticalGradient(boot, new SKColor(60, 64, 76), Palette.Ink);
        c.DrawRoundRect(boot, 7, 8, leather);
        using var stripe = Style.Stroke(Palette.White, 2f);
        c.DrawLine(BootWidth / 2f, 6, BootWidth / 2f, 15, stripe);
    }
}
