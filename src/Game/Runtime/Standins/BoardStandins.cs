// Stand-ins for what the battle board needs of the battle bridge, the player's progress and the effect pools; each
// goes when the real one lands and takes its place in BoardServices.
using cfg;
using Native.Resource;
using Native.UI;
using TileLegion.Engine.Core;

namespace Native;

/// <summary>
/// Stand-in of the player's progress as the board reads it: one soldier of each of the four professions deployed,
/// every soldier at level 1, the build limit of the miscellaneous table, no treasure bonus, no coins owned.
/// </summary>
public sealed class BoardPlayerStandin : IBoardPlayer
{
    readonly List<ProfessionalType> _deployed =
        [ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster, ProfessionalType.Saber];
    float _coin;

    public List<ProfessionalType> GetDeploySoldierProfessionalType() => _deployed;

    // The battle templates hold two heroes per profession: 1001/1002 archers, 1003/1004 berserkers, and so on.
    public int GetSoldierIdByProfessionalType(ProfessionalType type) => 1001 + 2 * _deployed.IndexOf(type);

    public int GetSoldierLv(int entityId) => 1;

    public int GetBuildingSoldierMaxLimit() =>
        (int)(Exl.TB.TbMiscellaneousConfig.GetOrDefault(MiscellaneousType.DeployHeroMaxLimit)?.Value ?? 6);

    public bool CheckSpawnComrade() => true;
    public float GetBoomChanceBonus() => 0;
    public float GetPropCount(int prop) => 0;

    public void AddCoin(float count)
    {
        if (count != 0) _coin += count;
    }

    public float GetCoin() => _coin;
}

/// <summary>
/// Stand-in of the board's effect pools: loads the three effect templates on first use and keeps the returned
/// instances parked inactive for reuse. Until a template has loaded its pool gives nothing.
/// </summary>
public sealed class EffectPoolStandin : IBoardEffects
{
    readonly Dictionary<string, GameObject?> _templates = new();
    readonly Dictionary<string, Queue<GameObject>> _free = new();
    readonly LoadAssetCallback _loaded;

    public EffectPoolStandin() => _loaded = new LoadAssetCallback(OnLoaded, OnFailed);

    public void Preload()
    {
        foreach (var path in new[] { GamePool.BoomEffect, GamePool.Laser, GamePool.GoldFly })
            if (_templates.TryAdd(path, null)) LaunchComponent.Resource.LoadAsset(path, _loaded, null);
    }

    void OnLoaded(string path, object asset, float time, object? userData)
    {
        if (asset is GameObject template) _templates[path] = template;
    }

    void OnFailed(string path, float time, object? userData) => Log.Warning("[EffectPoolStandin] no effect template at " + path);

    public GameObject? Spawn(string path)
    {
        Preload();
        if (_free.TryGetValue(path, out var free))
            while (free.Count > 0)
            {
                var reused = free.Dequeue();
                if (!EngineObject.IsAlive(reused)) continue;
                reused.SetActive(true);
                return reused;
            }
        if (!_templates.TryGetValue(path, out var template) || template == null) return null;
        if (!EngineObject.IsAlive(template))
        {
            // The template went with an unloaded scene: load it again and give nothing until it is back.
            _templates.Remove(path);
            Preload();
            return null;
        }
        var made = EngineObject.Instantiate(template);
        made.Name = template.Name;
        made.SetActive(true);
        return made;
    }

    public void UnSpawn(string path, GameObject instance)
    {
        if (!EngineObject.IsAlive(instance)) return;
        instance.SetActive(false);
        instance.Transform.SetParent(LaunchComponent.UI.UIRoot, false);
        if (!_free.TryGetValue(path, out var free)) _free[path] = free = new Queue<GameObject>();
        if (!free.Contains(instance)) free.Enqueue(instance);
    }

    public void PlayParitical(GameObject instance)
    {
        foreach (var particles in instance.GetComponentsInChildren<TileLegion.Engine.UI.ParticleSystem>(false)) particles.Play();
    }

    public void SetLaserTime(GameObject instance, float start, float persitance, float end) =>
        instance.GetComponent<LaserAlpha>()?.SetTime(start, persitance, end);
}

/// <summary>Stand-in of the laser's fade: the line's colour alpha goes in, holds and goes out on scaled time.</summary>
public sealed class LaserAlpha : Behaviour
{
    float _currentTime;
    float _startTime;
    float _endTime;
    float _persitance;
    bool _enable;

    public void SetTime(float start, float persitance, float end)
    {
        _currentTime = 0;
        _enable = true;
        _startTime = start;
        _persitance = persitance;
        _endTime = end;
        Apply();
    }

    protected override void OnDisable() => _enable = false;

    protected override void Update()
    {
        if (!_enable) return;
        _currentTime += Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        float alpha;
        if (_currentTime <= _startTime) alpha = _startTime <= 0 ? 1 : Math.Clamp(_currentTime / _startTime, 0, 1);
        else if (_currentTime <= _startTime + _persitance) alpha = 1;
        else if (_currentTime <= _startTime + _persitance + _endTime) alpha = Math.Clamp((_startTime + _persitance + _endTime - _currentTime) / _endTime, 0, 1);
        else alpha = 0;
        foreach (var g in GetComponentsInChildren<TileLegion.Engine.UI.Graphic>(false)) g.Color = g.Color.WithAlpha(alpha);
    }
}
