/*
 * Judges a configured unlock condition: its kind picks a cached evaluator, which is handed the
 * row's parameter and then asked for the verdict and what is still lacking.
 */
using cfg;

namespace Native;

/// <summary>Evaluates configured unlock conditions, keeping one evaluator per condition kind.</summary>
public sealed class UnlockProvider : Single<UnlockProvider>
{
    readonly Dictionary<string, IUnlock> _allUnlock = new(StringComparer.Ordinal);
    /// <summary>
    /// Overwritten by each check, so an evaluator must parse it within FreshParam and not hold on
    /// to the array.
    /// </summary>
    readonly string[] _param = new string[1];

    public bool CheckUnlockByUnlockConditionData(UnlockConditionData data, out CheckUnlockResult result)
    {
        string name = data.UnlockCondition.ToString();
        if (!_allUnlock.TryGetValue(name, out var unlock))
        {
            unlock = Create(data.UnlockCondition);
            // NeverUnlock is cached too, so a kind without an evaluator reaches Create only once
            // per provider.
            _allUnlock[name] = unlock;
        }
        _param[0] = data.UnlockParam;
        // Must come before the check, since the evaluator may still hold another row's parameter.
        unlock.FreshParam(_param);
        return unlock.CheckUnlock(out result);
    }

    static IUnlock Create(UnlockCondition kind)
    {
        switch (kind)
        {
            case UnlockCondition.KillMonsterNumber: return new KillMonsterNumberUnlock();
            case UnlockCondition.HasTreasure: return new HasTreasureUnlock();
            case UnlockCondition.PassWave: return new PassWaveUnlock();
            case UnlockCondition.ContinueFaile: return new ContinueFaileUnlock();
            default:
                UnlockConfigFaults.Report($"the unlock condition \"{kind}\" has no evaluator; it never holds");
                return new NeverUnlock();
        }
    }
}
