/*
 * Turns the command line into an immutable record of settings, or refuses it with
 * HostOptionsException at the first thing wrong. Parse walks the arguments once and replaces the
 * record with a changed copy for each flag, while the smaller parsers check a value and return the
 * form to store. It opens no files: ReplayPath is only text until DesktopProgram.Run loads the
 * recording and sets Replay on another copy. ToBootOptions then passes on what the game's boot
 * takes, and the window host reads the record itself for the rest.
 */
using System.Globalization;
using Pelmor.Game;
using Pelmor.Game.AI;
using Pelmor.Game.Match;

namespace Pelmor.Desktop.Hosting;

/// <summary>What the desktop host was asked for on its command line.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>
    /// Both ends are accepted, for each side given to --windowed. A size within them may still be
    /// changed to fit the screen when PelmorGame makes the window.
    /// </summary>
    private const int MinWindowSide = 64;
    private const int MaxWindowSide = 16384;

    /// <summary>Quit after this many drawn frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG written from the last drawn frame.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Data folder; null uses the XDG default.</summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Stays 0 without --seed, so a missing flag and "--seed 0" start the same way.
    /// </summary>
    public int Seed { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    public string? ServerUrl { get; init; }
    /// <summary>Seconds a server that refuses connections is given to come up (one started beside the game).</summary>
    public int WaitForServerSeconds { get; init; }
    public bool StartMatch { get; init; }
    /// <summary>
    /// Null without --bot-level, else a name of AILevelEnum in the enum's own spelling, whatever
    /// case was typed.
    /// </summary>
    public string? BotLevel { get; init; }
    /// <summary>Logs frame time percentiles at exit.</summary>
    public bool FrameStats { get; init; }
    /// <summary>
    /// Seconds after the first frame that are neither timed nor counted by <see cref="Frames"/>
    /// (a match's kick-off countdown, say); null starts the count at once and times from the tenth frame.
    /// </summary>
    public int? StatsAfterSeconds { get; init; }
    /// <summary>Vertical sync and the 60-per-second frame cap off: frames as fast as they draw.</summary>
    public bool NoVsync { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>A replay file to play in the window instead of the menus.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>The replay read from <see cref="ReplayPath"/> at start-up.</summary>
    public MatchRecording? Replay { get; init; }

    /// <summary>
    /// Call it after the replay file has been loaded: Parse sets ReplayPath only, so until then
    /// Replay is null here.
    /// </summary>
    public BootOptions ToBootOptions() => new()
    {
        Seed = Seed,
        StartMatch = StartMatch,
        BotLevel = BotLevel,
        ServerUrl = ServerUrl,
        WaitForServer = TimeSpan.FromSeconds(WaitForServerSeconds),
        Replay = Replay,
    };

    /// <summary>
    /// Kept by hand beside the switch in Parse: a flag added there shows up in --help only if it is
    /// added here too.
    /// </summary>
    public const string Usage =
        "usage: Pelmor [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--seed N] [--windowed WxH]\n" +
        "              [--server URL] [--wait-for-server S] [--match] [--bot-level LEVEL] [--replay FILE] [--frame-stats]\n" +
        "              [--stats-after S] [--no-vsync] [--help]";

    /// <summary>Reads the flags; throws <see cref="HostOptionsException"/> with a one-line reason for anything wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Holds names with any "=value" already cut off, so "--seed=1 --seed 2" is refused as a
        // repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits at the first "=", so the value may contain more of them: "--data-dir=a=b"
            // gives "--data-dir" and "a=b". The name needs at least one character after the
            // dashes; "--=x" stays whole and ends as an unknown flag.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!seen.Add(arg)) throw new HostOptionsException(arg + " is given twice");

            // Moves the loop's own index past the word it takes, so a case must call it once at
            // most or it swallows the next flag. The next word is taken even when it starts with a
            // dash, which lets "--seed -5" work. "--replay=" yields an empty string, not an error,
            // hence the length checks in the cases.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new HostOptionsException(arg + " needs a value");
                return args[++i];
            }

            // Catches only the "--match=3" form. In "--match 3" the 3 is read on the next turn and
            // refused as an unknown flag.
            void NoValue()
            {
                if (inline != null) throw new HostOptionsException(arg + " takes no value");
            }

            switch (arg)
            {
                case "--frames":
                    o = o with { Frames = ParseInt(arg, Value(), 1, int.MaxValue) };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new HostOptionsException("--screenshot needs a file name ending in .png, not '" + shot + "'");
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (dir.Length == 0) throw new HostOptionsException("--data-dir needs a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--seed":
                    o = o with { Seed = ParseInt(arg, Value(), int.MinValue, int.MaxValue) };
                    break;
                case "--windowed":
                    var (w, h) = ParseSize(Value());
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--server":
                    o = o with { ServerUrl = ParseServerUrl(Value()) };
                    break;
                case "--wait-for-server":
                    o = o with { WaitForServerSeconds = ParseInt(arg, Value(), 0, 120) };
                    break;
                case "--match":
                    NoValue();
                    o = o with { StartMatch = true };
                    break;
                case "--bot-level":
                    o = o with { BotLevel = ParseBotLevel(Value()) };
                    break;
                case "--replay":
                    var replay = Value();
                    if (replay.Length == 0) throw new HostOptionsException("--replay needs a replay file");
                    o = o with { ReplayPath = replay };
                    break;
                case "--frame-stats":
                    NoValue();
                    o = o with { FrameStats = true };
                    break;
                case "--stats-after":
                    // Zero is not the same as leaving the flag out: with 0 the warm-up ends at the
                    // first drawn frame and --frames counts from there, while null keeps the
                    // ten-frame warm-up and counts from the start.
                    o = o with { StatsAfterSeconds = ParseInt(arg, Value(), 0, 3600) };
                    break;
                case "--no-vsync":
                    NoValue();
                    o = o with { NoVsync = true };
                    break;
                case "--help":
                case "-h":
                    NoValue();
                    // Parsing goes on after this, so a wrong flag later on the line still throws
                    // and the help is not shown.
                    o = o with { ShowHelp = true };
                    break;
                default:
                    // Quotes the argument as typed, "=value" included; the index still points at
                    // it because Value was not called.
                    throw new HostOptionsException("unknown flag '" + args[i] + "'");
            }
        }
        return o;
    }

    /// <summary>
    /// Both bounds are inclusive. A sign is allowed, but spaces and digit separators are not, and a
    /// number too large for an int fails like any other bad text. Passing int.MinValue as min means
    /// no lower bound and leaves it out of the message.
    /// </summary>
    private static int ParseInt(string flag, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            var range = min == int.MinValue ? "a whole number" : "a whole number from " + min;
            throw new HostOptionsException(flag + " needs " + range + ", not '" + text + "'");
        }
        return v;
    }

    /// <summary>
    /// Needs exactly two parts of plain digits: "540x960" gives (540, 960), while "540x960x2",
    /// "-540x960" and "540 x 960" are refused.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
            return (w, h);
        throw new HostOptionsException("--windowed needs WIDTHxHEIGHT in pixels, each " + MinWindowSide + "–" + MaxWindowSide + ", not '" + text + "'");
    }

    /// <summary>
    /// Returns the text as typed rather than the parsed address, less any slashes at its end.
    /// </summary>
    private static string ParseServerUrl(string text)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host)
            && string.IsNullOrEmpty(uri.UserInfo))
            return text.TrimEnd('/');
        throw new HostOptionsException("--server needs an http:// or https:// address without a user name, not '" + text + "'");
    }

    /// <summary>
    /// Compares names instead of using Enum.TryParse, which would also accept a number such as "1".
    /// </summary>
    private static string ParseBotLevel(string text)
    {
        foreach (var name in Enum.GetNames<AILevelEnum>())
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        throw new HostOptionsException("--bot-level needs one of " + string.Join(", ", Enum.GetNames<AILevelEnum>()) + ", not '" + text + "'");
    }
}
