namespace Pelmor.Desktop.Rendering;

/// <summary>
/// Places rectangles on a square page in rows (shelves): left to right, a new shelf above the
/// tallest of the last one when a row is full. Simple and good enough for a few hundred small
/// pictures of similar heights.
/// </summary>
public sealed class ShelfPacker
{
    private readonly int _size;
    private int _x;
    private int _y;
    private int _shelfHeight;

    public ShelfPacker(int size) { _size = size; }

    /// <summary>The top-left corner for a <paramref name="width"/> × <paramref name="height"/> rectangle; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > _size || height > _size) return false;
        if (_x + width > _size)
        {
            _y += _shelfHeight;
            _x = 0;
            _shelfHeight = 0;
        }
        if (_y + height > _size) return false;
        x = _x;
        y = _y;
        _x += width;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }
}
