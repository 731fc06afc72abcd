/*
 * Drives the team screen as a player would and checks what it shows, stores and unlocks. Most
 * tests call Open, which builds a MenuWorld, lets the test edit the game state before the start
 * and then shows the screen. They type, tap or click, and compare the widgets with the live state
 * in world.State and the copy read by world.Saved(). Popups, shares and logins need time to run,
 * so Settle, RunSeconds or RunFrames stands between such an action and its check. Each test
 * disposes its world.
 */
using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.UI;
using Pelmor.Tests.Shell;

namespace Pelmor.Tests.Screens;

[Collection(ShellCollection.Name)]
public sealed class TeamScreenTests
{
    /// <summary>
    /// The save callback goes to the MenuWorld constructor before Start, so the screen is built
    /// from the edited state; null keeps the defaults. The caller must dispose the world. The
    /// returned screen can go stale, because a login or logout redraws it as a new object;
    /// world.Current then finds the one showing.
    /// </summary>
    private static (MenuWorld world, TeamScreen screen) Open(Action<GameState>? save = null)
    {
        var world = new MenuWorld(save).Start();
        var screen = world.Show<TeamScreen>(ScreenPath.Team);
        return (world, screen);
    }

    /// <summary>
    /// Single throws unless exactly one entry carries the id, so a missing or doubled item fails
    /// here and not in a later check.
    /// </summary>
    private static TeamItemEntry Entry(ItemList list, int id) =>
        list.getAllItems().Select(n => n.GetComponent<TeamItemEntry>()!).Single(e => e.item!.id == id);

    /// <summary>
    /// Goes through a tap, queued characters and Enter instead of setting Value, so the field's own
    /// filtering and its end-of-edit handling run. Text already in the field stays, which is why
    /// tests that expect an exact name clear it first.
    /// </summary>
    private static void Type(MenuWorld world, InputField field, string text)
    {
        world.Shell.Tap(field.Node);
        Assert.True(field.IsFocused);
        foreach (var c in text) world.Scene.Input.QueueText(c);
        world.Scene.Input.QueueKey(Key.Enter);
        // The queued characters and Enter are given two frames before the caller looks at the
        // field or the save.
        world.Shell.Host.RunFrames(2);
    }

    [Fact]
    public void ARenameIsSavedWhenTheEditEnds()
    {
        var (world, screen) = Open();
        using var _ = world;
        screen.teamTxt.Value = "";

        Type(world, screen.teamTxt, "Kartallar\tSK\n");

        Assert.False(screen.teamTxt.IsFocused);
        // Tab and line break never reach the field; Enter ended the edit.
        Assert.Equal("KartallarSK", world.State.teamInfo.teamName);
        Assert.Equal("KartallarSK", world.Saved().teamInfo.teamName);
    }

    [Fact]
    public void TypingStopsAtTheLimit()
    {
        var (world, screen) = Open();
        using var _ = world;
        screen.managerTxt.Value = "";

        // Ten characters more than the limit are typed and exactly MaxLength must remain. The
        // letters are all alike, so this proves the length kept, not which characters were kept.
        Type(world, screen.managerTxt, new string('m', TeamNameRules.MaxLength + 10));

        Assert.Equal(new string('m', TeamNameRules.MaxLength), world.Saved().teamInfo.managerName);
    }

    /// <summary>
    /// An empty text and one of only spaces both count as no name: leaving the screen keeps the
    /// stored name in the save and puts it back into the field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    public void AnEmptiedNameKeepsTheStoredOne(string emptied)
    {
        var (world, screen) = Open(s => s.teamInfo.stadName = "Poyraz Arena");
        using var _ = world;

        screen.stadTxt.Value = emptied;
        world.Click(screen.backBtn);

        Assert.Equal("Poyraz Arena", world.Saved().teamInfo.stadName);
        Assert.Equal("Poyraz Arena", screen.stadTxt.Value);
    }

    [Fact]
    public void BadCharactersInAStoredNameAreNotShownOrSavedBack()
    {
        // U+202E is the invisible right-to-left override and \n is a line break; both must go. The
        // ı at the end must stay, so a filter that keeps only ASCII would fail here.
        var (world, screen) = Open(s => s.teamInfo.teamName = "Ege\u202E\nDalgası");
        using var _ = world;

        Assert.Equal("EgeDalgası", screen.teamTxt.Value);
        world.Click(screen.readyBtn);
        Assert.Equal("EgeDalgası", world.Saved().teamInfo.teamName);
    }

