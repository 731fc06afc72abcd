using Pelmor.Platform.Scene;

namespace Pelmor.Platform.Audio;

/// <summary>A sound loaded by path; the backend keeps what it needs to play it.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float length) { Path = path; Length = length; }
    public string Path { get; }
    /// <summary>Seconds; 0 when unknown.</summary>
    public float Length { get; }
    public object? HostData { get; set; }
}

/// <summary>One playing sound.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>The host's sound output. The headless backend plays nothing and only records.</summary>
public interface IAudioBackend
{
    AudioClip? LoadClip(string path);
    IVoice? Play(AudioClip clip, float volume, bool loop);
}

/// <summary>Plays nothing; remembers what was asked, for tests and headless runs.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public List<string> Played { get; } = new();

    public AudioClip? LoadClip(string path) => new(path, 1f);

    public IVoice? Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.Path);
        return new SilentVoice(loop);
    }

    private sealed class SilentVoice : IVoice
    {
        private bool _playing;
        public SilentVoice(bool loop) { _playing = loop; }
        public bool IsPlaying => _playing;
        public float Volume { get; set; }
        public void Stop() => _playing = false;
    }
}

/// <summary>A sound source on a node: a clip, play, stop, volume and mute.</summary>
public sealed class AudioSource : Component
{
    private IVoice? _voice;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Scene.Services.Audio.Play(Clip, _mute ? 0 : _volume, Loop);
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (_mute) return;
        Scene.Services.Audio.Play(clip, _volume * volumeScale, false);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    private void ApplyVolume()
    {
        if (_voice != null) _voice.Volume = _mute ? 0 : _volume;
    }

    protected override void OnDestroy() => Stop();
}
