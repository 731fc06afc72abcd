using Pelmor.Game.Progress;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Shows a user's or a computer team's photo in an image: from the web (through an optional file
/// cache that, once filled, is used whatever address is asked for) or from the resources. Until
/// a picture arrives, and when none can be had, the image keeps what it showed (the placeholder).
/// </summary>
public sealed class Photo : Component
{
    public Image? img;

    /// <summary>Largest photo side accepted from the web (PNG or JPEG).</summary>
    public const int MaxSide = 2048;

    /// <summary>How pictures are fetched; tests put a fake in.</summary>
    internal static IPhotoDownloader downloader = new HttpPhotoDownloader();

    // Bumped by every new load and by destruction, so a late download changes nothing.
    private int _generation;

    public void loadFromWeb(string url, string cachePath = "")
    {
        if (string.IsNullOrEmpty(url)) return;
        var generation = ++_generation;
        var cached = GameStateUtil.loadCachedTexture(cachePath);
        if (cached != null)
        {
            SetSprite(cached);
            return;
        }
        var scene = Scene;
        downloader.download(url, (bytes, error) =>
        {
            // Decoding runs where the download ended, off the frame.
            Sprite? sprite = null;
            if (error == null && bytes != null)
            {
                try
                {
                    // A small file can still unpack to an enormous picture: the header's size is checked first.
                    var image = ImageCodec.Decode(bytes, MaxSide);
                    sprite = new Sprite("photo:" + url, image.Width, image.Height, image.Pixels);
                }
                catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException)
                {
                    error = e.Message;
                }
            }
            scene.Post(() =>
            {
                if (IsDestroyed || generation != _generation) return;
                if (sprite == null)
                {
                    Log.Warning("Photo: " + (error ?? "no picture"));
                    return;
                }
                GameStateUtil.cacheTexture(sprite, cachePath);
                SetSprite(sprite);
            });
        });
    }

    public void loadFromResources(string resName)
    {
        ++_generation;
        StartCoroutine(LoadSpr(resName));
    }

    public IEnumerator<object?> LoadSpr(string resName)
    {
        var sprite = Scene.Resources.LoadSprite(resName);
        if (sprite != null) SetSprite(sprite);
        yield break;
    }

    private void SetSprite(Sprite sprite)
    {
        if (img == null) return;
        img.Sprite = sprite;
        img.Color = Color.White;
    }

    protected override void OnDestroy()
    {
        ++_generation;
        CancelInvokes();
    }
}