    [Fact]
    public void LeavingStoresEditedNamesEvenWithoutTouchingAnItem()
    {
        var (world, screen) = Open();
        using var _ = world;
        // Setting the values without notifying leaves the screen unaware of an edit, so only its
        // step on leaving can store these names. The untouched stadium name must keep its default,
        // "Stad".
        screen.teamTxt.SetValueWithoutNotify("Deniz Yıldızları");
        screen.managerTxt.SetValueWithoutNotify("Kaptan");

        world.Click(screen.readyBtn);

        var saved = world.Saved().teamInfo;
        Assert.Equal(("Deniz Yıldızları", "Kaptan", "Stad"), (saved.teamName, saved.managerName, saved.stadName));
    }

    [Fact]
    public void OpeningReselectsTheCurrentJerseyAndStadium()
    {
        var (world, screen) = Open(s =>
        {
            s.teamInfo.jerseyId = 1;
            s.teamInfo.stadId = 1001;
        });
        using var _ = world;

        Assert.True(Entry(screen.jerseyList, 1).toggle.IsOn);
        Assert.True(Entry(screen.stadList, 1001).toggle.IsOn);
        // Exactly one jersey may be on, so selecting jersey 1 must not leave the default one
        // selected beside it.
        Assert.Single(screen.jerseyList.getAllItems(), n => n.GetComponent<TeamItemEntry>()!.toggle.IsOn);
        var selections = world.EventsNamed("team_item_select").Select(e => e.Parameters[0].Text).ToList();
        // Opening the screen reports both selections as events, the jersey before the stadium,
        // with the ids as text.
        Assert.Equal(["1", "1001"], selections);
        Assert.True(world.Shell.Logged("TeamScreen JerseyId: 1"));
        Assert.True(world.Shell.Logged("TeamScreen StadId: 1001"));
    }

    [Fact]
    public void PickingAnOwnedJerseySelectsAndSavesIt()
    {
        var (world, screen) = Open();
        using var _ = world;

        // Jersey 1 is in the default inventory, so no overlay covers it and a tap on its card
        // selects it. Jersey 0, the one selected before, must then switch off.
        world.Shell.Tap(Entry(screen.jerseyList, 1).Node.Find("Card")!);

        Assert.Equal(1, world.Saved().teamInfo.jerseyId);
        Assert.False(Entry(screen.jerseyList, 0).toggle.IsOn);
    }

