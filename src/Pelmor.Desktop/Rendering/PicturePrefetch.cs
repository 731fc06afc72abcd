using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;

namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Decodes pictures on worker threads before they are first drawn: the menus' pictures start
/// decoding while the window opens, so the first frame only uploads them. The few large ones wait
/// for <see cref="StartLarge"/>: they are full-screen art the first frame does not show (the menu
/// background comes in behind the first screen), and decoding them while the window opens took
/// cores and memory traffic from it.
/// </summary>
public sealed class PicturePrefetch
{
    /// <summary>Picture files larger than this on disk are left for <see cref="StartLarge"/>.</summary>
    public const long LargeFileBytes = 256 * 1024;

    private readonly Resources _resources;
    private readonly ConcurrentDictionary<string, Task<Loaded>> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _large = new();

    private readonly record struct Loaded(DecodedPicture? Picture, string? Problem);

    public PicturePrefetch(Resources resources) { _resources = resources; }

    /// <summary>
    /// Starts decoding every picture in a content folder (not its subfolders), e.g. "ui"; those in
    /// files larger than <see cref="LargeFileBytes"/> wait for <see cref="StartLarge"/>.
    /// </summary>
    public void StartFolder(string folder)
    {
        if (_resources.ContentRoot is not string root) return;
        var dir = new DirectoryInfo(Path.Combine(root, folder));
        if (!dir.Exists) return;
        foreach (var file in dir.EnumerateFiles("*.png"))
        {
            var path = folder + "/" + Path.GetFileNameWithoutExtension(file.Name);
            if (file.Length <= LargeFileBytes) Start(path);
            else lock (_large) _large.Add(path);
        }
    }

    /// <summary>Starts the large pictures <see cref="StartFolder"/> left waiting; the window calls it once its first frame is on screen.</summary>
    public void StartLarge()
    {
        lock (_large)
        {
            foreach (var path in _large) Start(path);
            _large.Clear();
        }
    }

    /// <summary>True while a picture's decode has been started and not yet taken.</summary>
    internal bool IsStarted(string path) => _pending.ContainsKey(path);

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
        // One taken before its turn is decoded now, and not again later.
        lock (_large) _large.Remove(path);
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
