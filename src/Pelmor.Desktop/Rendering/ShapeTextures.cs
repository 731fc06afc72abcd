using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// White anti-aliased discs made on demand, one per power-of-two size, so an ellipse or a rounded
/// corner is drawn from a texture no more than twice its size on screen.
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    public const int MinSize = 16;
    public const int MaxSize = 1024;

    private readonly GraphicsDevice _device;
    private readonly Dictionary<int, Texture2D> _discs = new();

    public ShapeTextures(GraphicsDevice device) { _device = device; }

    /// <summary>The texture size used for a disc drawn this many pixels across.</summary>
    public static int SizeFor(float pixels)
    {
        var size = MinSize;
        while (size < pixels && size < MaxSize) size *= 2;
        return size;
    }

    public Texture2D Disc(float pixelsAcross)
    {
        var size = SizeFor(pixelsAcross);
        if (_discs.TryGetValue(size, out var texture)) return texture;
        texture = new Texture2D(_device, size, size);
        texture.SetData(DiscPixels(size));
        _discs[size] = texture;
        return texture;
    }

    /// <summary>Premultiplied white disc touching the texture's edges, with a one-pixel soft rim.</summary>
    public static Color[] DiscPixels(int size)
    {
        var pixels = new Color[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - r;
            var dy = y + 0.5f - r;
            var coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            var a = (byte)MathF.Round(coverage * 255);
            pixels[y * size + x] = new Color(a, a, a, a);
        }
        return pixels;
    }

    public void Dispose()
    {
        foreach (var t in _discs.Values) t.Dispose();
        _discs.Clear();
    }
}
