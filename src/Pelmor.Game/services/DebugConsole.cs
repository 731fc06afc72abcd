using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Services;

/// <summary>Puts the testers' console into a scene; the shell calls it once at start-up.</summary>
public static class DebugConsole
{
    public const string NodeName = "DebugConsole";

    /// <summary>
    /// Adds the console and its report sender, hidden until F12 or the backquote key, and returns
    /// it; returns the one already there when called again. Without debug logging (release builds)
    /// it adds nothing and returns null. Reports go to the server at <paramref name="serverUrl"/>
    /// when it answers, otherwise into the data folder.
    /// </summary>
    public static Console? Attach(Scene scene, string? serverUrl = null, bool startVisible = false) =>
        Attach(scene, CrashLogReportUpload.For(serverUrl), startVisible);

    public static Console? Attach(Scene scene, IConsoleReportUpload? upload, bool startVisible = false)
    {
        if (!Log.DebugEnabled) return null;
        if (Console.instance is { IsDestroyed: false } live && live.Scene == scene) return live;
        var node = scene.CreateNode(NodeName);
        var console = node.AddComponent(new Console { isConsoleVisible = startVisible });
        node.AddComponent(new ConsoleReportSender { upload = upload });
        return console;
    }
}
