using System.Numerics;
using Pelmor.Game.Net;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Match;

// Paths of spots, regions, transport and freezing.
public sealed partial class Player
{
    /// <summary>Most spots ahead that the user may queue on one of their players.</summary>
    private const int _targetSpotLimit = 10;

    private readonly List<PitchSpot> _targetSpots = new(32);
    private int _currTargetSpotIterator;
    private float _moveDelay;
    private int _lastSentSpotIndex;
    private bool _freeze;
    private TaskHandle _unfreezeTask;
    private Action? _unfreezeAction;
    // A glide to a spot (a line-up, a keeper's save): it eases out over its time and wins over
    // the walk while it lasts. It runs as a step task, so a player the lesson holds still glides.
    private TaskHandle _glideTask;
    private Action? _glideStep;
    private bool _gliding;
    private Vector2 _glideFrom;
    private Vector2 _glideTo;
    private float _glideSeconds;
    private float _glideElapsed;

    /// <summary>The path; the spot being walked to is at the iterator.</summary>
    public List<PitchSpot> targetSpots => _targetSpots;
    public PitchSpot currSpot { get; private set; } = null!;
    public PitchSpot currTargetSpot { get; private set; } = null!;
    /// <summary>Unit direction from the current spot towards the spot being walked to.</summary>
    public Vector2 headingVec { get; private set; }
    /// <summary>The spot one spot ahead of the current one in the heading direction.</summary>
    public PitchSpot? headingSpot { get; private set; }
    private PitchSpot? _headingFrom;
    private PitchSpot? _headingTo;
    private PitchSpot? _headingOf;
    private int _headingLayout;
    private SpotUnder _spotUnder;
    private Vector2 _headingFromVec;
    public bool freeze => _freeze;
    public bool isDragging { get; set; }
    public float moveDelay => _moveDelay;
    public int currTargetSpotIterator => _currTargetSpotIterator;
    public int lastSentSpotIndex => _lastSentSpotIndex;

    /// <summary>Walks the path; runs every fixed step.</summary>
    public void moveControl()
    {
        var match = currentMatch;
        if (_freeze || disableMoving || match == null || match.state == MatchStateEnum.OVER) return;

        if (_currTargetSpotIterator < _targetSpots.Count)
        {
            currTargetSpot = _targetSpots[_currTargetSpotIterator];
            // Worked out again only for another pair of spots (or spots placed anew): most steps of a
            // run go from the same spot to the same one, and the direction depends on nothing else.
            if (currTargetSpot != currSpot &&
                (currTargetSpot != _headingTo || currSpot != _headingOf || _pitch.layoutVersion != _headingLayout))
            {
                headingVec = Normalized(currTargetSpot.position - currSpot.position);
                _headingTo = currTargetSpot;
                _headingOf = currSpot;
                _headingLayout = _pitch.layoutVersion;
            }
            // Looked up again only when the spot or the heading changed: most steps of a run are
            // on the same spot towards the same one.
            if (headingSpot == null || currSpot != _headingFrom || headingVec != _headingFromVec)
            {
                headingSpot = _pitch.getPitchSpotByScreen(currSpot.position + headingVec * Config.spotSize);
                _headingFrom = currSpot;
                _headingFromVec = headingVec;
            }

            if (currSpot == currTargetSpot)
            {
                _currTargetSpotIterator++;
                spotSendingControl();
                if (_currTargetSpotIterator < _targetSpots.Count)
                    currTargetSpot = _targetSpots[_currTargetSpotIterator];
                else
                {
                    _lastSentSpotIndex = 0;
                    _currTargetSpotIterator = 0;
                    _targetSpots.Clear();
                }
            }
            else if (_ball.owner == this)
            {
                // The ball runs one spot ahead of its dribbler.
                _ball.isMoving = true;
                _ball.targetSpot = headingSpot;
            }
        }

        var m = _moveDelay / 20f;
        _pos.set(Ball.MoveTowards(position, currTargetSpot.position, speed * (m + Time.FixedDeltaTime)), Time);
        _moveDelay = MathF.Max(0, _moveDelay - m);
        currSpot = _spotUnder.of(_pitch, position);
    }

