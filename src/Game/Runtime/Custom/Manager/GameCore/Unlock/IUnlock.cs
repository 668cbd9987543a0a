namespace Native;

/// <summary>What a condition still lacks: its text in the current language, the amount missing, and whether it holds.</summary>
public struct CheckUnlockResult
{
    public string RemainConditionStr;
    public float RemainConditionValue;
    public bool Unlock;
}

/// <summary>Evaluates one kind of unlock condition; its parameter is set afresh before each use.</summary>
public interface IUnlock
{
    void FreshParam(string[] param);
    bool CheckUnlock();
    bool CheckUnlock(out CheckUnlockResult condition);
}
