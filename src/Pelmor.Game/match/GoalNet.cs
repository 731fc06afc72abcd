using System.Numerics;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Scene;

namespace Pelmor.Game.Match;

/// <summary>
/// Where the two goals stand on the 1080 × 1920 layout (y up) and the nets behind their mouths
/// that stop a ball rolling in. The nets belong to the match: a match without a screen has them
/// too, or a shot would roll on past the goal line.
/// </summary>
public static class GoalNet
{
    // Goal mouths: the five goal spots of row 0 (x 395..655) and of the indented row 27 (x 427.5..687.5).
    public static readonly Vector2 BottomGoalLine = new(525f, 83f);
    public static readonly Vector2 TopGoalLine = new(557.5f, 1838f);
    public static readonly Vector2 GoalSize = new(420, 110);
    private const float NetHalfWidth = 180f;
    private const float NetDepth = 70f;

    /// <summary>A goal node whose opening lies on the goal line, with the net that stops the ball behind it.</summary>
    public static Node Build(Node parent, string name, Vector2 goalLine, int outward)
    {
        var goal = parent.AddChild(name);
        goal.Size = GoalSize;
        goal.LocalPosition = goalLine + new Vector2(0, outward * (GoalSize.Y / 2 - 10));
        var net = goal.AddChild("Net");
        net.LocalPosition = goalLine - goal.LocalPosition;
        var edges = net.AddComponent<EdgeCollider>();
        var back = outward * NetDepth;
        edges.Points.Add(new Vector2(-NetHalfWidth, 0));
        edges.Points.Add(new Vector2(-NetHalfWidth, back));
        edges.Points.Add(new Vector2(NetHalfWidth, back));
        edges.Points.Add(new Vector2(NetHalfWidth, 0));
        return goal;
    }
}
