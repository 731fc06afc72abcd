namespace Pelmor.Game.Match;

/// <summary>A pass queued for a player who does not have the ball yet.</summary>
public sealed class NextPass
{
    public NextPass(PitchSpot spot) { this.spot = spot; }
    public PitchSpot spot { get; }
}
