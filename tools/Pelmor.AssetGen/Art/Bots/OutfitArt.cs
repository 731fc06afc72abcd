/*
 * Paints the clothes in a manager portrait: one shoulder shape shared by the outfits, then the
 * details of the chosen outfit on top. Draw does this in a single pass on the caller's canvas and
 * keeps no state between calls. Colours come from the ManagerLook, while positions are fixed
 * pixels, mostly given as offsets from the portrait's centre line.
 */
using Pelmor.AssetGen.Drawing;
using SkiaSharp;
using P = Pelmor.AssetGen.Art.Bots.ManagerPortraitArt;

namespace Pelmor.AssetGen.Art.Bots;

/// <summary>Shoulders and clothes: suit and tie, tracksuit, polo shirt, or coat with a scarf.</summary>
public static class OutfitArt
{
    private static readonly SKRect Shoulders = new(30, 186, 226, 300);

    public static void Draw(SKCanvas c, ManagerLook m)
    {
        using var shape = Style.RoundRect(Shoulders, 64);
        using var body = Style.VerticalGradient(Shoulders, m.OutfitColour.Lighter(0.1f), m.OutfitColour.Darker(0.15f));
        c.DrawPath(shape, body);
        const float cx = P.Cx;
        // The body is already painted and there is no default case, so an unlisted outfit shows as
        // plain shoulders. The braces give each case its own scope, which lets collar and lapel be
        // declared in two cases and disposes the paints when the case ends.
        switch (m.Outfit)
        {
            case Outfit.Suit:
            {
                using var shirt = Style.Fill(Palette.White);
                using var v = Style.Polygon(new SKPoint(cx - 24, 188), new SKPoint(cx + 24, 188), new SKPoint(cx, 240));
                c.DrawPath(v, shirt);
                using var tie = Style.Fill(m.Accent);
                using var t = Style.RoundedPolygon(2, new SKPoint(cx - 7, 194), new SKPoint(cx + 7, 194), new SKPoint(cx + 9, 232),
                    new SKPoint(cx, 244), new SKPoint(cx - 9, 232));
                c.DrawPath(t, tie);
                // Drawn after the tie so the lapels lie on top where they come close to it lower
                // down.
                using var lapel = Style.Stroke(m.OutfitColour.Darker(0.35f), 4);
                c.DrawLine(cx - 26, 190, cx - 4, 250, lapel);
                c.DrawLine(cx + 26, 190, cx + 4, 250, lapel);
                break;
            }
            case Outfit.Tracksuit:
            {
                using var collar = Style.Fill(m.OutfitColour.Darker(0.2f));
                c.DrawRoundRect(new SKRect(cx - 30, 184, cx + 30, 200), 8, 8, collar);
                using var zip = Style.Stroke(Palette.White, 4, round: false);
                c.DrawLine(cx, 192, cx, 256, zip);
                using var stripe = Style.Stroke(m.Accent, 7, round: false);
                // These x values do not follow cx: they mirror about 128, the middle of Shoulders
                // (56 + 200 = 256), so moving the centre line means changing them too.
                c.DrawLine(56, 206, 44, 256, stripe);
                c.DrawLine(200, 206, 212, 256, stripe);
                break;
            }
            case Outfit.Polo:
            {
                using var collar = Style.Fill(m.Accent);
                using var l = Style.RoundedPolygon(3, new SKPoint(cx - 30, 186), new SKPoint(cx - 2, 194), new SKPoint(cx - 14, 212));
                using var r = Style.RoundedPolygon(3, new SKPoint(cx + 30, 186), new SKPoint(cx + 2, 194), new SKPoint(cx + 14, 212));
                c.DrawPath(l, collar);
                c.DrawPath(r, collar);
                // Same shade as the bottom of the body gradient, so the placket stands out here,
                // near the lighter top.
                using var placket = Style.Fill(m.OutfitColour.Darker(0.15f));
                c.DrawRoundRect(new SKRect(cx - 6, 196, cx + 6, 236), 3, 3, placket);
                using var button = Style.Fill(Palette.White);
                c.DrawCircle(cx, 208, 2.5f, button);
                c.DrawCircle(cx, 222, 2.5f, button);
                break;
            }
            case Outfit.CoatScarf:
            {
                using var lapel = Style.Stroke(m.OutfitColour.Darker(0.3f), 5);
                c.DrawLine(cx - 40, 200, cx - 10, 256, lapel);
                c.DrawLine(cx + 40, 200, cx + 10, 256, lapel);
                // A striped scarf round the neck with one end hanging.
                var wrap = new SKRect(cx - 40, 178, cx + 40, 206);
                using var scarf = Style.Fill(m.Accent);
                c.DrawRoundRect(wrap, 12, 12, scarf);
                var end = new SKRect(cx + 6, 196, cx + 30, 256);
                c.DrawRoundRect(end, 6, 6, scarf);
                using var band = Style.Fill(Palette.White.WithAlpha(220));
                c.Save();
                c.ClipRect(end);
                // Starts at 206 and steps by 16, giving bands at 206, 222, 238 and 254; the last
                // would run to 260, and the clip cuts it at 256.
                for (var y = end.Top + 10; y < end.Bottom; y += 16) c.DrawRect(end.Left, y, end.Width, 6, band);
                c.Restore();
                break;
            }
        }
    }
}
