using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The child's completions, kept in the world's preference store under "ZK3_INV" + index; only
/// the value 1 counts. Nothing else reads or writes those keys.
/// </summary>
public sealed class Progress(World world)
{
    private PreferenceStore Store => world.Preferences;

    /// <summary>Only the value 1 counts: a hand-edited 4 or -1 is no completion.</summary>
    public bool IsCompleted(int inventionIndex) => Store.GetInt(Settings.StoredKeys.InventionCompleted(inventionIndex)) == 1;

    /// <summary>Stored at once, so a child who quits right after keeps it.</summary>
    public void RecordCompletion(int inventionIndex) => Store.SetInt(Settings.StoredKeys.InventionCompleted(inventionIndex), 1);

    /// <summary>Forgets every completion.</summary>
    public void ForgetCompletions()
    {
        for (var i = 0; i < Settings.NR_OF_INVENTIONS; i++) Store.DeleteKey(Settings.StoredKeys.InventionCompleted(i));
    }
}
