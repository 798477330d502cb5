/*
 * Passes each turn of the pages on to all the background cogs. Gather has to run first, since it
 * fills the list from the holder's children; with no holder the list stays empty and the turning
 * calls do nothing. Rotate acts at once, the other two turning methods start a tween on each cog.
 */
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;
using Cog = Workshop.Menu.PageManager.Cog;

namespace Workshop.Menu;

/// <summary>The background cogs that turn with the pages, and the cog sound of a slide.</summary>
internal sealed class MenuCogs
{
    private readonly World _world;
    private readonly List<Cog> _cogs = [];

    public MenuCogs(World world) => _world = world;

    public IReadOnlyList<Cog> All => _cogs;

    /// <summary>The children of the cogs' holder; the first three are the big ones.</summary>
    public void Gather(SceneObject? holder)
    {
        _cogs.Clear();
        if (holder is null) return;
        for (var i = 0; i < holder.Transform.ChildCount; i++)
        {
            var child = holder.Transform.GetChild(i).Object;
            // A name ending in "Right" gives direction 1, any other -1. Children 0, 1 and 2 get
            // the big cogs' speed, so the order under the holder matters.
            _cogs.Add(new Cog(child, child.Name.EndsWith("Right", StringComparison.Ordinal) ? 1 : -1,
                i <= 2 ? PageManager.BIG_COG_SPEED : PageManager.SMALL_COG_SPEED));
        }
    }

    public void Rotate(float amount)
    {
        foreach (var cog in _cogs) cog.Rotate(amount);
    }

    public void RotateReset(float amount, Ease easeType, float time)
    {
        foreach (var cog in _cogs) cog.RotateReset(amount, easeType, time);
    }

    public void RotatePageChange(float amount, Ease easeType, float time)
    {
        foreach (var cog in _cogs) cog.RotatePageChange(amount, easeType, time);
    }

    public void PlayRandomSound()
    {
        var r = _world.Random.Range(0f, 2f);
        var name = r < 1 ? Sound.SFX_COGS_1 : r > 1 ? Sound.SFX_COGS_2 : Sound.SFX_COGS_3;
        GameController.PlaySound(Sound.GetSFX(name));
    }
}
