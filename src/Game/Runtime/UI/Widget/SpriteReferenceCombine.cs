using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>Marks a template that shares sprites with others; nothing looks for it at run time.</summary>
public sealed class SpriteReferenceCombine : Behaviour
{
}
