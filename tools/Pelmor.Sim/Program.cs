using System.Diagnostics;
using Pelmor.Game.AI;
using Pelmor.Sim;

var n = args.Length > 0 ? int.Parse(args[0]) : 20;
for (var seed = 1; seed <= n; seed++)
{
var sw = Stopwatch.StartNew();
var alloc = GC.GetAllocatedBytesForCurrentThread();
var m = AIMatch.create(seed, AILevelEnum.HARD, AILevelEnum.NORMAL);
var t1 = sw.Elapsed.TotalMilliseconds;
var ended = m.playToEnd();
var o = m.outcome(seed);
Console.WriteLine($"{t1:0.0}/{sw.Elapsed.TotalMilliseconds:0.0} ms {(GC.GetAllocatedBytesForCurrentThread()-alloc)/1024} KB ended {ended} {o.homeGoals}-{o.awayGoals} passes {o.home.passes}/{o.away.passes} shots {o.home.shots}/{o.away.shots} clear {o.home.clearances}/{o.away.clearances} int {o.home.interceptions}/{o.away.interceptions} tack {o.home.tackles}/{o.away.tackles} stuck {string.Join(";", o.stuck)} still {m.watch.longestStillBall:0.0} t {m.host.Scene.Time.Time:0}");
}
