/*
 * Assembles the main screen's node tree in code and hands the finished controls to the components
 * that use them. Build adds a MainScreen to the root first, since the team card step and the
 * button lines write their results straight into its fields. The bottom menu is separate: its
 * buttons go to a BottomMenu component on the bar's own node. Positions are offsets from the
 * parent's centre with y pointing up, so moving a card carries its children along.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Builds "view/MainScreen": the logo, the team card, the play and cup buttons, the team and
/// statistics tiles and the bottom menu.
/// </summary>
public static class MainScreenTemplate
{
    /// <summary>
    /// The team name, photo and jersey frames, divider and level bar are placed from this size and
    /// follow a change to it. The manager and stadium names and the level, fans and star row use
    /// fixed offsets and would need moving by hand.
    /// </summary>
    public static readonly Vector2 CardSize = new(980, 580);

    /// <summary>Shows the progression debugging button (36 won matches at a tap); for testers only.</summary>
    public static bool showTestButton => Environment.GetEnvironmentVariable("PELMOR_DEV_TOOLS") == "1";

    public static Node Build(Node root)
    {
        var layout = Ui.Root(root);
        var screen = root.AddComponent<MainScreen>();

        Ui.Picture(layout, "Logo", "ui/logo", new Vector2(0, 838), new Vector2(560, 182));
        BuildTeamCard(layout, screen);

        screen.playBtn = Ui.TextButton(layout, "PlayBtn", ButtonStyle.Primary, new Vector2(0, -20), 840, "PLAY_ONLINE", "ui/icon_play");
        screen.playOfflineBtn = Ui.TextButton(layout, "PlayOfflineBtn", ButtonStyle.Secondary, new Vector2(0, -300), 760, "CUPS", "ui/icon_cup");

        // Centres at -250 and 250 with a width of 460 give spans of -480 to -20 and 20 to 480,
        // leaving a gap of 40.
        var tile = new Vector2(460, 170);
        screen.editBtn = Ui.TileButton(layout, "EditBtn", new Vector2(-250, -545), tile, "ui/icon_team", "EDIT_TEAM", UiColors.OffWhite, UiColors.Ink);
        screen.statsBtn = Ui.TileButton(layout, "StatsBtn", new Vector2(250, -545), tile, "ui/icon_stats", "STATS", UiColors.OffWhite, UiColors.Ink);

        screen.testBtn = Ui.IconButton(layout, "TestBtn", "ui/icon_check", new Vector2(-460, 880), 96, UiColors.NavyMist, UiColors.White);
        // The button is built either way and only switched off, so testBtn is set even without the
        // developer tools.
        screen.testBtn.Node.SetActive(showTestButton);

        BuildBottomMenu(layout);
        return root;
    }

    private static void BuildTeamCard(Node layout, MainScreen screen)
    {
        var card = Ui.Card(layout, "TeamCard", new Vector2(0, 445), CardSize, UiColors.Card).Node;
        // Half the card is (490, 290), the distance from its centre to its edges; the team name,
        // for example, sits at 290 - 70 = 220.
        var half = CardSize / 2;

        screen.teamNameTxt = Ui.Label(card, "TeamName", new Vector2(0, half.Y - 70), new Vector2(CardSize.X - 80, 96), "", Ui.HeadingSize, UiColors.White, bold: true);

        // Centred at -490 + 140 = -350, the frame ends at -242, which clears the 420 wide name
        // labels starting at -210.
        var photoFrame = Ui.Card(card, "PhotoFrame", new Vector2(-half.X + 140, 50), new Vector2(216, 216), UiColors.NavyLight, radius: 36).Node;
        var photoImage = Ui.Picture(photoFrame, "Photo", "ui/user_photo", Vector2.Zero, new Vector2(196, 196));
        screen.photo = photoImage.Node.AddComponent(new Photo { img = photoImage });

        var jerseyFrame = Ui.Card(card, "JerseyFrame", new Vector2(half.X - 140, 50), new Vector2(216, 216), UiColors.NavyLight, radius: 36).Node;
        screen.jerseyImg = Ui.Picture(jerseyFrame, "Jersey", "jersey/Jersey0", Vector2.Zero, new Vector2(190, 190));

        screen.managerNameTxt = Ui.Label(card, "ManagerName", new Vector2(0, 100), new Vector2(420, 64), "", Ui.BodySize, UiColors.White);
        screen.stadNameTxt = Ui.Label(card, "StadName", new Vector2(0, 30), new Vector2(420, 58), "", Ui.SmallSize + 4, UiColors.Yellow);

        Ui.Card(card, "Divider", new Vector2(0, -72), new Vector2(CardSize.X - 80, 4), UiColors.NavyLight, radius: 2).RaycastTarget = false;

        // Level, fans and stars side by side, the level bar under them.
        screen.levelTxt = Ui.Label(card, "Level", new Vector2(-320, -122), new Vector2(250, 80), "", Ui.HeadingSize, UiColors.Yellow, bold: true);
        Ui.KeyLabel(card, "LevelCaption", new Vector2(-320, -186), new Vector2(250, 50), "LEVEL", Ui.SmallSize, UiColors.Cloud);

        Ui.Picture(card, "FansIcon", "ui/icon_fans", new Vector2(-110, -150), new Vector2(86, 86), UiColors.Yellow);
        screen.fansTxt = Ui.Label(card, "Fans", new Vector2(40, -150), new Vector2(200, 112), "", Ui.SmallSize, UiColors.White);

        Ui.Picture(card, "StarIcon", "ui/star", new Vector2(230, -150), new Vector2(100, 100), UiColors.Yellow);
        screen.starTxt = Ui.Label(card, "Star", new Vector2(345, -150), new Vector2(130, 80), "", 56, UiColors.White, bold: true);

        var barSize = new Vector2(CardSize.X - 80, 34);
        var barBack = Ui.Card(card, "LevelBarBack", new Vector2(0, -half.Y + 44), barSize, UiColors.NavyDeep, radius: 17);
        barBack.RaycastTarget = false;
        // Grows to the right from the bar's left end.
        var fill = Ui.Box(barBack.Node, "FanBar", new Vector2(-barSize.X / 2, 0), barSize);
        // With the pivot on its left edge, the 900 wide fill placed at -450 covers -450 to 450,
        // exactly the bar behind it.
        fill.Pivot = new Vector2(0, 0.5f);
        screen.fanBar = fill.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 17, Color = UiColors.Yellow, RaycastTarget = false });
    }

    private static void BuildBottomMenu(Node layout)
    {
        var bar = Ui.Card(layout, "BottomMenu", new Vector2(0, -850), new Vector2(1080, 220), UiColors.NavyDeep.WithAlpha(0.9f), radius: 0).Node;
        var menu = bar.AddComponent<BottomMenu>();
        var size = new Vector2(420, 180);
        // The clear tile colour lets the bar's own background show through.
        menu.settingsBtn = Ui.TileButton(bar, "SettingsBtn", new Vector2(-260, 0), size, "ui/icon_settings", "SETTINGS", Color.Clear, UiColors.White);
        menu.socialBtn = Ui.TileButton(bar, "SocialBtn", new Vector2(260, 0), size, "ui/icon_login", "SOCIAL", Color.Clear, UiColors.White);
    }
}
