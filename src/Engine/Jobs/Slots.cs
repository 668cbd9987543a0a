namespace TileLegion.Engine.Jobs;

/// <summary>What the fixed-capacity containers share: lock-free claiming of the next free slot, and key hashing.</summary>
internal static class Slots
{
    /// <summary>
    /// Claims index <c>count</c> and advances it, unless the container is full; then counts the refusal instead.
    /// The count never passes the capacity, so a full container is never written past its end.
    /// </summary>
    public static bool TryClaim(ref int count, int capacity, ref int refused, out int index)
    {
        do
        {
            index = Volatile.Read(ref count);
            if (index >= capacity)
            {
                Interlocked.Increment(ref refused);
                return false;
            }
        } while (Interlocked.CompareExchange(ref count, index + 1, index) != index);
        return true;
    }

    /// <summary>Spreads a key's hash over all bits, so masking it to a power-of-two table keeps the buckets even.</summary>
    public static int Mix<T>(in T key) where T : unmanaged, IEquatable<T>
    {
        uint h = (uint)key.GetHashCode();
        h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
        return (int)h;
    }
}
