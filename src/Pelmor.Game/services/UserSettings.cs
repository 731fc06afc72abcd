using Pelmor.Platform.Storage;

namespace Pelmor.Game.Services;

/// <summary>
/// The player's two sound switches, kept in the stored preferences as integers (1 on, anything
/// else off). Music mutes the menu music; sound mutes the crowd and every effect.
/// </summary>
public sealed class UserSettings
{
    public const string Music = "music";
    public const string Sound = "sound";

    private readonly Preferences _preferences;
    private readonly AudioPlayList? _musicList;
    private readonly AudioPlayList? _fanCheerList;

    public UserSettings(Preferences preferences, AudioPlayList? musicList, AudioPlayList? fanCheerList)
    {
        _preferences = preferences;
        _musicList = musicList;
        _fanCheerList = fanCheerList;
    }

    /// <summary>The stored music switch; a fresh installation has it on.</summary>
    public int musicOn => read(Music);

    /// <summary>The stored sound switch; a fresh installation has it on.</summary>
    public int soundOn => read(Sound);

    /// <summary>At start-up: both switches on where nothing is stored yet, then applied.</summary>
    public void init()
    {
        if (!_preferences.HasKey(Music)) _preferences.SetInt(Music, 1);
        if (!_preferences.HasKey(Sound)) _preferences.SetInt(Sound, 1);
        apply();
    }

    /// <summary>Stores both switches (the preferences write themselves at once) and applies them.</summary>
    public void save(int music, int sound)
    {
        _preferences.SetInt(Music, music);
        _preferences.SetInt(Sound, sound);
        apply();
    }

    public void apply()
    {
        _musicList?.mute(musicOn != 1);
        var soundMuted = soundOn != 1;
        AudioManager.instance?.muteAudios(soundMuted);
        _fanCheerList?.mute(soundMuted);
    }

    // A stored value that is not an integer is "anything else", so off.
    private int read(string key) => _preferences.HasKey(key) ? _preferences.GetInt(key, 0) : 1;
}
