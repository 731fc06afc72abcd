using System.Buffers.Binary;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.UI;

namespace Pelmor.Platform.Content;

/// <summary>
/// Things loaded by path: node templates ("view/MainScreen") registered as C# builders, and
/// sprites ("jersey/jersey_1" → content/jersey/jersey_1.png), sounds and text tables
/// ("local/english" → content/local/english.json) read from the content folder.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<Node, Node>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public Resources(string? contentRoot)
    {
        ContentRoot = contentRoot == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
    }

    /// <summary>The content folder, or null where there is none (unit tests).</summary>
    public string? ContentRoot { get; }

    /// <summary>
    /// Finds content/ beside the program or in a parent folder of the working directory
    /// (so tools and tests run from a clone find the committed content).
    /// </summary>
    public static string? FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("PELMOR_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (Directory.Exists(c) && (Directory.Exists(Path.Combine(c, "local")) || Directory.Exists(Path.Combine(c, "sprites")) || File.Exists(Path.Combine(c, "content.txt"))))
                    return c;
            }
        }
        return null;
    }

    // ---- templates ----

    /// <summary>Registers a builder that fills a fresh node (already parented) for a template path.</summary>
    public void RegisterTemplate(string path, Func<Node, Node> build) => _templates[path] = build;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Builds the template under <paramref name="parent"/>; null (and a log line) when unknown.</summary>
    public Node? Instantiate(string path, Node parent)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            Log.Error("Resources Instantiate:: no template " + path);
            return null;
        }
        var node = parent.AddChild(path[(path.LastIndexOf('/') + 1)..]);
        return build(node);
    }

    // ---- files ----

    /// <summary>The file of a path inside content/, or null when it is missing or would lie outside.</summary>
    public string? FullPath(string relative)
    {
        if (ContentRoot == null || string.IsNullOrEmpty(relative) || relative.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(ContentRoot, relative));
        // The separator matters: "content2/x" starts with "content" too.
        var inside = full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && File.Exists(full) ? full : null;
    }

    /// <summary>A text table by path without extension ("local/english"), or null.</summary>
    public string? LoadText(string path)
    {
        var full = FullPath(path + ".json") ?? FullPath(path + ".txt") ?? FullPath(path);
        return full == null ? null : File.ReadAllText(full);
    }

    /// <summary>Loads a text table off the frame and hands it back on the main thread.</summary>
    public void LoadTextAsync(Scene.Scene scene, string path, Action<string?> done)
    {
        Background.Run("Resources LoadTextAsync", () =>
        {
            string? text = null;
            // Whatever goes wrong, the caller hears back (with null) instead of waiting for ever.
            try { text = LoadText(path); }
            catch (Exception e) { Log.Error("Resources LoadTextAsync:: " + path + " " + e.Message); }
            scene.Post(() => done(text));
        });
    }

    /// <summary>A sprite by path without extension; null (logged once) when the file is missing.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        Sprite? sprite = null;
        var full = FullPath(path + ".png");
        int w = 0, h = 0;
        var read = false;
        try { read = full != null && TryReadPngSize(full, out w, out h); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Resources LoadSprite:: " + path + " " + e.Message); }
        if (read) sprite = new Sprite(path, w, h);
        else if (ContentRoot != null) Log.Warning("Resources LoadSprite:: missing " + path);
        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>The path of a sound file (wav or ogg) by path without extension, or null.</summary>
    public string? SoundFile(string path) => FullPath(path + ".wav") ?? FullPath(path + ".ogg");

    private static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) != 24) return false;
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
        width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }
}
