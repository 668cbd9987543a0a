using cfg;
using cfg.treasureConfig;
using Native;

/// <summary>An owned treasure and its level; each id has a class of its own, named after it, which saved data records.</summary>
public abstract class TreasureBase : IReference
{
    protected int _lv;
    protected Treasure _treasure;
    [NotToJson] protected TreasureConfig? _config;
    [NotToJson] protected int _maxLevel;

    /// <summary>The level; 0 means not owned.</summary>
    [NotToJson] public int Lv => _lv;

    [NotToJson] public Treasure Treasure { get => _treasure; set => _treasure = value; }

    /// <summary>The treasure's configuration row, looked up on first need.</summary>
    [NotToJson] public TreasureConfig Config
    {
        get
        {
            CheckConfig();
            return _config!;
        }
    }

    public bool CheckConfig()
    {
        if (_config != null) return true;
        _config = Exl.TB.TbTreasureConfig.Get((int)_treasure);
        _maxLevel = _config.TreasureMaxLevel == 0 ? int.MaxValue : _config.TreasureMaxLevel;
        return true;
    }

    /// <summary>Whether the treasure table has this treasure's row (a table changed since the save was written may not).</summary>
    public bool HasConfig() => _config != null || Exl.TB.TbTreasureConfig.GetOrDefault((int)_treasure) != null;

    /// <summary>Whether the treasure can rise no further; a row without a maximum never stops it.</summary>
    public bool CheckLvLimit() => Config.TreasureMaxLevel != 0 && _lv >= Config.TreasureMaxLevel;

    public float GetTreasureLevelUpgrade(int index) => Config.TreasureUpgradeValue[index];

    /// <summary>Raises the level by count, up to the maximum; keeping it at 0 or above is the caller's part.</summary>
    public virtual void AddUpgrade(int count)
    {
        CheckConfig();
        _lv = (int)Math.Min((long)_lv + count, _maxLevel);
    }

    public virtual void Clear() { }
}
