/*
 * Reads three Config values without any setup; the save path is matched by its ending only.
 */
using Pelmor.Game.Match;

namespace Pelmor.Tests.Platform;

public class ConfigDefaultsTests
{
    [Fact]
    public void TunablesServeTheirDefaultsOffline()
    {
        Assert.Equal(90f, Config.matchTime);
        Assert.Equal(240, Config.playerSpeedVeryHard);
        Assert.EndsWith("/pelmor_savedgamejson.dat", Config.GameSavePath);
    }
}
