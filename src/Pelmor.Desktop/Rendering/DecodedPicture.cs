namespace Pelmor.Desktop.Rendering;

/// <summary>
/// A picture ready for the GPU: premultiplied RGBA, rows top-down, level 0 first and, for large
/// pictures, each following level half the size of the one before.
/// </summary>
public sealed record DecodedPicture(int Width, int Height, IReadOnlyList<byte[]> Levels, bool Opaque);
