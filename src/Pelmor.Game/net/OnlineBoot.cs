using Pelmor.Game.AI;
using Pelmor.Game.Match;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Net;

/// <summary>
/// Starts a session without the menus (headless tools and tests) straight in a lobby that
/// searches for an online rival: screens, texts, the computer teams the search falls back on, and
/// the session manager.
/// </summary>
public static class OnlineBoot
{
    /// <summary>Everything ready for a search, the lobby not yet shown.</summary>
    public static NetManager prepare(Scene scene, string? serverUrl)
    {
        if (serverUrl != null) NetManager.serverUriOverride = serverUrl;
        GameColors.init();
        if (MatchText.translator == null)
        {
            LocalizationManager.instance.setLocalizationList(Languages.All());
            MatchText.translator = key => key.Translate();
        }
        if (ScreenManager.instance == null || ScreenManager.instance.Scene != scene) ScreenManager.init(scene);
        BotTeamFactory.init(new BotDB(), scene.Random);
        var net = NetManager.instance != null && NetManager.instance.Scene == scene ? NetManager.instance : NetManager.Create(scene);
        OnlineLobbyScreen.registerIfMissing(scene);
        return net;
    }

    /// <summary>Prepares and shows the lobby, which starts searching.</summary>
    public static NetManager start(Scene scene, string? serverUrl)
    {
        var net = prepare(scene, serverUrl);
        ScreenManager.showScreen(ScreenPath.Lobby);
        return net;
    }
}
