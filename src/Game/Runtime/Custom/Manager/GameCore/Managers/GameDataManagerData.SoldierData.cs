using System.Globalization;
using System.Text;
using cfg;
using Native;

public sealed partial class GameDataManagerData
{
    /// <summary>One soldier the player can deploy, with its unlock state and the conditions it still lacks.</summary>
    public sealed class SoldierData : IReference
    {
        public int EntityId;
        public int Lv;
        public int Quality;
        public ProfessionalType ProfessionalType;
        public bool Unlock;
        /// <summary>Always false: deployment is kept in the saved part's deployment lists.</summary>
        public bool Deploy;
        public List<CheckUnlockResult> Conditions = new();

        public static SoldierData Create(int entityId)
        {
            var row = Exl.TB.TbEntityRuntimeConfig.Get(entityId);
            var soldier = ReferencePool.Acquire<SoldierData>();
            soldier.EntityId = entityId;
            soldier.Lv = 1;
            soldier.Unlock = true;
            soldier.Quality = row.Quality;
            soldier.ProfessionalType = row.Professional;
            soldier.RefreshUnlockState();
            return soldier;
        }

        /// <summary>Evaluates the row's conditions again; true when the unlock state changed.</summary>
        public bool RefreshUnlockState()
        {
            var row = Exl.TB.TbEntityRuntimeConfig.Get(EntityId);
            bool was = Unlock;
            Unlock = EvaluateConditions(row);
            bool changed = was != Unlock;
            if (changed && row.Unlock.Count > 0 && Unlock)
                GameRedDotManager.Instance.SetRedDotValue(BadgeOf(ProfessionalType), 1, EntityId);
            return changed;
        }

        /// <summary>Rebuilds the texts of what is missing in the current language, leaving the unlock state as it is.</summary>
        internal void RetranslateConditions() => EvaluateConditions(Exl.TB.TbEntityRuntimeConfig.Get(EntityId));

        bool EvaluateConditions(cfg.entityRuntimeConfig.EntityRuntimeConfig row)
        {
            (Conditions ??= new()).Clear();
            foreach (var condition in row.Unlock)
                if (!UnlockProvider.Instance.CheckUnlockByUnlockConditionData(condition, out var result)) Conditions.Add(result);
            return Conditions.Count == 0;
        }

        static RedDot BadgeOf(ProfessionalType profession) => profession switch
        {
            ProfessionalType.Archer => RedDot.Soldier_Archer,
            ProfessionalType.Berserker => RedDot.Soldier_Berserker,
            ProfessionalType.Caster => RedDot.Soldier_Caster,
            ProfessionalType.Saber => RedDot.Soldier_Saber,
            _ => RedDot.None,
        };

        /// <summary>One numbered line per unmet condition, "1. text\n"; empty when there are none.</summary>
        public string GetConditions()
        {
            if (Conditions == null || Conditions.Count == 0) return "";
            var text = new StringBuilder();
            for (int i = 0; i < Conditions.Count; i++)
                text.Append(CultureInfo.InvariantCulture, $"{i + 1}. {Conditions[i].RemainConditionStr}\n");
            return text.ToString();
        }

        public void Clear() { }
    }

    /// <summary>A gift-pack offer: when it hides, when it may be renewed, and the treasures drawn into it.</summary>
    public sealed class GiftPackData : IReference
    {
        public int GiftPackId;
        /// <summary>Times the offer was taken in the current offer period.</summary>
        public int BuyCount;
        /// <summary>Unix seconds at which the offer stops being shown.</summary>
        public double UTCHideTime;
        /// <summary>Unix seconds from which the offer may be renewed.</summary>
        public double NextShowTime;
        Dictionary<int, int> _treasures = new();

        /// <summary>Treasure id to count.</summary>
        [NotToJson] public Dictionary<int, int> Treasures => _treasures;

        public static GiftPackData Create()
        {
            var data = ReferencePool.Acquire<GiftPackData>();
            data._treasures = new Dictionary<int, int>();
            return data;
        }

        internal void Open(cfg.giftPackConfig.GiftPackConfig row, double now, StaticeData owner)
        {
            GiftPackId = row.GiftPackId;
            BuyCount = 0;
            UTCHideTime = row.ShowTime + now;
            NextShowTime = row.ShowTime + now + row.CDTime;
            (_treasures ??= new()).Clear();
            for (int i = 0; i < row.TreasureCount; i++)
            {
                var drawn = owner.GetTreasureFromTreasureGroup(row.TreasureGroup);
                if (drawn != Treasure.None) _treasures[(int)drawn] = _treasures.GetValueOrDefault((int)drawn) + 1;
            }
        }

        public void Clear() { }
    }
}
