using Pelmor.Game.AI;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

// The user's finger on one of their own players: press holds the AI, tap receives a pass,
// drag draws a run. Rival players take no touches at all (their canvas group lets them through).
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

    public void OnPointerDown(PointerEventData e)
    {
        if (!isTouchable || _ball.owner == this) return;
        FSM.controlType = AIControlType.Suspended;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!isTouchable || isDragging || _ball.owner == this) return;
        FSM.controlType = AIControlType.UserControlled;
        var owner = _ball.owner;
        if (owner != null && owner.team == team)
            owner.pass(currSpot, false);
        else if (owner == null && _ball.passTarget != null && _ball.passTarget.team == team)
            _ball.passTarget.createNextPass(currSpot);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!isTouchable || Scene.Input.TouchCount > 1) return;
        _hitEffect?.SetActive(true);
        if (_hitEffect != null) _hitEffect.Alpha = 1f;
        Node.SetAsLastSibling();
        isDragging = true;
        FSM.controlType = AIControlType.Suspended;
        if (FSM.currStateType is AIStateType.Pressing or AIStateType.Idle) FSM.nextStateType = AIStateType.Running;
        clearSpots(null);
        _pitch.clearFingerTrail();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isTouchable || _freeze || !isDragging) return;
        var p = _pitch.Node.WorldToLocal(e.Position);
        targetSpotControl(p, true);
        _pitch.moveFingerTrail(p);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _hitEffect?.SetActive(false);
        // The finger trail belongs to the finger: it goes when the finger lifts.
        if (_initialised) _pitch.clearFingerTrail();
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
    }
}
