using Microsoft.Xna.Framework.Graphics;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;
using Pelmor.Platform.UI;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Textures of sprites, loaded the first time a sprite is drawn: files from content/&lt;path&gt;.png
/// (decoded ahead on workers where <see cref="PicturePrefetch"/> was asked to), or the RGBA pixels
/// of a sprite made in code. Alpha is premultiplied on load; large pictures get smaller levels and
/// a texture of their own, small ones a place in the shared <see cref="SpriteAtlas"/>.
/// A sprite that cannot be loaded is logged once and drawn as a flat shape.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<string, TextureRegion?> _byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _owned = new();
    private readonly HashSet<Sprite> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly PicturePrefetch _prefetch;
    private readonly SpriteAtlas _atlas;

    public SpriteTextures(GraphicsDevice device, Resources resources, SpriteAtlas atlas, PicturePrefetch? prefetch = null)
    {
        _device = device;
        _atlas = atlas;
        _prefetch = prefetch ?? new PicturePrefetch(resources);
    }

    public TextureRegion? Get(Sprite sprite)
    {
        if (sprite.HostTexture is TextureRegion cached && !cached.Texture.IsDisposed) return cached;
        if (_failed.Contains(sprite)) return null;
        var texture = sprite.Pixels != null ? FromPixels(sprite) : FromFile(sprite.Path);
        if (texture == null) _failed.Add(sprite);
        sprite.HostTexture = texture;
        return texture;
    }

    private TextureRegion? FromFile(string path)
    {
        if (_byPath.TryGetValue(path, out var known)) return known;
        TextureRegion? region = null;
        if (_prefetch.Take(path) is DecodedPicture picture)
        {
            region = Upload(picture);
            if (region.Texture.Name == null) region.Texture.Name = path;
        }
        _byPath[path] = region;
        return region;
    }

    private TextureRegion Upload(DecodedPicture picture)
    {
        if (picture.Levels.Count == 1 && _atlas.TryAdd(picture.Width, picture.Height, picture.Levels[0], picture.Opaque) is { } placed)
            return placed;
        var texture = new Texture2D(_device, picture.Width, picture.Height, picture.Levels.Count > 1, SurfaceFormat.Color);
        for (var level = 0; level < picture.Levels.Count; level++) texture.SetData(level, null, picture.Levels[level], 0, picture.Levels[level].Length);
        _owned.Add(texture);
        return TextureRegion.Whole(texture, picture.Opaque);
    }

    private TextureRegion? FromPixels(Sprite sprite)
    {
        var pixels = sprite.Pixels!;
        if (sprite.Width <= 0 || sprite.Height <= 0 || pixels.Length < sprite.Width * sprite.Height * 4)
        {
            Log.Warning("SpriteTextures:: sprite " + sprite.Path + " has fewer pixels than its size");
            return null;
        }
        var data = pixels.AsSpan(0, sprite.Width * sprite.Height * 4).ToArray();
        var opaque = PictureDecoder.Premultiply(data);
        return Upload(new DecodedPicture(sprite.Width, sprite.Height, [data], opaque));
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        _byPath.Clear();
    }
}
