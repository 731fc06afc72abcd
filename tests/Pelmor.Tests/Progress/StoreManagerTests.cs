/*
 * Checks the store catalogue through StoreManager: how many items a team level unlocks, how an id
 * resolves to a jersey or a stadium, and which items a new team owns. Each test builds a
 * ProgressWorld before touching StoreManager.instance, sets the level on that world's state where
 * it matters, and disposes the world at the end. The collection attribute keeps these tests from
 * running in parallel with others of the same collection.
 */
using Pelmor.Game.Progress;

namespace Pelmor.Tests.Progress;

[Collection(ProgressCollection.Name)]
public sealed class StoreManagerTests
{
    /// <summary>
    /// Level 20 already gives 14, the whole catalogue of ten jerseys and four stadiums, so 99 adds
    /// nothing. Items that also need a share or a login are part of that count.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(3, 6)]
    [InlineData(4, 7)]
    [InlineData(6, 9)]
    [InlineData(8, 11)]
    [InlineData(12, 12)]
    [InlineData(16, 13)]
    [InlineData(20, 14)]
    [InlineData(99, 14)]
    public void UnlockedItemsFollowTheTeamLevel(int level, int unlocked)
    {
        using var w = new ProgressWorld();
        w.State.teamInfo.level = level;
        Assert.Equal(unlocked, StoreManager.instance.getUnlockedItemCount());
    }

    [Theory]
    [InlineData(1003, typeof(StadData), "Stad2", 6, false, true)]
    [InlineData(1001, typeof(StadData), "Stad0", 0, false, false)]
    [InlineData(5, typeof(JerseyData), "Jersey5", 6, true, false)]
    [InlineData(3, typeof(JerseyData), "Jersey3", 0, false, true)]
    [InlineData(9, typeof(JerseyData), "Jersey9", 20, true, false)]
    public void ItemsAreFoundById(int id, Type kind, string assetName, int level, bool share, bool login)
    {
        using var w = new ProgressWorld();
        var item = StoreManager.instance.getGameItemById(id);
        Assert.NotNull(item);
        Assert.IsType(kind, item);
        Assert.Equal((id, assetName, level, share, login), (item.id, item.assetName, item.require!.level, item.needSocialShare, item.needFBLogin));
    }

    /// <summary>
    /// 1005 and 10 lie one past the last stadium and jersey ids, and -1 lies below the first.
    /// </summary>
    [Theory]
    [InlineData(1005)]
    [InlineData(10)]
    [InlineData(-1)]
    public void UnknownIdFindsNothing(int id)
    {
        using var w = new ProgressWorld();
        Assert.Null(StoreManager.instance.getGameItemById(id));
    }

    [Fact]
    public void CatalogueIsInIdOrderAndANewTeamIsDressedFromItsInventory()
    {
        using var w = new ProgressWorld();
        var store = StoreManager.instance;
        Assert.Equal(Enumerable.Range(0, 10), store.jerseyDataList.Select(j => j.id));
        Assert.Equal([1001, 1002, 1003, 1004], store.stadDataList.Select(s => s.id));

        var team = w.State.teamInfo;
        Assert.True(GameStateUtil.isInInventory(store.getGameItemById(team.jerseyId)!));
        Assert.True(GameStateUtil.isInInventory(store.getGameItemById(team.stadId)!));
        // Level 0 alone is not enough: Stad0 qualifies, while Jersey3, also level 0, is left out
        // because it needs a login.
        var freeAtStart = store.jerseyDataList.Cast<GameItem>().Concat(store.stadDataList)
            .Where(i => i.require!.level == 0 && !i.needSocialShare && !i.needFBLogin).Select(i => i.id);
        Assert.Equal(w.State.inventory, freeAtStart);
    }
}
