using System.Globalization;
using cfg;

namespace Native.UI;

public partial class GMUIForm
{
    /// <summary>The console's commands; values 14 and 15 were never given out.</summary>
    public enum Btn
    {
        AddKillMonster = 0,
        AddTreasure = 1,
        AddDissolve = 2,
        ClearAllTreasure = 3,
        SpawnEntity = 4,
        JumpWave = 5,
        HomeInvincible = 6,
        AddProp = 7,
        SetMaxWave = 8,
        AddAllTreasure = 9,
        AllTreasureMaxLevel = 10,
        RewardedAdvert = 11,
        InterstitialAdvert = 12,
        BannerAdvert = 13,
        SetContinueFaile = 16,
    }

    public const string IdWrong = "ID填写错误";
    public const string NumberWrong = "数值填写错误";
    public const string WaveWrong = "波次填写错误";
    public const string NotInBattle = "不在战斗中";
    public const string NoDissolveCounter = "暂无消除次数统计";
    public const string TooManySpawns = "生成数量不能超过1000";

    /// <summary>One spawn command makes at most this many units: a battle is balanced for a few thousand at once.</summary>
    public const int MaxSpawnCount = 1000;

    /// <summary>What a command reports: its toast and how long it shows.</summary>
    public readonly record struct Reply(string Text, float Seconds = 1f);

    public static string Label(Btn btn) => btn switch
    {
        Btn.AddKillMonster => "增加杀敌数量",
        Btn.AddTreasure => "增加单个宝物",
        Btn.AddDissolve => "增加消除次数",
        Btn.ClearAllTreasure => "清理所有宝物",
        Btn.SpawnEntity => "刷怪",
        Btn.JumpWave => "跳波",
        Btn.HomeInvincible => "基地无敌",
        Btn.AddProp => "增加道具",
        Btn.SetMaxWave => "通关最大波次修改",
        Btn.AddAllTreasure => "增加所有宝物",
        Btn.AllTreasureMaxLevel => "所有宝物满级",
        Btn.RewardedAdvert => "激励广告",
        Btn.InterstitialAdvert => "插屏广告",
        Btn.BannerAdvert => "Banner广告",
        _ => "设置连续失败次数",
    };

    /// <summary>The prompts of the values a command asks for first; none for a command that acts at once.</summary>
    public static string[] Prompts(Btn btn) => btn switch
    {
        Btn.AddKillMonster => ["请输入增加杀敌数量"],
        Btn.AddTreasure => ["请输入宝物ID", "请输入宝物增加等级 (默认1级)"],
        Btn.SpawnEntity => ["请输入实体ID", "请输入生成数量 (默认1个)", "请输入等级 (默认1级)", "0友军, 1敌人 (默认友军)"],
        Btn.JumpWave => ["波次"],
        Btn.AddProp => ["道具Id,(金币:1)", "道具数量"],
        Btn.SetMaxWave => ["波次 默认0", "强制设置(0强制 1不强制 默认强制)"],
        Btn.SetContinueFaile => ["次数"],
        _ => [],
    };

    /// <summary>Commands that act on the running battle's world, refused anywhere else.</summary>
    public static bool NeedsBattle(Btn btn) => btn is Btn.SpawnEntity or Btn.JumpWave or Btn.HomeInvincible;

    /// <summary>A command's button: acts at once, or asks for its values and acts when they are confirmed.</summary>
    public static void Run(Btn btn)
    {
        // Refused before the values are typed, so no one fills in a form that cannot act.
        if (NeedsBattle(btn) && !InBattle)
        {
            Show(new Reply(NotInBattle));
            return;
        }
        var prompts = Prompts(btn);
        if (prompts.Length == 0) Apply(btn, []);
        else UIUtil.ShowInputField(texts => Apply(btn, Array.ConvertAll(texts, t => t as string ?? "")), prompts);
    }

