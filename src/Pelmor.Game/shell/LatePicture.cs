using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// A large picture that comes in once the first frame is on screen, fading in over the flat colour
/// its image shows until then. The full-screen menu background takes about a tenth of a second to
/// decode; the menus appear first and the stadium lights up behind them.
/// </summary>
public sealed class LatePicture : Component
{
    public const float FadeSeconds = 0.35f;

    public string spritePath = "";
    private Image? _image;
    private Node? _picture;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (_picture != null || _image == null) return;
        // Where nothing is drawn there is no first frame to wait for.
        if (Scene.FramesDrawn == 0 && Scene.Services.HasDisplay) return;
        var sprite = Scene.Resources.LoadSprite(spritePath);
        _picture = Node.AddChild("Picture");
        _picture.Size = Node.Size;
        _picture.Pivot = Node.Pivot;
        _picture.SetAsFirstSibling();
        if (sprite == null) return;
        _picture.AddComponent(new Image { Sprite = sprite, RaycastTarget = false });
        _picture.Alpha = Scene.Services.HasDisplay ? 0f : 1f;
        Scene.Tweens.Fade(_picture, 1f, FadeSeconds).SetUnscaled();
    }
}
