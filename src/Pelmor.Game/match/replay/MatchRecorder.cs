using Pelmor.Game.AI;
using Pelmor.Game.Services;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Match;

/// <summary>
/// Records a match as it is played (touches, received commands, clock readings, a state hash per
/// step) and writes its replay when it ends; or, for a match played from a replay, feeds the
/// recorded touches and commands back in at their steps and keeps the new hashes to compare.
/// Steps count from the match's set-up: step 1 is the first fixed step after it.
/// </summary>
public sealed class MatchRecorder
{
    private readonly MatchRecording _recording;
    // One a step: room for the match time, the kick-offs and a few goals, so it rarely grows.
    private List<uint>? _hashes;
    private long _startStep = -1;
    private int _nextInput;
    private int _nextReceived;
    private int _nextClock;
    private bool _sidesTaken;

    /// <summary>A recorder for a new match.</summary>
    public MatchRecorder() { _recording = MatchRecording.create(); }

    /// <summary>A recorder that plays a recorded match back.</summary>
    public MatchRecorder(MatchRecording replay)
    {
        _recording = MatchRecording.create();
        _recording.seed = replay.seed;
        playing = replay;
    }

    /// <summary>The replay being played back; null for a match played live.</summary>
    public MatchRecording? playing { get; }
    public bool isReplay => playing != null;
    /// <summary>What has been recorded so far (a played-back match records itself too, to compare).</summary>
    public MatchRecording recording => _recording;
    public IReadOnlyList<uint> hashes => _hashes ?? (IReadOnlyList<uint>)Array.Empty<uint>();

    /// <summary>
    /// Whether the state hash of every step is kept (it is by default: a replay is checked by it).
    /// A simulator run that keeps no replays turns it off; the end's hash is taken all the same.
    /// </summary>
    public bool keepsStepHashes { get; set; } = true;
    public bool finished => _recording.end != null;
    /// <summary>The path the replay was written to, once it was.</summary>
    public string? savedPath { get; private set; }

    public int step(GameTime time) => _startStep < 0 ? 0 : (int)(time.FixedStepCount - _startStep);

    /// <summary>The match is set up (between steps): steps count from here; the header is taken.</summary>
    internal void begin(Match match, int seed)
    {
        _startStep = match.Time.FixedStepCount;
        var r = _recording;
        r.seed = seed;
        r.isServer = match.context.net.isServer;
        r.isSingleUser = match.context.net.isSingleUser;
        r.tutorialPlayed = match.context.progress.isTutorialPlayed;
        r.tunables.Clear();
        foreach (var key in ServerConnector.ConfigDefaults().Keys) r.tunables[key] = ServerConnector.getConfigValue(key).StringValue;
    }

    /// <summary>At the start of every step, before anything moves: the hash of where the last one left the match, and what a replay feeds in now.</summary>
    internal void beginStep(Match match, MatchInputQueue input, Action<byte[]> queueReceived)
    {
        if (_startStep < 0 || finished) return;
        // The sides as they start to play: whoever set the match up (the simulator hands the
        // user's side to the computer) has done so by now.
        if (!_sidesTaken)
        {
            _sidesTaken = true;
            _recording.teamA = Side(match.teamA);
            _recording.teamB = Side(match.teamB);
        }
        if (keepsStepHashes)
        {
            // One a step: room for the match time, the kick-offs and a few goals, so it rarely grows.
            _hashes ??= new List<uint>((int)((Config.matchTime + 30f) / GameTime.DefaultFixedDeltaTime));
            _hashes.Add(MatchStateHash.of(match));
        }
        var r = playing;
        if (r == null) return;
        var now = step(match.Time);
        // A replayed match takes no live touches, only the recorded ones.
        input.clear();
        while (_nextInput < r.inputs.Count && r.inputs[_nextInput].step <= now)
        {
            var i = r.inputs[_nextInput++];
            input.enqueue(new MatchInput(i.kind, i.player, new System.Numerics.Vector2(i.x, i.y), i.tap));
        }
        while (_nextReceived < r.received.Count && r.received[_nextReceived].step <= now)
            queueReceived(r.received[_nextReceived++].bytes);
    }

    internal void input(Match match, in MatchInput touch) =>
        _recording.inputs.Add(new RecordedInput(step(match.Time), touch.kind, touch.playerId, touch.position.X, touch.position.Y, touch.isTap));

    internal void received(Match match, byte[] bytes) => _recording.received.Add(new RecordedCommand(step(match.Time), bytes));

    /// <summary>A reading of the shared network clock: taken live and recorded, or given back from the replay.</summary>
    internal int clock(Func<int> live)
    {
        var value = playing != null && _nextClock < playing.clock.Count ? playing.clock[_nextClock++] : live();
        _recording.clock.Add(value);
        return value;
    }

    /// <summary>The match reached its end (or was left): the end is noted and a live match's replay written.</summary>
    internal void finish(Match match)
    {
        if (_startStep < 0 || finished) return;
        _recording.end = new RecordedEnd(step(match.Time), match.teamAScore, match.teamBScore, match.remainingTime, match.state, MatchStateHash.of(match));
        _recording.setStepHashes(_hashes ?? new List<uint>());
        if (!isReplay) savedPath = ReplayStore.save(_recording);
    }

    private static RecordedSide Side(Team team) => new()
    {
        info = team.info.Clone(),
        ai = new AISettings
        {
            level = team.aiSettings.level,
            seingGoalMult = team.aiSettings.seingGoalMult,
            safeAroundMult = team.aiSettings.safeAroundMult,
            goalDistMult = team.aiSettings.goalDistMult,
        },
        isMyTeam = team.isMyTeam,
        isAITeam = team.isAITeam,
    };
}
