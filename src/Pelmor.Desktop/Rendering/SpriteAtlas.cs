using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Small pictures (the players' parts, icons, the round shapes) share a few large textures, so
/// sprites that follow each other in draw order go to the driver as one draw instead of one per
/// texture: a software rasteriser pays for every draw and texture switch. Each picture gets a
/// border of copies of its edge pixels, so filtering at its edge reads what clamping would.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 1024;
    /// <summary>Pictures with a longer side keep a texture of their own (and their smaller levels).</summary>
    public const int MaxSide = 128;
    public const int Border = 2;

    private readonly GraphicsDevice _device;
    private readonly List<Texture2D> _pages = new();
    private ShelfPacker? _packer;

    public SpriteAtlas(GraphicsDevice device) { _device = device; }

    public int PageCount => _pages.Count;

    /// <summary>
    /// Puts premultiplied RGBA pixels (rows top-down) on a page; null for a picture larger than
    /// <see cref="MaxSide"/>.
    /// </summary>
    public TextureRegion? TryAdd(int width, int height, byte[] rgba, bool opaque)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length < width * height * 4) return null;
        var w = width + 2 * Border;
        var h = height + 2 * Border;
        if (_packer == null || !_packer.TryPlace(w, h, out var x, out var y))
        {
            _pages.Add(new Texture2D(_device, PageSize, PageSize, false, SurfaceFormat.Color) { Name = "atlas page " + (_pages.Count + 1) });
            _packer = new ShelfPacker(PageSize);
            _packer.TryPlace(w, h, out x, out y);
        }
        var page = _pages[^1];
        page.SetData(0, new Rectangle(x, y, w, h), WithBorder(rgba, width, height, Border), 0, w * h * 4);
        const float texel = 1f / PageSize;
        return new TextureRegion(page, (x + Border) * texel, (y + Border) * texel, (x + Border + width) * texel, (y + Border + height) * texel,
            width, height, opaque);
    }

    /// <summary>The pixels with <paramref name="border"/> rows and columns of copies of the edge pixels around them.</summary>
    public static byte[] WithBorder(byte[] rgba, int width, int height, int border)
    {
        var w = width + 2 * border;
        var h = height + 2 * border;
        var result = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var sy = Math.Clamp(y - border, 0, height - 1);
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Clamp(x - border, 0, width - 1);
                Buffer.BlockCopy(rgba, (sy * width + sx) * 4, result, (y * w + x) * 4, 4);
            }
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        _packer = null;
    }
}
