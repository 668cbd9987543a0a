/*
 * Pairs the treasure, which may be null, with the caller's flag for a new one; Create sets both
 * because the inherited Clear empties neither.
 */
namespace Native.Event;

/// <summary>A treasure was gained or upgraded.</summary>
public sealed class OnObtainTreasureEvent : GameEventArgs<OnObtainTreasureEvent>
{
    public TreasureBase? TreasureBase { get; private set; }
    public bool NewTreasure { get; private set; }

    public static OnObtainTreasureEvent Create(TreasureBase? treasureBase, bool newTreasure)
    {
        var e = Acquire();
        e.TreasureBase = treasureBase;
        e.NewTreasure = newTreasure;
        return e;
    }
}
