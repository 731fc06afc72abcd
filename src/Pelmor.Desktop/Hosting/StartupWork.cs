using Pelmor.Desktop.Rendering;
using Pelmor.Desktop.Text;

namespace Pelmor.Desktop.Hosting;

/// <summary>
/// What the program sets going on workers before the window opens (the window takes a tenth of a
/// second to appear), and the window picks up when it loads its content.
/// </summary>
/// <param name="WarmUp">First uses of slow libraries (<see cref="StartupWarmUp"/>); nothing waits for it.</param>
public sealed record StartupWork(Task<FontSet> Fonts, PicturePrefetch Pictures, Task<Exception?> SoundDevice, Task WarmUp);
