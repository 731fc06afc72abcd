using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

/// <summary>
/// The match ball. It always travels in a straight line towards its target spot at its current
/// speed, knows its owner (the dribbler) and the team-mate a pass is meant for, and changes owner
/// only through <see cref="changeOwner"/>. A ball that reaches a goal spot during play is handed
/// to physics so that it rolls into the net.
/// </summary>
public sealed class Ball : Component
{
    public const string BallSprite = "match/ball";
    public const string ShadowSprite = "match/ball_shadow";
    public const string DustSprite = "match/dust";
    public const string ShootParticlesSprite = "match/shoot_particles";
    /// <summary>Above this speed a shot draws its trail.</summary>
    public const int TrailSpeed = 1800;
    /// <summary>Layout units per physics unit of the net velocity; kept low enough that the ball cannot pass a net edge within one step.</summary>
    public const float NetVelocityScale = 50f;
    private const int TrailPoints = 12;

    private PitchSpot? _targetSpot;
    private SpotUnder _spotUnder;
    private Vector2 _direction;
    private Vector2 _firstMoveDir;
    private Pitch? _pitch;
    private RigidBody? _rigid;
    private LineRenderer? _trailEffect;
    private Node? _dustParticle;
    private Node? _shootParticle;
    private bool _trailOn;

    public int speed { get; set; }
    public PitchSpot? currSpot { get; set; }
    public Player? owner { get; private set; }
    public Player? passTarget { get; set; }
    public bool isMoving { get; set; }
    /// <summary>Catch-up seconds still to be made up after a late command from the rival.</summary>
    public float moveDelay { get; set; }
    /// <summary>The rolling graphic.</summary>
    public Node? sphere { get; private set; }

    public PitchSpot? targetSpot
    {
        get => _targetSpot;
        set
        {
            _targetSpot = value;
            isMoving = true;
        }
    }

    private SteppedPosition _pos;
    // The net's physics moves the node at the end of a fixed step; until the ball has read that
    // back, the node holds the simulation's position and the view must not draw over it.
    private bool _nodeHoldsPhysics;

    /// <summary>Where the simulation has the ball, in pitch layout units; it changes only on fixed steps.</summary>
    public Vector2 position => _pos.current;

    /// <summary>The match the ball is played in; given by the match screen.</summary>
    public MatchContext? context { get; private set; }

    /// <summary>Where a view draws the ball this frame: between its last two steps.</summary>
    public Vector2 drawPosition => _pos.interpolated(Time);
    public bool isSimulated => _rigid is { Simulated: true };
    public bool isTrailShown => _trailOn;

    /// <summary>Takes its match and the match screen's pitch, and rests on the spot under the ball.</summary>
    public void init(MatchContext context)
    {
        this.context = context;
        _pitch = context.pitch;
        if (_pitch == null) return;
        _pos.place(Node.LocalPosition);
        currSpot = _pitch.getPitchSpotByScreen(position);
        isMoving = true;
        targetSpot = currSpot;
        _rigid = Node.GetComponent<RigidBody>();
    }

    protected override void FixedUpdate()
    {
        syncPhysics();
        var match = context?.match;
        if (match == null || _pitch == null || currSpot == null) return;
        var dt = Time.FixedDeltaTime;

        currSpot = _spotUnder.of(_pitch, position);

        var m = moveDelay / 10f;
        moveDelay = MathF.Max(0, moveDelay - m);

        if (!isSimulated && _targetSpot != null)
            _pos.set(MoveTowards(position, _targetSpot.position, speed * (m + dt)), Time);

        if (match.state == MatchStateEnum.PLAYING && currSpot.spotType == PitchSpotType.Goal && _rigid != null && !_rigid.Simulated)
        {
            _rigid.Simulated = true;
            var k = speed * 14 / Math.Max(1, Config.playerMaxShootPower);
            _rigid.Velocity = _firstMoveDir * (k * NetVelocityScale);
        }

        if (_targetSpot != null && Vector2.Distance(position, _targetSpot.position) <= 2f) isMoving = false;

        if (isSimulated)
        {
            // The net's physics steps the node after this; it starts from the simulation's position.
            Node.LocalPosition = position;
            _nodeHoldsPhysics = true;
        }
    }

