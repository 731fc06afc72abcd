using Pelmor.AssetGen.Drawing;
using SkiaSharp;

namespace Pelmor.AssetGen.Art.Stadium;

/// <summary>How one stadium feels: grass shades and mowing, stands, sky and light.</summary>
public sealed record StadiumMood(
    string AssetName,
    SKColor GrassA,
    SKColor GrassB,
    MowingPattern Mowing,
    SKColor Stands,
    SKColor StandsAccent,
    SKColor Boards,
    SKColor SkyTop,
    SKColor SkyBottom,
    LightKind Light,
    SKColor LightTint,
    ulong Seed)
{
    /// <summary>The four stadiums of the catalogue, by asset name.</summary>
    public static readonly IReadOnlyList<StadiumMood> All =
    [
        // Home ground on a bright afternoon.
        new("Stad0", Palette.Hex("#43A64F"), Palette.Hex("#4FB45B"), MowingPattern.Bands,
            Palette.Navy, Palette.Blue, Palette.Blue, Palette.Hex("#5FB4F2"), Palette.Hex("#CDEBFF"),
            LightKind.Sun, Palette.Hex("#FFF6D8"), 11),
        // Evening match, low golden sun.
        new("Stad1", Palette.Hex("#5A9C3C"), Palette.Hex("#6DB24B"), MowingPattern.WideBands,
            Palette.Hex("#7A2418"), Palette.Red, Palette.Hex("#E2561C"), Palette.Hex("#F28A3C"), Palette.Hex("#FFD98A"),
            LightKind.Sunset, Palette.Hex("#FFB35C"), 23),
        // Night under four floodlights.
        new("Stad2", Palette.Hex("#2A7D47"), Palette.Hex("#318A50"), MowingPattern.Bands,
            Palette.Hex("#101C3D"), Palette.BlueSky, Palette.Hex("#1B3A7A"), Palette.Hex("#060B1E"), Palette.Hex("#1B2C5E"),
            LightKind.Floodlights, Palette.Hex("#E8F1FF"), 37),
        // The grand arena: chequered mowing, gold and purple.
        new("Stad3", Palette.Hex("#3A9A58"), Palette.Hex("#46A864"), MowingPattern.Chequered,
            Palette.Hex("#3A1F5C"), Palette.Yellow, Palette.Hex("#5B2E8C"), Palette.Hex("#2B1850"), Palette.Hex("#7A4BB0"),
            LightKind.Arena, Palette.Hex("#FFE9B0"), 53),
    ];
}

public enum MowingPattern { Bands, WideBands, Chequered }

public enum LightKind { Sun, Sunset, Floodlights, Arena }
