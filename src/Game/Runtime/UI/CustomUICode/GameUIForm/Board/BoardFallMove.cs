using System.Numerics;

namespace Native.UI;

/// <summary>One tile landing lower in its column after a dissolve.</summary>
public readonly record struct BoardFallMove(Vector2 From, Vector2 To);
