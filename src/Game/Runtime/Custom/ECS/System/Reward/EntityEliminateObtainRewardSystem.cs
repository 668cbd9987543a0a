using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Pays every dead monster's reward once: its treasure, gold with a coin flying to the counter, souls by its class
/// and the kill. The coins reach the battle's counter a second later, when the flying coins land; the battle's end
/// pays what is still on its way at once (<see cref="CompletePendingCoins"/>).
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityKDTreeSystem))]
public sealed class EntityEliminateObtainRewardSystem : WorldSystem
{
    /// <summary>The state the draws start from at process start; never reseeded, so every battle continues the sequence.</summary>
    public const uint RandomSeed = 0xC89E5826;
    /// <summary>How long the battle's coin counter waits for the flying coins.</summary>
    public const int CoinDelayMilliseconds = 1000;

    readonly CommandBuffer _cmd = new();
    readonly List<(int Timer, float Gold)> _pendingCoins = new();
    Query _dead = null!;
    Entity[] _paid = new Entity[64];
    uint _random = RandomSeed;
    bool _set;
    float _normalMonsterDropSoulRatio, _eliteMobDropSoulRatio, _bossDropSoulRatio;

    protected override void OnCreate()
        => _dead = Query().WithAll<EntityDeadTag, EntityEliminateObtainRewardComponentData, InstanceData, EntityLevelComponentData>().WithAll<LocalTransform>().Build();

    /// <summary>The next draw in [0, 1) of the system's one sequence.</summary>
    public float NextRandom()
    {
        uint s = _random;
        _random = EntityAttackStateSystem.XorShift(s);
        return EntityAttackStateSystem.Roll(s);
    }

    /// <summary>Credits at once every coin credit still waiting for its coins to land, and forgets their timers.</summary>
    public void CompletePendingCoins()
    {
        var rewards = BattleResultServices.Rewards;
        foreach (var (timer, gold) in _pendingCoins)
        {
            rewards.Cancel(timer);
            rewards.AddCoin(gold);
        }
        _pendingCoins.Clear();
    }

    protected override void OnUpdate()
    {
        var rewards = BattleResultServices.Rewards;
        var screen = BattleResultServices.Screen;
        if (!_set)
        {
            var misc = Exl.TB.TbMiscellaneousConfig;
            _normalMonsterDropSoulRatio = misc.GetOrDefault(MiscellaneousType.NormalMonsterDropSoulRatio)?.Value ?? 0f;
            _eliteMobDropSoulRatio = misc.GetOrDefault(MiscellaneousType.EliteMobDropSoulRatio)?.Value ?? 0f;
            _bossDropSoulRatio = misc.GetOrDefault(MiscellaneousType.BossDropSoulRatio)?.Value ?? 0f;
            _set = true;
        }
        float gold = 0;
        int kills = 0, souls2 = 0, souls3 = 0;
        bool treasureChanged = false;
        bool open = screen.IsOpen;
        int count = _dead.Count();
        if (_paid.Length < count) _paid = new Entity[Math.Max(count, 2 * _paid.Length)];
        _dead.CopyEntitiesTo(_paid);
        foreach (var entity in _paid.AsSpan(0, count))
        {
            var reward = World.Get<EntityEliminateObtainRewardComponentData>(entity);
            var instance = World.Get<InstanceData>(entity);
            if (rewards.AddTreasureUpgrade(reward.ObtainTreasure, 1))
            {
                rewards.AddGameReward((int)reward.ObtainTreasure, 1, PropType.Treasure);
                treasureChanged = true;
            }
            kills++;
            if (reward.ObtainGoldRatio && open)
            {
                float r = NextRandom();
                gold += (1 + rewards.GoldBonus) * (reward.ObtainGold1 + (reward.ObtainGold2 - reward.ObtainGold1) * r);
                screen.CreateCoinFlyPartical(screen.BattleToScreenPoint(World.Get<LocalTransform>(entity).Position), 0);
            }
            _cmd.SetEnabled<EntityEliminateObtainRewardComponentData>(entity, false);
            switch (instance.EntityId % 10)
            {
                case 1: if (NextRandom() < _normalMonsterDropSoulRatio) souls2++; break;
                case 2: if (NextRandom() < _eliteMobDropSoulRatio) souls3++; break;
                case 3: if (NextRandom() < _bossDropSoulRatio) souls3++; break;
            }
        }

        if (gold != 0)
        {
            ScheduleCredit(rewards, gold);
            rewards.AddGameReward(PropEnum.Prop_1, gold);
        }
        if (souls2 > 0)
        {
            rewards.AddProp(PropEnum.Prop_2, souls2);
            rewards.AddGameReward(PropEnum.Prop_2, souls2);
        }
        if (souls3 > 0)
        {
            rewards.AddProp(PropEnum.Prop_3, souls3);
            rewards.AddGameReward(PropEnum.Prop_3, souls3);
        }
        rewards.AddKillMonsterNumber(kills);
        _cmd.Apply(World);
        if (treasureChanged) rewards.SaveData();
    }

    // apart from the step, so that the closure's captured state is made only in steps that pay gold, not in every step
    void ScheduleCredit(IKillRewards rewards, float credit)
    {
        int timer = 0;
        timer = rewards.Schedule(() => Credit(timer, credit), CoinDelayMilliseconds);
        _pendingCoins.Add((timer, credit));
    }

    void Credit(int timer, float gold)
    {
        int i = _pendingCoins.FindIndex(p => p.Timer == timer);
        if (i < 0) return;
        _pendingCoins.RemoveAt(i);
        BattleResultServices.Rewards.AddCoin(gold);
    }
}
