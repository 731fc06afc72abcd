/*
 * Builds the whole match screen in code and wires it to the MatchScreen component. Build creates
 * the stadium, pitch, players' layer, ball and goals, then adds the component and fills its
 * properties, and BuildHud does the same for the bar, buttons and panels. This must be finished
 * before show runs, because show and the later updates use those properties without checking them.
 * The order in which children are added decides what is drawn over what. Missing pictures don't
 * stop the build: plain colours or a text label take their place.
 */
using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Platform.Physics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

// The match screen's template: where everything sits on the 1080 × 1920 layout (y up).
public sealed partial class MatchScreen
{
    public const string GoalTopSprite = "match/goal_top";
    public const string GoalBottomSprite = "match/goal_bottom";
    public const string LeaveButtonSprite = "match/btn_leave";
    public const string PauseButtonSprite = "match/btn_pause";

    /// <summary>The grass colour drawn when the stadium picture is missing.</summary>
    private static readonly Color GrassColor = Color.FromBytes(46, 125, 50);


    /// <summary>Fills a fresh screen node: the template registered for the match screen path.</summary>
    public static Node Build(Node node)
    {
        node.Size = PitchLayout.PitchSize;
        // A pivot at zero puts the origin in the lower left corner, so children are placed in
        // pitch coordinates.
        node.Pivot = Vector2.Zero;

        var stad = node.AddChild("StadImg");
        stad.Size = PitchLayout.PitchSize;
        stad.Pivot = Vector2.Zero;
        var stadImage = stad.AddComponent<Image>();
        stadImage.Color = GrassColor;
        stadImage.RaycastTarget = false;

        var pitch = Pitch.Create(node, withView: true);
        var effects = node.AddChild("Effects");
        var fingerNode = effects.AddChild("FingerTrail");
        var finger = fingerNode.AddComponent<LineRenderer>();
        finger.Width = 14f;
        finger.Color = new Color(1f, 1f, 1f, 0.1f);
        finger.EndColor = new Color(1f, 1f, 1f, 0.6f);

        var players = node.AddChild("PlayersContainer");
        // The first child of the players' container, so the paths are drawn beneath players added
        // later.
        var paths = players.AddChild("PathLayer");
        var ball = Ball.Create(node, effects);

        var goalBottom = Goal(node, "GoalPostBottom", GoalBottomSprite, GoalNet.BottomGoalLine, -1);
        var goalTop = Goal(node, "GoalPostTop", GoalTopSprite, GoalNet.TopGoalLine, +1);

        var hud = node.AddChild("Hud");
        // The component is added once the field exists, and its properties are filled straight
        // after. Their setters are private, which this static method may use as part of the same
        // class.
        var screen = node.AddComponent<MatchScreen>();
        screen.stadImg = stadImage;
        screen.pitch = pitch;
        screen.ball = ball;
        screen.playersContainer = players;
        screen.pathLayer = paths;
        screen.goalPostBottom = goalBottom;
        screen.goalPostTop = goalTop;
        screen.fingerTrail = finger;
        screen.Hud = hud;
        BuildHud(screen, hud);
        // Created after BuildHud, so it is drawn over the bar, buttons and panels.
        screen.powerBar = PowerBar.Create(hud);
        // Over everything: the guided first match's lessons (idle once the tutorial is played).
        Tutorial.TutorialTemplate.Build(screen);
        return node;
    }

    /// <summary>A goal frame whose opening lies on the goal line, with a net that stops the ball behind it.</summary>
    public const string GoalFrameName = "Frame";

    /// <summary>
    /// The last argument is the direction away from the pitch along y: -1 for the bottom goal, +1
    /// for the top one.
    /// </summary>
    private static Node Goal(Node parent, string name, string sprite, Vector2 goalLine, int outward)
    {
        var goal = GoalNet.Build(parent, name, goalLine, outward);
        // The picture hangs on a node of its own, so the net can shake without moving its colliders.
        var frame = goal.AddChild(GoalFrameName);
        frame.Size = GoalNet.GoalSize;
        var image = frame.AddComponent<Image>();
        image.Sprite = parent.Scene.Resources.LoadSprite(sprite);
        // White leaves the picture's own colours unchanged. Without a picture, a faint white box
        // still marks the goal.
        image.Color = image.Sprite != null ? Color.White : new Color(1f, 1f, 1f, 0.35f);
        image.RaycastTarget = false;
        return goal;
    }

    private static void BuildHud(MatchScreen screen, Node hud)
    {
        var resources = hud.Scene.Resources;
        // Left of the pause and leave buttons.
        var bar = MatchBar.Build(hud, new Vector2(412, 1858));
        screen.matchBar = bar;
        // These are the bar's own text objects, not copies, so updateScoreInfo changes the bar by
        // writing to them.
        screen.myScoreTxt = bar.myScoreTxt;
        screen.timeTxt = bar.timeTxt;
        screen.rivalScoreTxt = bar.rivalScoreTxt;

        // The buttons are 110 wide and centred at 870 and 990, which leaves 10 units between them
        // and 35 to the right edge of the 1080 layout. show hides this one in online matches.
        screen.pauseBtn = RoundButton(hud, "PauseBtn", PauseButtonSprite, new Vector2(870, 1862), "II");
        screen.leaveBtn = RoundButton(hud, "LeaveBtn", LeaveButtonSprite, new Vector2(990, 1862), "X");

        // Although made last here, the panels move themselves behind the bar and buttons.
        var panels = MatchPanelsTemplate.Build(hud);
        screen.readyCounterPanel = panels.readyCounter;
        screen.levelPanel = panels.level;
        screen.matchResultPanel = panels.result;
        screen.cupWinPanel = panels.cupWin;
    }

    private static Text Label(Node parent, string name, Vector2 position, float size, Color color, string value)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = new Vector2(120, 90);
        var text = node.AddComponent<Text>();
        text.FontSize = size;
        text.Bold = true;
        text.Color = color;
        text.Outline = new Color(0, 0, 0, 0.6f);
        text.Value = value;
        return text;
    }

    private static Button RoundButton(Node parent, string name, string sprite, Vector2 position, string fallbackLabel)
    {
        var node = parent.AddChild(name);
        node.LocalPosition = position;
        node.Size = new Vector2(110, 110);
        var image = node.AddComponent<Image>();
        image.Sprite = parent.Scene.Resources.LoadSprite(sprite);
        image.Shape = ImageShape.Ellipse;
        image.Color = image.Sprite != null ? Color.White : new Color(0f, 0f, 0f, 0.55f);
        // Only without a picture: the button is then a dark, half-transparent disc, and this text,
        // such as II or X, tells the player what it does.
        if (image.Sprite == null) Label(node, "Label", Vector2.Zero, 48f, Color.White, fallbackLabel);
        return node.AddComponent<Button>();
    }
}
