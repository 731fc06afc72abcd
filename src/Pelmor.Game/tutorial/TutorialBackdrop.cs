using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Tutorial;

/// <summary>
/// Dims the pitch behind the player being taught: the spotlight picture, clear in its middle,
/// sits on that player and four dark panels of the spotlight's edge colour cover the rest. It
/// lives among the players, so the taught player can be drawn in front of it.
/// </summary>
public sealed class TutorialBackdrop : Component
{
    public const string SpotlightSprite = "ui/spotlight";
    /// <summary>The spotlight's size; its clear middle is about a player and a half across.</summary>
    public const float SpotSize = 720f;
    /// <summary>How far the dark panels reach past the screen's edge.</summary>
    private const float Reach = 2400f;

    /// <summary>The dark edge of the spotlight picture.</summary>
    public static readonly Color DimColor = Color.FromBytes(4, 10, 30, 180);

    private Node _spot = null!;
    private Node _left = null!, _right = null!, _below = null!, _above = null!;

    /// <summary>The player in the light; the light stays where it was when there is none.</summary>
    public Player? follow { get; set; }

    /// <summary>Where the light stands, in the parent's layout units.</summary>
    public Vector2 lightPosition { get; private set; }

    public static TutorialBackdrop Create(Node parent)
    {
        var node = parent.AddChild("TutorialBack");
        var backdrop = node.AddComponent<TutorialBackdrop>();
        var sprite = parent.Scene.Resources.LoadSprite(SpotlightSprite);
        backdrop._spot = node.AddChild("Spotlight");
        backdrop._spot.Size = new Vector2(SpotSize, SpotSize);
        backdrop._spot.AddComponent(new Image
        {
            Sprite = sprite,
            // Without the picture the middle is simply dim too.
            Color = sprite != null ? Color.White : DimColor,
            RaycastTarget = false,
        });
        backdrop._left = Panel(node, "Left");
        backdrop._right = Panel(node, "Right");
        backdrop._below = Panel(node, "Below");
        backdrop._above = Panel(node, "Above");
        node.SetActive(false);
        return backdrop;
    }

    private static Node Panel(Node parent, string name)
    {
        var panel = parent.AddChild(name);
        panel.AddComponent(new Image { Color = DimColor, RaycastTarget = false });
        return panel;
    }

    protected override void Update()
    {
        if (follow != null && !follow.IsDestroyed) placeLight(follow.position);
    }

    /// <summary>Puts the clear middle on a point of the parent and closes the dark around it.</summary>
    public void placeLight(Vector2 parentPoint)
    {
        lightPosition = parentPoint;
        // The panels are laid out in the backdrop's own space, whose origin is its pivot.
        var c = Node.WorldToLocal(Node.Parent != null ? Node.Parent.LocalToWorld(parentPoint) : parentPoint);
        var h = SpotSize / 2;
        _spot.LocalPosition = c;
        SetRect(_left, -Reach, -Reach, c.X - h, Reach);
        SetRect(_right, c.X + h, -Reach, Reach, Reach);
        SetRect(_below, c.X - h, -Reach, c.X + h, c.Y - h);
        SetRect(_above, c.X - h, c.Y + h, c.X + h, Reach);
    }

    private static void SetRect(Node panel, float left, float bottom, float right, float top)
    {
        panel.Size = new Vector2(MathF.Max(0, right - left), MathF.Max(0, top - bottom));
        panel.LocalPosition = new Vector2((left + right) / 2, (bottom + top) / 2);
    }
}
