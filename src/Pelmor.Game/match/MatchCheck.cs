namespace Pelmor.Game.Match;

/// <summary>
/// What the two devices of an online match must agree on after a goal or at the end: the check's
/// number, both scores, whether the match is over, and a hash of those; the sender's own step
/// goes along for the log (the two devices count steps from different moments).
/// </summary>
public readonly record struct MatchCheck(byte seq, byte scoreA, byte scoreB, bool over, int step, uint hash)
{
    public static MatchCheck of(byte seq, byte scoreA, byte scoreB, bool over, int step) =>
        new(seq, scoreA, scoreB, over, step, Hash(seq, scoreA, scoreB, over));

    /// <summary>Same number, same agreed facts.</summary>
    public bool agreesWith(in MatchCheck other) =>
        seq == other.seq && scoreA == other.scoreA && scoreB == other.scoreB && over == other.over && hash == other.hash;

    public override string ToString() => "#" + seq + " " + scoreA + "-" + scoreB + (over ? " over" : "") + " at step " + step;

    private static uint Hash(byte seq, byte a, byte b, bool over)
    {
        var h = 2166136261u;
        foreach (var v in stackalloc byte[] { seq, a, b, over ? (byte)1 : (byte)0 })
        {
            h ^= v;
            h *= 16777619u;
        }
        return h;
    }
}
