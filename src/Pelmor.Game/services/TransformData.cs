using System.Numerics;

namespace Pelmor.Game.Services;

/// <summary>A snapshot of a UI element's layout, to put it back exactly where it was.</summary>
[Serializable]
public sealed class TransformData
{
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;
    public Vector2 sizeDelta;
    public Vector2 anchoredPosition;
    /// <summary>Our nodes place their rectangle by a pivot, which stands in for both anchors.</summary>
    public Vector2 anchorMax;
    public Vector2 anchorMin;
}
