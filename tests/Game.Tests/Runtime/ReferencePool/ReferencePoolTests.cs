/*
 * Checks how ReferencePool hands out and takes back records, and the counts it keeps for each
 * class. The tests acquire and release small record classes, then read the class's collection
 * through Find, or the log lines gathered by the base class. Exact counts are expected, so each
 * test needs a pool in which Record has not been used before.
 */
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.ReferencePoolTests;

public class Record : IReference
{
    /// <summary>
    /// Counts calls to Clear instead of resetting anything, so a test can tell one release from
    /// two.
    /// </summary>
    public int Clears;
    public int Value;
    public void Clear() => Clears++;
}

/// <summary>
/// Adds nothing to Record; it exists to have a runtime type, and so a collection, of its own.
/// </summary>
public sealed class DerivedRecord : Record { }

public sealed class ReferencePoolTests : FrameworkTest
{
    [Fact]
    public void Records_are_reused_last_released_first_and_cleared_once_per_release()
    {
        var first = ReferencePool.Acquire<Record>();
        Assert.Equal(1, ReferencePool.Find(typeof(Record))!.UsingCount);

        ReferencePool.Release(first, true);
        Assert.Same(first, ReferencePool.Acquire<Record>());
        // Still 1 after the second Acquire: the release clears a record, taking it out again does
        // not.
        Assert.Equal(1, first.Clears);

        // The first record is still out, so this is a second one. Released in the order first, a,
        // they come back as a, first.
        var a = ReferencePool.Acquire<Record>();
        ReferencePool.Release(first, true);
        ReferencePool.Release(a, true);
        Assert.Same(a, ReferencePool.Acquire<Record>());
        Assert.Same(first, ReferencePool.Acquire<Record>());
    }

    [Fact]
    public void A_second_release_warns_and_changes_nothing()
    {
        var r = ReferencePool.Acquire<Record>();
        ReferencePool.Release(r, true);
        ReferencePool.Release(r, true);

        var c = ReferencePool.Find(typeof(Record))!;
        // A repeated release that went through would show as 2 clears, 2 free records and a using
        // count of -1.
        Assert.Equal(1, r.Clears);
        Assert.Equal(1, c.FreeCount);
        Assert.Equal(0, c.UsingCount);
        Assert.Single(Warnings, w => w == "Can't release reference Record");
    }

    [Fact]
    public void Release_through_a_base_reference_returns_the_record_to_its_own_class()
    {
        // The variable is typed as the base class on purpose: the pool must go by the object's
        // runtime type.
        Record derived = ReferencePool.Acquire<DerivedRecord>();
        ReferencePool.Release(derived, true);
        Assert.Same(derived, ReferencePool.Acquire<DerivedRecord>());
        Assert.NotSame(derived, ReferencePool.Acquire<Record>());
    }

    /// <summary>
    /// With createIfNeed the release makes the collection and still subtracts one use, hence -1 in
    /// use and 1 free. Without it no collection appears, Find gives null, and the zeros come from
    /// the fallback.
    /// </summary>
    [Theory]
    [InlineData(true, -1, 1, false)]
    [InlineData(false, 0, 0, true)]
    public void Releasing_a_record_of_a_class_never_acquired(bool createIfNeed, int usingCount, int freeCount, bool errorLogged)
    {
        ReferencePool.Release(new Record(), createIfNeed);
        var c = ReferencePool.Find(typeof(Record));
        Assert.Equal(usingCount, c?.UsingCount ?? 0);
        Assert.Equal(freeCount, c?.FreeCount ?? 0);
        Assert.Equal(errorLogged, Errors.Any(e => e.StartsWith("Can't find type ") && e.EndsWith(" in referencepoolCollection")));
    }

    /// <summary>
    /// A string is not an IReference, so Acquire gives null and leaves no collection behind.
    /// </summary>
    [Theory]
    [InlineData(typeof(string), false)]
    [InlineData(typeof(Record), true)]
    public void Acquire_by_type_only_makes_records(Type type, bool made)
    {
        Assert.Equal(made, ReferencePool.Acquire(type) != null);
        Assert.Equal(made, ReferencePool.Find(type) != null);
    }

    [Fact]
    public void Info_lists_collections_in_the_order_they_were_made()
    {
        ReferencePool.Acquire<DerivedRecord>();
        ReferencePool.Acquire<Record>();
        var text = ReferencePool.Info().ToString();
        // The namespace prefix and the line end pick out Record's own entry; "Record" alone would
        // also match the tail of DerivedRecord.
        Assert.True(text.IndexOf("DerivedRecord", StringComparison.Ordinal) < text.IndexOf("ReferencePoolTests.Record" + Environment.NewLine, StringComparison.Ordinal));
        Assert.Contains("use count:1", text);
    }
}
