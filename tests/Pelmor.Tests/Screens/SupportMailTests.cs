/*
 * Checks how the support mail is sent and how its link is built. SupportMail.send tries to open a
 * mailto link on the device and, if that is refused, puts the text on the clipboard; Desk plays a
 * device on which either step can fail. The link test needs no game world, because
 * SupportMail.link works from its two arguments.
 */
using Pelmor.Game.Progress;
using Pelmor.Game.Shell;
using Pelmor.Platform.Device;
using Pelmor.Tests.Progress;

namespace Pelmor.Tests.Screens;

[Collection(ProgressCollection.Name)]
public sealed class SupportMailTests
{
    /// <summary>A desktop that may have no mail program and no clipboard.</summary>
    private sealed class Desk(bool opens, bool copies) : IDeviceServices
    {
        /// <summary>
        /// Records each attempt, including refused ones, so the link can be checked whatever the
        /// outcome.
        /// </summary>
        public readonly List<string> Opened = [];
        public string? Clipboard;
        public DeviceFacts Facts => new HeadlessDevice().Facts;
        public string SystemLanguage => "English";
        public bool OpenUrl(string url) { Opened.Add(url); return opens; }
        public void CaptureScreen(Action<byte[]?> done) => done(null);
        /// <summary>
        /// When copying is refused, Clipboard stays null.
        /// </summary>
        public bool SetClipboard(string text) { if (copies) Clipboard = text; return copies; }
        public void Quit() { }
    }

    [Theory]
    [InlineData(true, true, SupportMail.Outcome.Opened)]
    [InlineData(false, true, SupportMail.Outcome.Copied)]
    [InlineData(false, false, SupportMail.Outcome.Failed)]
    public void TheMailOpensOrItsTextGoesToTheClipboard(bool opens, bool copies, SupportMail.Outcome expected)
    {
        using var world = new ProgressWorld();
        var desk = new Desk(opens, copies);

        var outcome = SupportMail.send(desk, "uid-7");

        Assert.Equal(expected, outcome);
        var state = GameStateUtil.getEncrGameState();
        // Exactly one attempt to open the link is made in each case, also when the text ends up on
        // the clipboard.
        var link = Assert.Single(desk.Opened);
        Assert.EndsWith(Uri.EscapeDataString(state + "\n \n \n \n"), link);
        if (expected == SupportMail.Outcome.Copied)
        {
            Assert.StartsWith("To: " + SupportMail.address + "\nSubject: Pelmor Game Support\n\n", desk.Clipboard);
            Assert.EndsWith("uid-7\n1.4.2 : 42\n \n" + state + "\n \n \n \n", desk.Clipboard);
        }
    }

    [Fact]
    public void SignsThatEndAQueryStayInTheBody()
    {
        var body = "a&b=c#d+e/f?g\n";
        var link = SupportMail.link("help@example.org", body);

        var query = new Uri(link).Query;
        Assert.DoesNotContain('#', link);
        // One & separates the subject from the body, giving two query parts. An unescaped & from
        // the body would make it three.
        Assert.Equal(2, query.Count(c => c == '&') + 1);
        Assert.Equal(body, Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]));
    }
}
