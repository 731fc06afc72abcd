using System.Text.Json;
using Pelmor.Game;

namespace Pelmor.Desktop.Hosting;

/// <summary>
/// Libraries whose first use is slow (the JSON serializer builds its type metadata, the cipher
/// loads the system's crypto library) are used once on a worker while the window opens, so the
/// window's first frame does not wait for them on the main thread. Nothing is read or kept: a
/// failure here changes nothing, and the real use later fails as it would have.
/// </summary>
public static class StartupWarmUp
{
    public static Task Start() => Task.Run(Run);

    private static void Run()
    {
        // The settings file is read with the serializer, as a map of strings.
        _ = JsonSerializer.Deserialize<Dictionary<string, string>>("""{"warm":"up"}""");
        GameBoot.WarmUp();
    }
}
