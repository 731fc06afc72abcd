/*
 * Runs playlists on the headless host and judges them by the voices the recording backend
 * collected. xUnit makes a new instance of the class for each test, so each has its own scene,
 * which Dispose tears down. Most tests go through StartedList, then call play and advance the
 * host's time to just past a hand-over or the end of a fade. AudioManager.instance is static,
 * which is why the class belongs to the non-parallel audio collection.
 */
using Pelmor.Game.Services;

namespace Pelmor.Tests.Sound;

[Collection(AudioCollection.Name)]
public sealed class AudioPlayListTests : IDisposable
{
    private readonly AudioScene _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Adds the manager before the list, then runs one frame so that the order read by
    /// ShuffledPaths is already settled when a test calls play.
    /// </summary>
    private AudioPlayList StartedList(float fadeSeconds, params (string path, float length)[] clips)
    {
        _run.AddManager();
        var list = _run.AddPlayList(fadeSeconds, clips);
        _run.Host.RunFrames(1);
        return list;
    }

    private static string[] ShuffledPaths(AudioPlayList list) => list.audioList.Select(a => a.clip!.Path).ToArray();

    [Fact]
    public void PlaysItsSoundsInTheShuffledOrderWithCrossFadesAndStartsOver()
    {
        var list = StartedList(1, ("a", 3), ("b", 3), ("c", 3));
        var order = ShuffledPaths(list);
        // Sorting a copy checks that no clip was lost or doubled without depending on how the
        // shuffle fell.
        Assert.Equal(["a", "b", "c"], order.Order());

        list.play();
        // Each sound hands over one fade before its end: at 2 s, 4 s, 6 s.
        _run.RunSeconds(2.1f);
        var first = _run.Backend.Voices[0];
        var second = _run.Backend.Voices[1];
        Assert.True(first.IsAudible, "the first sound is still fading out");
        Assert.True(second.IsAudible, "the second is fading in");
        // At 2.1 s the second sound is 0.1 s into its one-second rise to 0.5, about 0.05, and the
        // first has dropped to about 0.45.
        Assert.True(second.Volume < 0.1f && first.Volume > 0.4f);

        // Now at 6.3 s, just past the third hand-over, so the list has wrapped round to its first
        // sound.
        _run.RunSeconds(4.2f);
        Assert.False(first.IsPlaying);
        Assert.Equal([order[0], order[1], order[2], order[0]], _run.Backend.StartedPaths);
        Assert.Equal(0, list.currIndex);
        Assert.Same(list.audioList[1], list.nextAudio);
        Assert.Equal(order, ShuffledPaths(list));
    }

    [Fact]
    public void StoppedListStartsAgainFromTheFirstOfItsShuffledOrder()
    {
        var list = StartedList(0.5f, ("a", 2), ("b", 2), ("c", 2));
        var order = ShuffledPaths(list);
        list.play();
        // Two-second clips with a half-second fade hand over at 1.5 s, so the second sound is
        // current at 1.6 s.
        _run.RunSeconds(1.6f);
        Assert.Equal(1, list.currIndex);

        list.stop();
        Assert.False(list.isPlaying);
        Assert.Equal(0, list.currIndex);
        // The index resets at once, but the voices need their 0.5 s fade before they stop.
        _run.RunSeconds(0.6f);
        Assert.Empty(_run.Backend.Playing);

        list.play();
        Assert.True(list.isPlaying);
        Assert.Same(list.audioList[0], list.currAudio);
        Assert.Equal(order[0], _run.Backend.Voices[^1].Path);
        Assert.Equal(order, ShuffledPaths(list));
    }

    [Fact]
    public void ListOfOneSoundRepeatsIt()
    {
        var list = StartedList(1, ("only", 3));
        list.play();

        _run.RunSeconds(2.5f);

        Assert.Equal(["only", "only"], _run.Backend.StartedPaths);
        var again = _run.Backend.Voices[1];
        Assert.True(again.IsAudible);
        // At 3.5 s the first run's fade-out, due to end at 3 s, is over; it must not have stopped
        // the second voice of the same sound.
        _run.RunSeconds(1f);
        Assert.True(again.IsPlaying, "the repeat is not cut by the fade-out of the sound before it");
    }

    [Fact]
    public void ListAskedToPlayInTheFrameItWasMadeStillPlays()
    {
        _run.AddManager();
        var list = _run.AddPlayList(1, ("a", 3), ("b", 3));

        // No frame has run since the list was added, so play cannot rely on the first frame's
        // start-up.
        list.play();

        Assert.True(list.isPlaying);
        Assert.Single(_run.Backend.Playing);
        _run.Host.RunFrames(2);
        // The start-up in the following frames must not begin a second voice.
        Assert.Single(_run.Backend.Voices);
        Assert.Contains(list, AudioManager.instance!.playlists);
    }

    [Fact]
    public void EmptyListDoesNotPlay()
    {
        var list = StartedList(1);

        list.play();
        list.playNext();
        _run.RunSeconds(0.5f);

        Assert.False(list.isPlaying);
        Assert.Empty(_run.Backend.Voices);
    }

    [Fact]
    public void DestroyedListLeavesTheManager()
    {
        var list = StartedList(1, ("a", 3));
        list.play();

        list.Node.Destroy();
        _run.Host.RunFrames(1);

        // The list has a one-second fade, yet one frame after the destroy its voice must already
        // be gone.
        Assert.DoesNotContain(list, AudioManager.instance!.playlists);
        Assert.Empty(_run.Backend.Playing);
    }
}
