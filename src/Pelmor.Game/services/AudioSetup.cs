using Pelmor.Platform.Audio;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Services;

/// <summary>
/// Builds the scene's audio at start-up: the audio manager with its listener, the menu music and
/// crowd playlists with their clips, and the effects. Call once per scene; the game manager keeps
/// <see cref="musicList"/> and <see cref="fanCheerList"/> and creates the user settings from them.
/// </summary>
public sealed class AudioSetup
{
    /// <summary>Cross-fade between two songs of the menu music.</summary>
    public const float MusicFadeSeconds = 2f;
    public const float MusicVolume = 0.6f;
    /// <summary>Crowd sounds blend into each other more slowly, so the stands never seem to cut.</summary>
    public const float CrowdFadeSeconds = 2.5f;
    public const float CrowdVolume = 0.8f;

    /// <summary>One effect: its name in <see cref="AudioEffects"/>, its sound path and volume.</summary>
    public sealed record EffectSound(string name, string path, float volume);

    public static readonly IReadOnlyList<string> MusicClips =
    [
        "sound/music/menu_1",
        "sound/music/menu_2",
        "sound/music/menu_3",
    ];

    public static readonly IReadOnlyList<string> CrowdClips =
    [
        "sound/crowd/murmur_1",
        "sound/crowd/murmur_2",
        "sound/crowd/cheer",
    ];

    public static readonly IReadOnlyList<EffectSound> EffectSounds =
    [
        new(nameof(AudioEffects.FansGoal), "sound/fx/fans_goal", 1f),
        new(nameof(AudioEffects.FansWin), "sound/fx/fans_win", 1f),
        new(nameof(AudioEffects.FansLoss), "sound/fx/fans_loss", 0.9f),
        new(nameof(AudioEffects.FansDraw), "sound/fx/fans_draw", 0.9f),
        new(nameof(AudioEffects.Pass), "sound/fx/pass", 0.8f),
        new(nameof(AudioEffects.Shoot), "sound/fx/shoot", 0.9f),
        new(nameof(AudioEffects.Whistle), "sound/fx/whistle", 0.7f),
        new(nameof(AudioEffects.LevelUp), "sound/fx/level_up", 0.8f),
        new(nameof(AudioEffects.StarUp), "sound/fx/star_up", 0.8f),
        new(nameof(AudioEffects.ButtonClick), "sound/fx/button_click", 0.7f),
        new(nameof(AudioEffects.Popup), "sound/fx/popup", 0.7f),
        new(nameof(AudioEffects.ScreenChange), "sound/fx/screen_change", 0.6f),
        new(nameof(AudioEffects.Alert), "sound/fx/alert", 0.8f),
    ];

    private AudioSetup(Scene scene, Node root, AudioManager manager, AudioPlayList musicList, AudioPlayList fanCheerList, AudioEffects effects)
    {
        this.scene = scene;
        this.root = root;
        this.manager = manager;
        this.musicList = musicList;
        this.fanCheerList = fanCheerList;
        this.effects = effects;
    }

    public Scene scene { get; }
    public Node root { get; }
    public AudioManager manager { get; }
    /// <summary>Menu music, started by the menu screens.</summary>
    public AudioPlayList musicList { get; }
    /// <summary>The crowd during a match, started by the match screen.</summary>
    public AudioPlayList fanCheerList { get; }
    public AudioEffects effects { get; }

    public static AudioSetup Build(Scene scene)
    {
        var root = scene.CreateNode("Audio");
        var manager = root.AddComponent<AudioManager>();

        var musicList = playList(scene, root, "MusicList", MusicClips, MusicVolume, MusicFadeSeconds);
        var fanCheerList = playList(scene, root, "FanCheerList", CrowdClips, CrowdVolume, CrowdFadeSeconds);

        // The effects' clips are set before the component starts, which is when they are prepared.
        var effects = root.AddChild("AudioEffects").AddComponent<AudioEffects>();
        foreach (var sound in EffectSounds)
        {
            var audio = effects.byName(sound.name)!;
            audio.clip = LoadClip(scene, sound.path);
            audio.initialVolume = sound.volume;
            audio.fadeSeconds = 0;
        }
        return new AudioSetup(scene, root, manager, musicList, fanCheerList, effects);
    }

    /// <summary>The player's switches over this scene's stored preferences and playlists.</summary>
    public UserSettings createUserSettings() => new(scene.Services.Preferences, musicList, fanCheerList);

    /// <summary>
    /// A clip from the content folder by path without extension ("sound/fx/pass"); null, with a
    /// warning, when the file is missing or the backend cannot load it.
    /// </summary>
    public static AudioClip? LoadClip(Scene scene, string path)
    {
        var file = scene.Resources.SoundFile(path);
        if (file == null)
        {
            Log.Warning("AudioSetup LoadClip:: missing " + path);
            return null;
        }
        AudioClip? clip;
        try
        {
            clip = scene.Services.Audio.LoadClip(file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("AudioSetup LoadClip:: " + path + " " + e.Message);
            return null;
        }
        if (clip == null)
        {
            Log.Warning("AudioSetup LoadClip:: cannot load " + path);
            return null;
        }
        // Without a length a playlist could not time its next song: read it from the file.
        if (clip.Length <= 0) clip = new AudioClip(clip.Path, WaveDuration.OfFile(file)) { HostData = clip.HostData };
        return clip;
    }

    private static AudioPlayList playList(Scene scene, Node root, string name, IReadOnlyList<string> clips, float volume, float fadeSeconds)
    {
        var list = root.AddChild(name).AddComponent<AudioPlayList>();
        foreach (var path in clips)
        {
            var clip = LoadClip(scene, path);
            if (clip != null) list.audioList.Add(new Audio(clip, volume, fadeSeconds));
        }
        return list;
    }
}
