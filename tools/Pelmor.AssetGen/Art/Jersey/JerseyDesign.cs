/*
 * Defines the data that JerseyArt draws from: the pattern names and a fixed list of kits. Main and
 * second colours are read from the game's JerseyKit by the same number that ends the asset name,
 * so picture and game share one source, while pattern and trim are chosen here.
 */
using Pelmor.AssetGen.Drawing;
using Pelmor.Game.Match;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Jersey;

/// <summary>
/// JerseyArt.DrawPattern switches on these values, so a new one needs a case there; without it the
/// shirt shows just its base colour.
/// </summary>
public enum JerseyPattern { Plain, Stripes, Hoops, Halves, Sash, ContrastSleeves, Chevron, Quarters, Pinstripes }

/// <summary>One kit: base and second colour, the pattern that combines them, and the trim.</summary>
public sealed record JerseyDesign(string AssetName, JerseyPattern Pattern, SKColor Base, SKColor Second, SKColor Trim)
{
    /// <summary>The ten jerseys of the catalogue, by asset name, from the starter kits to the rarest.</summary>
    public static readonly IReadOnlyList<JerseyDesign> All =
    [
        new("Jersey0", JerseyPattern.Plain, Kit(JerseyKit.mainHex(0)), Kit(JerseyKit.secondHex(0)), Palette.White),
        new("Jersey1", JerseyPattern.Plain, Kit(JerseyKit.mainHex(1)), Kit(JerseyKit.secondHex(1)), Palette.White),
        new("Jersey2", JerseyPattern.Stripes, Kit(JerseyKit.mainHex(2)), Kit(JerseyKit.secondHex(2)), Palette.Hex("#1F9D55")),
        new("Jersey3", JerseyPattern.Hoops, Kit(JerseyKit.mainHex(3)), Kit(JerseyKit.secondHex(3)), Palette.Yellow),
        new("Jersey4", JerseyPattern.Halves, Kit(JerseyKit.mainHex(4)), Kit(JerseyKit.secondHex(4)), Palette.Navy),
        new("Jersey5", JerseyPattern.Sash, Kit(JerseyKit.mainHex(5)), Kit(JerseyKit.secondHex(5)), Palette.Red),
        new("Jersey6", JerseyPattern.ContrastSleeves, Kit(JerseyKit.mainHex(6)), Kit(JerseyKit.secondHex(6)), Palette.Blue),
        new("Jersey7", JerseyPattern.Chevron, Kit(JerseyKit.mainHex(7)), Kit(JerseyKit.secondHex(7)), Palette.Gold),
        new("Jersey8", JerseyPattern.Quarters, Kit(JerseyKit.mainHex(8)), Kit(JerseyKit.secondHex(8)), Palette.Navy),
        new("Jersey9", JerseyPattern.Pinstripes, Kit(JerseyKit.mainHex(9)), Kit(JerseyKit.secondHex(9)), Palette.Gold),
    ];

    /// <summary>
    /// Runs while the static list is being built, so an exception from parsing a colour surfaces as
    /// a TypeInitializationException on first use of the type.
    /// </summary>
    private static SKColor Kit(string hex) => Palette.Hex(hex);
}
