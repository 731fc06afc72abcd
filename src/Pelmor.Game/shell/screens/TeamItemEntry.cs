using Pelmor.Game.Progress;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// One jersey or stadium of the team screen's lists: its picture, the toggle that selects it,
/// the lock overlay that covers it (and takes its taps) until it is owned, with a closed padlock
/// while the team's level is too low and an open one once the item can be had, and the sparkle
/// shown when it is unlocked.
/// </summary>
public sealed class TeamItemEntry : Component
{
    public const string LockPath = "lockImg";
    public const string ClosedPadlockPath = "lockImg/lock";
    public const string OpenPadlockPath = "lockImg/unlock";
    public const string LevelPath = "lockImg/level";
    public const string UnlockEffectPath = "unlockEffect";

    public Toggle toggle = null!;
    public Image picture = null!;
    public Button lockImg = null!;
    public Node lockIcon = null!;
    public Node unlockIcon = null!;
    public Text levelTxt = null!;
    public Node unlockEffect = null!;

    /// <summary>The catalogue item shown, set when the entry is filled.</summary>
    public GameItem? item;

    /// <summary>Shows the sparkle over the entry: it flares up and fades away.</summary>
    public void playUnlockEffect()
    {
        var effect = unlockEffect;
        Scene.Tweens.KillTarget(effect);
        effect.SetActive(true);
        effect.Alpha = 1f;
        effect.LocalScale = new System.Numerics.Vector2(0.4f, 0.4f);
        Scene.Tweens.Scale(effect, System.Numerics.Vector2.One, 0.45f).SetEase(Pelmor.Platform.Tweening.Ease.OutBack).SetUnscaled();
        Scene.Tweens.Fade(effect, 0f, 0.8f).SetDelay(0.9f).SetUnscaled().OnComplete(() =>
        {
            if (!effect.IsDestroyed) effect.SetActive(false);
        });
    }

    protected override void OnDestroy()
    {
        lockImg?.RemoveAllListeners();
        if (unlockEffect is { IsDestroyed: false }) Scene.Tweens.KillTarget(unlockEffect);
    }
}