    /// <summary>Runs a command on the typed values (in prompt order), shows its toast and returns it; null when it reports nothing.</summary>
    public static Reply? Apply(Btn btn, IReadOnlyList<string> texts)
    {
        string Text(int index) => index < texts.Count ? texts[index] ?? "" : "";
        Reply? reply = NeedsBattle(btn) && !InBattle ? new Reply(NotInBattle) : btn switch
        {
            Btn.AddKillMonster => AddKills(Text(0)),
            Btn.AddTreasure => AddTreasure(Text(0), Text(1)),
            Btn.AddDissolve => new Reply(NoDissolveCounter),
            Btn.ClearAllTreasure => ClearTreasures(),
            Btn.SpawnEntity => Spawn(Text(0), Text(1), Text(2), Text(3)),
            Btn.JumpWave => JumpWave(Text(0)),
            Btn.HomeInvincible => ToggleInvincible(),
            Btn.AddProp => AddProp(Text(0), Text(1)),
            Btn.SetMaxWave => SetMaxWave(Text(0), Text(1)),
            Btn.AddAllTreasure => AddEveryTreasure(1, "增加所有宝物成功"),
            Btn.AllTreasureMaxLevel => AddEveryTreasure(9999999, "所有宝物已满级"),
            Btn.RewardedAdvert => PlayRewarded(),
            Btn.InterstitialAdvert => PlayInterstitial(),
            Btn.BannerAdvert => ToggleBanner(),
            Btn.SetContinueFaile => SetContinueFaile(Text(0)),
            _ => null,
        };
        if (reply is { } shown) Show(shown);
        return reply;
    }

    static void Show(Reply reply) => UIUtil.ShowToast(reply.Text, reply.Seconds, ToastUIForm.ToastType.Normal);

