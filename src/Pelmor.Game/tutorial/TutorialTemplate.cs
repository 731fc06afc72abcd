using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Tutorial;

/// <summary>
/// Builds the tutorial's part of the match screen: the backdrop among the players, and on top
/// of everything a layer in the pitch's layout units with the lessons' markers, the praise, the
/// instruction box and the hand.
/// </summary>
public static class TutorialTemplate
{
    public const string FingerSprite = "ui/finger";
    public const string MarkerSprite = "match/spot_marker";
    public const string BurstSprite = "ui/unlock_effect";
    public const string RibbonSprite = "ui/ribbon_win";
    public static readonly Vector2 FingerSize = new(160, 200);
    /// <summary>The fingertip in the hand picture, as a share of its size from the bottom-left (y up).</summary>
    public static readonly Vector2 FingerTipPivot = new(30f / 128f, 1f - 8f / 160f);
    public static readonly Vector2 MarkerSize = new(170, 170);
    public static readonly Vector2 DescSize = new(880, 130);
    /// <summary>Where the instruction waits before its first lesson places it.</summary>
    public static readonly Vector2 DescHome = new(540, 1500);

    public static TutorialController Build(MatchScreen screen)
    {
        var back = TutorialBackdrop.Create(screen.playersContainer);

        var layer = screen.Node.AddChild("Tutorial");
        layer.Size = AppScene.CanvasSize;
        layer.Pivot = Vector2.Zero;
        var controller = layer.AddComponent<TutorialController>();
        controller.tutorialBack = back;

        var lessons = layer.AddChild("Lessons");
        for (var i = 0; i < TutorialLessons.All.Length; i++)
            controller.tutorialStepList.Add(Lesson(lessons, i, TutorialLessons.All[i]));

        controller.greatEffect = GreatEffect(layer);
        (controller.descTrans, controller.descTxt) = Desc(layer);
        (controller.finger, controller.fingerAnim) = Finger(layer);
        return controller;
    }

    private static TutorialStep Lesson(Node parent, int index, TutorialLesson lesson)
    {
        var node = parent.AddChild("Lesson" + index);
        node.LocalPosition = lesson.point;
        // Hidden before anything wakes: a lesson starts when it is first shown.
        node.SetActive(false);
        var step = new TutorialStep { action = lesson.action, targetPlayerIndex = lesson.targetPlayerIndex };

        var taps = lesson.action is TutorialActionType.Pass or TutorialActionType.Shoot;
        if (lesson.action != TutorialActionType.BallCapture)
        {
            var marker = Ui.Box(node, "Marker", Vector2.Zero, MarkerSize);
            var sprite = node.Scene.Resources.LoadSprite(MarkerSprite);
            marker.AddComponent(new Image
            {
                Sprite = sprite,
                Shape = ImageShape.Ellipse,
                Color = sprite != null ? UiColors.Yellow : UiColors.Yellow.WithAlpha(0.6f),
                // A run's marker only shows where to go; the drag starts on the player.
                RaycastTarget = taps,
            });
            var button = marker.AddComponent<Button>();
            button.Interactable = taps;
            step.marker = button;
        }
        node.AddComponent(step);
        return step;
    }

    private static Node GreatEffect(Node parent)
    {
        var effect = Ui.Box(parent, "GreatEffect", Vector2.Zero, new Vector2(520, 320));
        Ui.Picture(effect, "Burst", BurstSprite, new Vector2(0, 40), new Vector2(320, 320), UiColors.Yellow.WithAlpha(0.5f));
        Ui.Picture(effect, "Ribbon", RibbonSprite, new Vector2(0, -20), new Vector2(500, 125), UiColors.Yellow);
        Ui.KeyLabel(effect, "Label", new Vector2(0, -14), new Vector2(330, 80), "GREAT", 64, UiColors.Ink, bold: true);
        effect.SetActive(false);
        return effect;
    }

    private static (Node, Text) Desc(Node parent)
    {
        var card = Ui.Card(parent, "DescTrans", DescHome, DescSize, UiColors.NavyDeep.WithAlpha(0.88f), radius: 40);
        card.RaycastTarget = false;
        Ui.Card(card.Node, "Accent", new Vector2(0, DescSize.Y / 2 - 8), new Vector2(DescSize.X - 120, 8), UiColors.Yellow, radius: 4).RaycastTarget = false;
        var text = Ui.Label(card.Node, "DescTxt", new Vector2(0, -2), DescSize - new Vector2(60, 30), "", 44, UiColors.White, bold: true, wrap: true);
        card.Node.SetActive(false);
        return (card.Node, text);
    }

    private static (Node, FingerAnimator) Finger(Node parent)
    {
        // The node stands on the fingertip; the picture hangs from it and carries the poses.
        var finger = parent.AddChild("Finger");
        var hand = finger.AddChild("Hand");
        hand.Size = FingerSize;
        hand.Pivot = FingerTipPivot;
        var sprite = parent.Scene.Resources.LoadSprite(FingerSprite);
        hand.AddComponent(new Image
        {
            Sprite = sprite,
            Shape = sprite != null ? ImageShape.Rectangle : ImageShape.Ellipse,
            Color = sprite != null ? Color.White : UiColors.OffWhite,
            RaycastTarget = false,
        });
        var anim = finger.AddComponent(new FingerAnimator { hand = hand });
        finger.SetActive(false);
        return (finger, anim);
    }
}
