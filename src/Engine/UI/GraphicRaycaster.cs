using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>Makes the graphics of its canvas (and of nested canvases drawn with it) receive the pointer.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
