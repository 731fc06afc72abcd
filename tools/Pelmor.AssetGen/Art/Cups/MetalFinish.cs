using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Cups;

/// <summary>A polished metal: the light, body and dark tones of a turned, cylindrical surface.</summary>
public sealed record MetalFinish(SKColor Light, SKColor Body, SKColor Dark)
{
    public static readonly MetalFinish Bronze = new(Palette.BronzeLight, Palette.Bronze, Palette.BronzeDark);
    public static readonly MetalFinish Silver = new(Palette.SilverLight, Palette.Silver, Palette.SilverDark);
    public static readonly MetalFinish Gold = new(Palette.GoldLight, Palette.Gold, Palette.GoldDark);

    /// <summary>Left-to-right banding across <paramref name="r"/>: how light wraps round a turned shape.</summary>
    public SKPaint Turned(SKRect r) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, 0), new SKPoint(r.Right, 0),
            [Body.Darker(0.1f), Light, Body, Body.Darker(0.08f), Dark, Body.Darker(0.15f)],
            [0f, 0.28f, 0.45f, 0.62f, 0.85f, 1f], SKShaderTileMode.Clamp),
    };

    public SKPaint Edge(float width) => Style.Stroke(Dark.Darker(0.25f), width);

    /// <summary>Unites a right-hand half outline with its mirror image about x = <paramref name="cx"/>.</summary>
    public static SKPath Mirror(SKPath half, float cx)
    {
        using var mirrored = new SKPath(half);
        var m = SKMatrix.CreateScale(-1, 1, cx, 0);
        mirrored.Transform(in m);
        return half.Op(mirrored, SKPathOp.Union) ?? new SKPath(half);
    }
}
