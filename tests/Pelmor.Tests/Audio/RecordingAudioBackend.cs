using Pelmor.Platform.Audio;

namespace Pelmor.Tests.Sound;

/// <summary>
/// Plays nothing but keeps every voice it was asked for, with its volume as the game last set it,
/// so a test can tell what the player would hear. Clip lengths come from <see cref="Lengths"/>;
/// a clip not listed has an unknown length (0), as a backend that cannot tell would report.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public Dictionary<string, float> Lengths { get; } = new(StringComparer.Ordinal);
    public List<RecordedVoice> Voices { get; } = new();

    public AudioClip? LoadClip(string path) => new(path, Lengths.GetValueOrDefault(path));

    public IVoice? Play(AudioClip clip, float volume, bool loop)
    {
        var voice = new RecordedVoice(clip.Path, loop) { Volume = volume };
        Voices.Add(voice);
        return voice;
    }

    /// <summary>The paths of the voices in the order they were started.</summary>
    public IEnumerable<string> StartedPaths => Voices.Select(v => v.Path);

    public IEnumerable<RecordedVoice> Playing => Voices.Where(v => v.IsPlaying);

    /// <summary>The one voice of that clip still playing; fails when there is none or more than one.</summary>
    public RecordedVoice PlayingVoiceOf(string pathEnd) => Assert.Single(Playing, v => v.Path.EndsWith(pathEnd, StringComparison.Ordinal));
}

public sealed class RecordedVoice : IVoice
{
    public RecordedVoice(string path, bool loop) { Path = path; Loop = loop; IsPlaying = true; }
    public string Path { get; }
    public bool Loop { get; }
    public bool IsPlaying { get; private set; }
    public float Volume { get; set; }
    /// <summary>Playing and loud enough to be heard.</summary>
    public bool IsAudible => IsPlaying && Volume > 0.001f;
    public void Stop() => IsPlaying = false;
}
