/*
 * Compares the server's default configuration keys with the game's list, both sorted, so order is
 * ignored.
 */
using Pelmor.Game.Services;
using Pelmor.Server.Backend;

namespace Pelmor.Tests.Services;

public class RemoteConfigKeysTests
{
    [Fact]
    public void ServerServesExactlyTheKeysTheGameReads()
    {
        Assert.Equal(ServerConnector.ConfigDefaults().Keys.Order(), RemoteConfigKeys.All.Order());
    }
}