    /// <summary>The view: the node stands where the simulation has the ball, drawn between steps.</summary>
    protected override void Update()
    {
        syncPhysics();
        // A ball without a view (no sphere) has nothing to draw.
        if (_pitch == null || sphere == null) return;
        Node.LocalPosition = _pos.interpolated(Time);
        RollingLook(Time.DeltaTime);
        LiftLook(Time.DeltaTime);
        UpdateTrail();
    }

    /// <summary>Highest a strong shot rises, in layout units of drawn height.</summary>
    public const float ShotLift = 34f;
    private Node? _shadow;
    private Vector2? _liftFrom;
    private float _lift;

    /// <summary>How high the ball is drawn above the grass (a look only).</summary>
    public float lift => _lift;

    /// <summary>
    /// A strong shot rises in an arc from where it was struck to its target and the shadow stays on
    /// the grass below it; in the net, or once it is picked up, the ball drops back down.
    /// </summary>
    private void LiftLook(float dt)
    {
        if (sphere == null) return;
        var height = 0f;
        if (owner == null && isMoving && !isSimulated && speed > TrailSpeed && _targetSpot != null)
        {
            _liftFrom ??= Node.LocalPosition;
            var total = Vector2.Distance(_liftFrom.Value, _targetSpot.position);
            var done = Vector2.Distance(_liftFrom.Value, Node.LocalPosition);
            var p = total > 1f ? Math.Clamp(done / total, 0f, 1f) : 1f;
            height = 4f * p * (1f - p) * ShotLift;
        }
        else _liftFrom = null;
        // Rising follows the arc; falling takes a moment, so a shot that ends in the net drops into it.
        _lift = height >= _lift ? height : _lift + (height - _lift) * Math.Min(1f, dt * 10f);
        sphere.LocalPosition = new Vector2(0, _lift);
        var grow = 1f + _lift / 110f;
        sphere.LocalScale = new Vector2(grow, grow);
        if (_shadow == null) return;
        _shadow.LocalPosition = new Vector2(4 + _lift * 0.3f, -14 - _lift * 0.15f);
        var shrink = 1f - _lift / 120f;
        _shadow.LocalScale = new Vector2(shrink, shrink);
    }

    /// <summary>
    /// Takes the position the net's physics gave the ball at the end of the last step. The match
    /// calls it first thing in a step, so what it reads of the ball does not depend on whether a
    /// drawn frame came in between.
    /// </summary>
    internal void syncPhysics()
    {
        if (!_nodeHoldsPhysics) return;
        _nodeHoldsPhysics = false;
        _pos.set(Node.LocalPosition, Time);
    }

    /// <summary>
    /// Gives the ball to a new owner (or to nobody) at currSpot, heading for tarSpot. A change
    /// between the two teams freezes the player who lost it.
    /// </summary>
    public void changeOwner(Player? newOwner, PitchSpot currSpot, PitchSpot tarSpot, int delayMs, bool sendToRival)
    {
        if (newOwner == owner) return;
        var oldOwner = owner;
        owner = newOwner;
        isMoving = true;
        targetSpot = tarSpot;
        _nodeHoldsPhysics = false;
        _pos.set(currSpot.position, Time);
        this.currSpot = currSpot;

        if (newOwner != null)
        {
            if (newOwner.FSM != null) newOwner.FSM.nextStateType = AIStateType.Dribbling;
            speed = Config.ballMoveSpeed;
            updateTrailerColor();
            passTarget = null;
        }

        var d = tarSpot.position - currSpot.position;
        _firstMoveDir = d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.Zero;

        if (oldOwner != null && newOwner != null && oldOwner.team != newOwner.team)
            oldOwner.setFreeze(true, true, Player.LostBallFreezeSeconds, delayMs, true);

        var match = context?.match;
        match?.ballOwnerChanged(owner, oldOwner);

        if (sendToRival && match != null)
            context!.commands.CmdChangeBallOwner(owner?.id ?? Player.NoPlayerId, targetSpot!.index, match.serverTime);
    }

