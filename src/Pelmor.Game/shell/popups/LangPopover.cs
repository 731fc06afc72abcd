using Pelmor.Game.Progress;
using Pelmor.Game.Services;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// The list of languages the settings open; the current one is ticked. A tap switches the
/// language, which redraws the shown screen and the settings, stores the choice and closes the list.
/// </summary>
public sealed class LangPopover : BasePopover, IItemListHandler
{
    public const string TextName = "txt";
    public const string SelectedName = "selectedImg";
    public const float RowHeight = 135f;

    public ItemList itemList = null!;
    /// <summary>Template path of one language entry.</summary>
    public string listItemSample = LangPopoverTemplate.ItemPath;

    public override void show(System.Numerics.Vector2 pos)
    {
        base.show(pos);
        itemList.fixedItemSize = new System.Numerics.Vector2(0, RowHeight);
        itemList.colmCount = 1;
        itemList.listDelegate = this;
        itemList.showItems(0, -1);
    }

    public int getListItemCount(int listId) => LocalizationManager.instance.localizationList.Length;

    public Node getListItem(int listId, int index)
    {
        var local = LocalizationManager.instance.localizationList[index];
        var node = Scene.Resources.Instantiate(listItemSample, itemList.Node)!;
        node.SetActive(true);
        var txt = node.Find(TextName)?.GetComponent<Text>();
        if (txt != null) txt.Value = local.title;
        var flag = node.Find(SettingsPopup.LangFlagName)?.GetComponent<Image>();
        if (flag != null && Scene.Resources.LoadSprite(SettingsPopup.flagPath(local)) is { } sprite)
        {
            flag.Sprite = sprite;
            flag.Color = Color.White;
        }
        node.Find(SelectedName)?.SetActive(local.systemLang == LocalizationManager.instance.currentLocal?.systemLang);

        var code = local.cultureCode;
        var button = node.GetComponent<Button>();
        if (button != null) button.OnClick += () => choose(code);
        return node;
    }

    private void choose(string cultureCode)
    {
        LocalizationManager.instance.changeLocalByCultureCode(cultureCode);
        // The save records the language now current.
        GameStateUtil.saveGameState();
        close();
    }

    protected override void OnDestroy()
    {
        if (itemList != null)
            foreach (var entry in itemList.getAllItems()) entry.GetComponent<Button>()?.RemoveAllListeners();
        base.OnDestroy();
    }
}
