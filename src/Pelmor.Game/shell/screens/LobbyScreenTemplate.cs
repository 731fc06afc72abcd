using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

public static class LobbyScreenTemplate
{
    public static Node Build(Node root) => root;
}
