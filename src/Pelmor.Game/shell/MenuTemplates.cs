using Pelmor.Platform.Content;

namespace Pelmor.Game.Shell;

/// <summary>Registers the builders of the team and cup screens, their popups and the language popover.</summary>
public static class MenuTemplates
{
    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(ScreenPath.Team, TeamScreenTemplate.Build);
        resources.RegisterTemplate(TeamItemTemplate.JerseyPath, TeamItemTemplate.BuildJersey);
        resources.RegisterTemplate(TeamItemTemplate.StadPath, TeamItemTemplate.BuildStad);
        resources.RegisterTemplate(ScreenPath.Cup, CupScreenTemplate.Build);
        resources.RegisterTemplate(CupScreenTemplate.RivalPath, CupScreenTemplate.BuildRival);
        resources.RegisterTemplate(PopupPath.CupSelection, CupSelectionPopupTemplate.Build);
    }
}
