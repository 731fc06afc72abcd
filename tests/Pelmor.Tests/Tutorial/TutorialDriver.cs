using System.Numerics;
using Pelmor.Game.Hud;
using Pelmor.Game.Match;
using Pelmor.Game.Net;
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Game.Tutorial;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Scene;
using Pelmor.Tests.Shell;
using MatchObject = Pelmor.Game.Match.Match;

namespace Pelmor.Tests.Tutorial;

/// <summary>
/// The whole app on the headless host, walked into its first match the way a new player gets
/// there (main screen, play, lobby), with a finger that drags, taps and answers the alerts.
/// </summary>
public sealed class TutorialDriver : IDisposable
{
    public const float Frame = 1f / 60f;

    public TutorialDriver(Action<GameState>? save = null)
    {
        World = new ShellWorld();
        if (save != null) World.WriteSave(save);
        World.Start();
        AnalyticsManager.backend = Events;
    }

    public ShellWorld World { get; }
    public Scene Scene => World.Scene;
    public LocalBackend Events { get; } = new(null, a => a());
    /// <summary>The texts of the alerts answered so far, in order.</summary>
    public List<string> Alerts { get; } = new();

    public MatchObject Match => NetManager.instance!.match!;
    public MatchScreen Screen => Assert.IsType<MatchScreen>(BaseScreen.currentScreen);
    public TutorialController Controller => Screen.Node.GetComponentInChildren<TutorialController>()!;
    public TutorialStep Step(int index) => Controller.tutorialStepList[index];
    public Team Mine => Match.getMyTeam();
    public Team Rival => Match.getMyRival();
    public GameState State => GameStateUtil.gameState;

    /// <summary>The lesson nodes, whether or not the controller is still around.</summary>
    public IEnumerable<Node> LessonNodes => Screen.Node.FindDeep("Lessons")!.Children;

    /// <summary>Main screen → play → lobby, until the match screen has its match.</summary>
    public void OpenFirstMatch()
    {
        var main = Assert.IsType<MainScreen>(BaseScreen.currentScreen);
        World.Tap(main.playBtn.Node);
        // A played tutorial searches online first; the search gives up and plays a computer team.
        RunUntil(() => BaseScreen.currentScreen is MatchScreen && NetManager.instance?.match?.teamA != null, 20f, "the match");
        World.Host.RunFrames(2);
    }

    public void RunSeconds(float seconds) => World.Host.RunSeconds(seconds);

    public void RunUntil(Func<bool> condition, float maxSeconds, string? what = null)
    {
        var held = World.Host.RunUntil(condition, (int)(maxSeconds / Frame) + 1);
        Assert.True(held, (what ?? "condition") + " not reached within " + maxSeconds + " s; last lines:\n" +
                          string.Join("\n", World.Lines.Lines.TakeLast(40)));
    }

    public AlertPopup? OpenAlert => BasePopup.topPopup as AlertPopup;

    /// <summary>Waits for an alert, lets its entrance finish, and presses its OK button.</summary>
    public string AnswerAlert(float maxSeconds = 10f)
    {
        RunUntil(() => OpenAlert != null, maxSeconds, "an alert");
        RunSeconds(0.4f);
        var alert = OpenAlert!;
        var text = alert.descTxt.Value;
        Alerts.Add(text);
        World.Tap(alert.okBtn.Node);
        return text;
    }

    /// <summary>Presses on a player and drags the finger to a pitch point in small moves, then lets go.</summary>
    public void DragTo(Player player, Vector2 pitchPoint, int moves = 48)
    {
        var input = Scene.Input;
        var from = player.Node.WorldPosition;
        var to = PitchToWorld(pitchPoint);
        input.QueueDown(from);
        World.Host.RunFrames(2);
        for (var k = 1; k <= moves; k++)
        {
            input.QueueMove(Vector2.Lerp(from, to, k / (float)moves));
            World.Host.RunFrames(2);
        }
        input.QueueUp(to);
        World.Host.RunFrames(1);
    }

    /// <summary>A tap on a pitch point: down, two frames, up.</summary>
    public void TapPitch(Vector2 pitchPoint)
    {
        var at = PitchToWorld(pitchPoint);
        Scene.Input.QueueDown(at);
        World.Host.RunFrames(2);
        Scene.Input.QueueUp(at);
        World.Host.RunFrames(1);
    }

    public Vector2 PitchToWorld(Vector2 pitchPoint) => Screen.pitch.Node.LocalToWorld(pitchPoint);

    /// <summary>Plays lesson index the way its hand shows it.</summary>
    public void Play(int index)
    {
        RunUntil(() => Step(index).Node.ActiveSelf, 10f, "lesson " + index);
        if (OpenAlert != null) AnswerAlert();
        // Touches count only once the match is being played.
        RunUntil(() => Match.state == MatchStateEnum.PLAYING, 6f, "play");
        var step = Step(index);
        var player = step.targetPlayer!;
        switch (step.action)
        {
            case TutorialActionType.Run:
                DragTo(player, step.position);
                break;
            case TutorialActionType.Pass:
            case TutorialActionType.Shoot:
                RunUntil(() => Screen.ball.owner == player, 5f, "the ball at player " + player.id);
                TapPitch(step.position);
                break;
        }
        RunUntil(() => step.isCompleted, 10f, "lesson " + index + " done");
    }

    /// <summary>Every lesson answered the quick way, without the hand: each is passed as it starts.</summary>
    public void SkipLessons()
    {
        for (var i = 0; i < Controller.tutorialStepList.Count; i++)
        {
            RunUntil(() => Step(i).Node.ActiveSelf, 10f, "lesson " + i);
            Step(i).complete();
            World.Host.RunFrames(1);
        }
    }

    /// <summary>The saved file on disk, read back.</summary>
    public GameState SavedState()
    {
        var text = File.ReadAllText(World.SavePath);
        return GameStateJson.GameStateFromJson(SaveFileCipherSettings.Default.Decrypt(text));
    }

    public IEnumerable<string> EventNames => Events.Events.Select(e => e.Name);

    public void Dispose()
    {
        AnalyticsManager.backend = null;
        World.Dispose();
    }
}
