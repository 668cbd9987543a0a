/*
 * Declares the enums, classes and structures that the JSON tests write and read. Nearly all
 * behaviour sits in Variable and Reward, whose Create and Clear matter when instances come from a
 * pool. The others differ in what their members are: private, protected, static, computed, marked
 * with NotToJson, or typed as a base class. Renaming or reordering members changes the text that
 * tests compare.
 */
using Native;

namespace TileLegion.Game.Tests.Runtime.Json
{
    public enum GuideId { None = 0, NewPlayer = 1, Treasure = 2 }

    /// <summary>
    /// The numbers are part of the tested text: as a value Caster is written as 4.
    /// </summary>
    public enum ProfessionalType { None = 0, Archer = 1, Berserker = 2, Caster = 4, Saber = 8 }

    /// <summary>
    /// Members after the first count up from 1, so Prop_4 is 4.
    /// </summary>
    public enum PropEnum { Prop_1 = 1, Prop_2, Prop_3, Prop_4 }

    /// <summary>A pooled counter whose own <c>Create</c> has a side effect that loading must repeat.</summary>
    public class Variable : IReference
    {
        /// <summary>
        /// Counts calls of Create. Static fields are otherwise written, as MemberRules.Shared
        /// shows, hence the mark.
        /// </summary>
        [NotToJson] public static int Created;

        float _fValue;
        int _iValue;
        [NotToJson] List<Action<float, float>> _events = new();

        public static Variable Create()
        {
            Created++;
            var v = ReferencePool.Acquire<Variable>();
            // Replaces the list with one holding a single listener, so Listeners is 1 after
            // Create, against 0 for an instance made with new.
            v._events = [(_, _) => { }];
            return v;
        }

        public static Variable Create(float value)
        {
            // Goes through the other overload, so the call is counted once and the listener is in
            // place.
            var v = Create();
            v.Value = value;
            return v;
        }

        [NotToJson] public float FValue => _fValue;
        [NotToJson] public int IValue => _iValue;
        [NotToJson] public int Listeners => _events.Count;

        /// <summary>
        /// Sets both numbers together; the cast drops the fraction towards zero, so 2.9 gives 2 and
        /// -2.9 gives -2.
        /// </summary>
        float Value { set { _fValue = value; _iValue = (int)value; } }

        /// <summary>
        /// Leaves both numbers and the listeners as they were.
        /// </summary>
        public void Clear() { }
    }

    /// <summary>A pooled record without a <c>Create</c> of its own: loading takes it from the pool.</summary>
    public class Reward : IReference
    {
        public int Count;
        public void Clear() => Count = 0;
    }

    public class TreasureBase
    {
        protected int _lv;
        protected int _treasure;
        [NotToJson] protected object? _config = "row";
        [NotToJson] int _maxLevel = 99;

        [NotToJson] public int Lv => _lv;
        [NotToJson] public int Treasure { get => _treasure; set => _treasure = value; }
        [NotToJson] public object? Config => _config;
        [NotToJson] public int MaxLevel => _maxLevel;

        public void Set(int lv, int treasure) { _lv = lv; _treasure = treasure; }
    }

    /// <summary>
    /// Being abstract, it cannot be created itself; a value of this type has to be an instance of a
    /// derived class such as WaveUnlock.
    /// </summary>
    public abstract class UnlockBase
    {
        public int Need;
    }

    public class WaveUnlock : UnlockBase
    {
        public int Wave;
    }

    public class Treasure_101 : TreasureBase
    {
    }

    public class Treasure_102 : TreasureBase
    {
        public string? Note;
    }

    public struct CheckUnlockResult
    {
        public string RemainConditionStr;
        public int RemainConditionValue;
        public bool Unlock;
    }

    public class SoldierData
    {
        public int EntityId;
        public int Lv;
        public ProfessionalType ProfessionalType;
        public bool Unlock;
        public List<CheckUnlockResult> Conditions = new();
    }

    /// <summary>The kinds of members the game's progress document holds.</summary>
    public class ProgressData
    {
        public List<SoldierData> _soldierDatas = new();
        public List<ProfessionalType> _deploy = new();
        /// <summary>
        /// Declared with the base class, so the type name written with each entry has to tell which
        /// derived class to create.
        /// </summary>
        public Dictionary<string, TreasureBase> _allTreasure = new();
        public Dictionary<PropEnum, Variable> _props = new();
        public Dictionary<int, Dictionary<int, int>> _giftPacks = new();
        public Dictionary<ProfessionalType, int> _byProfession = new();
        public List<Reward> _rewards = new();
        public double _playTime;
        public long _killCount;
        public int[] _treasures = [];
    }

    /// <summary>
    /// One member for each rule about what is written: a static field, a private field, a property
    /// with a setter alone, a computed one and an automatic one.
    /// </summary>
    public class MemberRules
    {
        public static int Shared = 1;
        int _hidden = 2;
        public int WriteOnly { set { } }
        public int ReadOnly => 5;
        public int Auto { get; set; } = 6;

        public int Hidden => _hidden;
    }

    public class Scalars
    {
        public float F;
        public double D;
        public int I;
        public long L;
        public uint U;
        public byte B;
        public short S;
        public char C;
        public decimal M;
        public bool Flag;
        public string? Text;
        public DateTime When;
        /// <summary>
        /// Null stands for no value and is distinct from 0.
        /// </summary>
        public int? Maybe;
    }
}