    private void GlideControl()
    {
        if (!_gliding) return;
        _glideElapsed += Time.FixedDeltaTime;
        var t = _glideSeconds > 0 ? MathF.Min(1f, _glideElapsed / _glideSeconds) : 1f;
        var eased = 1f - (1f - t) * (1f - t);
        _pos.set(Vector2.Lerp(_glideFrom, _glideTo, eased), Time);
        currSpot = _spotUnder.of(_pitch, position);
        if (t >= 1f) StopGlide();
    }

    private void StopGlide()
    {
        _gliding = false;
        _glideTask.Cancel();
    }

    /// <summary>Appends a spot to the path; goal and out spots, repeats and over-long user paths are refused.</summary>
    public void addTargetSpot(PitchSpot? spot)
    {
        if (spot == null || !_initialised) return;
        if (spot.spotType is PitchSpotType.Goal or PitchSpotType.Out) return;
        if (team.isMyTeam && nextTargetSpotsCount() >= _targetSpotLimit) return;
        if (spot == currSpot) return;
        if (_targetSpots.Count > 0 && _targetSpots[^1] == spot) return;
        _targetSpots.Add(spot);
        spotSendingControl();
    }

    public int nextTargetSpotsCount() => _targetSpots.Count == 0 ? 0 : _targetSpots.Count - _currTargetSpotIterator;

    /// <summary>The path spots not yet reached.</summary>
    public List<PitchSpot> nextTargetSpots()
    {
        var result = new List<PitchSpot>(nextTargetSpotsCount());
        for (var i = _currTargetSpotIterator; i < _targetSpots.Count; i++) result.Add(_targetSpots[i]);
        return result;
    }

    /// <summary>The last spot of the path, or null when the path is empty.</summary>
    public PitchSpot? lastTargetSpot => _targetSpots.Count > 0 ? _targetSpots[^1] : null;

    /// <summary>Extends the path towards a touch position, one spot at a time.</summary>
    public void targetSpotControl(Vector2 targetPos, bool snapping)
    {
        if (!_initialised) return;
        var from = (lastTargetSpot ?? currSpot).position;
        var d = Vector2.Distance(from, targetPos);
        if (!(d >= Config.spotSize)) return;
        var n = (int)(d / Config.spotSize) + 1;
        var last = _pitch.getPitchSpotByScreen(targetPos);
        for (var i = 0; i < n - 1; i++)
        {
            // A diagonal step covers more than a spot's length, so the path can reach the target
            // early; a step from the target itself has no direction and went off to the right.
            if ((lastTargetSpot ?? currSpot) == last) break;
            from = (lastTargetSpot ?? currSpot).position;
            var a = AngleBetweenVector2(from, targetPos);
            if (snapping) a = 60f * MathF.Round(a / 60f, MidpointRounding.ToEven);
            var rad = a * (MathF.PI / 180f);
            addTargetSpot(_pitch.getPitchSpotByScreen(from + Config.spotSize * new Vector2(MathF.Cos(rad), MathF.Sin(rad))));
        }
        addTargetSpot(last);
    }

    /// <summary>Drops the path; the player walks to stopSpot, or stops on its current spot.</summary>
    public void clearSpots(PitchSpot? stopSpot)
    {
        if (!_initialised) return;
        _lastSentSpotIndex = 0;
        _currTargetSpotIterator = 0;
        currTargetSpot = stopSpot ?? currSpot;
        _targetSpots.Clear();
        if (team.isMyTeam) context.commands.CmdClearTargetSpots(id, currSpot.index);
    }

    /// <summary>A path spot of a rival player, as received; the first one carries the catch-up delay.</summary>
    public void addTargetSpotFromRival(PitchSpot? spot, int delayMs)
    {
        if (spot == null || !_initialised) return;
        _targetSpots.Add(spot);
        if (_targetSpots.Count == 1) _moveDelay = delayMs / 1000f;
    }

    /// <summary>Reports the own player's path to the rival device, a few spots ahead of the walk.</summary>
    public void spotSendingControl()
    {
        if (!team.isMyTeam) return;
        var net = context.net;
        var match = currentMatch;
        if (match == null) return;
        if (_targetSpots.Count == 1 && _lastSentSpotIndex == 0)
        {
            net.commands.CmdAddStartingSpot(id, _targetSpots[0].index, match.serverTime);
            _lastSentSpotIndex = 1;
            return;
        }
        if (_currTargetSpotIterator >= _targetSpots.Count) return;
        if (_lastSentSpotIndex - _currTargetSpotIterator > 2) return;
        for (var k = 0; k < 4 && _lastSentSpotIndex < _targetSpots.Count; k++)
        {
            net.commands.CmdAddTargetSpot(id, _targetSpots[_lastSentSpotIndex].index);
            _lastSentSpotIndex++;
        }
    }