    /// <summary>
    /// A typed whole number from 0 to the largest int: digits only, blanks around allowed. An empty field takes
    /// <paramref name="fallback"/>, or is refused when the field has none; signs, fractions and overflow are refused.
    /// </summary>
    public static bool TryCount(string text, int? fallback, out int value)
    {
        text = text.Trim();
        if (text.Length == 0)
        {
            value = fallback ?? 0;
            return fallback.HasValue;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    static string N(long value) => value.ToString(CultureInfo.InvariantCulture);

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    static void Save() => GameDataManager.Instance.SaveData();

    static Reply AddKills(string text)
    {
        if (!TryCount(text, null, out int n) || (long)Data.GetKillMonsterNumber() + n > int.MaxValue) return new Reply(NumberWrong);
        Data.AddKillMonsterNumber(n);
        Save();
        return new Reply(N(n));
    }

    static Reply AddTreasure(string idText, string levelText)
    {
        // Only a treasure of the table (with its class) can be given: anything else could be saved but never shown.
        if (!TryCount(idText, null, out int id) || id <= 0 || Exl.TB.TbTreasureConfig.GetOrDefault(id) == null
            || TreasureTypes.Of((Treasure)id) == null)
            return new Reply(IdWrong);
        if (!TryCount(levelText, 1, out int levels)) return new Reply(NumberWrong);
        Data.AddTreasureUpgrade((Treasure)id, levels);
        Save();
        return new Reply(string.Format(CultureInfo.InvariantCulture, "宝物:{0}, 增加了:{1}级", id, levels));
    }

    static Reply ClearTreasures()
    {
        Data.ClearAllTreasure();
        Save();
        return new Reply("清除所有宝物成功");
    }

    static Reply AddEveryTreasure(int levels, string done)
    {
        foreach (int id in Exl.TB.TbTreasureConfig.DataMap.Keys) Data.AddTreasureUpgrade((Treasure)id, levels);
        Save();
        return new Reply(done);
    }

    static Reply Spawn(string idText, string countText, string levelText, string sideText)
    {
        // Only fighting units: a second home base, a bullet or an effect made as a unit would break the battle.
        if (!TryCount(idText, null, out int id) || Exl.TB.TbEntityConfig.GetOrDefault(id) is not { } row
            || !row.ComponentTypes.Contains(ComponentType.EntityStateComponentData) || row.ComponentTypes.Contains(ComponentType.HomeTag))
            return new Reply(IdWrong);
        if (!TryCount(countText, 1, out int count) || !TryCount(levelText, 1, out int level) || !TryCount(sideText, 0, out int side))
            return new Reply(NumberWrong);
        if (count > MaxSpawnCount) return new Reply(TooManySpawns);
        var bridge = ECSBridgeManager.Instance;
        for (int i = 0; i < count; i++)
        {
            if (side != 0) bridge.SpawnMonster(id, level);
            else bridge.SpawnDissolveEntity(id, level);
        }
        return new Reply(string.Format(CultureInfo.InvariantCulture, "实体:{0}, 数量:{1}, 等级:{2}, 生成成功", id, count, level), 2f);
    }

    static Reply JumpWave(string text)
    {
        // A wave the table does not hold would leave the battle on its old wave with a new clock and level.
        if (!TryCount(text, null, out int wave) || Exl.TB.TbWaveConfig.GetOrDefault(wave) == null) return new Reply(WaveWrong);
        ECSBridgeManager.Instance.JumpWave(wave);
        return new Reply("跳转波次" + N(wave));
    }

    static Reply ToggleInvincible()
    {
        var bridge = ECSBridgeManager.Instance;
        bridge.NotEnd = !bridge.NotEnd;
        return new Reply(bridge.NotEnd ? "基地无敌启动" : "基地无敌取消");
    }

    /// <summary>A prop by its name ("Prop_1") or its number; only the props the game keeps.</summary>
    public static bool TryProp(string text, out PropEnum prop)
    {
        text = text.Trim();
        prop = default;
        foreach (var defined in Enum.GetValues<PropEnum>())
        {
            if (string.Equals(defined.ToString(), text, StringComparison.OrdinalIgnoreCase)) prop = defined;
        }
        if (prop == default && TryCount(text, null, out int number) && Enum.IsDefined((PropEnum)number)) prop = (PropEnum)number;
        return prop != default;
    }

    static Reply AddProp(string propText, string countText)
    {
        if (!TryProp(propText, out var prop)) return new Reply(IdWrong);
        if (!TryCount(countText, null, out int count)) return new Reply(NumberWrong);
        // Adding saves.
        Data.AddProp(prop, count);
        int now = Data.TryGetPropCount(prop, out var counter) ? counter.IValue : 0;
        return new Reply(string.Format(CultureInfo.InvariantCulture, "增加道具{0}, 增加数量{1}, 当前道具数量:{2}", propText.Trim(), count, now));
    }

    static Reply SetMaxWave(string waveText, string forceText)
    {
        if (!TryCount(waveText, 0, out int wave) || !TryCount(forceText, 0, out int keep)) return new Reply(NumberWrong);
        // Past the last wave every card is open already; more would run the idle table and the cards off their ends.
        wave = Math.Min(wave, Exl.TB.TbWaveConfig.DataList.Count);
        Data.SetMaxWave(wave, keep == 0);
        Save();
        return new Reply("设置波次成功，当前波次:" + N(Data.GetMaxWave()));
    }

    static Reply SetContinueFaile(string text)
    {
        if (!TryCount(text, null, out int n)) return new Reply(NumberWrong);
        LaunchComponent.Setting.SetInt(ECSBridgeManager.ContinueFaileKey, n);
        Save();
        return new Reply("当前连续失败次数:" + N(n));
    }

    static Reply? PlayRewarded()
    {
        SdkBridge.Instance.LoadRewarded();
        SdkBridge.Instance.ShowRewarded(null);
        return null;
    }

    static Reply? PlayInterstitial()
    {
        SdkBridge.Instance.LoadInterstitial();
        SdkBridge.Instance.ShowInterstitial(null);
        return null;
    }

    static Reply ToggleBanner()
    {
        var sdk = SdkBridge.Instance;
        if (sdk.HasBanner)
        {
            sdk.HideBanner();
            return new Reply("关闭Banner");
        }
        sdk.ShowBanner();
        return new Reply("打开Banner");
    }
}
