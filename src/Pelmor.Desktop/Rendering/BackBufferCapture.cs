using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Pelmor.Desktop.Rendering;

/// <summary>Reads the drawn frame back from the GPU as PNG bytes (call after drawing, before present).</summary>
internal static class BackBufferCapture
{
    public static byte[] Png(GraphicsDevice device)
    {
        var w = device.PresentationParameters.BackBufferWidth;
        var h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[w * h];
        device.GetBackBufferData(pixels);
        // What the screen shows has no transparency, whatever blending left in the alpha channel.
        for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var texture = new Texture2D(device, w, h);
        texture.SetData(pixels);
        using var png = new MemoryStream();
        texture.SaveAsPng(png, w, h);
        return png.ToArray();
    }
}
