using System.Numerics;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// A burst of paper in the scorer's colours that flutters down over the pitch after a goal.
/// Its pieces are made once and reused; their scatter comes from a random of their own, so the
/// show never draws from the match's seeded randomness.
/// </summary>
public sealed class Confetti : Component
{
    public const int PieceCount = 40;
    public const float FallSeconds = 2.2f;

    private readonly Random _scatter = new(20);
    private readonly List<Node> _pieces = new();

    public static Confetti Build(Node parent)
    {
        var node = parent.AddChild("Confetti");
        node.Size = Vector2.Zero;
        var confetti = node.AddComponent<Confetti>();
        for (var i = 0; i < PieceCount; i++)
        {
            var piece = node.AddChild("Piece");
            piece.Size = new Vector2(22, 34);
            piece.AddComponent(new Image { RaycastTarget = false });
            piece.SetActive(false);
            confetti._pieces.Add(piece);
        }
        return confetti;
    }

    /// <summary>Throws every piece up from the top of the screen in the given colours.</summary>
    public void burst(Color main, Color second)
    {
        var tweens = Scene.Tweens;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            tweens.KillTarget(piece);
            piece.SetActive(true);
            piece.GetComponent<Image>()!.Color = (i % 3) switch { 0 => main, 1 => second, _ => UiColors.Yellow };
            var start = new Vector2(Range(-520, 520), Range(700, 980));
            piece.LocalPosition = start;
            piece.Rotation = Range(0, 360);
            piece.Alpha = 1f;
            var seconds = FallSeconds * Range(0.75f, 1.15f);
            var drift = Range(-160, 160);
            tweens.Move(piece, start + new Vector2(drift, -Range(900, 1400)), seconds).SetEase(Ease.OutQuad);
            tweens.Rotate(piece, piece.Rotation + Range(-540, 540), seconds);
            var p = piece;
            tweens.Fade(piece, 0f, 0.5f).SetDelay(seconds - 0.5f).OnComplete(() => p.SetActive(false));
        }
    }

    private float Range(float min, float max) => min + (float)_scatter.NextDouble() * (max - min);
}
