/*
 * Runs the simulator from its command line and turns the result into an exit code. After the
 * options are parsed, the first mode that applies takes over and returns: help, replay check, one
 * traced match, or else a batch of one or more pairings. The batch plays each pairing through
 * SimRunner, sums it up in a SimSummary and prints it, and only then writes the ladder table and
 * the JSON file. Bad arguments or an unwritable results file return 2, and stuck entries return 3.
 */
using System.Diagnostics;
using Pelmor.Game.AI;
using Pelmor.Platform.Scene;
using Pelmor.Sim;

SimOptions options;
try { options = SimOptions.parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine("Pelmor.Sim: " + e.Message);
    Console.Error.WriteLine(SimOptions.Usage);
    return 2;
}
if (options.help)
{
    Console.WriteLine(SimOptions.Usage);
    return 0;
}

if (options.verifyReplay != null) return ReplayCommand.verify(options.verifyReplay);

// A results file that cannot be written is found out before the matches are played, not after.
if (options.json != null)
{
    // OpenOrCreate does not truncate, so older results survive this check and are replaced only
    // when the new ones are written.
    try { using (File.Open(options.json, FileMode.OpenOrCreate, FileAccess.Write)) { } }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine("Pelmor.Sim: cannot write " + options.json + ": " + e.Message);
        return 2;
    }
}

// Must come before the first match is created, traced or batched, for the settings to reach it.
TunableSettings.apply(options.settings);
if (options.settings.Count > 0)
    Console.WriteLine("tunables set: " + string.Join(", ", options.settings.Select(kv => kv.Key + "=" + kv.Value)) + "\n");

if (options.trace is int traceSeed)
{
    var clock = Stopwatch.StartNew();
    var traceHome = options.human ? HumanStandIn.teamLevelAgainst(options.away) : options.home;
    var traced = SimRunner.playOne(traceSeed, traceHome, options.away, HostServices.Headless(), options.frameRate, Console.Out, options.human);
    Console.WriteLine();
    var one = SimSummary.of(traceHome, options.away, traceSeed, [traced], clock.Elapsed.TotalSeconds, 1, options.frameRate);
    Console.WriteLine(one.table());
    return one.stuck.Count > 0 ? 3 : 0;
}

// k runs from 1 to 4 and yields levels (1,0), (0,1), (2,1), (1,2) up to (3,4), so eight pairings
// that rely on the enum's values running from 0 to 4.
var pairs = options.ladder
    // Each rung both ways round, since the home side (team A) has a small edge of its own.
    ? Enumerable.Range(1, 4).SelectMany(k => new[] { ((AILevelEnum)k, (AILevelEnum)(k - 1)), ((AILevelEnum)(k - 1), (AILevelEnum)k) }).ToList()
    : [(options.human ? HumanStandIn.teamLevelAgainst(options.away) : options.home, options.away)];
if (options.human) Console.WriteLine("home side played by the human stand-in (touches only, " + (HumanStandIn.ReactionSeconds * 1000) + " ms reaction)\n");

var summaries = new List<SimSummary>();
foreach (var (home, away) in pairs)
{
    var progress = options.quiet ? null : new ProgressLine(options.matches, home + " v " + away);
    var clock = Stopwatch.StartNew();
    // Every pairing starts from the same seed, so match i has the same seed on each rung.
    var outcomes = SimRunner.run(home, away, options.matches, options.seed, options.threads, progress == null ? null : progress.report, options.frameRate, options.replayDir, options.human);
    progress?.finish();
    // The runner starts no more workers than matches, so the thread count is capped the same way:
    // 16 threads for 10 matches is reported as 10.
    var summary = SimSummary.of(home, away, options.seed, outcomes, clock.Elapsed.TotalSeconds, Math.Min(options.threads, options.matches), options.frameRate);
    summaries.Add(summary);
    Console.WriteLine(summary.table());
    Console.WriteLine();
}

if (options.ladder) Console.WriteLine(LadderTable.markdown(summaries));

if (options.json != null)
{
    // A single pairing is written as a bare object and a ladder as an array, so readers of the
    // file must accept both shapes.
    var text = summaries.Count == 1
        ? summaries[0].json()
        : "[\n" + string.Join(",\n", summaries.Select(s => s.json())) + "\n]";
    try { File.WriteAllText(options.json, text + "\n"); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        Console.Error.WriteLine("Pelmor.Sim: cannot write " + options.json + ": " + e.Message);
        return 2;
    }
}

// A match that never ended or got stuck is a fault of the game: say so in the exit code as well.
return summaries.Any(s => s.stuck.Count > 0) ? 3 : 0;
