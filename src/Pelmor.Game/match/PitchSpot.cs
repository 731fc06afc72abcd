using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

/// <summary>
/// One cell of the pitch grid. Its node's local position is the cell's centre in the pitch's
/// layout units; the node is hidden except while the spot's marker is selected.
/// </summary>
public sealed class PitchSpot : Component
{
    /// <summary>Sprite of the marker; tinted by the colour it is selected with.</summary>
    public const string MarkerSprite = "match/spot_marker";
    public const float MarkerSize = 60f;

    private readonly Action _deselect;
    private TaskHandle _deselectTask;

    public PitchSpot() { _deselect = deselect; }

    /// <summary>Identity of the spot, 0..419, the same on both devices.</summary>
    public int index { get; internal set; }
    public PitchSpotType spotType { get; internal set; } = PitchSpotType.Pitch;
    /// <summary>Grid position (column, row) as drawn on this device.</summary>
    public Vector2 pos { get; internal set; }
    /// <summary>The team whose goal line or penalty area this is; null for ordinary spots.</summary>
    public Team? ownerTeam { get; internal set; }
    public Color defaultColor { get; set; } = Color.Clear;
    public Image? img { get; private set; }

    /// <summary>Centre of the cell in the pitch's layout units.</summary>
    public Vector2 position => Node.LocalPosition;

    protected override void Awake() => img = Node.GetComponent<Image>();

    /// <summary>Shows the marker in a colour; deselectSeconds above −1 hides it again after that long.</summary>
    public void select(Color color, float deselectSeconds)
    {
        _deselectTask.Cancel();
        Node.SetActive(true);
        if (img != null) img.Color = color;
        Scene.Tweens.KillTarget(Node);
        Node.LocalScale = new Vector2(4, 4);
        Scene.Tweens.Scale(Node, Vector2.One, 0.4f).SetDelay(0.8f);
        if (deselectSeconds > -1) _deselectTask = Invoke(_deselect, deselectSeconds);
    }

    public void deselect()
    {
        _deselectTask.Cancel();
        if (img != null) img.Color = defaultColor;
        Node.SetActive(false);
    }

    /// <summary>Builds a spot node (the spot template): a hidden, untouchable marker image.</summary>
    internal static PitchSpot Create(Node parent, int index)
    {
        var node = parent.AddChild(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        node.Size = new Vector2(MarkerSize, MarkerSize);
        var image = node.AddComponent<Image>();
        image.Sprite = node.Scene.Resources.LoadSprite(MarkerSprite);
        image.Shape = ImageShape.Ellipse;
        image.RaycastTarget = false;
        var spot = node.AddComponent<PitchSpot>();
        spot.index = index;
        node.SetActive(false);
        return spot;
    }

    public override string ToString() => "PitchSpot(" + index + ")";
}
