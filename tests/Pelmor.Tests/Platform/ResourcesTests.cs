/*
 * Checks that Resources loads text by path below its content folder, gives null for whatever lies
 * outside or is missing, answers asynchronous loads during a scene frame, and builds nodes from
 * registered templates. The constructor writes a small content tree into a temporary folder before
 * each test.
 */
using Pelmor.Platform.Content;
using Pelmor.Platform.Scene;
using Pelmor.Tests.Support;

namespace Pelmor.Tests.Platform;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Resources _resources;

    public ResourcesTests()
    {
        Directory.CreateDirectory(_folder.File("content/local"));
        File.WriteAllText(_folder.File("content/local/english.json"), "{\"hello\":\"Hello\"}");
        // A sibling folder whose name begins with the content folder's name.
        Directory.CreateDirectory(_folder.File("content2"));
        File.WriteAllText(_folder.File("content2/secret.json"), "{}");
        // The root is passed with a trailing separator, so lookups have to work with that form
        // too.
        _resources = new Resources(_folder.File("content") + Path.DirectorySeparatorChar);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TextTableLoadsByPathWithoutExtension() =>
        Assert.Equal("{\"hello\":\"Hello\"}", _resources.LoadText("local/english"));

    /// <summary>
    /// The first two paths lead to content2/secret.json, which exists, so null there means the path
    /// was refused, not that the file was absent.
    /// </summary>
    [Theory]
    [InlineData("../content2/secret")]
    [InlineData("local/../../content2/secret")]
    [InlineData("/etc/hostname")]
    [InlineData("local/missing")]
    public void PathsOutsideContentOrMissingGiveNothing(string path) => Assert.Null(_resources.LoadText(path));

    [Fact]
    public async Task AsyncLoadAnswersOnTheFrameEvenWhenTheLoadFails()
    {
        var scene = new Scene();
        // The marker tells "not answered yet" from the null that a failed load delivers.
        string? english = "unset", missing = "unset";
        _resources.LoadTextAsync(scene, "local/english", t => english = t);
        _resources.LoadTextAsync(scene, "local/missing", t => missing = t);
        // The delay gives the load time to finish and the frame delivers its answer. The limit of
        // 200 turns makes a lost answer fail the test instead of hanging it.
        for (var i = 0; i < 200 && (english == "unset" || missing == "unset"); i++)
        {
            await Task.Delay(5);
            scene.Frame(HeadlessHost.FrameTime);
        }
        Assert.Equal("{\"hello\":\"Hello\"}", english);
        Assert.Null(missing);
    }

    [Fact]
    public void TemplatesBuildUnderTheirParent()
    {
        using var expected = LoggedErrors.Expect("Resources Instantiate:: no template view/Nothing");
        var scene = new Scene();
        var root = scene.CreateNode("Screens");
        _resources.RegisterTemplate("view/MainScreen", n => { n.AddChild("Play"); return n; });
        var screen = _resources.Instantiate("view/MainScreen", root);
        // The node is named after the last part of the template's path.
        Assert.Equal("MainScreen", screen!.Name);
        Assert.Same(root, screen.Parent);
        Assert.NotNull(screen.Find("Play"));
        Assert.Null(_resources.Instantiate("view/Nothing", root));
    }
}
