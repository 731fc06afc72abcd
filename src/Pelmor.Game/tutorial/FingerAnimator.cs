using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;

namespace Pelmor.Game.Tutorial;

/// <summary>
/// The tutorial hand's animator: plays its poses by name on the hand picture, so the finger node
/// itself stays free for the moves of a demonstration. "Default" stands still, "FingerTapAnim"
/// presses the fingertip again and again, "FingerDragAnim" holds it pressed down.
/// </summary>
public sealed class FingerAnimator : Component
{
    public const string Default = "Default";
    public const string FingerTapAnim = "FingerTapAnim";
    public const string FingerDragAnim = "FingerDragAnim";

    private static readonly Vector2 Pressed = new(0.86f, 0.86f);
    private const float TapSeconds = 0.45f;

    /// <summary>The picture that moves; the node's own position is the fingertip.</summary>
    public Node hand = null!;

    public string current { get; private set; } = Default;

    public void Play(string name)
    {
        current = name;
        if (hand == null) return;
        var tweens = Scene.Tweens;
        tweens.KillTarget(hand);
        hand.LocalScale = Vector2.One;
        hand.Rotation = 0f;
        switch (name)
        {
            case FingerTapAnim:
                tweens.Scale(hand, Pressed, TapSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
                break;
            case FingerDragAnim:
                hand.LocalScale = Pressed;
                hand.Rotation = -8f;
                break;
        }
    }

    protected override void OnDisable()
    {
        // A hidden hand needs no moving parts; it starts again from its pose when shown.
        if (hand != null) Scene.Tweens.KillTarget(hand);
    }

    protected override void OnEnable()
    {
        if (current != Default) Play(current);
    }
}
