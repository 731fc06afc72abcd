/*
 * Checks that random draws repeat for a given seed, in a bare Rng as in a scene's own generator,
 * and stay within their bounds. Draw takes 50 values while alternating between the three kinds of
 * draw, so a sequence matches only if all of them follow the seed.
 */
using Pelmor.Platform.Randomness;
using Pelmor.Platform.Scene;

namespace Pelmor.Tests.Platform;

public class RngTests
{
    private static List<double> Draw(Rng rng) =>
        Enumerable.Range(0, 50).Select(i => i % 3 == 0 ? rng.Value : i % 3 == 1 ? rng.Range(0, 420) : rng.Range(-1f, 1f)).Select(v => (double)v).ToList();

    [Fact]
    public void OneSeedRepeatsAndAnotherDiffers()
    {
        Assert.Equal(Draw(new Rng(12345)), Draw(new Rng(12345)));
        Assert.NotEqual(Draw(new Rng(12345)), Draw(new Rng(54321)));

        var rng = new Rng(7);
        var first = Draw(rng);
        rng.Reseed(7);
        Assert.Equal(first, Draw(rng));
    }

    [Fact]
    public void SceneRandomnessFollowsTheHostSeed()
    {
        Assert.Equal(Draw(new HeadlessHost(seed: 99).Scene.Random), Draw(new HeadlessHost(seed: 99).Scene.Random));
    }

    [Fact]
    public void RangesKeepTheirBounds()
    {
        var rng = new Rng(3);
        var ints = Enumerable.Range(0, 10_000).Select(_ => rng.Range(2, 5)).ToHashSet();
        // The upper bound of a whole-number range is left out: 5 never comes.
        Assert.Equal([2, 3, 4], ints.Order());
        // An empty or reversed range gives its lower argument instead of throwing.
        Assert.Equal(4, rng.Range(4, 4));
        Assert.Equal(4, rng.Range(4, 1));
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(rng.Value, 0f, 1f);
            Assert.InRange(rng.Range(-2f, 3f), -2f, 3f);
        }
    }
}
