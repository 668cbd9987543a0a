using System.Numerics;

namespace Native.UI;

/// <summary>
/// Where the tiles sit in the board panel: six tiles and seven equal gaps fill the panel's shorter side exactly,
/// centred on the panel's local origin.
/// </summary>
public readonly struct BoardLayout
{
    public BoardLayout(float width, float height)
    {
        _panelSize = MathF.Min(width, height);
        _intervalDistance = 0.01f * _panelSize;
        _gameUIItemSize = (_panelSize - 7 * _intervalDistance) / GameBoard.Size;
        _panelCenter = new Vector2(_panelSize / 2, _panelSize / 2);
    }

    public readonly float _panelSize;
    public readonly float _intervalDistance;
    public readonly float _gameUIItemSize;
    public readonly Vector2 _panelCenter;

    /// <summary>The local position of a cell's tile.</summary>
    public Vector3 Position(Vector2 key)
    {
        var start = new Vector2(_intervalDistance + _gameUIItemSize / 2) - _panelCenter;
        var p = start + (_gameUIItemSize + _intervalDistance) * key;
        return new Vector3(p, 0);
    }

    public Vector2 CoordinateToPanelUIPos(Vector2 point) => point - _panelCenter;
}
