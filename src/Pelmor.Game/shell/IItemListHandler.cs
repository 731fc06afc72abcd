using Pelmor.Platform.Scene;

namespace Pelmor.Game.Shell;

/// <summary>Builds the entries of a list; each entry's position is its top-left corner.</summary>
public interface IItemListHandler : IBaseItemListHandler
{
    /// <summary>A new, fully built entry for position <paramref name="index"/>.</summary>
    Node getListItem(int listId, int index);
}
