using Workshop.Core;
using Workshop.Input;
using Workshop.SettingsUi;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Core;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Localizing;

namespace Workshop.Tests.SettingsUi;

/// <summary>
/// The real menu scene on a headless 1280 x 720 screen, with its controller, its settings window,
/// gate and pop-up templates, and pointer and key helpers that go through the real input.
/// </summary>
public abstract class MenuSettingsFixture : SpineFixture
{
    protected readonly HeadlessBackend Backend = new();
    protected readonly World World;
    protected readonly List<string> Opened = [];

    protected MenuSettingsFixture(Action<World>? beforeLoad = null)
    {
        World = new World(Backend, RepoFiles.Assets);
        World.Device.ScreenSize = new System.Numerics.Vector2(1280, 720);
        World.Device.Language = "English";
        World.Device.UrlOpener = url => { Opened.Add(url); return true; };
        beforeLoad?.Invoke(World);
        World.Scenes.LoadNow("Menu");
        Step(World, 2);
    }

    protected SettingsWindow Window => World.FindByPathSuffix("SettingsWindow")!.GetComponent<SettingsWindow>()!;
    protected T Find<T>(string path) where T : class => World.FindByPathSuffix(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    protected void Frame(Action<InputState>? input = null)
    {
        if (input is not null) Backend.Feed(input);
        World.Step(GameTime.FixedStep);
    }

    protected void Frames(int n) { for (var i = 0; i < n; i++) Frame(); }

    /// <summary>A mouse press and release on the centre of a widget, as a grown-up's click.</summary>
    protected void Tap(string path)
    {
        var p = Find<UiRect>(path).ScreenCenter;
        Frame(i => { i.SetMousePosition(p); i.SetMouseButton(MouseButton.Left, true); });
        Frame(i => { i.SetMousePosition(p); i.SetMouseButton(MouseButton.Left, false); });
    }

    protected void Press(Key key)
    {
        Frame(i => i.SetKey(key, true));
        Frame(i => i.SetKey(key, false));
    }

    protected void Type(string text) => Frame(i => i.AddTypedText(text));

    protected ParentalGatePopup? OpenGatePopup => World.FindObjectOfType<ParentalGatePopup>();

    /// <summary>Through the gear's gate with a year typed on the hardware keyboard.</summary>
    protected void OpenSettingsThroughTheGate(string year = "1980")
    {
        Tap("SettingsButton");
        Tap("YearField");
        Type(year);
        Press(Key.Return);
        Frames(2);
    }
}
