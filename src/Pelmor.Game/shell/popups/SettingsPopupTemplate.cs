/*
 * Lays out the settings card from top to bottom and hands its controls to a SettingsPopup
 * component on the root. Build attaches no handlers and leaves the texts empty; SettingsPopup.show
 * later sets the switches, language and version line and subscribes to the clicks. That show
 * method finds the language flag and name by node name, so both sides share the constants in
 * SettingsPopup.
 */
using System.Numerics;
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Shell;

/// <summary>
/// Builds "view/SettingsPopup": rows for music, sound and language (its button shows the flag
/// and name of the current language), the tutorial and support buttons and the version line.
/// </summary>
public static class SettingsPopupTemplate
{
    public static readonly Vector2 FrameSize = new(940, 1480);
    private const float RowWidth = 800f;

    public static Node Build(Node root)
    {
        var (frame, close) = MenuWidgets.PopupCard(root, FrameSize, "SETTINGS");
        var popup = root.AddComponent<SettingsPopup>();
        popup.closeBtn = close;

        var music = MenuWidgets.SettingRow(frame, "MusicRow", new Vector2(0, 440), RowWidth, "ui/icon_music", "MUSIC");
        popup.musicBtn = MenuWidgets.Switch(music, "MusicBtn", new Vector2(RowWidth / 2 - 100, 0));
        // Rows sit 170 apart and each divider lies midway between two: (440 + 270) / 2 = 355, then
        // (270 + 100) / 2 = 185. Moving a row means moving its dividers too.
        Divider(frame, 355);
        var sound = MenuWidgets.SettingRow(frame, "SoundRow", new Vector2(0, 270), RowWidth, "ui/icon_sound", "SOUND");
        popup.sfxBtn = MenuWidgets.Switch(sound, "SfxBtn", new Vector2(RowWidth / 2 - 100, 0));
        Divider(frame, 185);
        var lang = MenuWidgets.SettingRow(frame, "LangRow", new Vector2(0, 100), RowWidth, "ui/icon_language", "LANGUAGE");
        popup.langBtn = LanguageButton(lang, new Vector2(RowWidth / 2 - 150, 0));

        popup.tutorialResetBtn = Ui.TextButton(frame, "TutorialResetBtn", ButtonStyle.Secondary, new Vector2(0, -120), 760, "TUTORIAL", "ui/icon_replay");
        popup.supportBtn = Ui.TextButton(frame, "SupportBtn", ButtonStyle.Primary, new Vector2(0, -370), 760, "SUPPORT", "ui/icon_mail");

        // Stays empty until show writes version, build and user id on three lines, hence the tall
        // box.
        popup.versionTxt = Ui.Label(frame, "VersionTxt", new Vector2(0, -590), new Vector2(760, 150), "", 30, UiColors.NavyMist, wrap: true);
        return root;
    }

    private static void Divider(Node frame, float y) =>
        Ui.Card(frame, "Divider", new Vector2(0, y), new Vector2(RowWidth, 4), UiColors.Cloud, radius: 2).RaycastTarget = false;

    /// <summary>A pill with the current language's flag and its name ("txt").</summary>
    private static Button LanguageButton(Node row, Vector2 position)
    {
        var size = new Vector2(300, 110);
        var node = Ui.Card(row, "LangBtn", position, size, UiColors.Navy, radius: size.Y / 2).Node;
        var button = node.AddComponent<Button>();
        // The English flag is only the starting picture; show replaces it when the current
        // language's sprite loads.
        var flag = Ui.Picture(node, SettingsPopup.LangFlagName, "ui/flag_english", new Vector2(-size.X / 2 + 70, 0), new Vector2(78, 52));
        flag.CornerRadius = 6;
        Ui.Label(node, SettingsPopup.LangTextName, new Vector2(46, 0), new Vector2(180, 70), "", Ui.SmallSize + 2, UiColors.White, bold: true);
        return button;
    }
}
