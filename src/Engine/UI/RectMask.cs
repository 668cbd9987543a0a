using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>Clips the drawing and the ray casts of its subtree to its rectangle (axis-aligned).</summary>
public sealed class RectMask : Behaviour
{
}
