using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.AI.PlayerStates;
using Pelmor.Game.Net;
using Pelmor.Platform.Timing;

namespace Pelmor.Game.Match;

// Passing, shooting, replaying the rival's actions, queued and delayed actions, reacting to a new ball owner.
public sealed partial class Player
{
    /// <summary>A pass to a spot closer to the ball than this is refused.</summary>
    public const float MinPassDistance = 200f;
    /// <summary>Team-mates within this distance of a pass target can receive it.</summary>
    public const float PassReceiveDistance = 500f;
    /// <summary>Players within this distance of a loose ball's target react to it at once.</summary>
    public const float LooseBallReactDistance = 400f;

    private NextPass? _nextPass;
    private NextShoot? _nextShoot;
    private TaskHandle _passCorou;
    private TaskHandle _shootCorou;

    public NextPass? nextPass => _nextPass;
    public NextShoot? nextShoot => _nextShoot;
    public bool hasDelayedPass => _passCorou.IsRunning;
    public bool hasDelayedShoot => _shootCorou.IsRunning;

    /// <summary>Passes to a spot; the receiver, and a rival who can cut the ball off, are decided here.</summary>
    public void pass(PitchSpot? spot, bool ignoreRivalIntersect)
    {
        var match = currentMatch;
        if (spot == null || match == null || !_initialised) return;
        if (_freeze || disablePass) return;
        if (Vector2.Distance(spot.position, _ball.position) < MinPassDistance) return;
        if (spot.spotType is not (PitchSpotType.Pitch or PitchSpotType.Penalty)) return;
        if (_ball.owner != this) return;

        FSM.nextStateType = AIStateType.Running;

        Player? receiver = null;
        var best = float.MaxValue;
        foreach (var mate in team.players)
        {
            if (mate == this || mate == _ball.passTarget || mate._freeze) continue;
            var d = Vector2.Distance(mate.currSpot.position, spot.position);
            if (d <= PassReceiveDistance && d < best)
            {
                best = d;
                receiver = mate;
            }
        }
        _ball.passTarget = receiver;

        _ball.speed = Config.ballPassSpeed;
        _ball.updateTrailerColor();

        // The ball is played into the receiver's run when it has a run ahead.
        var target = spot;
        if (receiver != null && receiver.nextTargetSpotsCount() > 2)
            target = receiver._targetSpots[receiver._currTargetSpotIterator + 2];

        setFreeze(true, false, PassFreezeSeconds, 0, false);

        var net = context.net;
        if (team.isMyTeam || net.isSingleUser)
        {
            if (!ignoreRivalIntersect)
            {
                var cut = _pitch.getRivalIntersect(team, currSpot, spot, _ball.speed, out var rival, 0f);
                if (rival != null && !rival._freeze && cut != null)
                {
                    _ball.passTarget = null;
                    target = cut;
                }
            }
            net.commands.CmdPass(id, target.index, match.serverTime);
        }

        var from = _ball.currSpot ?? currSpot;
        _ball.changeOwner(null, from, target, 0, false);
        KickLook();
        context.playSound(MatchSounds.Pass);
    }

    /// <summary>Shoots at a spot with a power (ball speed); a rival goalkeeper in the way makes a save.</summary>
    public void shoot(PitchSpot? spot, int shootPower, bool ignoreRivalIntersect)
    {
        if (_initialised) _pitch.powerBar?.show(false);
        var match = currentMatch;
        if (spot == null || match == null || !_initialised) return;
        if (_freeze || disableShooting) return;
        if (_ball.owner != this) return;

        FSM.nextStateType = AIStateType.Running;
        spot.select(GameColors.PitchShoot, 2f);

        _ball.speed = shootPower;
        _ball.updateTrailerColor();
        _ball.passTarget = null;

        setFreeze(true, false, ShootFreezeSeconds, 0, false);

        var target = spot;
        var net = context.net;
        if (team.isMyTeam || net.isSingleUser)
        {
            Player? rival = null;
            if (!ignoreRivalIntersect)
            {
                var cut = _pitch.getRivalIntersect(team, currSpot, spot, shootPower, out rival, 0f);
                if (rival != null && !rival._freeze && cut != null)
                {
                    if (rival.isGK) rival.transportToSpot(cut, true, 0.2f);
                    target = cut;
                }
            }
            net.commands.CmdShoot(id, target.index, shootPower, rival?.id ?? NoPlayerId);
        }

        var from = _ball.currSpot ?? currSpot;
        _ball.changeOwner(null, from, target, 0, false);
        PlayAnimation(ShootAnim);
        context.playSound(MatchSounds.Shoot);
    }

