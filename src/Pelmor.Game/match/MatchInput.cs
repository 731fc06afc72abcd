using System.Numerics;

namespace Pelmor.Game.Match;

/// <summary>One touch of the user on the match, as data: what happened, to whom, where.</summary>
public readonly record struct MatchInput(MatchInputKind kind, byte playerId, Vector2 position, bool isTap = false);

/// <summary>
/// The touches waiting for the match's next fixed step. Pointer handlers run between steps, at
/// whatever moment a frame delivers them; the match takes them in at the start of a step, so the
/// same touches at the same steps play the same match at any frame rate (and a replay can feed
/// them back).
/// </summary>
public sealed class MatchInputQueue
{
    private readonly List<MatchInput> _pending = new(16);
    private readonly List<MatchInput> _applying = new(16);

    public int count => _pending.Count;

    public void enqueue(MatchInput input) => _pending.Add(input);

    /// <summary>Hands every waiting touch, in order, to the match; touches queued meanwhile wait for the next step.</summary>
    public void drain(Action<MatchInput> apply)
    {
        if (_pending.Count == 0) return;
        _applying.Clear();
        _applying.AddRange(_pending);
        _pending.Clear();
        for (var i = 0; i < _applying.Count; i++) apply(_applying[i]);
        _applying.Clear();
    }

    public void clear() => _pending.Clear();
}
