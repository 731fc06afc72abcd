using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The choice of a cup: domestic, international or champions, each marked when it has been won
/// and while it is locked. A locked cup explains itself and the choice stays open; the others
/// open the cup screen on their ladder.
/// </summary>
public sealed class CupSelectionPopup : BasePopup
{
    public const string WinnerImgName = "winnerImg";
    public const string LockedImgName = "lockedImg";

    public Button closeBtn = null!;
    public Button domBtn = null!;
    public Button interBtn = null!;
    public Button champBtn = null!;

    public override void show(bool animated)
    {
        base.show(animated);
        closeBtn.OnClick += () =>
        {
            AnalyticsManager.PopupButtonLog("close");
            remove();
        };

        var cups = CupManager.instance;
        mark(domBtn, cups.domCupData);
        mark(interBtn, cups.interCupData);
        mark(champBtn, cups.champCupData);

        // The domestic cup is open from the start and never looks at its lock.
        domBtn.OnClick += () =>
        {
            AnalyticsManager.PopupButtonLog("domestic");
            openCup(CupManager.instance.domCupData);
        };
        interBtn.OnClick += () =>
        {
            AnalyticsManager.PopupButtonLog("international");
            openUnlessLocked(CupManager.instance.interCupData);
        };
        champBtn.OnClick += () =>
        {
            AnalyticsManager.PopupButtonLog("champions");
            openUnlessLocked(CupManager.instance.champCupData);
        };
    }

    private static void mark(Button button, CupData cup)
    {
        button.Node.Find(WinnerImgName)?.SetActive(cup.state.winningCount > 0);
        button.Node.Find(LockedImgName)?.SetActive(cup.state.isLocked);
    }

    private void openUnlessLocked(CupData cup)
    {
        if (!cup.state.isLocked)
        {
            openCup(cup);
            return;
        }
        var alert = AlertPopup.create();
        if (alert == null) return;
        alert.show(AlertType.OKBtn, true);
        alert.setDesc("LOCKED_CUP".Translate());
    }

    private void openCup(CupData cup)
    {
        var screen = BaseScreen.createScreen(ScreenPath.Cup);
        CupManager.instance.activeCupData = cup;
        screen?.show();
        remove();
    }

    protected override void OnDestroy()
    {
        foreach (var b in new[] { closeBtn, domBtn, interBtn, champBtn }) b?.RemoveAllListeners();
        base.OnDestroy();
    }
}