    public void matchStateChanged(MatchStateEnum newState)
    {
        var match = context?.match;
        if (match == null || _pitch == null) return;
        switch (newState)
        {
            case MatchStateEnum.STARTING:
            {
                var keeper = match.starterTeam.players.Count > 0 ? match.starterTeam.players[0] : null;
                var spot = _pitch.getPitchSpotByIndex(Match.TeamAKickOffSpot)!;
                changeOwner(keeper, spot, spot, 0, false);
                break;
            }
            case MatchStateEnum.READY_TO_PLAY:
            {
                owner = null;
                speed = Config.ballPassSpeed;
                if (_rigid != null) { _rigid.Simulated = false; _rigid.Velocity = Vector2.Zero; }
                isMoving = true;
                var keeper = match.starterTeam.players.Count > 0 ? match.starterTeam.players[0] : null;
                if (!context!.progress.isTutorialPlayed && keeper != null)
                    targetSpot = keeper.currTargetSpot;
                else
                    targetSpot = _pitch.getPitchSpotByIndex(match.starterIsTeamA ? Match.TeamAKickOffSpot : Match.TeamBKickOffSpot);
                break;
            }
            case MatchStateEnum.GOAL:
                if (currSpot != null && _targetSpot != null) changeOwner(null, currSpot, _targetSpot, 0, false);
                passTarget = null;
                break;
            case MatchStateEnum.OVER:
                Node.SetActive(false);
                break;
        }
    }

    /// <summary>Trail for strong shots, dust for everything else.</summary>
    public void updateTrailerColor()
    {
        if (speed <= TrailSpeed)
        {
            SetTrail(false);
            PlayDust();
            return;
        }
        SetTrail(true);
        if (_shootParticle == null) return;
        Scene.Tweens.KillTarget(_shootParticle);
        _shootParticle.SetActive(true);
        _shootParticle.LocalScale = Vector2.One;
        var particle = _shootParticle;
        Scene.Tweens.Scale(particle, Vector2.Zero, 2f).SetDelay(1f).OnComplete(() => particle.SetActive(false));
    }

    protected override void OnDestroy()
    {
        Log.Debug("Ball OnDestroy");
        if (_shootParticle != null) Scene.Tweens.KillTarget(_shootParticle);
    }

    private void RollingLook(float dt)
    {
        if (sphere == null) return;
        Vector2 dir;
        if (owner != null && owner.nextTargetSpotsCount() > 0 && owner.currSpot != null && owner.currTargetSpot != null)
            dir = owner.currTargetSpot.position - owner.currSpot.position;
        else if (isMoving && currSpot != null && _targetSpot != null)
            dir = _targetSpot.position - currSpot.position;
        else return;
        if (dir.LengthSquared() < 1e-6f) return;
        _direction = Vector2.Normalize(dir);
        var f = owner != null ? 1.8f : speed / 800;
        var v = _direction * f * dt;
        // Seen from above the ball turns about the axis across its travel; a spin stands in for it.
        var degrees = MathF.Sin(v.Length() * MathF.PI) * (180f / MathF.PI);
        sphere.Rotation -= _direction.X >= 0 ? degrees * 20f : -degrees * 20f;
    }

    private void SetTrail(bool on)
    {
        _trailOn = on;
        if (_trailEffect == null) return;
        _trailEffect.Node.SetActive(on);
        _trailEffect.Points.Clear();
    }

