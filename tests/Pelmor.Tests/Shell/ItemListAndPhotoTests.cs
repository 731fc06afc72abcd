/*
 * Tests two shell parts: ItemList, which lays out entries from a handler in a scrolling grid, and
 * Photo, which shows a picture from the web, a cache file or the resources. The helpers List and
 * PhotoOn build a ShellWorld that the test must dispose. Photo.downloader and Entries.HostScene
 * are static and are set before use, so the class runs in the shell collection. Fake downloaders
 * replace the network and decide when, and with what, a download ends.
 */
using System.Numerics;
using Pelmor.Game.Progress;
using Pelmor.Game.Shell;
using Pelmor.Platform.Content;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class ItemListAndPhotoTests
{
    private sealed class Entries(int count) : IItemListHandler
    {
        public int Count = count;
        /// <summary>
        /// Counts the nodes handed out, which shows whether the list rebuilt an entry or merely
        /// moved it.
        /// </summary>
        public int Built;
        public int getListItemCount(int listId) => Count;

        public Node getListItem(int listId, int index)
        {
            Built++;
            var scene = HostScene!;
            var node = scene.CreateNode("Entry" + index);
            node.Size = new Vector2(100, 80);
            return node;
        }

        public static Scene? HostScene;
    }

    private static (ShellWorld world, ItemList list, Entries entries) List(int count, int columns = 1, float viewHeight = 400)
    {
        var world = new ShellWorld();
        // getListItem creates its nodes in this scene, so it must be set before showItems is
        // called.
        Entries.HostScene = world.Scene;
        var node = world.Scene.CreateNode("List");
        node.Size = new Vector2(300, viewHeight);
        var content = node.AddChild("Content");
        node.AddComponent(new ScrollView { Content = content });
        var entries = new Entries(count);
        var list = node.AddComponent(new ItemList { listDelegate = entries, fixedItemSize = new Vector2(100, 80), colmCount = columns });
        return (world, list, entries);
    }

    [Fact]
    public void AnEmptyListShowsNothingAndItsBuildEndsAfterAFrame()
    {
        var (world, list, _) = List(0);
        using (world)
        {
            list.showItems(0, 1);
            // Even an empty list starts one scene task; it has to finish by itself and not linger.
            Assert.Equal(1, world.Scene.Tasks.Count);
            world.Host.RunFrames(2);
            Assert.Equal(0, world.Scene.Tasks.Count);
            Assert.Empty(list.getAllItems());
            // A grid of one column and no rows.
            Assert.Equal(new Vector2(100, 0), list.scrollView!.Content!.Size);
        }
    }

    [Fact]
    public void EntriesFillTheGridRowByRowFromTheTopLeft()
    {
        var (world, list, entries) = List(10, columns: 3);
        using (world)
        {
            list.showItems(0, 1);

            Assert.Equal(10, entries.Built);
            // Ten entries in three columns need four rows, so the content is 3 × 100 wide and 4 ×
            // 80 high.
            Assert.Equal(new Vector2(300, 4 * 80), list.scrollView!.Content!.Size);
            var seventh = list.getItemByIndex(7)!;
            // Index 7 lies in column 7 % 3 = 1 and row 7 / 3 = 2, which gives x = 100 and y =
            // -160, as y falls going down.
            Assert.Equal(new Vector2(100, -160), seventh.LocalPosition);
            Assert.Equal(7, list.getIndexByItem(seventh));
            Assert.Equal((2, 1), ItemList.cellOf(7, 3));

            // Removing an entry closes the gap: the last one moves up a place, from row 3 to row 2.
            var last = list.getItemByIndex(9)!;
            Assert.Equal(new Vector2(0, -240), last.LocalPosition);
            list.removeItemByIndex(1);
            Assert.Equal(9, list.getAllItems().Count);
            Assert.Equal(8, list.getIndexByItem(last));
            // The last entry now has index 8: column 2, row 2. The same node is moved, not built
            // again.
            Assert.Equal(new Vector2(200, -160), last.LocalPosition);
            Assert.Null(list.getItemByIndex(9));

            list.updateItem(0);
            // Ten builds from showItems plus one from updateItem: the removal built nothing, and
            // the update rebuilt a single entry.
            Assert.Equal(11, entries.Built);
        }
    }

    [Fact]
    public void TheScrollPositionIsKeptOnARebuildAndChosenOtherwise()
    {
        var (world, list, _) = List(20);
        using (world)
        {
            // Twenty rows of 80 make 1600 in a view of 400, so there is room to scroll. A position
            // of -1 means keep the present one, which on a first build is the top, 1; 0 is the
            // bottom.
            list.showItems(0, -1);
            Assert.Equal(1f, list.verticalNormalizedPosition);

            list.showItems(0, 0);
            Assert.Equal(0f, list.verticalNormalizedPosition, 3);
            list.verticalNormalizedPosition = 0.25f;

            list.showItems(0, -1);
            Assert.Equal(0.25f, list.verticalNormalizedPosition, 3);
        }
    }

    private sealed class FakeDownloader(byte[]? bytes, string? error) : IPhotoDownloader
    {
        public readonly List<string> Requests = new();

        public void download(string url, Action<byte[]?, string?> done)
        {
            Requests.Add(url);
            // The answer comes inside the call itself, so a test controls its result without
            // waiting.
            done(bytes, error);
        }
    }

    private static (ShellWorld world, Photo photo, Image image) PhotoOn()
    {
        var world = new ShellWorld();
        var node = world.Scene.CreateNode("Photo");
        // The placeholder's path tells the tests whether the picture was replaced.
        var placeholder = new Sprite("ui/user_photo", 256, 256);
        var image = node.AddComponent(new Image { Sprite = placeholder });
        var photo = node.AddComponent(new Photo { img = image });
        return (world, photo, image);
    }

    /// <summary>
    /// Four opaque red RGBA pixels, encoded as a valid 2 × 2 PNG.
    /// </summary>
    private static byte[] RedPng() => ImageCodec.EncodePng(2, 2, Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 4).SelectMany(p => p).ToArray());

    [Fact]
    public void AFailedDownloadWithoutCacheLogsOnceAndKeepsThePicture()
    {
        var (world, photo, image) = PhotoOn();
        using (world)
        {
            var downloader = new FakeDownloader(null, "HTTP 404 Not Found");
            Photo.downloader = downloader;

            // An empty address ends before the downloader is asked.
            photo.loadFromWeb("");
            Assert.Empty(downloader.Requests);

            photo.loadFromWeb("https://photos.example/p.png", Path.Combine(world.DataDir, "photo.dat"));
            world.Host.RunFrames(2);
            Assert.Single(downloader.Requests);
            Assert.Equal(1, world.Lines.Lines.Count(l => l.StartsWith("Photo: ", StringComparison.Ordinal)));
            Assert.Equal("ui/user_photo", image.Sprite!.Path);
            Assert.False(File.Exists(Path.Combine(world.DataDir, "photo.dat")));
        }
    }

    [Fact]
    public void ADownloadedPhotoIsCachedAndTheNextLoadUsesTheFile()
    {
        var (world, photo, image) = PhotoOn();
        using (world)
        {
            var cache = Path.Combine(world.DataDir, "photo.dat");
            var downloader = new FakeDownloader(RedPng(), null);
            Photo.downloader = downloader;

            photo.loadFromWeb("https://photos.example/p.png", cache);
            world.Host.RunFrames(2);
            Assert.Equal(2, image.Sprite!.Width);
            Assert.Equal(255, image.Sprite.Pixels![0]);
            Assert.True(File.Exists(cache));

            // The cache answers whatever address is asked for.
            photo.loadFromWeb("https://photos.example/other.png", cache);
            // Still one request: the second address was answered from the file without touching
            // the downloader.
            Assert.Single(downloader.Requests);
            Assert.Equal(2, image.Sprite!.Height);
            Assert.NotNull(GameStateUtil.loadCachedTexture(cache));
        }
    }

    [Fact]
    public void AJpegPhotoShowsAndIsCachedAsPng()
    {
        var (world, photo, image) = PhotoOn();
        using (world)
        {
            var cache = Path.Combine(world.DataDir, "photo.dat");
            Photo.downloader = new FakeDownloader(Convert.FromBase64String(Pelmor.Tests.Platform.ImageCodecTests.RedJpeg), null);
            photo.loadFromWeb("https://photos.example/p.jpg", cache);
            world.Host.RunFrames(2);
            Assert.Equal((8, 4), (image.Sprite!.Width, image.Sprite.Height));
            // The cache holds the decoded picture encoded again as PNG, not the JPEG bytes that
            // arrived.
            Assert.True(ImageCodec.IsPng(File.ReadAllBytes(cache)));
        }
    }

    [Fact]
    public void ADownloadThatEndsAfterThePhotoIsGoneChangesNothing()
    {
        var (world, photo, image) = PhotoOn();
        using (world)
        {
            Action<byte[]?, string?>? late = null;
            // The callback is kept and called after the node is destroyed, as happens when a
            // screen closes during a slow download.
            Photo.downloader = new LateDownloader(done => late = done);
            photo.loadFromWeb("https://photos.example/p.png");
            photo.Node.Destroy();
            late!(RedPng(), null);
            world.Host.RunFrames(2);
            Assert.Equal("ui/user_photo", image.Sprite!.Path);
        }
    }

    private sealed class LateDownloader(Action<Action<byte[]?, string?>> keep) : IPhotoDownloader
    {
        public void download(string url, Action<byte[]?, string?> done) => keep(done);
    }

    [Fact]
    public void AHugePictureIsRefusedBeforeItIsUnpacked()
    {
        var header = RedPng();
        // In a PNG the width is a big-endian number at offset 16, after the 8-byte signature and
        // the length and type of the first chunk. Only the header claims 16000; the pixel data is
        // still that of a 2 × 2 picture, so the logged size shows that the check reads the header.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16, 4), 16000);

        var (world, photo, image) = PhotoOn();
        using (world)
        {
            Photo.downloader = new FakeDownloader(header, null);
            photo.loadFromWeb("https://photos.example/huge.png");
            world.Host.RunFrames(2);
            Assert.Equal("ui/user_photo", image.Sprite!.Path);
            Assert.True(world.Logged("Photo: the picture is 16000 × 2, larger than 2048 pixels a side"));
        }
    }

    /// <summary>
    /// The scheme decides: http and https pass, while other schemes, resource paths and an empty
    /// string are refused.
    /// </summary>
    [Theory]
    [InlineData("https://photos.example/p.png", true)]
    [InlineData("http://127.0.0.1:24380/v1/avatar/1.png", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://photos.example/p.png", false)]
    [InlineData("bots/bot3", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreFetched(string url, bool allowed) => Assert.Equal(allowed, HttpPhotoDownloader.isAllowed(url));

    [Fact]
    public void APhotoFromTheResourcesIsShownAndAMissingOneLeavesThePicture()
    {
        var (world, photo, image) = PhotoOn();
        using (world)
        {
            photo.loadFromResources("bots/bot3");
            Assert.Equal("bots/bot3", image.Sprite!.Path);
            // A name without a resource leaves the last picture that loaded, not the placeholder.
            photo.loadFromResources("bots/nobody");
            Assert.Equal("bots/bot3", image.Sprite!.Path);
        }
    }
}
