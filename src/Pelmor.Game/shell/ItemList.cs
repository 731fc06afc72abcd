/*
 * Lays out nodes made by a handler as a grid inside a scroll view. showItems sizes the content,
 * sets the scroll position, drops the old entries and starts a coroutine that asks the handler for
 * the new ones, at once or spaced out in time. Entries hang under a "Grid" node moved to the
 * content's top-left corner, so cell positions need not know the pivot. Later removals and updates
 * place the whole list again, which renumbers it. Separately, FixedUpdate can scroll the list
 * under a held pointer.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Timing;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// A scrolling grid whose entries a handler builds. The list is always rebuilt whole; entries sit
/// in cells of <see cref="fixedItemSize"/>, <see cref="colmCount"/> to a row, from the top-left
/// corner of the content. Needs a <see cref="ScrollView"/> on the same node.
/// </summary>
public sealed class ItemList : Component
{
    public int id;
    public IItemListHandler? listDelegate;
    public Vector2 fixedItemSize;
    public int colmCount = 1;
    /// <summary>Scrolls by itself while a pointer is held near the top or bottom edge.</summary>
    public bool pointerMoveActive;
    public float pointerMoveSpeed = 1f;
    public Vector2 pointerMoveOffset = new(100, 100);
    /// <summary>Resizes the list itself to its content.</summary>
    public bool fitContent;

    /// <summary>
    /// Built entries in display order. With a wait time, the newest one is already here but not yet
    /// placed.
    /// </summary>
    private readonly List<Node> allItems = new();
    /// <summary>
    /// Index of each placed entry, keyed by node identity. It must change together with allItems,
    /// since lookups by index search only here.
    /// </summary>
    private readonly Dictionary<Node, int> itemPosIndexDic = new(ReferenceEqualityComparer.Instance);
    private bool isVertical;
    private bool isHorizontal;
    private TaskHandle _buildTask;
    private int showingItemCount;
    private Node? _grid;

    public ScrollView? scrollView => GetComponent<ScrollView>();

    /// <summary>Entries built so far.</summary>
    public int itemCount => showingItemCount;

    protected override void Awake()
    {
        var view = scrollView;
        isVertical = view?.Vertical ?? true;
        isHorizontal = view != null && !view.Vertical;
    }

    /// <summary>Scroll position from 1 (top) to 0 (bottom).</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var view = scrollView;
            if (view == null || view.MaxOffset <= 0) return 1f;
            return 1f - view.Offset / view.MaxOffset;
        }
        // Values outside 0 to 1 are clamped. With a MaxOffset of 400, 0.25 scrolls to offset 300,
        // and the getter turns that back into 0.25.
        set
        {
            var view = scrollView;
            view?.ScrollTo((1f - Math.Clamp(value, 0f, 1f)) * view.MaxOffset);
        }
    }

    /// <summary>
    /// A negative posNormalize keeps the current scroll position, or starts at the top when the
    /// list was empty.
    /// </summary>
    public void showItems(float waitTimeForItem, float posNormalize)
    {
        // An earlier build still waiting between entries would otherwise go on adding to the new
        // list.
        _buildTask.Cancel();
        // Read before SizeContent changes the content's size, which the normalized position
        // depends on.
        var remembered = verticalNormalizedPosition;
        var hadItems = allItems.Count > 0;
        var count = listDelegate?.getListItemCount(id) ?? 0;

        SizeContent(count);
        if (posNormalize < 0) posNormalize = hadItems ? remembered : 1f;
        verticalNormalizedPosition = posNormalize;

        removeItems();
        _buildTask = StartCoroutine(Build(count, waitTimeForItem));
    }

    private IEnumerator<object?> Build(int count, float waitTimeForItem)
    {
        if (count == 0 || listDelegate == null)
        {
            yield return null;
            yield break;
        }
        for (var index = 0; index < count; index++)
        {
            var entry = listDelegate.getListItem(id, index);
            // Entries may have been removed during a wait, leaving fewer than index; the clamp
            // keeps Insert within range.
            allItems.Insert(Math.Min(index, allItems.Count), entry);
            // The entry is attached to the grid only after this wait, so the first one is delayed
            // too.
            if (waitTimeForItem > 0) yield return new WaitSeconds(waitTimeForItem);
            Place(entry, index);
        }
    }

    /// <summary>
    /// Reuses the grid node while it is alive and under the current content, and adds a new one
    /// otherwise.
    /// </summary>
    private Node Grid()
    {
        var view = scrollView;
        var content = view?.Content ?? Node;
        if (_grid == null || _grid.IsDestroyed || _grid.Parent != content) _grid = content.AddChild("Grid");
        return _grid;
    }

    private void SizeContent(int count)
    {
        var columns = Math.Max(1, colmCount);
        // Rounds up so that a part-filled row counts: 7 entries in 3 columns give (7 + 2) / 3 = 3
        // rows, and 0 entries give 0.
        var rows = (count + columns - 1) / columns;
        var size = new Vector2(columns * fixedItemSize.X, rows * fixedItemSize.Y);
        var view = scrollView;
        if (view?.Content != null)
        {
            view.Content.Size = size;
            // The pivot the scroll view lays its content out with.
            view.Content.Pivot = view.Vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        }
        if (fitContent)
        {
            var position = Node.LocalPosition;
            Node.Size = size;
            Node.LocalPosition = position;
        }
        // Entries hang from the content's top-left corner, whatever pivot the scroll view gives it.
        var grid = Grid();
        var content = grid.Parent!;
        // The corner measured from the pivot, with y pointing up: a 300 by 600 content gives
        // (-150, 0) for pivot (0.5, 1), and (0, 300) for pivot (0, 0.5).
        grid.LocalPosition = new Vector2(-content.Pivot.X * content.Size.X, (1 - content.Pivot.Y) * content.Size.Y);
    }

    private void Place(Node entry, int index)
    {
        var columns = Math.Max(1, colmCount);
        var row = index / columns;
        var column = index % columns;
        entry.SetParent(Grid());
        entry.LocalScale = Vector2.One;
        // Rows go downwards, hence the minus: index 7 in 3 columns is row 2, column 1, which is
        // (100, -160) for cells of 100 by 80.
        entry.LocalPosition = new Vector2(column * fixedItemSize.X, -row * fixedItemSize.Y);
        itemPosIndexDic[entry] = index;
        showingItemCount = itemPosIndexDic.Count;
    }

    /// <summary>Where an entry sits: its cell's row and column.</summary>
    public static (int row, int column) cellOf(int index, int columns) => (index / Math.Max(1, columns), index % Math.Max(1, columns));

    /// <summary>
    /// Finds placed entries only; one still waiting in Build gives null.
    /// </summary>
    public Node? getItemByIndex(int index)
    {
        foreach (var (entry, i) in itemPosIndexDic)
            if (i == index) return entry;
        return null;
    }

    public int getIndexByItem(Node entry) => itemPosIndexDic.TryGetValue(entry, out var i) ? i : -1;

    /// <summary>
    /// The live list, not a copy: removing entries while enumerating it throws, so copy it first.
    /// </summary>
    public IReadOnlyList<Node> getAllItems() => allItems;

    public void removeItem(Node? entry)
    {
        if (entry == null) return;
        entry.Destroy();
        allItems.Remove(entry);
        itemPosIndexDic.Remove(entry);
        // Closes the gap, so later entries move up one index and indexes held by callers go stale.
        PlaceAll();
    }

    public void removeItemByIndex(int index) => removeItem(getItemByIndex(index));

    /// <summary>
    /// Swaps one entry for a fresh one from the handler; does nothing if no entry is placed at the
    /// index.
    /// </summary>
    public void updateItem(int index)
    {
        var old = getItemByIndex(index);
        if (old == null || listDelegate == null) return;
        var fresh = listDelegate.getListItem(id, index);
        old.Destroy();
        allItems.Remove(old);
        itemPosIndexDic.Remove(old);
        allItems.Insert(Math.Min(index, allItems.Count), fresh);
        PlaceAll();
    }

    private void PlaceAll()
    {
        itemPosIndexDic.Clear();
        for (var i = 0; i < allItems.Count; i++) Place(allItems[i], i);
        showingItemCount = itemPosIndexDic.Count;
    }

    /// <summary>
    /// Does not stop a running Build; showItems and OnDestroy cancel it before calling this.
    /// </summary>
    public void removeItems()
    {
        foreach (var entry in allItems) entry.Destroy();
        allItems.Clear();
        itemPosIndexDic.Clear();
        showingItemCount = 0;
    }

    protected override void FixedUpdate()
    {
        var view = scrollView;
        if (view == null) return;
        if (!pointerMoveActive)
        {
            // Set on every fixed step, so a scroll view disabled elsewhere comes back on while
            // pointerMoveActive is false.
            view.Enabled = true;
            return;
        }
        if (!isVertical || isHorizontal) return;
        // Manual scrolling is off while the list scrolls by itself under a held pointer.
        view.Enabled = false;
        var input = Scene.Input;
        if (!input.IsDown || Node.Parent == null) return;
        // Pointer and list edges are compared in the parent's space, which is why the list's own
        // position is added to its rectangle.
        var p = Node.Parent.WorldToLocal(input.Position);
        var rect = Node.LocalRect;
        var left = Node.LocalPosition.X + rect.Left;
        var top = Node.LocalPosition.Y + rect.Top;
        var bottom = Node.LocalPosition.Y + rect.Bottom;
        if (p.X < left || p.X > left + rect.Width) return;
        // With the top edge at 300 and an offset of 100, a pointer above 200 scrolls towards the
        // start. The speed is a distance per fixed step, not per second, and the top band wins if
        // the two overlap.
        if (p.Y > top - pointerMoveOffset.Y) view.ScrollTo(view.Offset - pointerMoveSpeed);
        else if (p.Y < bottom + pointerMoveOffset.Y) view.ScrollTo(view.Offset + pointerMoveSpeed);
    }

    protected override void OnDestroy()
    {
        // Cancelled first, so the coroutine cannot add entries after the list is emptied.
        _buildTask.Cancel();
        listDelegate = null;
        removeItems();
    }
}