    private void UpdateTrail()
    {
        if (!_trailOn || _trailEffect == null) return;
        var points = _trailEffect.Points;
        if (points.Count >= TrailPoints) points.RemoveAt(0);
        points.Add(Node.LocalPosition);
    }

    private void PlayDust()
    {
        if (_dustParticle == null) return;
        Scene.Tweens.KillTarget(_dustParticle);
        _dustParticle.SetActive(true);
        _dustParticle.LocalPosition = position;
        _dustParticle.Alpha = 0.8f;
        _dustParticle.LocalScale = new Vector2(0.6f, 0.6f);
        var dust = _dustParticle;
        Scene.Tweens.Scale(dust, new Vector2(1.4f, 1.4f), 0.5f);
        Scene.Tweens.Fade(dust, 0f, 0.5f).OnComplete(() => dust.SetActive(false));
    }

    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= maxStep || length < 1e-6f) return to;
        return from + d / length * maxStep;
    }

    /// <summary>The ball of a match without a view: its body for the net and nothing to draw.</summary>
    internal static Ball CreateBare(Node parent)
    {
        var node = parent.AddChild("Ball");
        node.Size = new Vector2(40, 40);
        AddBody(node);
        return node.AddComponent<Ball>();
    }

    private static void AddBody(Node node)
    {
        var rigid = node.AddComponent<RigidBody>();
        rigid.Radius = 16f;
        rigid.LinearDamping = 2.5f;
        rigid.Bounciness = 0.1f;
    }

    /// <summary>Builds the ball (the ball template) with its shadow, trail, dust and shot particles.</summary>
    internal static Ball Create(Node screen, Node effects)
    {
        var resources = screen.Scene.Resources;
        var trailNode = effects.AddChild("BallTrail");
        var trail = trailNode.AddComponent<LineRenderer>();
        trail.Width = 22f;
        trail.Color = new Color(1f, 0.92f, 0.016f);
        trail.EndColor = new Color(1f, 0f, 0f);
        trailNode.SetActive(false);

        var dust = effects.AddChild("Dust");
        dust.Size = new Vector2(64, 64);
        var dustImage = dust.AddComponent<Image>();
        dustImage.Sprite = resources.LoadSprite(DustSprite);
        dustImage.Shape = ImageShape.Ellipse;
        dustImage.Color = new Color(0.9f, 0.88f, 0.8f, 0.6f);
        dustImage.RaycastTarget = false;
        dust.SetActive(false);

        var node = screen.AddChild("Ball");
        node.Size = new Vector2(40, 40);
        var shadow = node.AddChild("Shadow");
        shadow.Size = new Vector2(44, 20);
        shadow.LocalPosition = new Vector2(4, -14);
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = resources.LoadSprite(ShadowSprite);
        shadowImage.Shape = ImageShape.Ellipse;
        shadowImage.Color = new Color(0, 0, 0, 0.35f);
        shadowImage.RaycastTarget = false;

        var shot = node.AddChild("ShootParticles");
        shot.Size = new Vector2(128, 128);
        var shotImage = shot.AddComponent<Image>();
        shotImage.Sprite = resources.LoadSprite(ShootParticlesSprite);
        shotImage.Shape = ImageShape.Ellipse;
        shotImage.Color = new Color(1f, 0.75f, 0.2f, 0.7f);
        shotImage.RaycastTarget = false;
        shot.SetActive(false);

        var sphere = node.AddChild("Sphere");
        sphere.Size = new Vector2(40, 40);
        var sphereImage = sphere.AddComponent<Image>();
        sphereImage.Sprite = resources.LoadSprite(BallSprite);
        sphereImage.Shape = ImageShape.Ellipse;
        sphereImage.RaycastTarget = false;

        AddBody(node);

        var ball = node.AddComponent<Ball>();
        ball.sphere = sphere;
        ball._shadow = shadow;
        ball._trailEffect = trail;
        ball._dustParticle = dust;
        ball._shootParticle = shot;
        return ball;
    }
}
