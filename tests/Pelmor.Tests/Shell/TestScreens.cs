/*
 * Supplies bare screens, a popup and a popover, so shell tests can open something without building
 * real layouts. Register ties each path to a function that fills a node with a size and
 * components, and it has to run before a test opens one of those paths.
 */
using Pelmor.Game.Shell;
using Pelmor.Platform.Content;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Shell;

/// <summary>A bare screen that counts how often it was filled.</summary>
public sealed class CountingScreen : BaseScreen
{
    public int fills;

    public override void show()
    {
        // A call on a busy screen returns before the count, so fills holds only the calls that
        // went through.
        if (isBusy) return;
        base.show();
        fills++;
    }
}

/// <summary>A popup with nothing on it.</summary>
public sealed class PlainPopup : BasePopup { }

/// <summary>A popover of a fixed size.</summary>
public sealed class PlainPopover : BasePopover { }

public static class TestScreens
{
    public const string A = "test/ScreenA";
    public const string B = "test/ScreenB";
    public const string Popup = "test/Popup";

    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(A, Screen);
        // Both paths share one builder, so a test can move between two screens of the same type.
        resources.RegisterTemplate(B, Screen);
        resources.RegisterTemplate(Popup, node =>
        {
            node.Size = new System.Numerics.Vector2(1080, 1920);
            node.Pivot = System.Numerics.Vector2.Zero;
            node.AddComponent(new Image { Color = Color.Black });
            node.AddComponent<PlainPopup>();
            return node;
        });
        // This is the game's own path, so code that opens the language popover gets the plain one.
        resources.RegisterTemplate(BasePopover.LangPath, node =>
        {
            node.Size = new System.Numerics.Vector2(300, 200);
            node.AddComponent(new Image { Color = Color.White });
            node.AddComponent<PlainPopover>();
            return node;
        });
    }

    private static Node Screen(Node node)
    {
        node.Size = new System.Numerics.Vector2(1080, 1920);
        node.Pivot = System.Numerics.Vector2.Zero;
        node.AddComponent<CountingScreen>();
        return node;
    }
}
