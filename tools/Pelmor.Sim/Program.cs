using System.Diagnostics;
using Pelmor.Game.AI;
using Pelmor.Sim;

for (int w = 0; w < 10; w++) { var x = AIMatch.create(100 + w, AILevelEnum.HARD, AILevelEnum.NORMAL); x.playToEnd(); }
var sw = Stopwatch.StartNew();
for (int w = 0; w < 100; w++) { var x = AIMatch.create(200 + w, AILevelEnum.HARD, AILevelEnum.NORMAL); x.playToEnd(); }
Console.WriteLine($"{sw.Elapsed.TotalMilliseconds / 100:0.0} ms/match");
