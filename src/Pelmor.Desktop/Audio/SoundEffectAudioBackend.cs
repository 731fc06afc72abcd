using System.Diagnostics.CodeAnalysis;
using Microsoft.Xna.Framework.Audio;
using Pelmor.Platform.Audio;
using Pelmor.Platform.Content;
using Pelmor.Platform.Logging;

namespace Pelmor.Desktop.Audio;

/// <summary>
/// Sound through MonoGame's SoundEffect (OpenAL). WAV files load on a worker, one after another
/// in the order asked for, so the game's start does not wait for its sounds; a sound played before
/// its load has finished waits for it. OGG files are decoded once into PCM, at once.
/// Finished one-shot voices are released on the next <see cref="Sweep"/>.
/// </summary>
public sealed class SoundEffectAudioBackend : IAudioBackend, IDisposable
{
    private readonly Resources _resources;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly List<SoundEffectVoice> _voices = new();
    private Task _lastLoad = Task.CompletedTask;

    /// <summary>A sound still loading, or the reason it could not be.</summary>
    private sealed record PendingSound(Task<(SoundEffect? Effect, string? Problem)> Load);

    private SoundEffectAudioBackend(Resources resources) { _resources = resources; }

    /// <summary>
    /// Opens the sound device on a worker, so the window can open meanwhile; the task ends with
    /// null, or with the reason there is no sound.
    /// </summary>
    public static Task<Exception?> OpenDevice() => Task.Run(() =>
    {
        try
        {
            SoundEffect.Initialize();
            return null;
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            return (Exception?)e;
        }
    });

    /// <summary>
    /// The real backend over the device <see cref="OpenDevice"/> opened, or silence (and one log
    /// line) when the machine has no sound device.
    /// </summary>
    [SuppressMessage("Usage", "VSTHRD002", Justification = "the game's sounds are set up at start and need the device; opening it never waits for the frame")]
    public static IAudioBackend Create(Resources resources, Task<Exception?> device)
    {
        var problem = device.GetAwaiter().GetResult();
        if (problem == null)
        {
            try
            {
                SoundEffect.MasterVolume = 1f;
                return new SoundEffectAudioBackend(resources);
            }
            catch (Exception e) when (IsNoAudio(e)) { problem = e; }
        }
        Log.Warning("Audio:: no sound device, the game plays silently (" + Innermost(problem).Message + ")");
        return new SilentAudioBackend();
    }

    private static bool IsNoAudio(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException or InvalidOperationException
            or TypeInitializationException;

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e;
    }

    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var known)) return known;
        AudioClip? clip = null;
        // A content path ("sound/fx/pass") or a sound file already found in the content folder.
        var file = IsContentFile(path) ? path : _resources.SoundFile(path);
        if (file == null) Log.Warning("Audio LoadClip:: no sound file for " + path);
        else if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            var (effect, problem) = Read(file);
            if (effect == null) Log.Warning("Audio LoadClip:: cannot read " + path + " (" + problem + ")");
            else clip = new AudioClip(path, (float)effect.Duration.TotalSeconds) { HostData = effect };
        }
        else
        {
            var load = _lastLoad.ContinueWith(_ => Read(file), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _lastLoad = load;
            clip = new AudioClip(path, WaveDuration.OfFile(file)) { HostData = new PendingSound(load) };
        }
        _clips[path] = clip;
        return clip;
    }

    private static (SoundEffect? Effect, string? Problem) Read(string file)
    {
        try
        {
            return (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? OggDecoder.Load(file) : SoundEffect.FromFile(file), null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or InvalidOperationException
                                      or NotSupportedException or NoAudioHardwareException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>The clip's sound, waiting for its load if it is still under way; null when it failed (logged once).</summary>
    [SuppressMessage("Usage", "VSTHRD002", Justification = "a sound played before its load has finished has to wait for it; the load never waits for the frame")]
    private static SoundEffect? Effect(AudioClip clip)
    {
        if (clip.HostData is PendingSound pending)
        {
            var (effect, problem) = pending.Load.GetAwaiter().GetResult();
            if (effect == null) Log.Warning("Audio LoadClip:: cannot read " + clip.Path + " (" + problem + ")");
            clip.HostData = effect;
        }
        return clip.HostData as SoundEffect;
    }

    private bool IsContentFile(string path)
    {
        var root = _resources.ContentRoot;
        if (root == null || !Path.IsPathRooted(path)) return false;
        var full = Path.GetFullPath(path);
        return full.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full);
    }

    public IVoice? Play(AudioClip clip, float volume, bool loop)
    {
        if (Effect(clip) is not SoundEffect effect || effect.IsDisposed) return null;
        Sweep();
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0, 1);
            instance.Play();
            var voice = new SoundEffectVoice(instance);
            _voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or NoAudioHardwareException)
        {
            Log.Warning("Audio Play:: " + clip.Path + " not played (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>Releases voices that have finished or were stopped.</summary>
    public void Sweep()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].IsPlaying) continue;
            _voices[i].Release();
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var clip in _clips.Values)
            if (clip != null && Effect(clip) is SoundEffect e) e.Dispose();
        _clips.Clear();
    }
}
