using System.Numerics;
using Pelmor.Game.Match;

namespace Pelmor.Tests.MatchPlay;

/// <summary>The spot a player or the ball stands on is kept while it stays inside its cell; that must never differ from looking it up.</summary>
[Collection(MatchCollection.Name)]
public class SpotUnderTests
{
    private readonly Harness _h = Harness.Create();

    [Theory]
    [InlineData(0.5f, 1)]  // creeping over borders
    [InlineData(4.3f, 2)]  // a player's step
    [InlineData(13f, 3)]   // a rolling ball's step
    public void StepsAcrossThePitchGiveTheLookedUpSpot(float step, int seed)
    {
        var pitch = _h.Pitch;
        var random = new Random(seed);
        var under = new SpotUnder();
        for (var run = 0; run < 300; run++)
        {
            // From a spot's centre, its border or anywhere, in any direction, now and then off the grid.
            var from = pitch.getPitchSpotByIndex(random.Next(Pitch.SpotCount))!.position;
            var start = (random.Next(3)) switch
            {
                0 => from,
                1 => from + new Vector2(Config.halfSpotSize, random.Next(2) == 0 ? Config.halfSpotSize : 0),
                _ => new Vector2(random.Next(-50, 1130), random.Next(-50, 1970)),
            };
            var angle = random.Next(12) * MathF.PI / 6 + (random.Next(2) == 0 ? 0 : (float)random.NextDouble());
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            for (var i = 0; i < 60; i++)
            {
                var p = start + dir * (step * i);
                Assert.Same(pitch.getPitchSpotByScreen(p), under.of(pitch, p));
            }
        }
    }
}
