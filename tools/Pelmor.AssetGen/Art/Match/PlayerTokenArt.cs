using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>
/// The ring a player stands on in a match, in the team's colour (the footballer is drawn over it);
/// and, for the tips' drawings, a player as a white disc with a rim in the team's colour.
/// </summary>
public static class PlayerTokenArt
{
    public const int Size = 96;

    public static ArtPiece Piece(bool own) =>
        new(own ? "match/player_own" : "match/player_rival", Size, Size, c => DrawRing(c, own ? Palette.Blue : Palette.Red));

    /// <summary>A ring on the grass with a faint fill: white in the picture's middle would hide the footballer.</summary>
    public static void DrawRing(SKCanvas c, SKColor team)
    {
        var cx = Size / 2f;
        var cy = Size / 2f;
        const float r = 40f;
        using var fill = Style.Radial(new SKPoint(cx, cy), r, team.WithAlpha(20), team.WithAlpha(90));
        c.DrawCircle(cx, cy, r, fill);
        using var ring = Style.Stroke(team.Lighter(0.1f), 5f);
        c.DrawCircle(cx, cy, r - 2.5f, ring);
        using var gloss = Style.Stroke(new SKColor(255, 255, 255, 150), 1.6f);
        c.DrawArc(new SKRect(cx - r + 1.5f, cy - r + 1.5f, cx + r - 1.5f, cy + r - 1.5f), 200, 80, false, gloss);
    }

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
