using System.Numerics;
using Pelmor.Game.AI;
using Pelmor.Game.Hud;
using Pelmor.Game.Net;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

// What a player looks like: token, jersey, gloves, owner ring, status label, talk bubble,
// marking line, running direction and, for the user's players, the path still to walk.
public sealed partial class Player
{
    public const string OwnSprite = "match/player_own";
    public const string RivalSprite = "match/player_rival";
    public const string GlovesSprite = "match/gloves";
    public const string DirectionSprite = "match/direction";
    public const string OwnerIndicatorSprite = "match/owner_indicator";
    public const string HitEffectSprite = "match/hit_effect";
    public const string JerseyFolder = "jersey/";

    // Animation names of the player's animator.
    public const string ShootAnim = "ShootAnim";
    public const string BallCaptureAnim = "BallCaptureAnim";
    public const string PlayerLostBallAnim = "PlayerLostBallAnim";

    private Image? _token;
    private Image? _jersey;
    private PlayerLook? _look;
    private Node? _gloves;
    private Node? _ownerIndicator;
    private Node? _hitEffect;
    private Node? _direction;
    private Node? _statBar;
    private Text? _statText;
    private Node? _bubble;
    private Text? _bubbleText;
    private LineRenderer? _markLine;
    private LineRenderer? _pathLine;
    private Player? _markingPlayer;
    private Tween? _animTween;
    private string _shownStat = "";

    /// <summary>The rival this player marks; setting it shows or hides the marking line.</summary>
    public Player? markingPlayer
    {
        get => _markingPlayer;
        set
        {
            _markingPlayer = value;
            if (_markLine == null) return;
            _markLine.Node.SetActive(value != null);
            if (value == null) _markLine.Points.Clear();
        }
    }

    public string shownStat => _shownStat;
    public bool isOwnerIndicatorShown => _ownerIndicator is { ActiveSelf: true };
    public Color tokenColor => _token?.Color ?? Color.White;
    public PlayerLook? look => _look;

    /// <summary>A pass swings a boot as a shot does, without the shot's pulse.</summary>
    private void KickLook() => _look?.kick();

    /// <summary>Once a physics step: status label, marking line, frozen look and stacked-player fading.</summary>
    public void displayUpdate()
    {
        var stateName = FSM.currStateType == AIStateType.None ? "" : AIStateTypeNames.name(FSM.currStateType);
        if (stateName.Length > 0) showStat(context.translate(stateName));

        if (_markingPlayer != null && _markLine != null)
        {
            var points = _markLine.Points;
            points.Clear();
            points.Add(Vector2.Zero);
            points.Add(_markingPlayer.position - position);
        }

        if (_token != null)
            _token.Color = _freeze && !isStandingInOwnPenaltyArea ? Color.Black : Color.White;

        if (team.isMyTeam)
        {
            var crowded = team.isSpotOccupied(currSpot, this) || rivalTeam.isSpotOccupied(currSpot, null);
            Node.Alpha = crowded ? 0.5f : 1f;
        }
    }

    /// <summary>Pops the status label up with a text for two seconds (the user's players only).</summary>
    public void showStat(string str)
    {
        if (!team.isMyTeam || str == _shownStat || !IsShowingTexts()) return;
        _shownStat = str;
        if (_statText != null) _statText.Value = str;
        keepInsideCanvas(_statBar);
        FadePill(_statBar);
    }

    /// <summary>
    /// The status pill fades in (or, already showing, dips and comes back with the new word) and
    /// fades out two seconds later: a change of state reads as a change of word, not a box popping.
    /// </summary>
    private void FadePill(Node? pill)
    {
        if (pill == null) return;
        var tweens = Scene.Tweens;
        var showing = pill.ActiveSelf && pill.Alpha > 0.05f;
        tweens.KillTarget(pill);
        pill.SetActive(true);
        pill.LocalScale = Vector2.One;
        pill.Alpha = showing ? 0.45f : 0f;
        tweens.Fade(pill, 1f, showing ? 0.18f : 0.25f)
            .OnComplete(() => tweens.Fade(pill, 0f, 0.4f).SetDelay(2f).OnComplete(() => pill.SetActive(false)));
    }

    /// <summary>Room kept between a label over a player and the canvas's side edges.</summary>
    public const float LabelEdgeMargin = 12f;

    /// <summary>Slides a label over the player sideways so that it stays whole inside the canvas near the touch lines.</summary>
    private void keepInsideCanvas(Node? label)
    {
        if (label == null || BaseScreen.currentScreen is not MatchScreen screen) return;
        var x = screen.Node.WorldToLocal(Node.WorldPosition).X;
        var half = label.Size.X / 2;
        var shift = Math.Clamp(0f, LabelEdgeMargin + half - x, PitchLayout.PitchSize.X - LabelEdgeMargin - half - x);
        label.LocalPosition = new Vector2(shift, label.LocalPosition.Y);
    }

