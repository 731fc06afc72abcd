/*
 * Wraps one sound instance until Release stops, disposes and forgets it. After that IsPlaying is
 * false, Volume reads 0 and ignores writes, and Stop does nothing.
 */
using Microsoft.Xna.Framework.Audio;
using Pelmor.Platform.Audio;

namespace Pelmor.Desktop.Audio;

/// <summary>One playing SoundEffect instance; stopping it is final.</summary>
internal sealed class SoundEffectVoice : IVoice
{
    private SoundEffectInstance? _instance;

    public SoundEffectVoice(SoundEffectInstance instance) { _instance = instance; }

    /// <summary>
    /// A paused or disposed instance counts as not playing, just like a stopped one.
    /// </summary>
    public bool IsPlaying => _instance is { IsDisposed: false } i && i.State == SoundState.Playing;

    public float Volume
    {
        get => _instance?.Volume ?? 0;
        set { if (_instance is { IsDisposed: false } i) i.Volume = Math.Clamp(value, 0, 1); }
    }

    public void Stop()
    {
        if (_instance is { IsDisposed: false } i) i.Stop();
    }

    internal void Release()
    {
        // The field doubles as the released flag, which makes a second call harmless.
        if (_instance == null) return;
        if (!_instance.IsDisposed)
        {
            _instance.Stop();
            _instance.Dispose();
        }
        _instance = null;
    }
}
