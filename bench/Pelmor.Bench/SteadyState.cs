/*
 * Drives headless scenes through a fixed number of frames and fails when the measured stretch
 * allocates anything on this thread. Run builds the scenes and hands each to Check, which steps
 * them through Frame both while warming up and while counting, so the two phases run the same
 * code. The outcome becomes the exit code, 0 for no allocation and 1 otherwise.
 */
using Pelmor.Bench.Scenes;
using Pelmor.Platform.Scene;

namespace Pelmor.Bench;

/// <summary>
/// Counts the bytes the frame loop allocates once warmed up, straight from the allocator of this
/// thread; the budget is zero. Run with --alloc.
/// </summary>
internal static class SteadyState
{
    public const int WarmUpFrames = 600;
    private const int MeasuredFrames = 6000;

    public static int Run()
    {
        var failed = false;
        failed |= !Check("busy scene", BusyScene.Build(), finger: false);
        // The |= operator does not short-circuit, so this scene is measured and printed even when
        // the first has failed.
        failed |= !Check("busy scene with scroll view, layout, trail and a dragging finger", BusyScene.BuildWithUi(), finger: true);
        return failed ? 1 : 0;
    }

    private static bool Check(string name, HeadlessHost host, bool finger)
    {
        var script = finger ? new FingerScript(host.Scene.Input) : null;
        for (var i = 0; i < WarmUpFrames; i++) Frame(host.Scene, script);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++) Frame(host.Scene, script);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name}: {bytes} bytes allocated over {MeasuredFrames} frames ({(double)bytes / MeasuredFrames:0.##} per frame)");
        return bytes == 0;
    }

    private static void Frame(Scene scene, FingerScript? script)
    {
        script?.Step();
        scene.Frame(HeadlessHost.FrameTime);
    }
}
