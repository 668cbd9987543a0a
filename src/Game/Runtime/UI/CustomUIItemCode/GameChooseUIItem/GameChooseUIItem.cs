/*
 * Shows a queued build's icon, count and level, all set from the Build passed to OnSpawn. Each
 * OnRefresh then asks the battle for the progress of that serialize id and clears the shade to
 * match. Between OnSpawn and OnUnsapwn the item also listens for runtime data changes, so the
 * level text follows upgrades.
 */
using System.Globalization;
using cfg;
using Native.Event;

namespace Native.UI;

/// <summary>One queued build on the battle screen: profession, count and level, with a shade that clears as it builds.</summary>
public partial class GameChooseUIItem : UIItemLogic
{
    /// <summary>What a queue entry is spawned with.</summary>
    public readonly record struct Build(ProfessionalType Profession, int Count, int SerializeId);

    int _entityId;
    int _count;
    int _serializeId;
    /// <summary>
    /// Raised by OnRefresh once the battle reports no progress for this serialize id; OnSpawn
    /// lowers it so a reused item starts live.
    /// </summary>
    public bool Dispose;
    EventHandler<EventArgsBase>? _onChanged;

    public int SerializeId => _serializeId;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        var build = userData is Build b ? b : default;
        base.OnSpawn(logic, userData);
        _onChanged ??= OnGameRuntimeDataChanged;
        LaunchComponent.Event.Subscribe(OnGameRuntimeDataChangedEvent.EventId, _onChanged);
        _entityId = BoardServices.Player.GetSoldierIdByProfessionalType(build.Profession);
        _count = build.Count;
        _serializeId = build.SerializeId;
        _tMeshNumber!.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", _count);
        // Needs _entityId, which is set above from the profession.
        ShowLevel();
        _img_countdown!.FillAmount = 1;
        Dispose = false;
        UISpriteHelper.LoadIcon(_img_icon!, string.Format(CultureInfo.InvariantCulture, GameUIItem.IconPath, (int)build.Profession), false);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        LaunchComponent.Event.UnSubscribe(OnGameRuntimeDataChangedEvent.EventId, _onChanged!);
    }

    public override void OnRefresh(object? userData)
    {
        base.OnRefresh(userData);
        // The shade is the part still to build: progress 0.25 leaves a fill of 0.75.
        if (BoardServices.Battle.GetSoldierProgress(_serializeId, out float progress)) _img_countdown!.FillAmount = 1 - progress;
        else Dispose = true;
    }

    void OnGameRuntimeDataChanged(object? sender, EventArgsBase e)
    {
        if (e is OnGameRuntimeDataChangedEvent { Type: GameRuntimeDataType.HeroLevel or GameRuntimeDataType.CastleLevel }) ShowLevel();
    }

    void ShowLevel() => _tMeshLv!.Text = string.Format(CultureInfo.InvariantCulture, "lv.{0}", BoardServices.Player.GetSoldierLv(_entityId));
}
