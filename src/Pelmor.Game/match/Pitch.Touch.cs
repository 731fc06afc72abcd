using System.Numerics;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

// The pitch surface takes the presses that land on none of the user's players: a tap passes there,
// a press in front of the rival goal fills the power bar and its release shoots.
public sealed partial class Pitch : IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>A release nearer than this to its press is a tap (layout units; pixels on a 1080-wide phone).</summary>
    public const float TapDistance = 50f;
    private const int FingerTrailPoints = 16;

    private bool _pitchMouseDown;
    // Where the finger went down, in screen units: a tap is told from a press by how far it moved.
    private Vector2 _fingerDownPos;

    public PowerBar? powerBar { get; private set; }
    /// <summary>The trail drawn under the finger while a player is dragged.</summary>
    public LineRenderer? trailEffect { get; private set; }
    public bool isPressed => _pitchMouseDown;

    private void InitTouch()
    {
        powerBar = _matchScreen?.powerBar;
        trailEffect = _matchScreen?.fingerTrail;
        powerBar?.attach(this);
    }

    /// <summary>The pointer in the pitch's layout units.</summary>
    public Vector2 pointerPosition => Node.WorldToLocal(Scene.Input.Position);

    public void OnPointerDown(PointerEventData e)
    {
        _fingerDownPos = e.Position;
        currentMatch?.input.enqueue(new MatchInput(MatchInputKind.PitchDown, Player.NoPlayerId, Node.WorldToLocal(e.Position)));
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Whether it was a tap is the finger's own affair, measured in screen units.
        var isTap = Vector2.Distance(e.Position, _fingerDownPos) < TapDistance;
        currentMatch?.input.enqueue(new MatchInput(MatchInputKind.PitchUp, Player.NoPlayerId, Node.WorldToLocal(e.Position), isTap));
    }

    /// <summary>A press or release on the pitch, at the fixed step that takes it in.</summary>
    internal void applyInput(in MatchInput input)
    {
        var match = currentMatch;
        if (match == null) return;
        if (input.kind == MatchInputKind.PitchDown)
        {
            if (match.state != MatchStateEnum.PLAYING || !IsOwnBall()) return;
            _pitchMouseDown = true;
            if (isInShootArea(input.position)) powerBar?.show(true);
            return;
        }
        if (input.kind != MatchInputKind.PitchUp) return;
        if (match.state == MatchStateEnum.PLAYING)
        {
            if (!IsOwnBall() || !_pitchMouseDown) return;
            var local = input.position;
            var s = getPitchSpotByScreen(local);
            var isTap = input.isTap;
            var myTeam = match.getMyTeam();
            var owner = _ball!.owner;
            if (owner != null && owner.team == myTeam)
            {
                if (isTap)
                {
                    if (powerBar is { isShown: true }) shootControl(local);
                    else
                    {
                        owner.pass(s, false);
                        s.select(GameColors.PitchPass, 2f);
                    }
                }
                else if (powerBar is { isShown: true }) shootControl(local);
            }
            else if (_ball.passTarget is { } receiver)
            {
                if (isInShootArea(local))
                {
                    powerBar?.show(true);
                    receiver.createNextShoot(getGoalSpotToShoot(s));
                }
                else if (isTap)
                {
                    receiver.createNextPass(s);
                    s.select(GameColors.PitchPass, 2f);
                }
            }
        }
        _pitchMouseDown = false;
    }

    // Dragging on the pitch itself draws nothing; the handler keeps the drag on the pitch.
    public void OnDrag(PointerEventData e) { }

    /// <summary>Shoots from the user's ball owner through the finger's point, one spot beyond the goal's distance.</summary>
    public void shootControl(Vector2 fingerPosition)
    {
        var match = currentMatch;
        var owner = _ball?.owner;
        if (match == null || owner == null || owner.team != match.getMyTeam()) return;
        var toPointer = fingerPosition - owner.position;
        if (toPointer.LengthSquared() < 1e-6f) return;
        var dir = Vector2.Normalize(toPointer);
        var length = owner.rivalGoalPostDist + Config.spotSize;
        var s = getPitchSpotByScreen(owner.position + dir * length);
        if (s.ownerTeam == owner.team) return;
        if (s.spotType == PitchSpotType.Out) s = getPitchSpotByPos(s.pos.X, s.pos.Y - 1);
        owner.shoot(s, (int)(powerBar?.power ?? Config.playerMinShootPower), false);
    }

    public void clearFingerTrail() => trailEffect?.Points.Clear();

    public void moveFingerTrail(Vector2 p)
    {
        if (trailEffect == null) return;
        var points = trailEffect.Points;
        if (points.Count >= FingerTrailPoints) points.RemoveAt(0);
        points.Add(p);
    }

    /// <summary>The user's side has the ball, or a pass to one of theirs is rolling.</summary>
    private bool IsOwnBall()
    {
        var match = currentMatch;
        if (_ball == null || match == null) return false;
        var myTeam = match.getMyTeam();
        if (_ball.owner == null && _ball.passTarget == null) return false;
        if (_ball.owner != null && _ball.owner.team != myTeam) return false;
        if (_ball.passTarget != null && _ball.passTarget.team != myTeam) return false;
        return true;
    }
}
