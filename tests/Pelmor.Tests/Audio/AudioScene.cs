using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Storage;

namespace Pelmor.Tests.Sound;

/// <summary>The audio objects hold static instances: these tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}

/// <summary>
/// One run of the game on the headless host with a recording sound backend and its preferences in
/// a data folder of its own. Two of these over the same folder are a restart.
/// </summary>
public sealed class AudioScene : IDisposable
{
    private readonly bool _ownsFolder;

    public AudioScene(string? dataDir = null)
    {
        _ownsFolder = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "pelmor-audio-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        var headless = HostServices.Headless(DataDir);
        Backend = new RecordingAudioBackend();
        Host = new HeadlessHost(seed: 1, new HostServices
        {
            Resources = headless.Resources,
            Data = headless.Data,
            Preferences = new Preferences(new DataDirectory(DataDir)),
            Audio = Backend,
            Device = headless.Device,
            TextMeasurer = headless.TextMeasurer,
        });
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public RecordingAudioBackend Backend { get; }

    /// <summary>An audio manager alone, for sounds built by hand.</summary>
    public AudioManager AddManager() => Scene.CreateNode("Audio").AddComponent<AudioManager>();

    /// <summary>A playlist of clips with the given lengths (seconds), not started yet.</summary>
    public AudioPlayList AddPlayList(float fadeSeconds, params (string path, float length)[] clips)
    {
        var list = Scene.CreateNode("List").AddComponent<AudioPlayList>();
        foreach (var (path, length) in clips) list.audioList.Add(new Audio(Clip(path, length), 0.5f, fadeSeconds));
        return list;
    }

    public Pelmor.Platform.Audio.AudioClip Clip(string path, float length)
    {
        Backend.Lengths[path] = length;
        return Backend.LoadClip(path)!;
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Seconds of real time the scene has run.</summary>
    public double Now => Scene.Time.RealTime;

    public void Dispose()
    {
        Scene.DestroyAll();
        if (_ownsFolder)
        {
            Pelmor.Tests.Platform.TempFolder.Remove(DataDir);
        }
    }
}
