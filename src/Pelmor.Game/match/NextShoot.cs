namespace Pelmor.Game.Match;

/// <summary>A shot queued for a player who does not have the ball yet; its power is read from the power bar when it fires.</summary>
public sealed class NextShoot
{
    public NextShoot(PitchSpot spot) { this.spot = spot; }
    public PitchSpot spot { get; }
}
