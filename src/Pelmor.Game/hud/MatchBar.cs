using System.Numerics;
using Pelmor.Game.Match;
using Pelmor.Game.Shell;
using Pelmor.Platform.Scene;
using Pelmor.Platform.Tweening;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// The bar across the top of the match: each side's jersey, name and score, and the clock between
/// them, which turns red and beats with every second of the last ten.
/// </summary>
public sealed class MatchBar : Component
{
    public const int WarningSeconds = 10;
    public static readonly Vector2 Size = new(780, 104);

    public Text myNameTxt = null!;
    public Text rivalNameTxt = null!;
    public Image myJersey = null!;
    public Image rivalJersey = null!;
    public Text myScoreTxt = null!;
    public Text rivalScoreTxt = null!;
    public Text timeTxt = null!;
    public Image clockFace = null!;

    private static readonly Color ClockColor = UiColors.NavyDeep;
    private static readonly Color WarningColor = UiColors.Red;

    /// <summary>True while the clock shows the last seconds.</summary>
    public bool isWarning { get; private set; }

    /// <summary>
    /// Puts both sides' names and jerseys up: the user's on the left. The jerseys are the ones the
    /// players wear, the away side's change kit where the two clash.
    /// </summary>
    public void showTeams(TeamInfoData mine, TeamInfoData rival, bool mineIsTeamA = true)
    {
        myNameTxt.Value = mine.teamName;
        rivalNameTxt.Value = rival.teamName;
        var teamAJersey = mineIsTeamA ? mine.jerseyId : rival.jerseyId;
        myJersey.Sprite = JerseySprite(MatchItems.shownJerseyId(mineIsTeamA, mine.jerseyId, teamAJersey));
        rivalJersey.Sprite = JerseySprite(MatchItems.shownJerseyId(!mineIsTeamA, rival.jerseyId, teamAJersey));
    }

    private Sprite? JerseySprite(int jerseyId) =>
        Scene.Resources.LoadSprite(Player.JerseyFolder + MatchItems.jerseyAssetName(jerseyId));

    /// <summary>The remaining whole seconds; in the last ten the clock warns, beating once a second.</summary>
    public void showSeconds(int seconds, string text)
    {
        timeTxt.Value = text;
        var warn = seconds is > 0 and <= WarningSeconds;
        if (warn != isWarning)
        {
            isWarning = warn;
            clockFace.Color = warn ? WarningColor : ClockColor;
        }
        if (!warn) return;
        var clock = clockFace.Node;
        Scene.Tweens.KillTarget(clock);
        clock.LocalScale = new Vector2(1.22f, 1.22f);
        Scene.Tweens.Scale(clock, Vector2.One, 0.35f).SetEase(Ease.OutQuad);
    }

    /// <summary>Builds the bar, centred at <paramref name="position"/>.</summary>
    public static MatchBar Build(Node parent, Vector2 position)
    {
        var bar = Ui.Card(parent, "MatchBar", position, Size, UiColors.NavyDeep.WithAlpha(0.86f), radius: Size.Y / 2).Node;
        bar.GetComponent<Image>()!.RaycastTarget = false;
        var view = bar.AddComponent<MatchBar>();
        var half = Size.X / 2;

        // A strip of each side's colour along the bottom edge of its half.
        Stripe(bar, "MyStripe", new Vector2(-half / 2 - 10, -Size.Y / 2 + 7), Side(true));
        Stripe(bar, "RivalStripe", new Vector2(half / 2 + 10, -Size.Y / 2 + 7), Side(false));

        view.myJersey = Jersey(bar, "MyJersey", new Vector2(-half + 52, 2));
        view.rivalJersey = Jersey(bar, "RivalJersey", new Vector2(half - 52, 2));
        view.myNameTxt = Name(bar, "MyName", new Vector2(-226, 4));
        view.rivalNameTxt = Name(bar, "RivalName", new Vector2(226, 4));
        view.myScoreTxt = Score(bar, "MyScore", new Vector2(-112, 2), Side(true));
        view.rivalScoreTxt = Score(bar, "RivalScore", new Vector2(112, 2), Side(false));

        view.clockFace = Ui.Card(bar, "Clock", Vector2.Zero, new Vector2(136, 84), ClockColor, radius: 30);
        view.clockFace.RaycastTarget = false;
        view.timeTxt = Ui.Label(view.clockFace.Node, "Time", new Vector2(0, 2), new Vector2(120, 72), "", 56, UiColors.White, bold: true);
        view.timeTxt.Display = true;
        return view;
    }

    private static void Stripe(Node bar, string name, Vector2 position, Color color) =>
        Ui.Card(bar, name, position, new Vector2(Size.X / 2 - 120, 8), color, radius: 4).RaycastTarget = false;

    private static Image Jersey(Node bar, string name, Vector2 position) =>
        Ui.Box(bar, name, position, new Vector2(76, 76)).AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });

    private static Text Name(Node bar, string name, Vector2 position)
    {
        var text = Ui.Label(bar, name, position, new Vector2(144, 60), "", 34, UiColors.White, bold: true);
        text.Display = true;
        return text;
    }

    private static Text Score(Node bar, string name, Vector2 position, Color color)
    {
        var text = Ui.Label(bar, name, position, new Vector2(80, 90), "0", 72, color, bold: true, rim: false);
        text.Display = true;
        text.Outline = new Color(0, 0, 0, 0.6f);
        return text;
    }

    /// <summary>A side's colour, with a fallback where the match colours are not set (tests without a match).</summary>
    public static Color Side(bool mine)
    {
        var c = mine ? GameColors.MyTeam : GameColors.RivalTeam;
        return c.A > 0 ? c : mine ? UiColors.Blue : UiColors.Red;
    }
}
