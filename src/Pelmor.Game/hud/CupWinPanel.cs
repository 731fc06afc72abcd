using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>Shown instead of the result when the last rival of a cup has been beaten; its one button leads home.</summary>
public sealed class CupWinPanel : Component
{
    public Button leaveBtn = null!;
    public Image cupImg = null!;

    /// <summary>Called by the match screen when it shows the panel.</summary>
    public void activate()
    {
        Node.SetActive(true);
        leaveBtn.OnClick += () =>
        {
            NetManager.instance?.dropConnAndDestroyMatch();
            ScreenManager.showScreen(ScreenPath.Main);
        };
        var cup = CupManager.instance.activeCupData;
        if (cup != null)
        {
            var sprite = Scene.Resources.LoadSprite(cup.cupImage);
            if (sprite != null)
            {
                cupImg.Sprite = sprite;
                cupImg.Color = Color.White;
            }
        }
        MatchSounds.play(MatchResultPanel.WhistleSound);
        MatchSounds.play(MatchResultPanel.FansWinSound);
    }

    protected override void OnDestroy() => leaveBtn?.RemoveAllListeners();
}
