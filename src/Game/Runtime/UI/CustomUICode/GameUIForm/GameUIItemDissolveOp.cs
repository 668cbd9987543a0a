namespace Native;

/// <summary>A swap direction on the board.</summary>
public enum GameUIItemDissolveOp
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 3,
    Down = 4,
}
