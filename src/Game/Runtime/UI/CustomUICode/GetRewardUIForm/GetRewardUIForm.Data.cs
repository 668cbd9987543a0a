using cfg;

namespace Native.UI;

public partial class GetRewardUIForm
{
    /// <summary>One reward line: a prop id or a treasure id, with its amount (levels for a treasure).</summary>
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

        /// <summary>A line whose kind is the prop table's; the prop must be in the table.</summary>
        public static RewardSingleData Create(int propId, float number) =>
            Create(propId, number, Exl.TB.TbPropConfig.Get(propId).PropType);

        public static RewardSingleData Create(PropEnum propId, float number) => Create((int)propId, number);

        // A line given back counts nothing, so a holder that kept it by mistake credits nothing twice.
        public void Clear()
        {
            PropId = 0;
            Number = 0;
            Type = default;
        }
    }
}