    /// <summary>Replays a pass the rival device decided; the ball catches up the delay.</summary>
    public void passFromRival(PitchSpot? spot, int delayMs)
    {
        if (spot == null || !_initialised) return;
        if (delayMs > 0) _ball.moveDelay = delayMs / 1000f;
        setFreeze(true, false, PassFreezeSeconds, 0, false);
        _ball.speed = Config.ballPassSpeed;
        _ball.updateTrailerColor();
        _ball.passTarget = null;
        _ball.changeOwner(null, _ball.currSpot ?? currSpot, spot, 0, false);
        KickLook();
        context.playSound(MatchSounds.Pass);
    }

    /// <summary>Replays a shot the rival device decided, with its save if a goalkeeper was named.</summary>
    public void shootFromRival(PitchSpot? spot, int shootPower, int delayMs, Player? intersectPlayer)
    {
        if (spot == null || !_initialised) return;
        if (delayMs > 0) _ball.moveDelay = delayMs / 1000f;
        setFreeze(true, false, ShootFreezeSeconds, 0, false);
        spot.select(GameColors.PitchShoot, 2f);
        _ball.speed = shootPower;
        _ball.updateTrailerColor();
        _ball.passTarget = null;
        _ball.changeOwner(null, _ball.currSpot ?? currSpot, spot, 0, false);
        if (intersectPlayer is { isGK: true }) intersectPlayer.transportToSpot(spot, true, 0.2f);
        PlayAnimation(ShootAnim);
        context.playSound(MatchSounds.Shoot);
    }

    public void createNextPass(PitchSpot? spot)
    {
        if (spot != null) _nextPass = new NextPass(spot);
    }

    public void createNextShoot(PitchSpot? spot)
    {
        if (spot != null) _nextShoot = new NextShoot(spot);
    }

    public void clearNextActions()
    {
        _nextPass = null;
        _nextShoot = null;
    }

    /// <summary>
    /// Drops the queued actions without firing them. A queued shot takes its power bar with it:
    /// a bar left on screen would turn the user's next tap into a shot at whatever power it
    /// has filled to.
    /// </summary>
    private void dropNextActions()
    {
        if (_nextShoot != null && _initialised) _pitch.powerBar?.show(false);
        clearNextActions();
    }

    /// <summary>Fires the queued shot, else the queued pass, once this player has the ball.</summary>
    public bool nextActionControl()
    {
        if (_ball.owner == null) return false;
        var started = false;
        if (_ball.owner == this)
        {
            if (_nextShoot != null)
            {
                var spot = _nextShoot.spot;
                InvokeNextFixedStep(() => shoot(spot, (int)(_pitch.powerBar?.power ?? Config.playerMinShootPower), false));
                started = true;
            }
            else if (_nextPass != null)
            {
                var spot = _nextPass.spot;
                InvokeNextFixedStep(() => pass(spot, false));
                started = true;
            }
        }
        if (started) clearNextActions();
        else dropNextActions();
        return started;
    }

    /// <summary>A pass after a delay (the AI); the machine is held meanwhile and restored after.</summary>
    public void passInSeconds(PitchSpot? spot, float seconds)
    {
        if (spot == null || _passCorou.IsRunning) return;
        var remembered = FSM.controlType;
        FSM.controlType = AIControlType.Suspended;
        _passCorou = InvokeOnStep(() =>
        {
            pass(spot, false);
            _passCorou = default;
            FSM.controlType = remembered;
        }, seconds);
    }

    /// <summary>A shot after a delay (the AI); the machine is held meanwhile and restored after.</summary>
    public void shootInSeconds(PitchSpot? spot, int shootPower, float seconds)
    {
        if (spot == null || _shootCorou.IsRunning) return;
        var remembered = FSM.controlType;
        FSM.controlType = AIControlType.Suspended;
        _shootCorou = InvokeOnStep(() =>
        {
            shoot(spot, shootPower, false);
            _shootCorou = default;
            FSM.controlType = remembered;
        }, seconds);
    }

    /// <summary>From the team, for every player of both teams, whenever the ball's owner changes.</summary>
    public void onBallOwnerChanged(Player? newOwner, Player? oldOwner)
    {
        if (!_initialised) return;
        ShowOwnerIndicator(false);
        var offline = context.net.isSingleUser;

        if (newOwner == this)
        {
            ShowOwnerIndicator(true);
            if ((team.isMyTeam || offline) && FSM.currStateType == AIStateType.Dribbling)
            {
                if (!nextActionControl() && FSM.state is DribblingState dribbling) dribbling.runOnce();
            }
            if (team.isMyTeam) Node.SetAsLastSibling();
            PlayAnimation(BallCaptureAnim);
            return;
        }

        if (newOwner != null && newOwner.team != team)
        {
            dropNextActions();
            if (oldOwner == this)
            {
                FSM.nextStateType = AIStateType.Idle;
                PlayAnimation(PlayerLostBallAnim);
                _pitch.powerBar?.show(false);
            }
            return;
        }

        if (newOwner == null && _ball.targetSpot != null &&
            Vector2.Distance(_ball.targetSpot.position, position) < LooseBallReactDistance)
            FSM.execute();
    }
}
