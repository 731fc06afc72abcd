/*
 * Turns the command-line arguments into one immutable set of options, or throws an
 * ArgumentException whose message is meant for the user. Parsing walks the arguments once,
 * replacing the record with a changed copy for each option, and the small helpers at the end check
 * single values. Rules that involve several options are tested after the walk, so the order of the
 * arguments does not matter to them. Private flags remember which options were typed, because a
 * default value alone cannot show that.
 */
using System.Globalization;
using Pelmor.Game.AI;

namespace Pelmor.Sim;

/// <summary>The simulator's command line.</summary>
public sealed record SimOptions
{
    /// <summary>
    /// The level names are written out here and again in the error message of Level, so a change to
    /// the enum has to be carried to both.
    /// </summary>
    public const string Usage =
        "usage: Pelmor.Sim [--home LEVEL] [--away LEVEL] [--matches N] [--seed N] [--json FILE] [--threads N] [--ladder] [--quiet]\n" +
        "                  [--frame-rate N] [--replay-dir DIR] [--set KEY=VALUE]... [--trace SEED] [--human]\n" +
        "       Pelmor.Sim --verify-replay FILE\n" +
        "  LEVEL is one of " + "BEGINNER, EASY, NORMAL, HARD, VERY_HARD" + "; match i plays with seed + i.\n" +
        "  --ladder plays every level against the level below, each way round, and prints the table.\n" +
        "  --frame-rate N runs the headless host at N frames per second (default 60); the matches do not change with it.\n" +
        "  --replay-dir DIR writes the replay of every match played into DIR (the newest 20 are kept).\n" +
        "  --set KEY=VALUE plays every match with a tunable (e.g. match_time=60) in place of its default; repeatable.\n" +
        "  --trace SEED plays the one match of that seed and prints a line for every state change and action in it.\n" +
        "  --human plays the home side by a scripted person who only touches the pitch (runs, taps, held shots)\n" +
        "          with a quarter-second reaction, against --away; its team runs at a new user's speed (EASY's).\n" +
        "  --verify-replay FILE plays a replay again and prints \"replay verified\" (exit 0), or the first step where it parts (exit 1).";

    public const int DefaultFrameRate = 60;
    /// <summary>Past this a frame is shorter than the clock's slack; below 1 a frame outlasts the longest one the scene takes.</summary>
    public const int MaxFrameRate = 10000;

    public AILevelEnum home { get; init; } = AILevelEnum.NORMAL;
    public AILevelEnum away { get; init; } = AILevelEnum.NORMAL;
    public int matches { get; init; } = 100;
    public int seed { get; init; } = 1;
    public string? json { get; init; }
    /// <summary>
    /// This is an upper limit: the runner lowers it to the number of matches when there are fewer
    /// of those.
    /// </summary>
    public int threads { get; init; } = Environment.ProcessorCount;
    public bool ladder { get; init; }
    public bool quiet { get; init; }
    public bool help { get; init; }
    public int frameRate { get; init; } = DefaultFrameRate;
    public string? replayDir { get; init; }
    /// <summary>Tunables given with --set, by key.</summary>
    public IReadOnlyDictionary<string, string> settings { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);
    /// <summary>
    /// When set, the program only checks this replay and returns, before tunables are applied or a
    /// match is set up.
    /// </summary>
    public string? verifyReplay { get; init; }
    /// <summary>The seed of the one match to trace, or null.</summary>
    public int? trace { get; init; }
    /// <summary>The home side is played by the human stand-in.</summary>
    public bool human { get; init; }
    /// <summary>
    /// These three tell an option that was typed from one left at its default: "--home NORMAL"
    /// yields the same level as no --home, yet must still be refused beside --ladder.
    /// </summary>
    private bool matchesGiven { get; init; }
    private bool homeGiven { get; init; }
    private bool awayGiven { get; init; }

