using Workshop.SettingsUi;
using Workshop.Platform;
using Workshop.Tests.Harness;
using Workshop.Tests.Platform.WindowBackend;

namespace Workshop.Tests.SettingsUi;

/// <summary>
/// The real menu scene on a headless 1280 x 720 screen, with its controller, its settings window,
/// gate and pop-up templates, on the harness; widgets are found and tapped by their path.
/// </summary>
public abstract class MenuSettingsFixture : GameTest
{
    protected readonly World World;
    protected readonly List<string> Opened = [];

    protected MenuSettingsFixture(Action<World>? beforeLoad = null)
    {
        World = Game.Start(RepoFiles.Assets, screen: new System.Numerics.Vector2(1280, 720));
        World.Device.Language = "English";
        World.Device.UrlOpener = url => { Opened.Add(url); return true; };
        beforeLoad?.Invoke(World);
        World.Scenes.LoadNow("Menu");
        Game.Step(2);
    }

    protected SettingsWindow Window => World.FindByPathSuffix("SettingsWindow")!.GetComponent<SettingsWindow>()!;
    protected T Find<T>(string path) where T : class => World.FindByPathSuffix(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    /// <summary>A mouse press and release on the centre of a widget, as a grown-up's click.</summary>
    protected void Tap(string path) => Game.Tap(Find<UiRect>(path).ScreenCenter);

    protected ParentalGatePopup? OpenGatePopup => World.FindObjectOfType<ParentalGatePopup>();

    /// <summary>Through the gear's gate with a year typed on the hardware keyboard.</summary>
    protected void OpenSettingsThroughTheGate(string year = "1980")
    {
        Tap("SettingsButton");
        Tap("YearField");
        Game.Type(year);
        Game.PressKey(Key.Return);
        Game.Step(2);
    }
}
