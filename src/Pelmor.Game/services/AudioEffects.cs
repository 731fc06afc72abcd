using Pelmor.Platform.Logging;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Services;

/// <summary>
/// The game's one-shot sound effects, each a stand-alone sound of the audio manager. Callers play
/// them through the instance: <c>AudioEffects.instance?.Pass.play()</c>.
/// </summary>
public sealed class AudioEffects : Component
{
    /// <summary>The effects of the live scene; null once its scene is gone.</summary>
    public static AudioEffects? instance { get; private set; }

    /// <summary>The crowd when a goal is scored.</summary>
    public Audio FansGoal { get; } = new();
    public Audio FansWin { get; } = new();
    public Audio FansLoss { get; } = new();
    public Audio FansDraw { get; } = new();
    /// <summary>A pass, local or replayed from the rival.</summary>
    public Audio Pass { get; } = new();
    /// <summary>A shot, local or replayed.</summary>
    public Audio Shoot { get; } = new();
    /// <summary>The referee's full-time whistle.</summary>
    public Audio Whistle { get; } = new();
    public Audio LevelUp { get; } = new();
    public Audio StarUp { get; } = new();
    public Audio ButtonClick { get; } = new();
    public Audio Popup { get; } = new();
    public Audio ScreenChange { get; } = new();
    public Audio Alert { get; } = new();

    /// <summary>The thirteen effects by name, in a fixed order.</summary>
    public IEnumerable<(string name, Audio audio)> all()
    {
        yield return (nameof(FansGoal), FansGoal);
        yield return (nameof(FansWin), FansWin);
        yield return (nameof(FansLoss), FansLoss);
        yield return (nameof(FansDraw), FansDraw);
        yield return (nameof(Pass), Pass);
        yield return (nameof(Shoot), Shoot);
        yield return (nameof(Whistle), Whistle);
        yield return (nameof(LevelUp), LevelUp);
        yield return (nameof(StarUp), StarUp);
        yield return (nameof(ButtonClick), ButtonClick);
        yield return (nameof(Popup), Popup);
        yield return (nameof(ScreenChange), ScreenChange);
        yield return (nameof(Alert), Alert);
    }

    public Audio? byName(string name)
    {
        foreach (var (n, audio) in all())
            if (n == name) return audio;
        return null;
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other.Scene == Scene)
        {
            DestroySelf();
            return;
        }
        instance = this;
        Log.Debug("AudioEffects Awake");
    }

    protected override void Start()
    {
        foreach (var (_, audio) in all()) audio.init(null);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        foreach (var (_, audio) in all())
        {
            AudioManager.instance?.removeAudio(audio);
            audio.release(destroySource: true);
        }
    }
}
