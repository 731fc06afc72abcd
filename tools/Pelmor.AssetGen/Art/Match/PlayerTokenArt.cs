using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>A player seen from above: a white disc with a soft shadow and a rim in the team's colour.</summary>
public static class PlayerTokenArt
{
    public const int Size = 96;

    public static ArtPiece Piece(bool own) =>
        new(own ? "match/player_own" : "match/player_rival", Size, Size, c => Draw(c, own ? Palette.Blue : Palette.Red));

    public static void Draw(SKCanvas c, SKColor team)
    {
        var cx = Size / 2f;
        var cy = Size / 2f - 2;
        const float r = 40f;
        using var disc = Style.Circle(cx, cy, r);
        Style.SoftShadow(c, disc, 8, 2, 5, new SKColor(0, 18, 10, 120));

        using var rim = Style.VerticalGradient(new SKRect(cx - r, cy - r, cx + r, cy + r), team.Lighter(0.15f), team.Darker(0.2f));
        c.DrawCircle(cx, cy, r, rim);
        using var face = Style.Radial(new SKPoint(cx - 8, cy - 10), r * 1.3f, Palette.White, Palette.OffWhite.Mix(Palette.Cloud, 0.4f));
        c.DrawCircle(cx, cy, r - 7, face);
        using var innerLine = Style.Stroke(team.Darker(0.25f).WithAlpha(120), 1.5f);
        c.DrawCircle(cx, cy, r - 7, innerLine);
        // A thin highlight along the rim's top left: light from above.
        using var gloss = Style.Stroke(new SKColor(255, 255, 255, 130), 2.5f);
        c.DrawArc(new SKRect(cx - r + 2.5f, cy - r + 2.5f, cx + r - 2.5f, cy + r - 2.5f), 195, 90, false, gloss);
    }
}
