using BenchmarkDotNet.Attributes;
using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;

namespace Pelmor.Bench;

/// <summary>
/// One fixed step of an offline match in play: all eight players walk their lanes, one of them
/// dribbling the ball, with goal, capture and clock checks, the players' display and the HUD.
/// Budget: 10 µs and no allocation per step.
/// </summary>
[MemoryDiagnoser]
public class MatchStepBench
{
    // One lane per player: two spots seven columns apart on its own row, far from every other lane.
    private static readonly (int row, int col)[] Lanes =
    {
        (3, 3), (7, 3), (11, 3), (15, 3),
        (19, 3), (22, 3), (24, 3), (17, 3),
    };

    private HeadlessHost _host = null!;
    private Match _match = null!;
    private Player[] _players = null!;
    private PitchSpot[][] _ends = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 7);
        _match = MatchBoot.startOfflineMatch(_host.Scene, AILevelEnum.NORMAL);
        _host.RunUntil(() => _match.state == MatchStateEnum.PLAYING, 600);
        _host.RunFrames(2);

        // Decisions run on timers, not per step; held here so that nothing reassigns the lanes.
        foreach (var team in new[] { _match.teamA, _match.teamB })
        {
            team.FSM.controlType = AIControlType.Suspended;
            foreach (var p in team.players) p.FSM.controlType = AIControlType.Suspended;
        }

        var pitch = _match.context.pitch;
        _players = _match.playerList.OrderBy(p => p.id).ToArray();
        _ends = new PitchSpot[_players.Length][];
        for (var i = 0; i < _players.Length; i++)
        {
            var (row, col) = Lanes[i];
            _ends[i] = new[] { pitch.getPitchSpotByPos(col, row), pitch.getPitchSpotByPos(col + 7, row) };
            _players[i].standAt(_ends[i][0].position);
        }
        var dribbler = _players[1];
        _match.context.ball.changeOwner(dribbler, dribbler.currSpot, dribbler.currSpot, 0, false);
        // Warm up: fill every list and pool the steps touch.
        for (var i = 0; i < 2000; i++) Step();
    }

    [Benchmark]
    public void FixedStep() => Step();

    private void Step()
    {
        for (var i = 0; i < _players.Length; i++)
        {
            var p = _players[i];
            if (p.nextTargetSpotsCount() > 0) continue;
            // Walk to the far end of the lane and back.
            var far = p.currSpot.pos.X < _ends[i][1].pos.X - 3 ? _ends[i][1] : _ends[i][0];
            var step = far.pos.X > p.currSpot.pos.X ? 1 : -1;
            var pitch = p.pitch;
            for (var x = (int)p.currSpot.pos.X + step; x != (int)far.pos.X + step; x += step)
                p.addTargetSpot(pitch.getPitchSpotByPos(x, far.pos.Y));
        }
        _match.remainingTime = 60f;
        _host.Scene.Frame(0.02f);
    }
}
