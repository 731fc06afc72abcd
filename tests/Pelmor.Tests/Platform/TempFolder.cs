namespace Pelmor.Tests.Platform;

/// <summary>A fresh folder under the system's temporary folder, removed at the end of the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelmor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Remove(Path);

    /// <summary>
    /// Removes a folder a test made. Work the test started may still be writing into it for a
    /// moment (a save, a report), which makes one delete fail with "not empty": try again shortly.
    /// </summary>
    public static void Remove(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20) { Thread.Sleep(50); }
            catch (IOException) { return; } // the run's check for leftovers names it
        }
    }
}
