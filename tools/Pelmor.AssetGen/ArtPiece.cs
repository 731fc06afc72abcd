using SkiaSharp;

namespace Pelmor.AssetGen;

/// <summary>
/// One picture of the game: its content path (without .png, as the game loads it), its pixel size and
/// the routine that draws it. <see cref="SliceBorder"/> &gt; 0 marks a 9-slice-friendly picture: the
/// corners of that many pixels must not be stretched.
/// </summary>
public sealed record ArtPiece(string Path, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>Opaque pictures are stored as RGB without an alpha channel (smaller files).</summary>
    public bool Opaque { get; init; }

    public int SliceBorder { get; init; }

    /// <summary>
    /// Large opaque backgrounds are stored with fewer colour levels: it keeps them a few hundred KB
    /// instead of megabytes, and the soft gradients in them hide the steps.
    /// </summary>
    public int ColourLevels { get; init; }
}
