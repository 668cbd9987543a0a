using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

/// <summary>
/// Playback moves an entity once for a run of adds and removes; the result must be what the same commands give when
/// applied one by one on the world.
/// </summary>
public sealed class CommandRunTests : IDisposable
{
    readonly World _direct = new(), _played = new();

    public void Dispose()
    {
        _direct.Dispose();
        _played.Dispose();
    }

    /// <summary>Two entities a and b with Speed 1, Moving (off) and a Hit buffer, in each world.</summary>
    static Entity[] Populate(World world)
    {
        var entities = new Entity[2];
        for (int i = 0; i < 2; i++)
        {
            var e = entities[i] = world.CreateEntity();
            world.Add(e, new Speed(1));
            world.Add(e, new Moving { Clip = 1 });
            world.SetEnabled<Moving>(e, false);
            world.AddBuffer<Hit>(e).Add(new Hit(1));
        }
        return entities;
    }

    // Each step: entity (a or b), then + add, - remove, = set, ! switch the bit off, then S Speed, M Moving, H Home,
    // D Dead (an enableable tag), B the Hit buffer (remove only), then a value for S and M.
    [Theory]
    [InlineData("a+S5 a-S a+S7")]
    [InlineData("a+H a-H a+D a-M a-B")]
    [InlineData("a-M a+M4 a+S2 a-S")]
    [InlineData("a!M a+M6")]
    [InlineData("a+D a!D a+D a+H")]
    [InlineData("a+S3 a=S9 a+H a-S a+S4")]
    [InlineData("a+H b+H a-H b-S a+S8 b+S9 a-B")]
    public void A_run_of_adds_and_removes_plays_like_the_same_commands_one_by_one(string script)
    {
        var direct = Populate(_direct);
        var played = Populate(_played);
        var buffer = new CommandBuffer();
        foreach (var step in script.Split(' '))
        {
            int who = step[0] - 'a';
            Record(_direct, direct[who], step, null);
            Record(_played, played[who], step, buffer);
        }
        buffer.Apply(_played);

        for (int i = 0; i < 2; i++) Assert.Equal(Describe(_direct, direct[i]), Describe(_played, played[i]));
    }

    static void Record(World world, Entity e, string step, CommandBuffer? buffer)
    {
        int value = step.Length > 3 ? step[3] - '0' : 0;
        switch (step[1..3])
        {
            case "+S": if (buffer == null) world.Add(e, new Speed(value)); else buffer.Add(e, new Speed(value)); break;
            case "-S": if (buffer == null) world.Remove<Speed>(e); else buffer.Remove<Speed>(e); break;
            case "=S": if (buffer == null) world.Set(e, new Speed(value)); else buffer.Set(e, new Speed(value)); break;
            case "+M": if (buffer == null) world.Add(e, new Moving { Clip = value }); else buffer.Add(e, new Moving { Clip = value }); break;
            case "-M": if (buffer == null) world.Remove<Moving>(e); else buffer.Remove<Moving>(e); break;
            case "!M": if (buffer == null) world.SetEnabled<Moving>(e, false); else buffer.SetEnabled<Moving>(e, false); break;
            case "+H": if (buffer == null) world.Add(e, new Home()); else buffer.Add(e, new Home()); break;
            case "-H": if (buffer == null) world.Remove<Home>(e); else buffer.Remove<Home>(e); break;
            case "+D": if (buffer == null) world.Add(e, new Dead()); else buffer.Add(e, new Dead()); break;
            case "!D": if (buffer == null) world.SetEnabled<Dead>(e, false); else buffer.SetEnabled<Dead>(e, false); break;
            case "-B": if (buffer == null) world.Remove<Hit>(e); else buffer.Remove<Hit>(e); break;
            default: throw new ArgumentException(step);
        }
    }

    static string Describe(World world, Entity e)
    {
        var parts = new List<string>();
        if (world.Has<Speed>(e)) parts.Add($"S{world.Get<Speed>(e).Value}");
        if (world.Has<Moving>(e)) parts.Add($"M{world.Get<Moving>(e).Clip}{(world.IsEnabled<Moving>(e) ? "on" : "off")}");
        if (world.Has<Home>(e)) parts.Add("H");
        if (world.Has<Dead>(e)) parts.Add(world.IsEnabled<Dead>(e) ? "Don" : "Doff");
        if (world.Has<Hit>(e)) parts.Add($"B{world.GetBuffer<Hit>(e).Length}");
        return string.Join(" ", parts);
    }
}
