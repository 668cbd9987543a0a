using System.Globalization;
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Tween;

namespace Native.UI;

// The board's effects on the battle screen: coin flights to the counter and the booms' effects, all given back
// to their pools when the screen closes.
public partial class GameUIForm
{
    readonly List<(string Path, GameObject Instance, int Timer)> _effects = new();
    readonly List<(Tween Flight, GameObject Instance)> _coinFlights = new();

    /// <summary>A coin flying from a world point to the coin counter, where it adds <paramref name="count"/> coins.</summary>
    public void CreateCoinFlyPartical(Vector3 pos, int count)
    {
        var effects = BoardServices.Effects;
        var coin = effects.Spawn(GamePool.GoldFly);
        if (coin == null)
        {
            // Without a coin to fly, the coins still count.
            CoinArrived(count);
            return;
        }
        var t = coin.Transform;
        t.SetParent(Transform, false);
        t.LocalScale = new Vector3(80);
        t.Position = pos;
        t.LocalRotation = Quaternion.Identity;
        effects.PlayParitical(coin);
        Tween? flight = null;
        flight = t.MoveTo(_tMesh_coin!.Transform.Position, 1f).SetEase(Ease.InOutBack).OnComplete(() =>
        {
            _coinFlights.RemoveAll(f => f.Flight == flight);
            effects.UnSpawn(GamePool.GoldFly, coin);
            CoinArrived(count);
        });
        _coinFlights.Add((flight, coin));
    }

    void CoinArrived(int count)
    {
        BoardServices.Player.AddCoin(count);
        ShowCoin();
    }

    void ShowCoin() => _tMesh_coin!.Text = string.Format(CultureInfo.InvariantCulture, "{0}",
        MathExtension.FloorToInit(BoardServices.Player.GetCoin()) + MathExtension.FloorToInit(_coinPropCount));

    /// <summary>Keeps a boom's effect until its time is up or the screen closes, then gives it back to its pool.</summary>
    internal void TrackEffect(string path, GameObject instance, int milliseconds)
    {
        int timer = 0;
        timer = LaunchComponent.Scheduler.Scheduler_Time(() =>
        {
            int i = _effects.FindIndex(e => e.Timer == timer);
            if (i < 0) return;
            _effects.RemoveAt(i);
            BoardServices.Effects.UnSpawn(path, instance);
        }, milliseconds, 0, 1);
        _effects.Add((path, instance, timer));
    }

    /// <summary>Lands every coin still flying at once, so a battle that ends now counts them.</summary>
    public void CompleteCoinFlights()
    {
        foreach (var (flight, _) in _coinFlights.ToArray()) flight.Kill(true);
        _coinFlights.Clear();
    }

    void ReturnEffects()
    {
        // Coins on their way are credited as if they had landed.
        CompleteCoinFlights();
        foreach (var (path, instance, timer) in _effects)
        {
            LaunchComponent.Scheduler.UnRegisterScheuler(timer);
            BoardServices.Effects.UnSpawn(path, instance);
        }
        _effects.Clear();
    }
}
