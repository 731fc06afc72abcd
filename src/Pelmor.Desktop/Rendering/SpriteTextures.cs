using Microsoft.Xna.Framework.Graphics;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;
using Pelmor.Platform.UI;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Textures of sprites, loaded the first time a sprite is drawn: files from content/&lt;path&gt;.png,
/// or the RGBA pixels of a sprite made in code. Alpha is premultiplied on load.
/// A sprite that cannot be loaded is logged once and drawn as a flat shape.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Resources _resources;
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _owned = new();
    private readonly HashSet<Sprite> _failed = new(ReferenceEqualityComparer.Instance);

    public SpriteTextures(GraphicsDevice device, Resources resources)
    {
        _device = device;
        _resources = resources;
    }

    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.HostTexture is Texture2D cached && !cached.IsDisposed) return cached;
        if (_failed.Contains(sprite)) return null;
        var texture = sprite.Pixels != null ? FromPixels(sprite) : FromFile(sprite.Path);
        if (texture == null) _failed.Add(sprite);
        sprite.HostTexture = texture;
        return texture;
    }

    private Texture2D? FromFile(string path)
    {
        if (_byPath.TryGetValue(path, out var known)) return known;
        Texture2D? texture = null;
        var file = _resources.FullPath(path + ".png");
        if (file == null) Log.Warning("SpriteTextures:: no file for sprite " + path);
        else
        {
            try
            {
                texture = Texture2D.FromFile(_device, file, DefaultColorProcessors.PremultiplyAlpha);
                _owned.Add(texture);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                Log.Warning("SpriteTextures:: cannot read sprite " + path + " (" + e.Message + ")");
            }
        }
        _byPath[path] = texture;
        return texture;
    }

    private Texture2D? FromPixels(Sprite sprite)
    {
        var pixels = sprite.Pixels!;
        if (sprite.Width <= 0 || sprite.Height <= 0 || pixels.Length < sprite.Width * sprite.Height * 4)
        {
            Log.Warning("SpriteTextures:: sprite " + sprite.Path + " has fewer pixels than its size");
            return null;
        }
        var data = new byte[sprite.Width * sprite.Height * 4];
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = pixels[i + 3];
            data[i] = (byte)(pixels[i] * a / 255);
            data[i + 1] = (byte)(pixels[i + 1] * a / 255);
            data[i + 2] = (byte)(pixels[i + 2] * a / 255);
            data[i + 3] = a;
        }
        var texture = new Texture2D(_device, sprite.Width, sprite.Height);
        texture.SetData(data);
        _owned.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        _byPath.Clear();
    }
}
