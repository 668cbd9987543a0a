namespace TileLegion.Engine.Jobs;

/// <summary>Lock-free claiming of the next free slot of a fixed-capacity container.</summary>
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
}
