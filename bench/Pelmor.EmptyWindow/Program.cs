using System.Diagnostics;
using System.Globalization;
using Pelmor.EmptyWindow;

// An empty MonoGame DesktopGL window with the desktop host's measuring flags:
//   --frames N      quit after N drawn frames
//   --frame-stats   print frame-time percentiles and CPU per frame at the end
//   --no-vsync      no vertical sync and no 60-per-second cap
//   --sprites N     draw N small moving sprites each frame (default 0: only a clear)
var start = ProcessStart();
var options = new EmptyWindowOptions();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            options.Frames = n; i++; break;
        case "--sprites" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s):
            options.Sprites = s; i++; break;
        case "--frame-stats": options.FrameStats = true; break;
        case "--no-vsync": options.NoVsync = true; break;
        default:
            Console.Error.WriteLine("EmptyWindow: unknown or incomplete flag '" + args[i] + "' (flags: --frames N, --frame-stats, --no-vsync, --sprites N)");
            return 2;
    }
}
using var window = new EmptyWindowGame(options, start);
window.Run();
return 0;

static DateTime ProcessStart()
{
    try { return Process.GetCurrentProcess().StartTime; }
    catch (InvalidOperationException) { return DateTime.Now; }
}
