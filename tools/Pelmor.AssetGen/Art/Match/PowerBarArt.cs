using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Match;

/// <summary>
/// The shot power bar: a dark rounded frame and, at the same size, its fill (yellow to red), which
/// the game crops from the left by its fill amount. The fill lies exactly inside the frame's border.
/// </summary>
public static class PowerBarArt
{
    public const int Width = 600;
    public const int Height = 60;
    private static readonly SKRect Outer = new(4, 4, Width - 4, Height - 8);
    private const float Border = 7f;
    private static SKRect Inner => new(Outer.Left + Border, Outer.Top + Border, Outer.Right - Border, Outer.Bottom - Border);

    public static ArtPiece Frame() => new("match/power_bar_bg", Width, Height, DrawFrame);
    public static ArtPiece Fill() => new("match/power_bar_fill", Width, Height, DrawFill);

    public static void DrawFrame(SKCanvas c)
    {
        var radius = Outer.Height / 2;
        Style.SoftShadow(c, Outer, radius, 6, 0, 3);
        using var body = Style.Fill(Palette.NavyDeep.WithAlpha(215));
        c.DrawRoundRect(Outer, radius, radius, body);
        using var rim = Style.Stroke(Palette.White.WithAlpha(235), 3);
        var r2 = new SKRect(Outer.Left + 1.5f, Outer.Top + 1.5f, Outer.Right - 1.5f, Outer.Bottom - 1.5f);
        c.DrawRoundRect(r2, radius - 1.5f, radius - 1.5f, rim);
        using var well = Style.Fill(new SKColor(255, 255, 255, 28));
        c.DrawRoundRect(Inner, Inner.Height / 2, Inner.Height / 2, well);
        // Quarter ticks so the player can read the power.
        using var tick = Style.Stroke(new SKColor(255, 255, 255, 70), 2);
        for (var i = 1; i < 4; i++)
        {
            var x = Inner.Left + Inner.Width * i / 4f;
            c.DrawLine(x, Inner.Top + 5, x, Inner.Bottom - 5, tick);
        }
    }

    public static void DrawFill(SKCanvas c)
    {
        var r = Inner;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0),
                [Palette.Yellow.Lighter(0.35f), Palette.Yellow, Palette.Hex("#FF8A1F"), Palette.Red], [0f, 0.35f, 0.7f, 1f],
                SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(r, r.Height / 2, r.Height / 2, fill);
        using var sheen = Style.VerticalGradient(r, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0));
        var top = new SKRect(r.Left + 6, r.Top + 2, r.Right - 6, r.MidY);
        c.DrawRoundRect(top, top.Height / 2, top.Height / 2, sheen);
    }
}
