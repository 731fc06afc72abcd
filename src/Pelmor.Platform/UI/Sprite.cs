namespace Pelmor.Platform.UI;

/// <summary>A picture loaded by path from content/ ("jersey/jersey_1"); the host owns its texture.</summary>
public sealed class Sprite
{
    public Sprite(string path, int width, int height, byte[]? pixels = null)
    {
        Path = path;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA pixels for a sprite made in code (downloaded photos); null for files in content/.</summary>
    public byte[]? Pixels { get; }
    /// <summary>Set by the host to its texture.</summary>
    public object? HostTexture { get; set; }

    public override string ToString() => "Sprite(" + Path + ")";
}
