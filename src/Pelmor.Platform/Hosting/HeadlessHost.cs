namespace Pelmor.Platform.Scene;

/// <summary>
/// Runs a scene with no window and no GPU: every frame is exactly 1/60 s of real time, stepped as
/// fast as the CPU allows. Tests, the simulator and the benchmarks build one of these.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(int seed = 0, HostServices? services = null)
    {
        Scene = new Scene(seed, services ?? HostServices.Headless());
    }

    public Scene Scene { get; }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Scene.Frame(FrameTime);
    }

    /// <summary>Runs frames until that much real time has passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Scene.Frame(FrameTime);
        }
        return condition();
    }
}
