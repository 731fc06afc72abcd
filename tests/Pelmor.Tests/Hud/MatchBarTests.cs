/*
 * Checks what the match bar and the result panel show against the state of a running match. Each
 * test creates its own Harness, changes the match through it where needed, and reads the texts and
 * colours from the screen's components.
 */
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Tests.MatchPlay;

namespace Pelmor.Tests.Hud;

[Collection(MatchCollection.Name)]
public class MatchBarTests
{
    [Fact]
    public void TheBarNamesBothSidesWithTheUsersOnTheLeft()
    {
        var h = Harness.Create();
        var bar = h.Screen.matchBar;
        Assert.Equal(h.Match.getMyTeam().info.teamName, bar.myNameTxt.Value);
        Assert.Equal(h.Match.getMyRival().info.teamName, bar.rivalNameTxt.Value);
        // Without different names, a bar with its sides swapped would pass the two checks above.
        Assert.NotEqual(bar.myNameTxt.Value, bar.rivalNameTxt.Value);
        Assert.NotNull(bar.myJersey.Sprite);
        Assert.NotNull(bar.rivalJersey.Sprite);
    }

    /// <summary>
    /// The 10.5 row expects the warning, so it begins a little before ten full seconds remain.
    /// </summary>
    [Theory]
    [InlineData(30.5f, false)]
    [InlineData(10.5f, true)]
    [InlineData(1.5f, true)]
    public void TheClockWarnsInTheLastTenSeconds(float remaining, bool warns)
    {
        var h = Harness.Create();
        h.SilenceBoth();
        h.Match.remainingTime = remaining;
        // The bar picks up the new time while frames run, not when the field is set.
        h.RunFrames(2);
        var bar = h.Screen.matchBar;
        Assert.Equal(warns, bar.isWarning);
        Assert.Equal(warns ? Pelmor.Game.Shell.UiColors.Red : Pelmor.Game.Shell.UiColors.NavyDeep, bar.clockFace.Color);
    }

    [Fact]
    public void TheResultPanelNamesBothTeamsBesideTheirScores()
    {
        var h = Harness.Create();
        h.SilenceBoth();
        // Half a second is left to run out, so the match ends by its own clock. With both sides
        // silenced the score stays 0.
        h.Match.remainingTime = 0.5f;
        h.RunUntil(() => h.Match.state == MatchStateEnum.OVER, 2f);
        var result = h.Screen.matchResultPanel;
        Assert.Equal(h.Match.getMyTeam().info.teamName, result.myTeamPanel.nameTxt!.Value);
        Assert.Equal(h.Match.getMyRival().info.teamName, result.rivalTeamPanel.nameTxt!.Value);
        Assert.Equal("0", result.myTeamPanel.scoreTxt.Value);
    }
}
