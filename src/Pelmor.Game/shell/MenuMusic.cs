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
        findPlayList(FanCheerListName)?.stop();
        var music = findPlayList(MusicListName);
        if (music is { isPlaying: false }) music.play();
    }

    /// <summary>The scene's playlist of that name, or null when there is no audio.</summary>
    public static AudioPlayList? findPlayList(string name)
    {
        var manager = AudioManager.instance;
        if (manager == null) return null;
        foreach (var list in manager.playlists)
            if (!list.IsDestroyed && list.Node.Name == name) return list;
        return null;
    }
}
