namespace cfg;

/// <summary>Ids of the player's prop counters, the values of the prop table's key.</summary>
public enum PropEnum
{
    Prop_1 = 1,
    Prop_2 = 2,
    Prop_3 = 3,
    Prop_4 = 4,
}
