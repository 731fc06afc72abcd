using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Shell;

/// <summary>The two sides of a match never wear look-alike jerseys.</summary>
[Collection(ShellCollection.Name)]
public sealed class JerseyClashTests
{
    private static string Worn(Player p) => p.Node.FindDeep("Jersey")!.GetComponent<Image>()!.Sprite!.Path;

    private static Color Kit(Player p) => p.Node.FindDeep("Body")!.GetComponent<Image>()!.Color;

    private static Color KitOf(string jerseyPath) => JerseyKit.main(int.Parse(jerseyPath["jersey/Jersey".Length..], System.Globalization.CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(0, 0, "jersey/Jersey2")] // both in the default blue: the away side changes to white
    [InlineData(2, 5, "jersey/Jersey6")] // white against white and red: yellow
    [InlineData(1, 4, "jersey/Jersey2")] // red against red and white: white
    [InlineData(0, 1, "jersey/Jersey1")] // blue against red: each its own
    public void TheAwaySideChangesItsJerseyWhenTheyClash(int mine, int rivals, string awayWears)
    {
        using var world = new ShellWorld();
        world.WriteSave(s =>
        {
            s.isTutorialPlayed = true;
            s.teamInfo.jerseyId = mine;
        });
        world.Start();
        var net = NetManager.instance!;
        net.StartLocalServer();
        var rival = BotTeamFactory.createTeam(8, AILevelEnum.EASY);
        var info = rival.teamInfo.Clone();
        info.jerseyId = rivals;
        var match = net.readyMatch(info, rival.aiSettings, 0f);
        world.RunSeconds(1f);

        Assert.All(match.teamA.players, p => Assert.Equal("jersey/Jersey" + mine, Worn(p)));
        Assert.All(match.teamB.players, p => Assert.Equal(awayWears, Worn(p)));
        // The footballers are dressed in the main colour of the jersey their side wears.
        Assert.All(match.teamA.players, p => Assert.Equal(KitOf("jersey/Jersey" + mine), Kit(p)));
        Assert.All(match.teamB.players, p => Assert.Equal(KitOf(awayWears), Kit(p)));
        // The match bar shows the jerseys worn.
        var bar = ((Pelmor.Game.Hud.MatchScreen)Pelmor.Game.Shell.BaseScreen.currentScreen!).matchBar;
        Assert.Equal(awayWears, bar.rivalJersey.Sprite!.Path);
        Assert.Equal("jersey/Jersey" + mine, bar.myJersey.Sprite!.Path);
        // The record itself is untouched: the rival still owns the jersey it chose.
        Assert.Equal(rivals, match.teamB.info.jerseyId);
    }
}