    /// <summary>The centre or a random point of the player's region, mirrored where the team plays the top half.</summary>
    public PitchSpot getNewRegionSpot(bool center, bool forceReverse)
    {
        var rect = pitchRegion.rect(false);
        var p = center
            ? pitchRegion.center
            : new Vector2(context.rng.Value * rect.Width + rect.Left, context.rng.Value * rect.Height + rect.Bottom);
        var offline = context.net.isSingleUser;
        if (offline ? !team.isTeamA || forceReverse : forceReverse) p = Pitch.mirror(p);
        return _pitch.getPitchSpotByScreen(p);
    }

    /// <summary>Moves the player's formation region to a neighbouring one (asked by the AI).</summary>
    public void changeRegion()
    {
        var p = _pitch;
        if (pitchRegion == p.DL_Region || pitchRegion == p.DR_Region) pitchRegion = p.DC_Region;
        else if (pitchRegion == p.DC_Region) pitchRegion = p.getPlayersInRegion(team, p.DR_Region).Count == 0 ? p.DR_Region : p.DL_Region;
        else if (pitchRegion == p.ML_Region || pitchRegion == p.MR_Region) pitchRegion = p.MC_Region;
        else if (pitchRegion == p.MC_Region) pitchRegion = p.getPlayersInRegion(team, p.MR_Region).Count == 0 ? p.MR_Region : p.ML_Region;
        else if (pitchRegion == p.ST_Region) pitchRegion = p.MC_Region;
    }

    /// <summary>Sends the player to a spot, gliding there over animTime or at once.</summary>
    public void transportToSpot(PitchSpot? spot, bool animated, float animTime)
    {
        if (disableMoving || spot == null || !_initialised) return;
        addTargetSpot(spot);
        StopGlide();
        if (animated)
        {
            _gliding = true;
            _glideFrom = position;
            _glideTo = spot.position;
            _glideSeconds = animTime;
            _glideElapsed = 0;
            _glideStep ??= GlideControl;
            _glideTask = InvokeRepeatingOnStep(_glideStep, 0f, 0f);
        }
        else _pos.set(spot.position, Time);
    }

    /// <summary>
    /// Freezes or frees the player. A frozen player neither moves, takes the ball nor blocks rays;
    /// a freeze of the value already held is ignored.
    /// </summary>
    public void setFreeze(bool freezeValue, bool spotClear, float waitSeconds, int delayMs, bool sendToServer)
    {
        if (_freeze == freezeValue || !_initialised) return;
        _freeze = freezeValue;
        if (team.isMyTeam && canvasGroup != null) canvasGroup.BlocksRaycasts = !freezeValue;
        if (spotClear) clearSpots(null);
        collider.Enabled = !freezeValue;
        _unfreezeTask.Cancel();
        if (!freezeValue) return;
        unfreeze(waitSeconds - MathF.Max(0, delayMs / 1000f));
        var match = currentMatch;
        if (team.isMyTeam && sendToServer && match != null)
            context.commands.CmdSetFreeze(id, true, waitSeconds, spotClear, currSpot.index, match.serverTime);
    }

    /// <summary>Frees the player after that many seconds.</summary>
    public void unfreeze(float seconds)
    {
        _unfreezeAction ??= () => setFreeze(false, false, 0, 0, false);
        _unfreezeTask.Cancel();
        _unfreezeTask = InvokeOnStep(_unfreezeAction, seconds);
    }

    /// <summary>Stands the player at a position at once, with no path (set-ups of tests and lessons).</summary>
    internal void standAt(Vector2 position)
    {
        StopGlide();
        _pos.place(position);
        Node.LocalPosition = position;
        currSpot = _pitch.getPitchSpotByScreen(position);
        currTargetSpot = currSpot;
        _targetSpots.Clear();
        _currTargetSpotIterator = 0;
        _lastSentSpotIndex = 0;
    }

    private static Vector2 Normalized(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;
}
