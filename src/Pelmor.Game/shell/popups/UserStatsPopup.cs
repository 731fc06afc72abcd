using System.Globalization;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>The player's record: wins, goals and matches, online and offline, with each win ratio as a ring.</summary>
public sealed class UserStatsPopup : BasePopup
{
    public Button closeBtn = null!;
    public Text onlineWinsTxt = null!;
    public Text onlineGoalsTxt = null!;
    public Text onlineMatchCountTxt = null!;
    public Text offlineWinsTxt = null!;
    public Text offlineGoalsTxt = null!;
    public Text offlineMatchCountTxt = null!;
    public Text teamNameTxt = null!;
    public Image onlineWinningRatioImg = null!;
    public Image offlineWinningRatioImg = null!;
    /// <summary>The ratios as percentages, in the middle of the rings.</summary>
    public Text onlineRatioTxt = null!;
    public Text offlineRatioTxt = null!;

    public override void show(bool animated)
    {
        base.show(animated);
        closeBtn.OnClick += remove;

        var state = GameStateUtil.gameState;
        onlineWinsTxt.Value = line("WON", state.onlineWins);
        offlineWinsTxt.Value = line("WON", state.offlineWins);
        onlineMatchCountTxt.Value = line("ONLINE", state.onlineMatchCount);
        offlineMatchCountTxt.Value = line("OFFLINE", state.offlineMatchCount);
        onlineGoalsTxt.Value = line("GOAL", state.onlineGoals);
        offlineGoalsTxt.Value = line("GOAL", state.offlineGoals);
        teamNameTxt.Value = state.teamInfo.teamName;

        showRatio(onlineWinningRatioImg, onlineRatioTxt, state.onlineWins, state.onlineMatchCount);
        showRatio(offlineWinningRatioImg, offlineRatioTxt, state.offlineWins, state.offlineMatchCount);
    }

    private static string line(string key, int value) => key.Translate() + " " + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Wins over matches played, in single precision. With no match played the ring stays empty
    /// and the text shows a dash rather than a made-up 0 %.
    /// </summary>
    public static float winRatio(int wins, int matches) => matches <= 0 ? 0f : Math.Clamp((float)wins / matches, 0f, 1f);

    private static void showRatio(Image ring, Text label, int wins, int matches)
    {
        var ratio = winRatio(wins, matches);
        ring.FillAmount = ratio;
        label.Value = matches <= 0 ? "-" : ratio.ToString("P0", LocalizationManager.instance.currentCulture);
    }

    protected override void OnDestroy()
    {
        closeBtn?.RemoveAllListeners();
        base.OnDestroy();
    }
}
