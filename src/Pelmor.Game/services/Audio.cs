using Pelmor.Platform.Audio;
using Pelmor.Platform.Logging;
using Pelmor.Platform.Tweening;

namespace Pelmor.Game.Services;

/// <summary>
/// One sound with its own fade-in, fade-out and end handling. Configured with the scene (clip,
/// volume, fade), then prepared once with <see cref="init"/>, which gives it an output on the
/// owning playlist's node or, for a stand-alone sound, on the audio manager's node.
/// Fades and the end timer run on real time: pausing the game clock must not freeze the music.
/// </summary>
public sealed class Audio
{
    private Tween? _fadeInTween;
    private Tween? _fadeOutTween;
    private Tween? _endTween;
    private bool _muted;

    public Audio() { }

    public Audio(AudioClip? clip, float initialVolume, float fadeSeconds = 0)
    {
        this.clip = clip;
        this.initialVolume = initialVolume;
        this.fadeSeconds = fadeSeconds;
    }

    /// <summary>The sound clip; null plays nothing (a missing file must not stop the game).</summary>
    public AudioClip? clip { get; set; }

    /// <summary>The volume at which it plays, 0–1.</summary>
    public float initialVolume { get; set; } = 1f;

    /// <summary>Fade-in and fade-out duration in seconds; 0 or less means no fading.</summary>
    public float fadeSeconds { get; set; }

    /// <summary>The playlist that owns it, or null for a stand-alone sound.</summary>
    public AudioPlayList? playList { get; private set; }

    /// <summary>The output created by <see cref="init"/>; null before.</summary>
    public AudioSource? source { get; private set; }

    public bool isMuted => _muted;

    public bool isPlaying => source is { IsDestroyed: false, IsPlaying: true };

    /// <summary>Creates the output and, for a stand-alone sound, registers it with the audio manager.</summary>
    public void init(AudioPlayList? playList)
    {
        if (source is { IsDestroyed: false }) return;
        var host = playList != null ? playList.Node : AudioManager.instance?.Node;
        if (host == null)
        {
            Log.Warning("Audio init:: no audio manager for " + (clip?.Path ?? "a sound without clip"));
            return;
        }
        this.playList = playList;
        source = host.AddComponent(new AudioSource { Clip = clip, Loop = false });
        if (playList == null) AudioManager.instance!.addAudio(this);
        applyMute();
    }

    public void play()
    {
        var src = source;
        if (src == null || src.IsDestroyed || clip == null) return;
        // Playing again (a one-sound playlist, a stop followed at once by a play) takes the sound back
        // from a fade-out that would otherwise stop it a moment later.
        kill(ref _fadeInTween);
        kill(ref _fadeOutTween);
        kill(ref _endTween);

        var tweens = src.Scene.Tweens;
        if (fadeSeconds > 0)
        {
            src.Volume = 0;
            src.Play();
            _fadeInTween = tweens.To(() => src.Volume, v => src.Volume = v, initialVolume, fadeSeconds, src.Node)
                .SetEase(Ease.Linear).SetUnscaled();
        }
        else
        {
            src.Volume = initialVolume;
            src.Play();
        }

        // The end timer fires one fade before the clip ends, so a playlist's next sound fades in
        // while this one fades out.
        var untilEnd = Math.Max(0, clip.Length - Math.Max(0, fadeSeconds));
        _endTween = tweens.To(() => 0f, _ => { }, 1f, untilEnd, src.Node)
            .SetEase(Ease.Linear).SetUnscaled().OnComplete(onEnd);
    }

    public void fadeOut()
    {
        var src = source;
        if (src == null || src.IsDestroyed) return;
        kill(ref _fadeInTween);
        if (fadeSeconds <= 0)
        {
            src.Volume = 0;
            // Silent either way; stopping also frees the voice instead of letting it run on unheard.
            src.Stop();
            return;
        }
        if (_fadeOutTween is { IsActive: true }) return;
        _fadeOutTween = src.Scene.Tweens.To(() => src.Volume, v => src.Volume = v, 0f, fadeSeconds, src.Node)
            .SetEase(Ease.Linear).SetUnscaled().OnComplete(() => src.Stop());
    }

    public void stop()
    {
        kill(ref _fadeInTween);
        kill(ref _endTween);
        if (isPlaying) fadeOut();
    }

    /// <summary>Muted sounds keep playing silently, so unmuting resumes them where they are.</summary>
    public void mute(bool muteVal)
    {
        _muted = muteVal;
        applyMute();
    }

    /// <summary>Applies this sound's mute together with the scene's listener.</summary>
    internal void applyMute()
    {
        if (source == null || source.IsDestroyed) return;
        var listener = AudioManager.instance?.audioListener;
        source.Mute = _muted || listener is { isListening: false };
    }

    /// <summary>
    /// Lets the output go: destroys it when it lives on a node that stays (a stand-alone sound on the
    /// audio manager), or only forgets it when its node is being destroyed anyway.
    /// </summary>
    internal void release(bool destroySource)
    {
        kill(ref _fadeInTween);
        kill(ref _fadeOutTween);
        kill(ref _endTween);
        if (destroySource && source is { IsDestroyed: false })
        {
            source.Stop();
            source.DestroySelf();
        }
        source = null;
        playList = null;
    }

    private void onEnd()
    {
        _endTween = null;
        fadeOut();
        playList?.onAudioEnd(this);
    }

    private static void kill(ref Tween? tween)
    {
        tween?.Kill();
        tween = null;
    }
}
