using System.Globalization;
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

/// <summary>
/// One cell of the pitch grid: its index, type, owner and centre in the pitch's layout units. Its
/// marker is a child node of the pitch, made the first time the spot is selected and hidden again
/// on deselection (420 always-present nodes would cost every frame for nothing).
/// </summary>
public sealed class PitchSpot
{
    /// <summary>Sprite of the marker; tinted by the colour it is selected with.</summary>
    public const string MarkerSprite = "match/spot_marker";
    public const float MarkerSize = 60f;

    private readonly Pitch _pitch;
    private Action? _deselect;
    private TaskHandle _deselectTask;
    private Node? _marker;

    internal PitchSpot(Pitch pitch, int index)
    {
        _pitch = pitch;
        this.index = index;
    }

    /// <summary>Identity of the spot, 0..419, the same on both devices.</summary>
    public int index { get; }
    public PitchSpotType spotType { get; internal set; } = PitchSpotType.Pitch;
    /// <summary>Grid position (column, row) as drawn on this device.</summary>
    public Vector2 pos { get; internal set; }
    /// <summary>The team whose goal line or penalty area this is; null for ordinary spots.</summary>
    public Team? ownerTeam { get; internal set; }
    public Color defaultColor { get; set; } = Color.Clear;
    /// <summary>Centre of the cell in the pitch's layout units.</summary>
    public Vector2 position { get; private set; }
    /// <summary>The marker image; null until the spot is first selected.</summary>
    public Image? img { get; private set; }
    public bool isShown => _marker is { ActiveSelf: true };

    internal void place(Vector2 gridPos, Vector2 localPosition)
    {
        pos = gridPos;
        position = localPosition;
        if (_marker != null) _marker.LocalPosition = localPosition;
    }

    /// <summary>Shows the marker in a colour; deselectSeconds above −1 hides it again after that long.</summary>
    public void select(Color color, float deselectSeconds)
    {
        if (!_pitch.hasView) return;
        _deselectTask.Cancel();
        var marker = Marker();
        marker.SetActive(true);
        img!.Color = color;
        var tweens = marker.Scene.Tweens;
        tweens.KillTarget(marker);
        marker.LocalScale = new Vector2(4, 4);
        tweens.Scale(marker, Vector2.One, 0.4f).SetDelay(0.8f);
        if (deselectSeconds > -1) _deselectTask = _pitch.Invoke(_deselect ??= deselect, deselectSeconds);
    }

    public void deselect()
    {
        _deselectTask.Cancel();
        if (_marker == null) return;
        img!.Color = defaultColor;
        _marker.SetActive(false);
    }

    private Node Marker()
    {
        if (_marker != null) return _marker;
        var node = _pitch.Node.AddChild(index.ToString(CultureInfo.InvariantCulture));
        node.Size = new Vector2(MarkerSize, MarkerSize);
        node.LocalPosition = position;
        var image = node.AddComponent<Image>();
        image.Sprite = node.Scene.Resources.LoadSprite(MarkerSprite);
        image.Shape = ImageShape.Ellipse;
        image.RaycastTarget = false;
        img = image;
        _marker = node;
        return node;
    }

    public override string ToString() => "PitchSpot(" + index + ")";
}
