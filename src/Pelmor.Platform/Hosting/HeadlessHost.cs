namespace Pelmor.Platform.Scene;

/// <summary>
/// Runs a scene with no window and no GPU: every frame is exactly one frame time of real time
/// (1/60 s unless told otherwise), stepped as fast as the CPU allows. Tests, the simulator and the
/// benchmarks build one of these.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(int seed = 0, HostServices? services = null, float frameTime = FrameTime)
    {
        if (!(frameTime > 0) || float.IsInfinity(frameTime))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "a frame must last a positive time");
        Scene = new Scene(seed, services ?? HostServices.Headless());
        FrameSeconds = frameTime;
    }

    public Scene Scene { get; }

    /// <summary>Real seconds of each frame this host runs.</summary>
    public float FrameSeconds { get; }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Scene.Frame(FrameSeconds);
    }

    /// <summary>Runs frames until that much real time has passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs frames until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Scene.Frame(FrameSeconds);
        }
        return condition();
    }
}
