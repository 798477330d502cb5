using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// The row of page dots under the pages, with the marker on the page shown; the bonus page's dot
/// only once the bonus invention is unlocked. A tap on a dot is the pages' to act on.
/// </summary>
internal sealed class NavigationRow
{
    public const string CONTAINER_NAME = "NavigatorContainer";
    // Half the distance between two dots: their 56-unit targets (50 px at 1280x720) side by side.
    private const float POSITION_SCALE = 28f;

    private readonly PageManager _menu;
    private readonly SceneObject?[] _dots;
    private readonly Vector3 _offset;
    private SceneObject? _marker;

    public NavigationRow(PageManager menu, int totalPages)
    {
        _menu = menu;
        _dots = new SceneObject?[totalPages];
        _offset = new Vector3(-(POSITION_SCALE * totalPages - POSITION_SCALE), 0, 0);
    }

    private World World => _menu.World;

    public IReadOnlyList<SceneObject?> Dots => _dots;
    public SceneObject? Marker => _marker;

    /// <summary>The page whose dot this is; -1 when it is none.</summary>
    public int PageOf(SceneObject target) => Array.IndexOf(_dots, target);

    public void Create(float z)
    {
        if (_menu.CenterPage is null || _menu.TotalPages <= 1) return;
        var container = World.CreateObject(CONTAINER_NAME);
        var n = _menu.hasUnlockedBonusInvention ? _menu.TotalPages : _menu.TotalPages - 1;
        for (var b = 0; b < n; b++)
        {
            var dot = MenuTemplates.Instantiate(World, Settings.ResourceTemplates.Navigator, container.Transform);
            if (dot is null) break;
            var step = _offset + new Vector3(b * POSITION_SCALE * 2, 0, 0);
            dot.Name = "Navigator" + b.ToString(CultureInfo.InvariantCulture);
            dot.Transform.LocalPosition += step;
            _dots[b] = dot;
            if (b != _menu.CurrentPageIndex) continue;
            _marker = MenuTemplates.Instantiate(World, Settings.ResourceTemplates.NavigatorMarker, container.Transform);
            if (_marker is not null) _marker.Transform.LocalPosition += step;
        }
        container.Transform.Position = new Vector3(0, -266, z);
    }

    /// <summary>The marker fades out, moves to the current page's dot and fades in.</summary>
    public IEnumerator<Wait> MoveMarker()
    {
        if (_marker is not { } marker) yield break;
        Tween.FadeTo(marker, 0, 0.5f, includeChildren: true);
        yield return Wait.Seconds(0.6f);
        if (marker.IsDestroyed) yield break;
        marker.Transform.LocalPosition = _offset + new Vector3(_menu.CurrentPageIndex * POSITION_SCALE * 2, 0, -0.1f);
        Tween.FadeTo(marker, 1, 0.5f, includeChildren: true);
    }

    public void Destroy()
    {
        for (var i = 0; i < _dots.Length; i++)
        {
            World.DestroyImmediate(_dots[i]);
            _dots[i] = null;
        }
        World.DestroyImmediate(_marker);
        _marker = null;
        World.DestroyImmediate(World.Find(CONTAINER_NAME));
    }

    /// <summary>Lets go of the row's objects without destroying them (the scene takes them).</summary>
    public void Forget()
    {
        for (var i = 0; i < _dots.Length; i++) _dots[i] = null;
        _marker = null;
    }
}
