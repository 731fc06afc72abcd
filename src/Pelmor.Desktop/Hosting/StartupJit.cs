using System.Runtime;
using Pelmor.Platform.Storage;

namespace Pelmor.Desktop.Hosting;

/// <summary>
/// Most of the time from start to the first frame is the JIT compiling the menus' code once. The
/// runtime's profile-guided start-up records which methods a start compiled, and on the next start
/// compiles them ahead on a background core while the window opens. The profile lives in the data
/// folder; a missing or outdated one only costs that speed-up.
/// </summary>
public static class StartupJit
{
    public const string ProfileFile = "startup.jitprofile";

    public static void Start(DataDirectory data)
    {
        ProfileOptimization.SetProfileRoot(data.Path);
        ProfileOptimization.StartProfile(ProfileFile);
    }
}
