using TileLegion.Engine.Ecs;

namespace TileLegion.Engine.Tests.Ecs;

public struct Speed : IComponent { public int Value; public Speed(int value) => Value = value; }
public struct Position : IComponent { public float X, Y, Z; }
public struct Moving : IEnableableComponent { public int Clip; }
public struct Attacking : IEnableableComponent { public int Clip; }
public struct Dead : ITagComponent, IEnableableComponent;
public struct Home : ITagComponent;
public struct Hit : IBufferElement { public int Amount; public Hit(int amount) => Amount = amount; }
public sealed class Paths { public string[] Meshes = []; }
