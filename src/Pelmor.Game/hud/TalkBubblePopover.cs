using System.Numerics;
using Pelmor.Game.Services;
using Pelmor.Game.Shell;
using Pelmor.Platform.Content;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Hud;

/// <summary>
/// The list of canned phrases under the user's own talk bubble. A tap sends the phrase's number
/// to the rival, shows the phrase in the bubble that opened the list, and closes the list.
/// </summary>
public sealed class TalkBubblePopover : BasePopover, IItemListHandler
{
    public const float RowHeight = 135f;

    public ItemList itemList = null!;
    /// <summary>Template path of one phrase row (a "txt" text and a button).</summary>
    public string listItemSample = TalkBubblePopoverTemplate.ItemPath;
    /// <summary>The bubble that opened the list.</summary>
    public TalkBubble? talkbubble;

    /// <summary>Registers the list and its rows unless the scene has them already.</summary>
    public static void registerIfMissing(Resources resources)
    {
        if (!resources.HasTemplate(TalkBubblePath)) resources.RegisterTemplate(TalkBubblePath, TalkBubblePopoverTemplate.Build);
        if (!resources.HasTemplate(TalkBubblePopoverTemplate.ItemPath))
            resources.RegisterTemplate(TalkBubblePopoverTemplate.ItemPath, TalkBubblePopoverTemplate.BuildItem);
    }

    public override void show(Vector2 pos)
    {
        base.show(pos);
        if (TalkBubble.WordDic.Count == 0) TalkBubble.init();
        itemList.fixedItemSize = new Vector2(0, RowHeight);
        itemList.colmCount = 1;
        itemList.listDelegate = this;
        itemList.showItems(0, -1);
    }

    public int getListItemCount(int listId) => TalkBubble.WordDic.Count;

    public Node getListItem(int listId, int wordIdInt)
    {
        var node = Scene.Resources.Instantiate(listItemSample, itemList.Node)!;
        node.SetActive(true);
        var wordId = (byte)wordIdInt;
        var txt = node.Find(TalkBubble.TextName)?.GetComponent<Text>();
        if (txt != null) txt.Value = TalkBubble.WordDic.TryGetValue(wordId, out var phrase) ? phrase : "";
        var button = node.GetComponent<Button>();
        if (button != null) button.OnClick += () => choose(wordId);
        return node;
    }

    /// <summary>A phrase was tapped: it goes to the rival and shows in the user's bubble.</summary>
    public void choose(byte wordId)
    {
        AnalyticsManager.ScreenButtonLog("talk_bubble");
        Net.NetManager.instance?.commands.CmdTalkBubble(wordId);
        talkbubble?.talk(wordId);
        close();
    }

    protected override void OnDestroy()
    {
        if (itemList != null)
            foreach (var entry in itemList.getAllItems()) entry.GetComponent<Button>()?.RemoveAllListeners();
        base.OnDestroy();
    }
}
