using Pelmor.Game.Services;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

/// <summary>Where the settings find the player's music and sound switches.</summary>
public static class SoundSwitches
{
    /// <summary>The switches of the scene's audio, once its owner has made them.</summary>
    public static UserSettings? current;

    /// <summary>The live switches, or switches over the scene's preferences and its playlists found by name.</summary>
    public static UserSettings of(Scene scene) => current ?? new UserSettings(scene.Services.Preferences,
        MenuMusic.findPlayList(MenuMusic.MusicListName), MenuMusic.findPlayList(MenuMusic.FanCheerListName));
}
