using Pelmor.Game.Services;

namespace Pelmor.Game.Shell;

/// <summary>
/// The menu screens' sound: the crowd of a match stops and the menu music plays, unless it
/// already does (going from one menu screen to the next never restarts a song).
/// </summary>
public static class MenuMusic
{
    /// <summary>Node names the audio set-up gives its two playlists.</summary>
    public const string MusicListName = "MusicList";
    public const string FanCheerListName = "FanCheerList";

    public static void play()
    {
        var manager = AudioManager.instance;
        if (manager == null) return;
        AudioPlayList? music = null, crowd = null;
        foreach (var list in manager.playlists)
        {
            if (list.IsDestroyed) continue;
            if (list.Node.Name == MusicListName) music = list;
            else if (list.Node.Name == FanCheerListName) crowd = list;
        }
        crowd?.stop();
        if (music is { isPlaying: false }) music.play();
    }
}
