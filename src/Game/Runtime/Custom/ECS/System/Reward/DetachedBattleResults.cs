using System.Numerics;
using cfg;

namespace Native;

/// <summary>
/// Results of a battle run apart from the game (tools, benchmarks): no saved game to pay into and no battle screen to
/// fly coins to, so the reward and home systems run at their own cost only. Subclasses keep what they want to show.
/// </summary>
public class DetachedBattleResults : IKillRewards, IBattleScreen
{
    /// <summary>Points the world's results here.</summary>
    public void Install()
    {
        BattleResultServices.Rewards = this;
        BattleResultServices.Screen = this;
    }

    public bool AddTreasureUpgrade(Treasure treasure, int count) => false;
    public void AddGameReward(int prop, float count, PropType type) { }
    public void AddGameReward(PropEnum prop, float count) { }
    public void AddProp(PropEnum prop, float count) { }
    public virtual void AddKillMonsterNumber(int count) { }
    public void AddCoin(float count) { }
    public void DeadComrade(int count) { }
    public void SaveData() { }
    public float GoldBonus => 0f;
    public int Schedule(Action action, int milliseconds) => 0;
    public void Cancel(int id) { }
    public bool IsOpen => true;
    public Vector3 BattleToScreenPoint(Vector3 battlePosition) => battlePosition;
    public void CreateCoinFlyPartical(Vector3 pos, int count) { }
    public virtual void SetHomeHpValue(double current, double max) { }
}
