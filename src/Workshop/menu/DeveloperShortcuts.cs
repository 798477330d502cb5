using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// Developer shortcuts of the menu, only in development builds (a debug build or --dev): on a
/// desktop a child at the keyboard would otherwise rewrite the stored progress. F12, or the
/// pointer over the cat, marks inventions 1 to 36 completed; F11 loads the finale. Each works
/// once per menu visit.
/// </summary>
internal sealed class DeveloperShortcuts
{
    private readonly PageManager _menu;
    private bool _completedAll;
    private bool _wentToFinale;

    public DeveloperShortcuts(PageManager menu) => _menu = menu;

    public void OnFrame()
    {
        var world = _menu.World;
        if (!world.Device.IsDebugBuild) return;
        if (!_completedAll && world.MainCamera is { } camera)
        {
            var ray = camera.ScreenPointToRay(new Vector3(world.Input.MousePosition, 0));
            if (Physics.Raycast(world, ray, out var hit, 1000f) && hit.Collider!.Object.Name.Contains("Mossik", StringComparison.Ordinal))
                CompleteAll();
        }
        if (world.Input.GetKey(Key.F12) && !_completedAll) CompleteAll();
        if (world.Input.GetKey(Key.F11) && !_wentToFinale)
        {
            _wentToFinale = true;
            GameController.sceneManager?.GoToFinale();
        }
    }

    private void CompleteAll()
    {
        _completedAll = true;
        _menu.RunF12Logic();
    }
}
