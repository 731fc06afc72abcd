namespace Pelmor.Platform.Content;

/// <summary>Pixels decoded from an image: <see cref="Pixels"/> is RGBA, 4 bytes a pixel, rows top-down.</summary>
public readonly record struct DecodedImage(int Width, int Height, byte[] Pixels);
