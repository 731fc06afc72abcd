using System.Numerics;
using Pelmor.Platform.Scene;

namespace Pelmor.Platform.UI;

/// <summary>
/// Leaves a fading line behind its node (the ball's trail): recent positions, each kept for
/// <see cref="Lifetime"/> game seconds, drawn by a <see cref="LineRenderer"/> on a sibling node
/// just beneath the followed one, so the trail lies in the parent's space and under the node.
/// The line fades from <see cref="TailColor"/> at its oldest point to <see cref="HeadColor"/>.
/// </summary>
public sealed class TrailRenderer : Component
{
    private Vector2[] _points = new Vector2[64];
    private double[] _stamps = new double[64];
    private int _first, _count;
    private Node? _lineNode;
    private LineRenderer? _line;
    private float _width = 12f;
    private Color _headColor = Color.White;
    private Color _tailColor = Color.White.WithAlpha(0);

    /// <summary>Game seconds a point stays on the trail.</summary>
    public float Lifetime { get; set; } = 0.25f;
    /// <summary>The node must move this far before a new point is kept.</summary>
    public float MinVertexDistance { get; set; } = 6f;
    /// <summary>False stops adding points; what is there fades out.</summary>
    public bool Emitting { get; set; } = true;

    public float Width { get => _width; set { _width = value; if (_line != null) _line.Width = value; } }
    public Color HeadColor { get => _headColor; set { _headColor = value; if (_line != null) _line.EndColor = value; } }
    public Color TailColor { get => _tailColor; set { _tailColor = value; if (_line != null) _line.Color = value; } }

    /// <summary>The most points kept; older ones drop first when it is reached.</summary>
    public int Capacity
    {
        get => _points.Length;
        set
        {
            var capacity = Math.Max(2, value);
            if (capacity == _points.Length) return;
            _points = new Vector2[capacity];
            _stamps = new double[capacity];
            _first = _count = 0;
        }
    }

    /// <summary>The line that draws the trail (null until the component wakes).</summary>
    public LineRenderer? Line => _line;

    /// <summary>Forgets every point (after a jump that should leave no streak).</summary>
    public void Clear()
    {
        _first = _count = 0;
        _line?.Points.Clear();
    }

    protected override void Awake()
    {
        _lineNode = Node.Parent?.AddChild(Node.Name + " Trail") ?? Scene.CreateNode(Node.Name + " Trail");
        _lineNode.SetSiblingIndex(Node.SiblingIndex); // just before the node: drawn beneath it
        _lineNode.AddComponent<IgnoreLayout>();
        _line = _lineNode.AddComponent(new LineRenderer { Width = _width, Color = _tailColor, EndColor = _headColor });
    }

    protected override void OnEnable()
    {
        Clear();
        _lineNode?.SetActive(true);
    }

    protected override void OnDisable() => _lineNode?.SetActive(false);

    protected override void OnDestroy()
    {
        if (_lineNode is { IsDestroyed: false }) _lineNode.Destroy();
    }

    protected override void Update()
    {
        if (_lineNode == null || _line == null || _lineNode.IsDestroyed) return;
        if (_lineNode.Parent != Node.Parent)
        {
            // The followed node moved to another parent: the old points lie in the wrong space.
            _lineNode.SetParent(Node.Parent);
            _lineNode.SetSiblingIndex(Node.SiblingIndex);
            Clear();
        }
        var now = Time.TimeAsDouble;
        var here = Node.LocalPosition;
        while (_count > 0 && now - _stamps[_first] > Lifetime) Drop();
        if (Emitting && Lifetime > 0)
        {
            var farEnough = _count == 0 || Vector2.DistanceSquared(Newest, here) >= MinVertexDistance * MinVertexDistance;
            if (farEnough) Push(here, now);
        }

        var points = _line.Points;
        points.Clear();
        for (var i = 0; i < _count; i++) points.Add(_points[(_first + i) % _points.Length]);
        // The head follows the node between kept points.
        if (Emitting && _count > 0 && Newest != here) points.Add(here);
        if (points.Count < 2) points.Clear();
    }

    private Vector2 Newest => _points[(_first + _count - 1) % _points.Length];

    private void Push(Vector2 p, double stamp)
    {
        if (_count == _points.Length) Drop();
        var i = (_first + _count) % _points.Length;
        _points[i] = p;
        _stamps[i] = stamp;
        _count++;
    }

    private void Drop()
    {
        _first = (_first + 1) % _points.Length;
        _count--;
    }
}
