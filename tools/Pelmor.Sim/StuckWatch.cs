using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Sim;

/// <summary>
/// Watches a match for the ways it can get stuck: a free ball lying still for 10 s of play, one
/// player keeping the ball for 15 s, or a player that never gets a path in the whole match. Fed
/// once per frame; allocates nothing.
/// </summary>
public sealed class StuckWatch
{
    public const float StillBallSeconds = 10f;
    /// <summary>A player keeping the ball this long without anyone else touching it counts as stuck.</summary>
    public const float LongHoldSeconds = 15f;

    private readonly Match _match;
    private readonly Ball _ball;
    private readonly Player[] _players;
    private readonly bool[] _hadPath;
    private Vector2 _lastBallPosition;
    private float _stillFor;
    private Player? _holder;
    private float _heldFor;

    public StuckWatch(Match match, Ball ball)
    {
        _match = match;
        _ball = ball;
        _players = match.playerList.ToArray();
        _hadPath = new bool[_players.Length];
        _lastBallPosition = ball.position;
    }

    /// <summary>Longest time in seconds of play a free ball lay still.</summary>
    public float longestStillBall { get; private set; }

    /// <summary>Game time (s since set-up) at which a free ball had lain still for 10 s; −1 if never.</summary>
    public float stillBallAt { get; private set; } = -1f;

    public bool ballStuck => stillBallAt >= 0;

    /// <summary>Longest time in seconds of play one player kept the ball.</summary>
    public float longestHold { get; private set; }

    /// <summary>Game time at which a player had kept the ball for 15 s; −1 if never.</summary>
    public float longHoldAt { get; private set; } = -1f;

    /// <summary>The id of the player of that hold.</summary>
    public byte longHolder { get; private set; }

    public bool holdStuck => longHoldAt >= 0;

    /// <summary>Ids of the players that never had a path, once the match is done.</summary>
    public IEnumerable<byte> playersWithoutPath()
    {
        for (var i = 0; i < _players.Length; i++)
            if (!_hadPath[i]) yield return _players[i].id;
    }

    public void observe(float frameSeconds)
    {
        if (_match.state != MatchStateEnum.PLAYING) return;
        for (var i = 0; i < _players.Length; i++)
            if (!_hadPath[i] && _players[i].nextTargetSpotsCount() > 0) _hadPath[i] = true;

        observeHold(frameSeconds);
        var p = _ball.position;
        var still = _ball.owner == null && Vector2.DistanceSquared(p, _lastBallPosition) < 0.01f;
        _lastBallPosition = p;
        if (!still)
        {
            _stillFor = 0;
            return;
        }
        _stillFor += frameSeconds;
        if (_stillFor > longestStillBall) longestStillBall = _stillFor;
        if (_stillFor >= StillBallSeconds && stillBallAt < 0) stillBallAt = _match.Time.Time;
    }

    private void observeHold(float frameSeconds)
    {
        var owner = _ball.owner;
        if (owner == null || owner != _holder)
        {
            _holder = owner;
            _heldFor = 0;
            return;
        }
        _heldFor += frameSeconds;
        if (_heldFor > longestHold) longestHold = _heldFor;
        if (_heldFor < LongHoldSeconds || longHoldAt >= 0) return;
        longHoldAt = _match.Time.Time;
        longHolder = owner.id;
    }
}
