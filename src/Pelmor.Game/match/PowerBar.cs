using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Match;

/// <summary>
/// The shot power bar: it follows the finger and fills in half a second while shown. Its power
/// is the fill times the strongest shot, but never below the weakest shot. The fill is part of the
/// match (it decides a shot's speed), so it grows on fixed steps; following the finger is the view.
/// </summary>
public sealed class PowerBar : Component
{
    public const string BackgroundSprite = "match/power_bar_bg";
    public const string FillSprite = "match/power_bar_fill";
    private static readonly Vector2 BarSize = new(600, 60);
    // The bar's middle above the node's anchor point (the pivot sits below the bar).
    private static readonly Vector2 BarCentre = new(0, 66);
    private Pitch? _pitch;
    private Tween? _fade;

    public bool isShown { get; private set; }
    public Image img { get; private set; } = null!;
    public CanvasGroup canvasGroup { get; private set; } = null!;

    private long _shownAtStep;
    private float _fillWhenHidden;

    /// <summary>How full the bar is: half a second of fixed steps since it was shown fills it.</summary>
    public float fill => isShown ? MathF.Min(1f, 2f * Time.FixedDeltaTime * (Time.FixedStepCount - _shownAtStep)) : _fillWhenHidden;

    public float power => MathF.Max(fill * Config.playerMaxShootPower, Config.playerMinShootPower);

    internal void attach(Pitch pitch) => _pitch = pitch;

    public void show(bool doShow)
    {
        if (doShow)
        {
            if (isShown) return;
            _fade?.Kill();
            isShown = true;
            _shownAtStep = Time.FixedStepCount;
            Node.SetActive(true);
            img.FillAmount = 0f;
            canvasGroup.Alpha = 0f;
            _fade = Scene.Tweens.Fade(Node, 1f, 0.3f);
        }
        else
        {
            _fade?.Kill();
            if (isShown) _fillWhenHidden = fill;
            isShown = false;
            _fade = Scene.Tweens.Fade(Node, 0f, 0.5f).OnComplete(HideNow);
        }
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (!isShown) return;
        img.FillAmount = fill;
        if (_pitch != null && Node.Parent is { } display)
        {
            // In the display's own space: on the joining device the pitch is turned, the display is not.
            var centre = PowerBarPlacement.centre(display.WorldToLocal(Scene.Input.Position), BarSize, PitchLayout.PitchSize);
            Node.LocalPosition = centre - BarCentre;
        }
    }

    private void HideNow()
    {
        if (!isShown) Node.SetActive(false);
    }

    /// <summary>Builds the bar (hidden): a frame and a horizontally filled image above it.</summary>
    internal static PowerBar Create(Node parent)
    {
        var resources = parent.Scene.Resources;
        var node = parent.AddChild("PowerBar");
        node.Size = BarSize;
        // The anchor sits below the bar: its middle stands BarCentre above the node's position.
        node.Pivot = new Vector2(0.5f, -0.6f);
        var bg = node.AddComponent<Image>();
        bg.Sprite = resources.LoadSprite(BackgroundSprite);
        bg.Shape = ImageShape.RoundedRectangle;
        bg.Color = bg.Sprite != null ? Color.White : new Color(0, 0, 0, 0.6f);
        bg.RaycastTarget = false;
        var group = node.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var fillNode = node.AddChild("Fill");
        fillNode.Size = new Vector2(584, 44);
        fillNode.LocalPosition = BarCentre;
        var fill = fillNode.AddComponent<Image>();
        fill.Sprite = resources.LoadSprite(FillSprite);
        fill.Shape = ImageShape.RoundedRectangle;
        fill.Color = GameColors.PitchShoot;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var bar = node.AddComponent<PowerBar>();
        bar.img = fill;
        bar.canvasGroup = group;
        node.SetActive(false);
        return bar;
    }
}
