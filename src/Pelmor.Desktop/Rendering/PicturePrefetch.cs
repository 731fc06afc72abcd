using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Decodes pictures on worker threads before they are first drawn: the menus' pictures start
/// decoding while the window opens, so the first frame only uploads them.
/// </summary>
public sealed class PicturePrefetch
{
    private readonly Resources _resources;
    private readonly ConcurrentDictionary<string, Task<Loaded>> _pending = new(StringComparer.Ordinal);

    private readonly record struct Loaded(DecodedPicture? Picture, string? Problem);

    public PicturePrefetch(Resources resources) { _resources = resources; }

    /// <summary>Starts decoding every picture in a content folder (not its subfolders), e.g. "ui".</summary>
    public void StartFolder(string folder)
    {
        if (_resources.ContentRoot is not string root) return;
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
            Start(folder + "/" + Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Starts decoding one picture by content path ("ui/menu_bg"), unless it already is.</summary>
    public void Start(string path) => _ = _pending.GetOrAdd(path, p => Task.Run(() => Load(p)));

    /// <summary>
    /// The picture of a path, waiting for its decode if it is under way (or decoding it now); null
    /// when it has no file or cannot be read (logged). A path is handed out once; its pixels are
    /// the caller's afterwards.
    /// </summary>
    [SuppressMessage("Usage", "VSTHRD002", Justification = "the frame that draws a picture needs it now; the decode never waits for the frame")]
    public DecodedPicture? Take(string path)
    {
        // Logged here, on the frame's thread: the log is not meant for workers.
        var loaded = _pending.TryRemove(path, out var task) ? task.GetAwaiter().GetResult() : Load(path);
        if (loaded.Problem != null) Log.Warning("SpriteTextures:: " + loaded.Problem);
        return loaded.Picture;
    }

    private Loaded Load(string path)
    {
        var file = _resources.FullPath(path + ".png");
        if (file == null) return new Loaded(null, "no file for sprite " + path);
        try { return new Loaded(PictureDecoder.Decode(File.ReadAllBytes(file)), null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return new Loaded(null, "cannot read sprite " + path + " (" + e.Message + ")");
        }
    }
}
