/*
 * Checks that the console's system page and the device info line agree on the facts of a device.
 * Entries turns a DeviceFacts into name and value pairs, which the tests look up by name, once
 * with graphics details from a driver and once without.
 */
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Device;

namespace Pelmor.Tests.Services;

public class ConsoleSystemPageTests
{
    private static readonly DeviceFacts Facts = new("m", "n", "Desktop", "id", "Linux", 1920, 1080, 8192, "llvmpipe", "cpu", 4);

    /// <summary>
    /// ToDictionary throws on a repeated key, so a fact listed twice fails both tests.
    /// </summary>
    private static Dictionary<string, string> Page(DeviceFacts facts) =>
        ConsoleSystemPage.Entries(facts).ToDictionary(e => e.Name, e => e.Value);

    [Fact]
    public void TheConsoleShowsEveryFactTheDriverGaveAndTheDeviceLineKnows()
    {
        var facts = Facts with
        {
            GraphicsDetails = new GraphicsFacts("OpenGL", "Mesa", "OpenGL 4.5 (Core Profile) Mesa 22.3.6", null, false, 45, 1024,
                "Full", true, false, false),
        };
        var page = Page(facts);

        // The one null among the graphics facts above is the memory size, so it alone may read as
        // unknown.
        Assert.Equal(["graphicsMemorySize"], page.Where(p => p.Value == ConsoleSystemPage.Unknown).Select(p => p.Key));
        Assert.Equal(("Mesa", "45", "1024", "False"), (page["graphicsDeviceVendor"], page["graphicsShaderLevel"], page["maxTextureSize"], page["supportsInstancing"]));
        Assert.Contains("maxTextureSize : 1024", DeviceInfoText.Build(facts));
    }

    [Fact]
    public void WithoutDriverFactsTheTextureLimitIsStillTheDeviceLines()
    {
        var page = Page(Facts);
        // With no driver figure the page falls back to the constant that the device line uses,
        // instead of the unknown text that the vendor gets below.
        Assert.Equal(DeviceInfoText.MaxTextureSize.ToString(System.Globalization.CultureInfo.InvariantCulture), page["maxTextureSize"]);
        Assert.Contains("maxTextureSize : " + page["maxTextureSize"], DeviceInfoText.Build(Facts));
        Assert.Equal(ConsoleSystemPage.Unknown, page["graphicsDeviceVendor"]);
    }
}
