using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

/// <summary>
/// One footballer. It walks a path of spots, can be frozen for a while, passes and shoots, and
/// is steered by the user's touches, by its AI state machine or, for an online rival, by received
/// commands. Movement, actions, queries, touch handling and display live in the parts of this class.
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>The id that stands for "no player" in commands.</summary>
    public const byte NoPlayerId = 255;
    public const float LostBallFreezeSeconds = 2f;
    public const float PassFreezeSeconds = 0.4f;
    public const float ShootFreezeSeconds = 1f;
    /// <summary>Radius of the circle that rays and passes see; half a spot.</summary>
    public const float ColliderRadius = Config.halfSpotSize;
    public const float TokenSize = 96f;

    private Ball _ball = null!;
    private Pitch _pitch = null!;
    private bool _initialised;

    public byte id { get; set; }
    public Team team { get; set; } = null!;
    public Team rivalTeam { get; private set; } = null!;
    public bool isGK { get; set; }
    /// <summary>Run speed in layout units per second.</summary>
    public int speed { get; set; }
    public PitchRegion pitchRegion { get; set; } = null!;
    /// <summary>The middle of the own team's five goal spots.</summary>
    public PitchSpot myGoalSpot { get; private set; } = null!;
    public List<PitchSpot> rivalGoalSpots { get; private set; } = new();
    public Color clr { get; private set; }
    public StateMachine FSM { get; private set; } = null!;
    public CircleCollider collider { get; private set; } = null!;
    /// <summary>Lets the user's touches reach the player; null without a view.</summary>
    public CanvasGroup? canvasGroup { get; private set; }

    // Switches of the guided first match; all false in a normal match.
    public bool disableMoving { get; set; }
    public bool disableShooting { get; set; }
    public bool disablePass { get; set; }
    public bool disableBallCapture { get; set; }

    private SteppedPosition _pos;

    /// <summary>Where the simulation has the player, in pitch layout units; it changes only on fixed steps.</summary>
    public Vector2 position => _pos.current;

    /// <summary>Where a view draws the player this frame: between its last two steps.</summary>
    public Vector2 drawPosition => _pos.interpolated(Time);
    public Ball ball => _ball;
    public Pitch pitch => _pitch;

    /// <summary>The match this player plays in, and what it works with.</summary>
    public MatchContext context { get; private set; } = null!;

    private Match? currentMatch => context?.match;

    /// <summary>Sets the player up once team, region, id and goalkeeper flag are known.</summary>
    public void init()
    {
        var match = currentMatch;
        if (context?.ball == null || context.pitch == null || match == null) return;
        _ball = context.ball;
        _pitch = context.pitch;
        _initialised = true;
        _hasView = context.hasView;
        FindParts();

        if (canvasGroup != null) canvasGroup.BlocksRaycasts = team.isMyTeam;

        FSM.controlType = team.FSM.controlType;
        FSM.nextStateType = AIStateType.Idle;

        speed = team.info.speed switch
        {
            PlayerSpeed.playerSpeedBeginner => Config.playerSpeedBeginner,
            PlayerSpeed.playerSpeedEasy => Config.playerSpeedEasy,
            PlayerSpeed.playerSpeedNormal => Config.playerSpeedNormal,
            PlayerSpeed.playerSpeedHard => Config.playerSpeedHard,
            PlayerSpeed.playerSpeedVeryHard => Config.playerSpeedVeryHard,
            _ => 0,
        };
        if (isGK) speed += 20;

        currSpot = getNewRegionSpot(true, !team.isMyTeam);
        _pos.place(currSpot.position);
        Node.LocalPosition = currSpot.position;
        currTargetSpot = currSpot;

        rivalTeam = match.getRivalTeam(team);
        rivalGoalSpots = _pitch.getGoalSpots(rivalTeam);
        var ownGoal = _pitch.getGoalSpots(team);
        myGoalSpot = ownGoal.Count > 2 ? ownGoal[2] : currSpot;

        if (_hasView) InitDisplay();
    }

    // Without a view the player draws nothing: its marks, labels and pulses are skipped.
    private bool _hasView;

    protected override void Start()
    {
        if (isGK && _gloves != null) _gloves.SetActive(true);
    }

    // The node's position is the match screen's to set (it draws every player from the
    // simulation, a player held by the lesson included); here only the player's own marks.
    protected override void Update()
    {
        if (!_initialised || !_hasView) return;
        UpdateMotionDisplay();
    }

    protected override void FixedUpdate()
    {
        if (!_initialised) return;
        moveControl();
        if (_hasView) displayUpdate();
    }

    /// <summary>From the team, in player order, for every state change of the match.</summary>
    public void onMatchStateChanged(MatchStateEnum newState)
    {
        var match = currentMatch;
        if (match == null || !_initialised) return;
        if (!team.isMyTeam && !context.net.isSingleUser) return;
        switch (newState)
        {
            case MatchStateEnum.GOAL:
                if (team.isMyTeam && canvasGroup != null) canvasGroup.BlocksRaycasts = false;
                markingPlayer = null;
                break;
            case MatchStateEnum.PLAYING:
                if (team.isMyTeam && canvasGroup != null) canvasGroup.BlocksRaycasts = true;
                break;
            case MatchStateEnum.READY_TO_PLAY:
                if (team.isMyTeam)
                {
                    // A side the computer plays for the user (the simulator) stays in full AI.
                    FSM.controlType = team.isAITeam ? AIControlType.FullAI : AIControlType.UserControlled;
                    if (canvasGroup != null) canvasGroup.BlocksRaycasts = false;
                }
                isDragging = false;
                clearSpots(null);
                transportToSpot(getNewRegionSpot(true, !team.isMyTeam), true, 1.5f);
                break;
        }
    }

    /// <summary>Signed angle in degrees from the +x axis to vec2 − vec1 (negative below vec1).</summary>
    public static float AngleBetweenVector2(Vector2 vec1, Vector2 vec2)
    {
        var diff = vec2 - vec1;
        if (diff.LengthSquared() < 1e-12f) return 0f;
        var cos = Math.Clamp(diff.X / diff.Length(), -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        return vec2.Y < vec1.Y ? -angle : angle;
    }

    private void FindParts()
    {
        FSM = Node.GetComponent<StateMachine>()!;
        collider = Node.GetComponent<CircleCollider>()!;
        canvasGroup = Node.GetComponent<CanvasGroup>();
    }

    public override string ToString() => "Player(" + id + ")";
}
