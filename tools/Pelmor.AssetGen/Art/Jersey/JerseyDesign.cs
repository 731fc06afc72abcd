using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Jersey;

public enum JerseyPattern { Plain, Stripes, Hoops, Halves, Sash, ContrastSleeves, Chevron, Quarters, Pinstripes }

/// <summary>One kit: base and second colour, the pattern that combines them, and the trim.</summary>
public sealed record JerseyDesign(string AssetName, JerseyPattern Pattern, SKColor Base, SKColor Second, SKColor Trim)
{
    /// <summary>The ten jerseys of the catalogue, by asset name, from the starter kits to the rarest.</summary>
    public static readonly IReadOnlyList<JerseyDesign> All =
    [
        new("Jersey0", JerseyPattern.Plain, Palette.Blue, Palette.Blue, Palette.White),
        new("Jersey1", JerseyPattern.Plain, Palette.Red, Palette.Red, Palette.White),
        new("Jersey2", JerseyPattern.Stripes, Palette.White, Palette.Hex("#1F9D55"), Palette.Hex("#1F9D55")),
        new("Jersey3", JerseyPattern.Hoops, Palette.Navy, Palette.Yellow, Palette.Yellow),
        new("Jersey4", JerseyPattern.Halves, Palette.Red, Palette.White, Palette.Navy),
        new("Jersey5", JerseyPattern.Sash, Palette.White, Palette.Red, Palette.Red),
        new("Jersey6", JerseyPattern.ContrastSleeves, Palette.Yellow, Palette.Blue, Palette.Blue),
        new("Jersey7", JerseyPattern.Chevron, Palette.Hex("#5B2E8C"), Palette.Gold, Palette.Gold),
        new("Jersey8", JerseyPattern.Quarters, Palette.BlueSky, Palette.White, Palette.Navy),
        new("Jersey9", JerseyPattern.Pinstripes, Palette.Ink, Palette.Gold, Palette.Gold),
    ];
}
