/*
 * Holds the pooled record for one reward row: Create fills its fields on an instance taken from
 * ReferencePool, and GetRewardUIForm releases it on close, so a holder must not read it after
 * that.
 */
using cfg;

namespace Native.UI;

public partial class GetRewardUIForm
{
    /// <summary>One reward line: a prop id or a treasure id, with its amount.</summary>
    public sealed class RewardSingleData : IReference
    {
        public int PropId;
        public float Number;
        public PropType Type;

        public static RewardSingleData Create(int propId, float number, PropType type)
        {
            var d = ReferencePool.Acquire<RewardSingleData>();
            d.PropId = propId;
            d.Number = number;
            d.Type = type;
            return d;
        }

        public void Clear()
        {
            PropId = 0;
            Number = 0;
            Type = PropType.Normal;
        }
    }
}
