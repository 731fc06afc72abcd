using Pelmor.Platform.Scene;

namespace Pelmor.Game.Match;

/// <summary>
/// What a match without a screen is played on: the pitch with its regions, the ball, the two
/// nets and a node for the players, laid out as the match screen lays them out, and nothing that
/// draws. The simulator, replay checks and a server play on it.
/// </summary>
public static class MatchField
{
    /// <summary>Builds the field under the match's node and hands its pitch, ball and players' node to the context.</summary>
    public static void Build(Node matchNode, MatchContext context)
    {
        var field = matchNode.AddChild("Field");
        field.Size = PitchLayout.PitchSize;
        field.Pivot = System.Numerics.Vector2.Zero;
        context.pitch = Pitch.Create(field, withView: false);
        context.playersContainer = field.AddChild("Players");
        context.ball = Ball.CreateBare(field);
        GoalNet.Build(field, "GoalBottom", GoalNet.BottomGoalLine, -1);
        GoalNet.Build(field, "GoalTop", GoalNet.TopGoalLine, +1);
    }
}