    /// <summary>Pops the talk bubble up with a text for two seconds (the user's players only).</summary>
    public void showBubble(string str)
    {
        if (!team.isMyTeam || !IsShowingTexts()) return;
        if (_bubbleText != null) _bubbleText.Value = str;
        PopUp(_bubble);
    }

    private bool IsShowingTexts()
    {
        var match = currentMatch;
        return match == null || match.state == MatchStateEnum.PLAYING;
    }

    private void PopUp(Node? node)
    {
        if (node == null) return;
        var tweens = Scene.Tweens;
        tweens.KillTarget(node);
        node.SetActive(true);
        node.LocalScale = Vector2.Zero;
        tweens.Scale(node, Vector2.One, 0.3f).OnComplete(() => tweens.Scale(node, Vector2.Zero, 0.3f).SetDelay(2f));
    }

    private void ShowOwnerIndicator(bool show) => _ownerIndicator?.SetActive(show);

    /// <summary>Stands in for the animator: a short scale pulse, and a burst when the ball is lost.</summary>
    private void PlayAnimation(string name)
    {
        if (!_initialised || !_hasView) return;
        if (name == ShootAnim) _look?.kick();
        _animTween?.Kill();
        var pulse = name == ShootAnim ? 1.18f : name == BallCaptureAnim ? 1.1f : 0.9f;
        Node.LocalScale = new Vector2(pulse, pulse);
        _animTween = Scene.Tweens.To(() => Node.LocalScale, v => Node.LocalScale = v, Vector2.One, 0.25f);
        if (name == PlayerLostBallAnim && _hitEffect != null && !isDragging)
        {
            var effect = _hitEffect;
            Scene.Tweens.KillTarget(effect);
            effect.SetActive(true);
            effect.Alpha = 1f;
            Scene.Tweens.Fade(effect, 0f, 0.6f).OnComplete(() => effect.SetActive(false));
        }
    }

    /// <summary>Every frame: the running direction and the user's path as a line of dots.</summary>
    private void UpdateMotionDisplay()
    {
        // Shown and hidden by alpha: switching nodes on and off every few steps is not free.
        if (_direction != null)
        {
            var moving = currTargetSpot != null && Vector2.DistanceSquared(position, currTargetSpot.position) > 4f;
            _direction.Alpha = moving && !_freeze ? 1f : 0f;
            if (moving)
            {
                // The chevron rides on the rim of the token, on the side the player runs to.
                _direction.LocalPosition = headingVec * (TokenSize / 2 + 10f);
                _direction.Rotation = MathF.Atan2(headingVec.Y, headingVec.X) * (180f / MathF.PI) - 90f;
            }
        }
        if (_pathLine == null) return;
        var points = _pathLine.Points;
        points.Clear();
        if (nextTargetSpotsCount() == 0) return;
        points.Add(position);
        for (var i = _currTargetSpotIterator; i < _targetSpots.Count; i++) points.Add(_targetSpots[i].position);
    }

    private void InitDisplay()
    {
        clr = team.isMyTeam ? GameColors.MyTeam : GameColors.RivalTeam;
        var resources = Scene.Resources;
        if (_token != null)
        {
            _token.Sprite = resources.LoadSprite(team.isMyTeam ? OwnSprite : RivalSprite);
            _token.Color = Color.White;
        }
        if (_markLine != null)
        {
            _markLine.Color = clr.WithAlpha(0.6f);
            _markLine.EndColor = clr.WithAlpha(0.6f);
        }
        var teamAJersey = team.isTeamA || rivalTeam == null ? team.info.jerseyId : rivalTeam.info.jerseyId;
        var jerseyId = MatchItems.shownJerseyId(team.isTeamA, team.info.jerseyId, teamAJersey);
        if (_jersey != null)
        {
            var sprite = resources.LoadSprite(JerseyFolder + MatchItems.jerseyAssetName(jerseyId));
            _jersey.Sprite = sprite;
            // Without the picture the jersey is a disc in the team's colour.
            _jersey.Color = sprite != null ? Color.White : clr;
        }
        if (_gloves != null) _gloves.SetActive(false);
        // The ring on the grass keeps the side's colour; the footballer wears the team's kit.
        _look?.dress(this, JerseyKit.main(jerseyId));

        var screen = context.screen;
        if (team.isMyTeam && screen?.pathLayer != null)
        {
            var line = screen.pathLayer.AddChild("Path" + id).AddComponent<LineRenderer>();
            line.Width = 16f;
            line.DotSpacing = 30f;
            line.Color = GameColors.PitchRun.WithAlpha(0.9f);
            line.EndColor = GameColors.PitchRun.WithAlpha(0.5f);
            _pathLine = line;
        }
    }

    protected override void OnDestroy()
    {
        if (_pathLine != null && !_pathLine.Node.IsDestroyed) _pathLine.Node.Destroy();
    }

