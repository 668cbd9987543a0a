using System.Numerics;
using cfg;
using Native;

namespace TileLegion.Bench.Battle;

/// <summary>
/// Results of a benchmark battle go nowhere: there is no saved game to pay kills into and no battle screen to fly
/// coins to, so the world's reward and home systems run at their own cost only.
/// </summary>
public sealed class NoProgressServices : IKillRewards, IBattleScreen
{
    public static void Install()
    {
        var services = new NoProgressServices();
        BattleResultServices.Rewards = services;
        BattleResultServices.Screen = services;
    }

    public bool AddTreasureUpgrade(Treasure treasure, int count) => false;
    public void AddGameReward(int prop, float count, PropType type) { }
    public void AddGameReward(PropEnum prop, float count) { }
    public void AddProp(PropEnum prop, float count) { }
    public void AddKillMonsterNumber(int count) { }
    public void AddCoin(float count) { }
    public void DeadComrade(int count) { }
    public void SaveData() { }
    public float GoldBonus => 0f;
    public int Schedule(Action action, int milliseconds) => 0;
    public void Cancel(int id) { }
    public bool IsOpen => true;
    public Vector3 BattleToScreenPoint(Vector3 battlePosition) => battlePosition;
    public void CreateCoinFlyPartical(Vector3 pos, int count) { }
    public void SetHomeHpValue(double current, double max) { }
}
