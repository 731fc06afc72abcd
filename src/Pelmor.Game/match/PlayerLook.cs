using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

/// <summary>
/// How a player is drawn: a footballer seen from above over its team's ground ring, with a shadow,
/// shoulders in the kit colour, a head and two boots. It only reads the player: it turns to the
/// running direction, strides as far as the player has moved (longer strides for faster speed
/// grades), swings a boot forward for passes and shots, and while frozen wobbles under a ring of
/// stars until it shakes them off.
/// </summary>
public sealed class PlayerLook : Component
{
    public const string BodySprite = "match/footballer_body";
    public const string HeadSprite = "match/footballer_head";
    public const string BootSprite = "match/footballer_boot";
    public const string StarSprite = "ui/star";
    public const float KickSeconds = 0.28f;
    private const int StarCount = 3;

    private Player _player = null!;
    private Node _figure = null!;
    private Image _body = null!;
    private Node _bootLeft = null!;
    private Node _bootRight = null!;
    private Node _head = null!;
    private Node[] _gloves = [];
    private Node _stars = null!;
    private Vector2 _lastPosition;
    private bool _placed;
    private float _phase;
    private float _stride;
    private float _facing;
    private float _kickLeft;
    private bool _dizzy;
    private Color _kit = Color.White;

    /// <summary>Stride phase in radians (a full cycle is a step with each foot).</summary>
    public float stridePhase => _phase;
    public bool isDizzy => _dizzy;
    public bool isKicking => _kickLeft > 0;

    internal static PlayerLook Build(Node playerNode)
    {
        var node = playerNode.AddChild("Look");
        var look = node.AddComponent<PlayerLook>();
        var resources = playerNode.Scene.Resources;
        var shadow = Part(node, "Shadow", new Vector2(74, 58), null, new Color(0.02f, 0.05f, 0.1f, 0.3f));
        shadow.LocalPosition = new Vector2(7, -9);
        look._figure = node.AddChild("Figure");
        look._bootLeft = Part(look._figure, "BootLeft", new Vector2(18, 28), resources.LoadSprite(BootSprite), new Color(0.1f, 0.1f, 0.14f));
        look._bootRight = Part(look._figure, "BootRight", new Vector2(18, 28), resources.LoadSprite(BootSprite), new Color(0.1f, 0.1f, 0.14f));
        var body = Part(look._figure, "Body", new Vector2(84, 56), resources.LoadSprite(BodySprite), Color.White);
        look._body = body.GetComponent<Image>()!;
        look._gloves =
        [
            Part(look._figure, "GloveLeft", new Vector2(20, 20), null, new Color(0.55f, 0.95f, 0.2f)),
            Part(look._figure, "GloveRight", new Vector2(20, 20), null, new Color(0.55f, 0.95f, 0.2f)),
        ];
        look._gloves[0].LocalPosition = new Vector2(-34, 14);
        look._gloves[1].LocalPosition = new Vector2(34, 14);
        look._head = Part(look._figure, "Head", new Vector2(36, 36), resources.LoadSprite(HeadSprite), new Color(0.84f, 0.63f, 0.46f));
        look._head.LocalPosition = new Vector2(0, 2);
        look._stars = node.AddChild("Stars");
        for (var i = 0; i < StarCount; i++) Part(look._stars, "Star", new Vector2(26, 26), resources.LoadSprite(StarSprite), new Color(1f, 0.85f, 0.2f));
        look._stars.Alpha = 0f;
        return look;
    }

    private static Node Part(Node parent, string name, Vector2 size, Sprite? sprite, Color fallback)
    {
        var node = parent.AddChild(name);
        node.Size = size;
        node.AddComponent(new Image
        {
            Sprite = sprite, Shape = ImageShape.Ellipse, Color = sprite != null ? Color.White : fallback, RaycastTarget = false,
        });
        return node;
    }

    /// <summary>Called once the player knows its team: the kit colour and, for a keeper, the gloves.</summary>
    internal void dress(Player player, Color kit)
    {
        _player = player;
        _kit = kit.A > 0 ? kit : Color.White;
        _body.Color = _kit;
        foreach (var glove in _gloves) glove.SetActive(player.isGK);
        _stride = StrideFor(player.speed);
    }

    /// <summary>Stride length in layout units: the faster grades take visibly longer steps.</summary>
    public static float StrideFor(int speed) => 34f + Math.Max(0, speed) * 0.06f;

    /// <summary>A boot swung forward: a pass or a shot.</summary>
    public void kick() => _kickLeft = KickSeconds;

    protected override void Update()
    {
        if (_player == null) return;
        var position = Node.Parent!.LocalPosition;
        var moved = _placed ? Vector2.Distance(position, _lastPosition) : 0f;
        _lastPosition = position;
        _placed = true;
        // A teleport (kick-off) is no step.
        if (moved > 60f) moved = 0f;

        var dt = Time.DeltaTime;
        var heading = _player.headingVec;
        if (heading.LengthSquared() > 0.01f)
        {
            var target = MathF.Atan2(heading.Y, heading.X) * (180f / MathF.PI) - 90f;
            _facing += DeltaAngle(_facing, target) * Math.Min(1f, dt * 12f);
        }

        var frozen = _player.freeze;
        if (!frozen && moved > 0.01f) _phase = (_phase + moved / _stride * MathF.PI) % (2 * MathF.PI);
        else _phase *= Math.Max(0f, 1f - dt * 6f); // feet come back together when standing
        var swing = MathF.Sin(_phase);
        var reach = 6f + _stride * 0.22f;

        var leftY = swing * reach;
        var rightY = -swing * reach;
        var twist = swing * 7f;
        if (_kickLeft > 0)
        {
            _kickLeft = Math.Max(0, _kickLeft - dt);
            var k = MathF.Sin((1f - _kickLeft / KickSeconds) * MathF.PI);
            rightY = 34f * k;
            twist = -16f * k;
        }
        _bootLeft.LocalPosition = new Vector2(-12, leftY);
        _bootRight.LocalPosition = new Vector2(12, rightY);
        _body.Node.Rotation = twist;

        UpdateDizzy(frozen, dt);
        _figure.Rotation = _facing + (_dizzy ? MathF.Sin(Time.Time * 9f) * 9f : 0f);
    }

    private void UpdateDizzy(bool frozen, float dt)
    {
        if (frozen != _dizzy)
        {
            _dizzy = frozen;
            Scene.Tweens.KillTarget(_stars);
            Scene.Tweens.Fade(_stars, frozen ? 1f : 0f, frozen ? 0.15f : 0.35f);
            _body.Color = frozen ? Dim(_kit) : _kit;
            if (!frozen)
            {
                // Back on their feet: a little hop.
                Scene.Tweens.KillTarget(_figure);
                _figure.LocalScale = new Vector2(1.18f, 1.18f);
                Scene.Tweens.Scale(_figure, Vector2.One, 0.3f).SetEase(Ease.OutBack);
            }
        }
        if (_stars.Alpha <= 0.001f) return;
        var spin = Time.Time * 260f * (MathF.PI / 180f);
        var stars = _stars.Children;
        for (var i = 0; i < stars.Count; i++)
        {
            var a = spin + i * (2 * MathF.PI / StarCount);
            stars[i].LocalPosition = new Vector2(MathF.Cos(a) * 30f, 8f + MathF.Sin(a) * 14f);
        }
    }

    private static Color Dim(Color c) => new(c.R * 0.55f + 0.2f, c.G * 0.55f + 0.2f, c.B * 0.55f + 0.25f, c.A);

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
