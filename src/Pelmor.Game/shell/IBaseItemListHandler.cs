namespace Pelmor.Game.Shell;

/// <summary>Tells a list how many entries it has; one handler can feed several lists by their ids.</summary>
public interface IBaseItemListHandler
{
    int getListItemCount(int listId);
}
