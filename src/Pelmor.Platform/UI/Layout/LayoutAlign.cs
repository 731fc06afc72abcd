namespace Pelmor.Platform.UI;

/// <summary>Where children sit across a layout's stacking direction: Start is left (or top), End right (or bottom).</summary>
public enum LayoutAlign { Start, Center, End }
