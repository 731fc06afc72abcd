using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Services;

/// <summary>
/// Keeps every started playlist and every stand-alone sound so they can be muted together, and owns
/// the scene's listener. Stand-alone sounds get their outputs on this node.
/// </summary>
public sealed class AudioManager : Component
{
    private bool? _audiosMuted;

    /// <summary>The audio manager of the live scene; null once its scene is gone.</summary>
    public static AudioManager? instance { get; private set; }

    public AudioListener audioListener { get; private set; } = null!;

    /// <summary>Every started playlist.</summary>
    public List<AudioPlayList> playlists { get; } = new();

    /// <summary>Every stand-alone sound.</summary>
    public List<Audio> audioList { get; } = new();

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other.Scene == Scene)
        {
            Log.Warning("AudioManager Awake:: a second audio manager destroys itself");
            DestroySelf();
            return;
        }
        // A manager left over from a scene that was dropped without being destroyed gives way too.
        instance = this;
        audioListener = Node.GetComponent<AudioListener>() ?? Node.AddComponent<AudioListener>();
    }

    public void addPlayList(AudioPlayList playList)
    {
        if (!playlists.Contains(playList)) playlists.Add(playList);
    }

    public void removePlayList(AudioPlayList playList) => playlists.Remove(playList);

    public void addAudio(Audio audio)
    {
        if (audioList.Contains(audio)) return;
        audioList.Add(audio);
        // Sound switched off before this sound was prepared: it starts muted like the others.
        if (_audiosMuted is { } muted) audio.mute(muted);
    }

    public void removeAudio(Audio audio) => audioList.Remove(audio);

    /// <summary>Mutes or unmutes every stand-alone sound, and those prepared later.</summary>
    public void muteAudios(bool mute)
    {
        _audiosMuted = mute;
        foreach (var audio in audioList) audio.mute(mute);
    }

    public void mutePlayLists(bool muteVal)
    {
        foreach (var playList in playlists) playList.mute(muteVal);
    }

    /// <summary>Switches the listener off when muting, on otherwise; each sound keeps its own mute.</summary>
    public void muteAllSounds(bool mute)
    {
        audioListener.Enabled = !mute;
        foreach (var audio in audioList) audio.applyMute();
        foreach (var playList in playlists)
            foreach (var audio in playList.audioList) audio.applyMute();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