    /// <summary>
    /// An owned item shows no overlay. Otherwise exactly one padlock shows: open when the level
    /// suffices, closed when it doesn't. Item 4 marks the edge: closed at level 3, open at level 4,
    /// so the needed level itself is enough.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool> Locks => new()
    {
        // level, item, overlay shown, closed padlock, open padlock
        { 3, 0, false, false, false },
        { 3, 1001, false, false, false },
        { 3, 2, true, false, true },
        { 3, 1002, true, false, true },
        { 3, 4, true, true, false },
        { 4, 4, true, false, true },
        { 5, 5, true, true, false },
        { 6, 1003, true, false, true },
        { 7, 1004, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void AnOverlayShowsWhetherAnItemIsOwnedWithinReachOrOutOfReach(int level, int itemId, bool overlay, bool closed, bool open)
    {
        var (world, screen) = Open(s => s.teamInfo.level = level);
        using var _ = world;
        // Stadium ids start at 1000 and jersey ids lie below that, which decides the list to
        // search.
        var entry = Entry(itemId >= 1000 ? screen.stadList : screen.jerseyList, itemId);

        // ActiveInHierarchy also counts a node as hidden when one of its parents is off, so this
        // checks what the player sees and not just the node's own flag.
        Assert.Equal(overlay, entry.lockImg.Node.ActiveInHierarchy);
        Assert.Equal(closed, entry.lockIcon.ActiveInHierarchy);
        Assert.Equal(open, entry.unlockIcon.ActiveInHierarchy);
    }

    [Fact]
    public void EveryPadlockLevelIsWrittenInOneSize()
    {
        var (world, screen) = Open(s => s.teamInfo.level = 1);
        using var _ = world;
        world.Shell.Host.RunFrames(2);

        var sizes = new[] { 4, 5, 6, 7, 8, 9 }.Select(id => Entry(screen.jerseyList, id).levelTxt)
            .Select(t => (t.Value, t.FontSize)).ToList();
        // Makes sure a two-digit level is among the texts. If all levels had one digit, equal font
        // sizes would say nothing about longer texts being shrunk on their own.
        Assert.Contains(sizes, s => s.Value.Contains("12", StringComparison.Ordinal));
        Assert.Single(sizes.Select(s => s.FontSize).Distinct());
    }

    [Fact]
    public void ALockOutOfReachOnlyExplainsTheLevelNeeded()
    {
        var (world, screen) = Open(s => s.teamInfo.level = 3);
        using var _ = world;

        // A tap on the jersey lands on its overlay, never on its toggle.
        world.Shell.Tap(Entry(screen.jerseyList, 4).lockImg.Node);

        var alert = Assert.IsType<AlertPopup>(world.Alert);
        // The message joins two translated texts with a line break and a space. Jersey 4 needs
        // level 4 and the player has 3, so "4" is the level named.
        Assert.Equal("UNLOCK_NEEDS".Translate() + "\n " + "REQUIRE_LEVEL".Translate("4"), alert.descTxt.Value);
        Assert.DoesNotContain(4, world.State.inventory);
        Assert.Equal(0, world.State.teamInfo.jerseyId);
        Assert.False(Entry(screen.jerseyList, 4).toggle.IsOn);
    }

    [Fact]
    public void AnItemNeedingALoginUnlocksAtOnceForAUserWithAFacebookId()
    {
        // A stored Facebook id is enough to count as logged in: the tap opens no popup and starts
        // no login. The overlay, the effect and the save are checked with no further wait, so the
        // unlock must be complete when the tap returns.
        var (world, screen) = Open(s => s.user.fbId = "1234");
        using var _ = world;
        var entry = Entry(screen.jerseyList, 3);

        world.Shell.Tap(entry.lockImg.Node);

        Assert.Null(world.Alert);
        Assert.False(entry.lockImg.Node.ActiveSelf);
        Assert.True(entry.unlockEffect.ActiveSelf);
        var saved = world.Saved();
        Assert.Contains(3, saved.inventory);
        Assert.Equal(3, saved.teamInfo.jerseyId);
    }

    [Fact]
    public void AfterALogoutAnItemNeedingALoginAsksForItAgain()
    {
        // Built without Open, because the logout has to be over before the team screen is first
        // shown.
        var world = new MenuWorld(s => s.user.fbId = "1234").Start();
        using var _ = world;
        Pelmor.Game.Services.ServerConnector.instance!.facebook!.logout();
        world.RunSeconds(0.5f);
        // Confirms that the logout has cleared the id; otherwise the item would unlock at once, as
        // it does for a user with an id.
        Assert.Equal("", world.State.user.fbId);
        var screen = world.Show<TeamScreen>(ScreenPath.Team);
        var entry = Entry(screen.jerseyList, 3);

        world.Shell.Tap(entry.lockImg.Node);

        Assert.NotNull(world.Alert);
        Assert.True(entry.lockImg.Node.ActiveSelf);
        Assert.DoesNotContain(3, world.State.inventory);
    }

    [Fact]
    public void AnItemNeedingNeitherShareNorLoginUnlocksAtATap()
    {
        // Jersey 1 is owned by default, so the inventory is cut down to make it locked. The unlock
        // appends the id at the end, giving [0, 1001, 1].
        var (world, screen) = Open(s => s.inventory = [0, 1001]);
        using var _ = world;

        world.Shell.Tap(Entry(screen.jerseyList, 1).lockImg.Node);

        Assert.Null(world.Alert);
        Assert.Equal([0, 1001, 1], world.Saved().inventory);
        Assert.Equal(1, world.Saved().teamInfo.jerseyId);
    }

    [Fact]
    public void DecliningTheShareOfferLeavesTheStadiumLocked()
    {
        var (world, screen) = Open();
        using var _ = world;
        var entry = Entry(screen.stadList, 1002);

        world.Shell.Tap(entry.lockImg.Node);
        world.Settle();
        var alert = Assert.IsType<AlertPopup>(world.Alert);
        Assert.Equal("SHARE_GET_FREE".Translate(), alert.descTxt.Value);
        Assert.Equal("YES_DO".Translate(), Ui.LabelOf(alert.yesBtn)!.Node.GetComponent<Text>()!.Value);
        Assert.Equal("NO_THANKS".Translate(), Ui.LabelOf(alert.noBtn)!.Node.GetComponent<Text>()!.Value);
        world.Click(alert.noBtn);
        // Waits as long as the test of an accepted share does, so that a share started by mistake
        // would have shown up by now.
        world.RunSeconds(0.5f);

        Assert.Empty(world.Social.shares);
        Assert.True(entry.lockImg.Node.ActiveSelf);
        Assert.DoesNotContain(1002, world.State.inventory);
    }

    [Fact]
    public void SharingUnlocksAndSelectsTheStadium()
    {
        var (world, screen) = Open();
        using var _ = world;
        var entry = Entry(screen.stadList, 1002);

        world.Shell.Tap(entry.lockImg.Node);
        world.Settle();
        world.Click(world.Alert!.yesBtn);
        world.RunSeconds(0.5f);

        // Only the end of the link is compared, so the test doesn't depend on the host.
        // Assert.Single also proves that one tap on yes shares once.
        Assert.EndsWith("pelmor_applink_item.html", Assert.Single(world.Social.shares).Link);
        var saved = world.Saved();
        Assert.Contains(1002, saved.inventory);
        Assert.Equal(1002, saved.teamInfo.stadId);
        Assert.False(entry.lockImg.Node.ActiveSelf);
        // The second parameter of the event names what the share was for, as "item_" and the id.
        Assert.Equal("item_1002", world.EventsNamed("facebook_share").Single().Parameters[1].Text);
    }

    [Fact]
    public void LoggingInUnlocksTheWaitingJersey()
    {
        var (world, screen) = Open();
        using var _ = world;

        world.Shell.Tap(Entry(screen.jerseyList, 3).lockImg.Node);
        world.Settle();
        world.Click(world.Alert!.yesBtn);
        world.RunSeconds(1f);

        // The login's profile refreshes the screen; the unlock was saved before that.
        Assert.Contains(3, world.Saved().inventory);
        Assert.Equal(3, world.Saved().teamInfo.jerseyId);
        Assert.Contains(world.EventsNamed("facebook_login"), e => e.Parameters[1].Text == "item_3");
        // The login's profile redraws the screen, so the overlay has to be read from the screen
        // now showing and not from the one Open returned.
        var rebuilt = world.Current<TeamScreen>();
        Assert.False(Entry(rebuilt.jerseyList, 3).lockImg.Node.ActiveSelf);
    }

    [Fact]
    public void ALoginSlowerThanTheLogoutsRedrawStillUnlocksTheWaitingJersey()
    {
        var (world, screen) = Open();
        using var _ = world;
        // Keeps the login unanswered until ReleaseLogin, which forces the order under test: first
        // the redraw, then the login.
        world.Social.HoldLogin = true;
        world.Shell.Tap(Entry(screen.jerseyList, 3).lockImg.Node);
        world.Settle();
        world.Click(world.Alert!.yesBtn);
        world.RunSeconds(1f); // the logout's reset has redrawn the screen: a new team screen shows

        // Proves that the redraw came before the login's answer. The waiting unlock must therefore
        // outlive the screen object on which it was asked for.
        Assert.NotSame(screen, world.Current<TeamScreen>());
        world.Social.ReleaseLogin();
        world.RunSeconds(1f);

        Assert.Contains(3, world.Saved().inventory);
        Assert.Equal(3, world.Saved().teamInfo.jerseyId);
    }

    [Fact]
    public void ALoginAfterLeavingTheScreenUnlocksNothing()
    {
        var (world, screen) = Open();
        using var _ = world;
        world.Shell.Tap(Entry(screen.jerseyList, 3).lockImg.Node);
        world.Settle();
        // Declining and then leaving must drop the wait for jersey 3, so that a later login
        // started elsewhere doesn't unlock it.
        world.Click(world.Alert!.noBtn);
        world.Click(screen.backBtn);
        world.Settle();

        Pelmor.Game.Services.ServerConnector.instance!.facebook!.login();
        world.RunSeconds(1f);

        // Without this check the next one would also pass if the login had simply failed.
        Assert.True(world.Social.IsLoggedIn);
        Assert.DoesNotContain(3, world.Saved().inventory);
    }

    [Fact]
    public void AShareRightAfterTheLoginCarriesTheAccountsName()
    {
        var (world, screen) = Open(s => s.teamInfo.managerName = "Sam Tester");
        using var _ = world;
        Type(world, screen.teamTxt, " FC"); // typed on the screen before the login: kept

        var facebook = Pelmor.Game.Services.ServerConnector.instance!.facebook!;
        facebook.login();
        world.RunSeconds(1f); // the profile redraws the screen the player was typing on
        facebook.share(2);
        world.RunSeconds(0.5f);

        // The account's name replaces "Sam Tester" and is stored with a trailing space, so the
        // field is trimmed before it is compared below.
        Assert.Equal("Ayşe Y. ", world.State.teamInfo.managerName);
        Assert.Contains("Ayşe Y.", Assert.Single(world.Social.shares).Description);
        // Typing added " FC" to the team name already in the field, so only the ending is checked;
        // the redraw after the login must not lose it.
        Assert.EndsWith(" FC", world.Saved().teamInfo.teamName);
        Assert.Equal("Ayşe Y.", world.Current<TeamScreen>().managerTxt.Value.Trim());
    }
}
