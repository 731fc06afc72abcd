using Pelmor.Game;
using Pelmor.Game.Progress;
using Pelmor.Game.Shell;
using Pelmor.Platform.Backend;
using Pelmor.Platform.Scene;
using Pelmor.Tests.Services;
using Pelmor.Tests.Shell;

namespace Pelmor.Tests.Screens;

/// <summary>
/// The app on the headless host with a social network the test controls, started on the main
/// screen: the menus are reached the way the player reaches them.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public MenuWorld(Action<GameState>? save = null, string systemLanguage = "English", string? saveText = null)
    {
        Shell = new ShellWorld(systemLanguage);
        if (saveText != null) File.WriteAllText(Shell.SavePath, saveText);
        else if (save != null) Shell.WriteSave(save);
        Social = new FakeSocial(Shell.Scene.Post);
    }

    public ShellWorld Shell { get; }
    public FakeSocial Social { get; }
    public Scene Scene => Shell.Scene;
    public GameState State => GameStateUtil.gameState;
    public LocalBackend Backend => (LocalBackend)Shell.Scene.Roots.Select(r => r.GetComponent<Pelmor.Game.Services.ServerConnector>())
        .First(c => c != null)!.auth!;

    /// <summary>Builds the app with the test's social network and runs start-up to the main screen.</summary>
    public MenuWorld Start()
    {
        AppScene.Build(Scene, new BootOptions { Seed = 1 });
        var connector = Pelmor.Game.Services.ServerConnector.instance!;
        connector.clients = BackendClients.Local(Shell.Services.Data, Scene.Post) with { Social = Social };
        Shell.Host.RunFrames(3);
        return this;
    }

    /// <summary>Runs frames until no screen transition or popup entrance is under way.</summary>
    public void Settle() => RunSeconds(1f);

    public void RunSeconds(float seconds) => Shell.RunSeconds(seconds);

    public void Click(Pelmor.Platform.UI.Button button)
    {
        button.Click();
        Shell.Host.RunFrames(1);
    }

    public T Current<T>() where T : BaseScreen => Assert.IsType<T>(BaseScreen.currentScreen);

    /// <summary>Shows a screen as its menu button would and waits for the cover to slide away.</summary>
    public T Show<T>(string path) where T : BaseScreen
    {
        Assert.True(ScreenManager.showScreen(path));
        Settle();
        return Current<T>();
    }

    public T Open<T>(string popupPath) where T : BasePopup
    {
        var popup = Assert.IsType<T>(MainScreen.openPopup(popupPath));
        Settle();
        return popup;
    }

    public AlertPopup? Alert => BasePopup.topPopup as AlertPopup;

    /// <summary>The state the save file on disk holds now.</summary>
    public GameState Saved() =>
        GameStateJson.GameStateFromJson(SaveFileCipherSettings.Default.Decrypt(File.ReadAllText(Shell.SavePath)));

    public string SaveText() => File.ReadAllText(Shell.SavePath);

    public IEnumerable<LocalBackend.RecordedEvent> EventsNamed(string name) => Backend.Events.Where(e => e.Name == name);

    public void Dispose() => Shell.Dispose();
}
