using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Services;

/// <summary>
/// Plays its sounds one after another with cross-fades, in an order shuffled once when the list
/// starts; after the last sound it starts over with the first. Stopped, it is back at the first.
/// </summary>
public sealed class AudioPlayList : Component
{
    private bool _prepared;
    private bool _muted;

    /// <summary>Its sounds: in the order they were given until the list starts, shuffled from then on.</summary>
    public List<Audio> audioList { get; } = new();

    public Audio? currAudio { get; private set; }
    public Audio? nextAudio { get; private set; }
    public bool isPlaying { get; private set; }
    public int currIndex { get; private set; }
    public bool isMuted => _muted;

    protected override void Start() => prepare();

    public void play()
    {
        prepare();
        if (audioList.Count == 0)
        {
            Log.Warning("AudioPlayList play:: " + Node.Name + " has no sounds");
            return;
        }
        isPlaying = true;
        if (currIndex >= audioList.Count) currIndex = 0;
        currAudio = audioList[currIndex];
        nextAudio = audioList[(currIndex + 1) % audioList.Count];
        currAudio.play();
    }

    public void playNext()
    {
        if (audioList.Count == 0) return;
        currIndex = (currIndex + 1) % audioList.Count;
        play();
    }

    public void stop()
    {
        isPlaying = false;
        currIndex = 0;
        foreach (var audio in audioList) audio.stop();
    }

    /// <summary>
    /// Fisher–Yates in place. A generator of its own, seeded from the clock, so the music differs from
    /// run to run and the scene's seeded generator (which replays matches) is left alone.
    /// </summary>
    public void shuffle()
    {
        var random = new Random();
        var n = audioList.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (audioList[k], audioList[n]) = (audioList[n], audioList[k]);
        }
    }

    public void mute(bool muteVal)
    {
        _muted = muteVal;
        foreach (var audio in audioList) audio.mute(muteVal);
    }

    /// <summary>A sound's end timer fired: the next one starts while it fades out.</summary>
    public void onAudioEnd(Audio audio)
    {
        if (isPlaying && ReferenceEquals(audio, currAudio)) playNext();
    }

    /// <summary>
    /// Prepares each sound, shuffles and registers, once. Runs when the list starts, or earlier if a
    /// screen asks it to play in the same frame the list was created.
    /// </summary>
    private void prepare()
    {
        if (_prepared) return;
        _prepared = true;
        isPlaying = false;
        foreach (var audio in audioList)
        {
            audio.init(this);
            audio.mute(_muted);
        }
        shuffle();
        AudioManager.instance?.addPlayList(this);
    }

    protected override void OnDestroy()
    {
        isPlaying = false;
        AudioManager.instance?.removePlayList(this);
        foreach (var audio in audioList) audio.release(destroySource: false);
    }
}
