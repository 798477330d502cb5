using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The child's completions, kept in the world's preference store under "ZK3_INV" + index; only
/// the value 1 counts. Nothing else reads or writes those keys.
/// </summary>
public sealed class Progress(World world)
{
    private PreferenceStore Store => world.Preferences;

    public bool IsCompleted(int inventionIndex) => Settings.StoredKeys.IsInventionCompleted(Store, inventionIndex);

    /// <summary>Stored at once, so a child who quits right after keeps it.</summary>
    public void RecordCompletion(int inventionIndex) => Store.SetInt(Settings.StoredKeys.InventionCompleted(inventionIndex), 1);

    /// <summary>Forgets every completion.</summary>
    public void ForgetCompletions()
    {
        for (var i = 0; i < Settings.NR_OF_INVENTIONS; i++) Store.DeleteKey(Settings.StoredKeys.InventionCompleted(i));
    }
}
