using Pelmor.Desktop.Hosting;

namespace Pelmor.Desktop.Text;

/// <summary>Finds the font files at run time in the usual font folders: DejaVu Sans for text, Play Bold for headings and numbers.</summary>
public static class FontLocator
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string DisplayFile = "Play-Bold.ttf";

    /// <summary>Folders searched in order; PELMOR_FONT_DIR first when set.</summary>
    public static IReadOnlyList<string> SearchFolders()
    {
        var folders = new List<string>();
        var env = Environment.GetEnvironmentVariable("PELMOR_FONT_DIR");
        if (!string.IsNullOrEmpty(env)) folders.Add(env);
        folders.Add("/usr/share/fonts/truetype/dejavu");
        folders.Add("/usr/share/fonts/truetype/play");
        folders.Add("/usr/share/fonts/TTF");
        folders.Add("/usr/share/fonts/dejavu");
        folders.Add("/usr/local/share/fonts");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
        }
        return folders;
    }

    /// <summary>The full path of a font file, or a <see cref="StartupException"/> that says what to install.</summary>
    public static string Find(string fileName) => Find(fileName, SearchFolders());

    public static string Find(string fileName, IReadOnlyList<string> folders)
    {
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, fileName);
            if (File.Exists(path)) return path;
        }
        var (family, package) = fileName == DisplayFile ? ("Play", "fonts-play") : ("DejaVu Sans", "fonts-dejavu-core");
        throw new StartupException("the font " + fileName + " (" + family + ") is not in " + string.Join(", ", folders) +
                                   "; install the Debian package " + package + " or set PELMOR_FONT_DIR");
    }
}