    /// <summary>Reads the arguments; a bad one throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static SimOptions parse(IReadOnlyList<string> args)
    {
        var o = new SimOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's own index on, so the value is not read again as an option. Whatever
            // comes next is taken, even with a leading dash, which is what lets "--seed -5" work.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException(arg + " needs a value");
                return args[++i];
            }
            // Only the matching arm is evaluated, so Value() uses up an argument just for options
            // that take one. A repeated option overwrites the earlier one, except --set, which
            // adds to the settings. Help does not end the walk: a bad argument after --help still
            // throws.
            o = arg switch
            {
                "--home" => o with { home = Level(Value()), homeGiven = true },
                "--away" => o with { away = Level(Value()), awayGiven = true },
                "--matches" => o with { matches = Count(arg, Value(), 1), matchesGiven = true },
                "--seed" => o with { seed = Whole(arg, Value()) },
                "--json" => o with { json = Value() },
                "--threads" => o with { threads = Count(arg, Value(), 1) },
                "--ladder" => o with { ladder = true },
                "--quiet" => o with { quiet = true },
                "--frame-rate" => o with { frameRate = Between(arg, Value(), 1, MaxFrameRate) },
                "--replay-dir" => o with { replayDir = Value() },
                "--verify-replay" => o with { verifyReplay = Value() },
                "--trace" => o with { trace = Whole(arg, Value()) },
                "--human" => o with { human = true },
                "--set" => o with { settings = With(o.settings, TunableSettings.parse(Value())) },
                "--help" or "-h" => o with { help = true },
                _ => throw new ArgumentException("unknown argument '" + arg + "'"),
            };
        }
        // Match i plays with seed + i, so the last seed (seed + matches - 1) must stay a whole number.
        if ((long)o.seed + o.matches - 1 > int.MaxValue) throw new ArgumentException("--seed plus --matches is too large");
        if (o.ladder && (o.homeGiven || o.awayGiven))
            throw new ArgumentException("--ladder plays every level itself; leave out --home and --away");
        // --away stays allowed, since the home team's level is worked out from it; --trace may be
        // combined with --human too.
        if (o.human && (o.ladder || o.homeGiven))
            throw new ArgumentException("--human plays the home side against --away; leave out --ladder and --home");
        // Typing --matches is enough to be refused, even as "--matches 1".
        if (o.trace != null && (o.ladder || o.matchesGiven))
            throw new ArgumentException("--trace plays the one match of its seed; leave out --ladder and --matches");
        // Runs on the finished settings, so a value replaced by a later --set of the same key is
        // not checked here.
        TunableSettings.checkRanges(o.settings);
        return o;
    }

    /// <summary>
    /// Copies the dictionary so that the earlier record keeps its own settings. The indexer
    /// replaces where Add would throw: match_time=60 followed by match_time=90 leaves 90. Keys are
    /// compared by exact case.
    /// </summary>
    private static Dictionary<string, string> With(IReadOnlyDictionary<string, string> settings, KeyValuePair<string, string> one) =>
        new(settings, StringComparer.Ordinal) { [one.Key] = one.Value };

    /// <summary>
    /// Case and surrounding spaces are ignored, so " very_hard " is accepted.
    /// </summary>
    private static AILevelEnum Level(string text)
    {
        // Enum parsing would also take numbers and comma lists ("NORMAL,EASY" as the two ORed): names only.
        foreach (var level in Enum.GetValues<AILevelEnum>())
            if (string.Equals(level.ToString(), text.Trim(), StringComparison.OrdinalIgnoreCase))
                return level;
        throw new ArgumentException("a level is one of BEGINNER, EASY, NORMAL, HARD, VERY_HARD, not '" + text + "'");
    }

    /// <summary>
    /// Takes a leading sign and surrounding spaces but no decimals or thousands separators. A
    /// number outside the int range, such as 3000000000, fails the parse and gets the same message.
    /// </summary>
    private static int Whole(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException(name + " needs a whole number, not '" + text + "'");

    /// <summary>
    /// Both bounds are included: for --frame-rate, 1 and 10000 pass while 0 and 10001 throw.
    /// </summary>
    private static int Between(string name, string text, int min, int max)
    {
        var v = Whole(name, text);
        return v >= min && v <= max ? v : throw new ArgumentException(name + " must be from " + min + " to " + max);
    }

    /// <summary>
    /// Has no upper bound of its own. The minimum of 1 for --matches matters to the runner, whose
    /// Math.Clamp(threads, 1, matches) throws when matches is 0.
    /// </summary>
    private static int Count(string name, string text, int min)
    {
        var v = Whole(name, text);
        return v >= min ? v : throw new ArgumentException(name + " must be at least " + min);
    }
}
