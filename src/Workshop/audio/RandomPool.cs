using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>
/// Numbers drawn without replacement: each draw takes a uniformly chosen number out of the pool.
/// Callers test <see cref="IsEmpty"/> before drawing; a draw from an empty pool logs an error and gives -1.
/// </summary>
public sealed class RandomPool
{
    /// <summary>The numbers not drawn yet; null once the last one was removed.</summary>
    public int[]? pool;

    /// <summary>The size the pool was made with (0 for a pool with a start number).</summary>
    public int initialSize;

    /// <summary>0 to poolSize - 1.</summary>
    public RandomPool(int poolSize)
    {
        pool = Enumerable.Range(0, Math.Max(0, poolSize)).ToArray();
        initialSize = poolSize;
    }

    /// <summary>startNumber to startNumber + poolSize - 1.</summary>
    public RandomPool(int poolSize, int startNumber)
    {
        pool = Enumerable.Range(startNumber, Math.Max(0, poolSize)).ToArray();
    }

    /// <summary>Takes a number out of the pool, every remaining one equally likely.</summary>
    public int GetRandomNumber()
    {
        var count = GetItemCount();
        if (count == 0)
        {
            Log.Error("RandomPool: drawn from while empty (test IsEmpty() first); returning -1");
            return -1;
        }
        // A draw over ten times the count, divided back down, gives every index the same chance.
        var r = World.Current.Random.Range(0, 10 * count);
        var index = r / 10;
        var number = pool![index];
        Remove(index);
        return number;
    }

    public bool IsEmpty() => pool is null || pool.Length == 0;

    public int GetItemCount() => pool?.Length ?? 0;

    public bool ContainsNumber(int number) => pool is not null && Array.IndexOf(pool, number) >= 0;

    /// <summary>Drops the number at that index and keeps the order of the rest.</summary>
    public void Remove(int index)
    {
        if (pool is null || index < 0 || index >= pool.Length) return;
        if (pool.Length == 1)
        {
            pool = null;
            return;
        }
        pool = [.. pool[..index], .. pool[(index + 1)..]];
    }

    /// <summary>The share of the first <see cref="initialSize"/> numbers still in the pool; 0 without an initial size.</summary>
    public float GetRemainingFraction() => initialSize <= 0 ? 0f : (float)GetItemCount() / initialSize;
}
