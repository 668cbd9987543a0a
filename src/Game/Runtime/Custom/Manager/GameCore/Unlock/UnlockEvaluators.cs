using System.Globalization;

namespace Native;

/// <summary>The parameter parsing every evaluator shares: a decimal integer, white space and a sign allowed.</summary>
internal static class UnlockParam
{
    public static bool TryParse(string[] param, out int value)
    {
        value = 0;
        return param.Length > 0 && param[0] != null
            && int.TryParse(param[0], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool Result(out CheckUnlockResult condition, string text, float remain, bool unlock)
    {
        condition = new CheckUnlockResult { RemainConditionStr = text, RemainConditionValue = remain, Unlock = unlock };
        return unlock;
    }
}

/// <summary>Holds once the player has killed at least the given number of monsters over all battles.</summary>
public sealed class KillMonsterNumberUnlock : IUnlock
{
    int _targetNumber;

    public void FreshParam(string[] param) => UnlockParam.TryParse(param, out _targetNumber);

    public bool CheckUnlock() => CheckUnlock(out _);

    public bool CheckUnlock(out CheckUnlockResult condition)
    {
        int remain = _targetNumber - GameDataManager.Instance.Data.GetKillMonsterNumber();
        return UnlockParam.Result(out condition, ConfigManager.Instance.GetKey("KillMonsterNumberUnlock", remain), remain, remain <= 0);
    }
}

/// <summary>Holds while the player owns the given treasure.</summary>
public sealed class HasTreasureUnlock : IUnlock
{
    int _treasureId;

    public void FreshParam(string[] param)
    {
        if (param.Length > 0) UnlockParam.TryParse(param, out _treasureId);
    }

    public bool CheckUnlock() => CheckUnlock(out _);

    public bool CheckUnlock(out CheckUnlockResult condition)
    {
        var config = ConfigManager.Instance;
        string name = config.GetKey(string.Format(CultureInfo.InvariantCulture, "Treasure_{0}_Name", _treasureId));
        return UnlockParam.Result(out condition, config.GetKey("HasTreasureUnlock", name), 0,
            GameDataManager.Instance.Data.HasTreasure((cfg.Treasure)_treasureId));
    }
}

/// <summary>Holds once the player has passed the given wave.</summary>
public sealed class PassWaveUnlock : IUnlock
{
    int _wave;

    public void FreshParam(string[] param) => UnlockParam.TryParse(param, out _wave);

    public bool CheckUnlock() => CheckUnlock(out _);

    public bool CheckUnlock(out CheckUnlockResult condition)
    {
        int maxWave = GameDataManager.Instance.Data.GetMaxWave();
        return UnlockParam.Result(out condition, ConfigManager.Instance.GetKey("PassWaveUnlock", _wave), _wave - maxWave, maxWave >= _wave);
    }
}

/// <summary>
/// Holds while the player has lost at least the given number of battles in a row. A parameter that does not parse
/// never holds: one evaluator serves every condition of its kind, so keeping the last one would judge this condition
/// by another row's number.
/// </summary>
public sealed class ContinueFaileUnlock : IUnlock
{
    int _param;
    bool _valid;

    public void FreshParam(string[] param)
    {
        _valid = UnlockParam.TryParse(param, out _param);
        if (!_valid) UnlockConfigFaults.Report($"a \"ContinueFaile\" unlock condition has the parameter \"{(param.Length > 0 ? param[0] : "")}\", which is no whole number; it never holds");
    }

    public bool CheckUnlock() => CheckUnlock(out _);

    public bool CheckUnlock(out CheckUnlockResult condition)
    {
        if (!_valid) return UnlockParam.Result(out condition, "", 0, false);
        int losses = LaunchComponent.Setting.GetInt("ContinueFaile", 0);
        return UnlockParam.Result(out condition, "", _param - losses, losses >= _param);
    }
}

/// <summary>
/// Stands for a condition kind that nothing can evaluate (no count of dissolved tiles is kept anywhere): it never holds
/// and shows no text, so soldier and gift-pack refreshes go on.
/// </summary>
public sealed class NeverUnlock : IUnlock
{
    public void FreshParam(string[] param) { }

    public bool CheckUnlock() => false;

    public bool CheckUnlock(out CheckUnlockResult condition) => UnlockParam.Result(out condition, "", 0, false);
}

/// <summary>Configuration faults in unlock conditions, each logged once per process.</summary>
internal static class UnlockConfigFaults
{
    static readonly HashSet<string> Reported = new();

    public static void Report(string fault)
    {
        if (Reported.Add(fault)) TileLegion.Engine.Core.Log.Error("[UnlockProvider] configuration error: " + fault);
    }

    internal static void Forget() => Reported.Clear();
}
