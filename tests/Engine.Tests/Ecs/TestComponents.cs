/*
 * Declares small data types for the ECS tests: plain and enableable components, tags, a buffer
 * item and an ordinary class whose array starts empty rather than null.
 */
using TileLegion.Engine.Ecs;

namespace TileLegion.Engine.Tests.Ecs;

public struct Speed : IComponent { public int Value; public Speed(int value) => Value = value; }
public struct Position : IComponent { public float X, Y, Z; }
public struct Moving : IEnableable { public int Clip; }
public struct Attacking : IEnableable { public int Clip; }
public struct Dead : ITag, IEnableable;
public struct Home : ITag;
public struct Hit : IBufferItem { public int Amount; public Hit(int amount) => Amount = amount; }
public sealed class Paths { public string[] Meshes = []; }
