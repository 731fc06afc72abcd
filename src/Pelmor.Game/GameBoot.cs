using Pelmor.Platform.Scene;

namespace Pelmor.Game;

/// <summary>What the host was asked for on its command line, as far as the game cares.</summary>
public sealed record BootOptions
{
    public int Seed { get; init; }
    /// <summary>Start an offline match at once instead of the menus.</summary>
    public bool StartMatch { get; init; }
    /// <summary>Level of the computer rival for a match started at once ("BEGINNER" … "VERY_HARD").</summary>
    public string? BotLevel { get; init; }
    /// <summary>Base address of our server for online play and the backend; null plays offline.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>How long refused connections to the server are retried: a local one may still be starting.</summary>
    public TimeSpan WaitForServer { get; init; }
    /// <summary>A recorded match to play in the window instead of the menus.</summary>
    public Match.MatchRecording? Replay { get; init; }
}

/// <summary>The one place a host hands its scene to the game.</summary>
public static class GameBoot
{
    public static void Start(Scene scene, BootOptions options)
    {
        // Testers' console (F12 or backquote); only in debug builds, where log lines are on.
        Services.DebugConsole.Attach(scene, options.ServerUrl);
        // The lobby's search goes to this matchmaker instead of the tunable one.
        if (options.ServerUrl != null) Net.NetManager.serverUriOverride = options.ServerUrl;
        // The same app as the menus' (the save, the languages, the jerseys); with StartMatch the
        // game manager opens a match instead of the main screen.
        Shell.AppScene.Build(scene, options);
    }

    /// <summary>
    /// Uses once, on the calling thread, what the first frame's start-up would otherwise be the
    /// first to use (the save file's cipher); touches no state of the game. A host calls it on a
    /// worker while its window opens.
    /// </summary>
    public static void WarmUp()
    {
        var cipher = Progress.SaveFileCipherSettings.Default;
        _ = cipher.Decrypt(cipher.Encrypt("{}"));
    }
}
