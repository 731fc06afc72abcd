namespace Pelmor.Game.Progress;

/// <summary>What an item asks of the team before it can be unlocked: a team level.</summary>
public sealed class RequirementData
{
    public int level;

    public static RequirementData CreateRequirement(int level) => new() { level = level };

    /// <summary>
    /// Whether the player's team meets the requirement. When it does not and
    /// <paramref name="showAlert"/> is set, an alert explains what is missing.
    /// </summary>
    public static bool RequirementControl(RequirementData requData, bool showAlert)
    {
        var owner = GameStateUtil.owner;
        var explanation = "";
        if (owner.gameState.teamInfo.level < requData.level)
            explanation += "\n " + owner.translate("REQUIRE_LEVEL", requData.level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (explanation.Length == 0) return true;
        if (!showAlert) return false;
        owner.showAlert(owner.translate("UNLOCK_NEEDS") + explanation);
        return false;
    }
}
