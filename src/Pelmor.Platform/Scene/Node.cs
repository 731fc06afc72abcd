using System.Numerics;

namespace Pelmor.Platform.Scene;

/// <summary>
/// An element of the scene tree. Positions are layout units, y pointing up; a node's local
/// position places its origin in its parent's space. <see cref="Size"/> and <see cref="Pivot"/>
/// describe the rectangle around that origin that drawing and hit testing use.
/// Children draw after (on top of) their parent and later siblings on top of earlier ones.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal Node(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public ListView<Node> Children => new(_children);
    public ListView<Component> Components => new(_components);

    public Vector2 LocalPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    /// <summary>Opacity of this node and its subtree, multiplied down the tree.</summary>
    public float Alpha { get; set; } = 1f;
    public Vector2 Size { get; set; }
    /// <summary>Where the origin sits inside the rectangle: (0,0) bottom left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Optional tag that game code can use to recognise nodes.</summary>
    public object? Tag { get; set; }

    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            Scene.HierarchyChanged();
        }
    }

    private bool _isDestroyed;
    internal bool PendingDestroy;

    public bool ActiveSelf => _activeSelf;

    // The scene asks every updated component's node each step and frame; the answer is kept until
    // anything in the scene is switched, moved or destroyed.
    private long _activeAsOf = -1;
    private bool _activeInHierarchy;

    public bool ActiveInHierarchy
    {
        // Asked for every updating component on every frame and step: the cached answer inlines.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _activeAsOf == Scene.HierarchyVersion ? _activeInHierarchy : WorkOutActive();
    }

    private bool WorkOutActive()
    {
        var version = Scene.HierarchyVersion;
        var active = true;
        for (var n = this; n != null; n = n.Parent)
            if (!n._activeSelf || n._isDestroyed) { active = false; break; }
        _activeInHierarchy = active;
        _activeAsOf = version;
        return active;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Scene.HierarchyChanged();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.OnActiveChanged(this, isActive);
    }

    // ---- tree ----

    public Node AddChild(string name)
    {
        var child = Scene.CreateNode(name);
        child.SetParent(this);
        return child;
    }

    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        if (IsDestroyed) throw new InvalidOperationException("A destroyed node cannot be moved.");
        if (parent != null && parent.IsDestroyed) throw new InvalidOperationException("A node cannot be put under a destroyed node.");
        if (parent != null && parent.Scene != Scene) throw new InvalidOperationException("A node cannot move to another scene.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        var world = WorldPosition;
        var wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        if (Parent == null) Scene.RemoveRoot(this);
        Parent = parent;
        Scene.HierarchyChanged();
        if (parent == null) Scene.AddRoot(this); else parent._children.Add(this);
        if (keepWorldPosition) WorldPosition = world;
        // Moving under an inactive parent (or out of one) switches the subtree like SetActive.
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.OnActiveChanged(this, isActive);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene.RootIndex(this);

    public void SetAsLastSibling()
    {
        if (Parent == null) { Scene.MoveRootLast(this); return; }
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) { Scene.MoveRootFirst(this); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { Scene.MoveRootTo(this, index); return; }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Node? Find(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Hud/Score").</summary>
    public Node? FindPath(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.Find(part);
            if (node == null) return null;
        }
        return node;
    }

    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsDescendantOf(Node other)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("Component already attached.");
        if (IsDestroyed) throw new InvalidOperationException("A destroyed node takes no components.");
        component.Node = this;
        _components.Add(component);
        Scene.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var c = child.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void SetParentDetached()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Scene.HierarchyChanged();
    }

    /// <summary>Destroys this node and its subtree at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    // ---- transforms ----

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) *
        Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(LocalPosition);

    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector2 WorldPosition
    {
        get => Parent == null ? LocalPosition : Vector2.Transform(LocalPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // Under a parent scaled to nothing every point maps to one place: keep what we have.
            if (!Matrix3x2.Invert(Parent.WorldMatrix, out var inv)) return;
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    public float WorldAlpha
    {
        get
        {
            var a = 1f;
            for (var n = this; n != null; n = n.Parent) a *= n.Alpha;
            return a;
        }
    }

    /// <summary>The node's rectangle in its own local space (origin at the pivot).</summary>
    public RectF LocalRect => new(-Size.X * Pivot.X, -Size.Y * Pivot.Y, Size.X, Size.Y);

    /// <summary>True if a world point lies inside the node's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        var p = Vector2.Transform(world, inv);
        return LocalRect.Contains(p);
    }

    /// <summary>A world point in this node's space; the origin when the node is scaled to nothing.</summary>
    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public override string ToString() => "Node(" + Name + ")";
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Bottom => Y;
    public float Right => X + Width;
    public float Top => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
