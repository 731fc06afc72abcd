using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

// The user's finger on one of their own players: press holds the AI, tap receives a pass,
// drag draws a run. Rival players take no touches at all (their canvas group lets them through).
// The handlers only draw what the finger does and queue the touch; the match applies it at its
// next fixed step (the apply* methods below).
public sealed partial class Player : IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Touches act only on the user's own players, and only in play.</summary>
    private bool isTouchable
    {
        get
        {
            var match = currentMatch;
            return _initialised && match != null && match.state == MatchStateEnum.PLAYING && team.isMyTeam;
        }
    }

    public void OnPointerDown(PointerEventData e) => Queue(MatchInputKind.PlayerDown, Vector2.Zero);

    public void OnPointerClick(PointerEventData e) => Queue(MatchInputKind.PlayerTap, Vector2.Zero);

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isTouchable || Scene.Input.TouchCount > 1) return;
        _hitEffect?.SetActive(true);
        if (_hitEffect != null) _hitEffect.Alpha = 1f;
        Node.SetAsLastSibling();
        _pitch.clearFingerTrail();
        Queue(MatchInputKind.PlayerDragBegin, Vector2.Zero);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_initialised) return;
        var p = _pitch.Node.WorldToLocal(e.Position);
        if (isTouchable && !_freeze) _pitch.moveFingerTrail(p);
        Queue(MatchInputKind.PlayerDrag, p);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _hitEffect?.SetActive(false);
        // The finger trail belongs to the finger: it goes when the finger lifts.
        if (_initialised) _pitch.clearFingerTrail();
        Queue(MatchInputKind.PlayerDragEnd, Vector2.Zero);
    }

    private void Queue(MatchInputKind kind, Vector2 position)
    {
        if (_initialised) currentMatch?.input.enqueue(new MatchInput(kind, id, position));
    }

    /// <summary>A touch on this player, at the fixed step that takes it in.</summary>
    internal void applyInput(in MatchInput input)
    {
        switch (input.kind)
        {
            case MatchInputKind.PlayerDown:
                if (!isTouchable || _ball.owner == this) return;
                FSM.controlType = AIControlType.Suspended;
                break;
            case MatchInputKind.PlayerTap:
            {
                if (!isTouchable || isDragging || _ball.owner == this) return;
                FSM.controlType = AIControlType.UserControlled;
                var owner = _ball.owner;
                if (owner != null && owner.team == team)
                    owner.pass(currSpot, false);
                else if (owner == null && _ball.passTarget != null && _ball.passTarget.team == team)
                    _ball.passTarget.createNextPass(currSpot);
                break;
            }
            case MatchInputKind.PlayerDragBegin:
                if (!isTouchable) return;
                isDragging = true;
                FSM.controlType = AIControlType.Suspended;
                if (FSM.currStateType is AIStateType.Pressing or AIStateType.Idle) FSM.nextStateType = AIStateType.Running;
                clearSpots(null);
                break;
            case MatchInputKind.PlayerDrag:
                if (!isTouchable || _freeze || !isDragging) return;
                targetSpotControl(input.position, true);
                break;
            case MatchInputKind.PlayerDragEnd:
            {
                if (!isTouchable || !isDragging) return;
                var last = lastTargetSpot;
                if (last != null && !isGK)
                {
                    var region = _pitch.getClosestRegion(last, team.isTeamA);
                    if (region != pitchRegion)
                    {
                        pitchRegion = region;
                        region.flash();
                    }
                }
                FSM.controlType = AIControlType.UserControlled;
                isDragging = false;
                last?.select(GameColors.PitchRun, 2f);
                break;
            }
        }
    }
}