    /// <summary>A player of a match without a view: its collider and state machine, nothing to draw.</summary>
    private static Player CreateBare(Node container, MatchContext context)
    {
        var node = container.AddChild("Player");
        node.Size = new Vector2(TokenSize, TokenSize);
        node.AddComponent(new Platform.Physics.CircleCollider { Radius = ColliderRadius });
        var player = node.AddComponent<Player>();
        player.context = context;
        node.AddComponent<StateMachine>();
        return player;
    }

    /// <summary>Builds a player node (the player template) with its display parts, collider and state machine.</summary>
    internal static Player Create(Node container, MatchContext context)
    {
        if (!context.hasView) return CreateBare(container, context);
        var node = container.AddChild("Player");
        node.Size = new Vector2(TokenSize, TokenSize);
        var token = node.AddComponent<Image>();
        token.Shape = ImageShape.Ellipse;
        node.AddComponent<CanvasGroup>();
        node.AddComponent(new Platform.Physics.CircleCollider { Radius = ColliderRadius });

        var hit = Part(node, "HitEffect", 128, HitEffectSprite, new Color(1f, 0.95f, 0.6f, 0.9f));
        hit.SetActive(false);
        var jersey = Part(node, "Jersey", 60, null, Color.White);
        // The footballer stands on the token, which stays as the team's ring on the grass.
        jersey.SetActive(false);
        var look = PlayerLook.Build(node);
        var gloves = Part(node, "Gloves", 40, GlovesSprite, new Color(0.2f, 0.85f, 0.3f));
        gloves.LocalPosition = new Vector2(30, -30);
        var direction = Part(node, "Direction", 24, DirectionSprite, new Color(1f, 1f, 1f, 0.85f));
        direction.Alpha = 0f;
        var indicator = Part(node, "OwnerIndicator", 120, OwnerIndicatorSprite, new Color(1f, 0.93f, 0.3f, 0.9f));
        indicator.SetActive(false);

        var markNode = node.AddChild("MarkLine");
        var mark = markNode.AddComponent<LineRenderer>();
        mark.Width = 6f;
        mark.DotSpacing = 18f;
        markNode.SetActive(false);

        // A small pill over the head with the player's current state.
        var stat = node.AddChild("StatBar");
        stat.LocalPosition = new Vector2(0, 74);
        stat.Size = new Vector2(176, 40);
        var statBg = stat.AddComponent<Image>();
        statBg.Shape = ImageShape.RoundedRectangle;
        statBg.CornerRadius = 20f;
        statBg.Color = new Color(0.04f, 0.09f, 0.2f, 0.78f);
        statBg.RaycastTarget = false;
        var statText = stat.AddChild("Text");
        statText.Size = stat.Size - new Vector2(16, 4);
        var statLabel = statText.AddComponent<Text>();
        statLabel.FontSize = 26f;
        statLabel.Bold = true;
        statLabel.Color = new Color(0.93f, 0.95f, 0.98f);
        stat.Alpha = 0f;
        stat.SetActive(false);

        var bubble = node.AddChild("Bubble");
        bubble.LocalPosition = new Vector2(0, 130);
        bubble.Size = new Vector2(220, 64);
        var bubbleBg = bubble.AddComponent<Image>();
        bubbleBg.Shape = ImageShape.RoundedRectangle;
        bubbleBg.Color = Color.White;
        bubbleBg.RaycastTarget = false;
        var bubbleText = bubble.AddChild("Text");
        bubbleText.Size = bubble.Size;
        var bubbleLabel = bubbleText.AddComponent<Text>();
        bubbleLabel.FontSize = 30f;
        bubbleLabel.Color = Color.Black;
        bubbleLabel.Bold = true;
        bubble.LocalScale = Vector2.Zero;
        bubble.SetActive(false);

        var player = node.AddComponent<Player>();
        player.context = context;
        node.AddComponent<StateMachine>();
        player._token = token;
        player._jersey = jersey.GetComponent<Image>();
        player._look = look;
        player._gloves = gloves;
        player._direction = direction;
        player._ownerIndicator = indicator;
        player._hitEffect = hit;
        player._markLine = mark;
        player._statBar = stat;
        player._statText = statLabel;
        player._bubble = bubble;
        player._bubbleText = bubbleLabel;
        return player;
    }

    private static Node Part(Node parent, string name, float size, string? sprite, Color fallbackColor)
    {
        var node = parent.AddChild(name);
        node.Size = new Vector2(size, size);
        var image = node.AddComponent<Image>();
        image.Shape = ImageShape.Ellipse;
        image.RaycastTarget = false;
        if (sprite != null) image.Sprite = parent.Scene.Resources.LoadSprite(sprite);
        image.Color = image.Sprite != null ? Color.White : fallbackColor;
        return node;
    }
}
