using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// White anti-aliased discs made on demand, one per power-of-two size, so an ellipse or a rounded
/// corner is drawn from a texture no more than twice its size on screen; the small ones, and the
/// white texel flat colours are drawn with, live in the shared <see cref="SpriteAtlas"/>.
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    public const int MinSize = 16;
    public const int MaxSize = 1024;

    private readonly GraphicsDevice _device;
    private readonly SpriteAtlas _atlas;
    private readonly Dictionary<int, TextureRegion> _discs = new();
    private readonly List<Texture2D> _owned = new();
    private TextureRegion? _white;

    public ShapeTextures(GraphicsDevice device, SpriteAtlas atlas)
    {
        _device = device;
        _atlas = atlas;
    }

    /// <summary>A white texel (with white around it, so filtering stays white) for flat colours.</summary>
    public TextureRegion White => _white ??= _atlas.TryAdd(1, 1, [255, 255, 255, 255], opaque: true)
                                             ?? throw new InvalidOperationException("the atlas takes no 1 × 1 picture");

    /// <summary>The texture size used for a disc drawn this many pixels across.</summary>
    public static int SizeFor(float pixels)
    {
        var size = MinSize;
        while (size < pixels && size < MaxSize) size *= 2;
        return size;
    }

    public TextureRegion Disc(float pixelsAcross)
    {
        var size = SizeFor(pixelsAcross);
        if (_discs.TryGetValue(size, out var region)) return region;
        var pixels = DiscPixels(size);
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            bytes[4 * i] = pixels[i].R;
            bytes[4 * i + 1] = pixels[i].G;
            bytes[4 * i + 2] = pixels[i].B;
            bytes[4 * i + 3] = pixels[i].A;
        }
        region = _atlas.TryAdd(size, size, bytes, opaque: false) ?? OwnTexture(size, pixels);
        _discs[size] = region;
        return region;
    }

    private TextureRegion OwnTexture(int size, Color[] pixels)
    {
        var texture = new Texture2D(_device, size, size);
        texture.SetData(pixels);
        _owned.Add(texture);
        return TextureRegion.Whole(texture, opaque: false);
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
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        _discs.Clear();
        _white = null;
    }
}
