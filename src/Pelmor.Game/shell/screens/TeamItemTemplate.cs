using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Builds the entries of the team screen's two lists. An entry hangs from the left end of its
/// cell, centred on the row: a card with the picture ("Jersey", or "StadMask/Stad" for a
/// stadium), a yellow frame while selected, the lock overlay "lockImg" with its padlocks and
/// the "unlockEffect" sparkle.
/// </summary>
public static class TeamItemTemplate
{
    public const string JerseyPath = "view/TeamJerseyItem";
    public const string StadPath = "view/TeamStadItem";

    public static readonly Vector2 JerseyCell = new(190, 230);
    public static readonly Vector2 StadCell = new(420, 290);

    public static Node BuildJersey(Node root)
    {
        var (entry, card) = Entry(root, JerseyCell);
        entry.picture = Ui.Picture(root, "Jersey", "jersey/Jersey0", card.LocalPosition + new Vector2(0, 6), new Vector2(156, 156));
        Finish(root, entry, card);
        return root;
    }

    public static Node BuildStad(Node root)
    {
        var (entry, card) = Entry(root, StadCell);
        var mask = Ui.Box(root, "StadMask", card.LocalPosition, card.Size - new Vector2(28, 28));
        mask.AddComponent<RectMask>();
        entry.picture = Ui.Picture(mask, "Stad", "stad/thum/Stad0", Vector2.Zero, mask.Size);
        entry.picture.PreserveAspect = false;
        entry.picture.CornerRadius = 20;
        Finish(root, entry, card);
        return root;
    }

    private static (TeamItemEntry entry, Node card) Entry(Node root, Vector2 cell)
    {
        root.Size = cell;
        root.Pivot = new Vector2(0, 0.5f);
        var cardSize = cell - new Vector2(20, 20);
        var centre = new Vector2(cell.X / 2, 0);

        // Drawn under the card and a little larger: a yellow rim while the toggle is on.
        var selected = Ui.Card(root, "Selected", centre, cardSize + new Vector2(16, 16), UiColors.Yellow, radius: 40).Node;
        selected.GetComponent<Image>()!.RaycastTarget = false;
        var card = Ui.Card(root, "Card", centre, cardSize, UiColors.NavyLight, radius: 32).Node;

        var entry = root.AddComponent<TeamItemEntry>();
        entry.toggle = root.AddComponent(new Toggle { Checkmark = selected });
        selected.SetActive(false);
        return (entry, card);
    }

    private static void Finish(Node root, TeamItemEntry entry, Node card)
    {
        var lockNode = Ui.Box(root, TeamItemEntry.LockPath, card.LocalPosition, card.Size);
        lockNode.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 32, Color = UiColors.NavyDeep.WithAlpha(0.72f) });
        entry.lockImg = lockNode.AddComponent<Button>();
        var padlockSize = new Vector2(86, 86);
        var up = new Vector2(0, 22);
        var closed = Ui.Picture(lockNode, "lock", "ui/icon_lock", up, padlockSize, UiColors.White);
        closed.Color = UiColors.White;
        var open = Ui.Picture(lockNode, "unlock", "ui/icon_unlock", up, padlockSize, UiColors.Yellow);
        open.Color = UiColors.Yellow;
        entry.lockIcon = closed.Node;
        entry.unlockIcon = open.Node;
        entry.unlockIcon.SetActive(false);
        entry.levelTxt = Ui.Label(lockNode, "level", new Vector2(0, -card.Size.Y / 2 + 40), new Vector2(card.Size.X - 24, 50), "", Ui.SmallSize,
            UiColors.Yellow, bold: true);

        var effect = Ui.Picture(root, TeamItemEntry.UnlockEffectPath, "ui/unlock_effect", card.LocalPosition, new Vector2(300, 300), Color.Clear);
        effect.RaycastTarget = false;
        entry.unlockEffect = effect.Node;
        entry.unlockEffect.SetActive(false);
    }
}
