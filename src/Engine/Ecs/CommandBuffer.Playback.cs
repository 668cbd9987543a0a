using TileLegion.Engine.Core;

namespace TileLegion.Engine.Ecs;

public sealed unsafe partial class CommandBuffer
{
    /// <summary>An added value waiting for its entity's move: the component type and the recorded bytes.</summary>
    internal readonly record struct PendingValue(int TypeId, nint Data);

    // Playback state; Apply runs on the main thread only, one playback at a time.
    World _world = null!;
    int _skipped, _failed;
    // A run of adds and removes on one entity, played as one move once a command of another kind or entity comes.
    Entity _runEntity;
    int _runLength;
    ComponentMask _runMask;
    Block _runFirstBlock = null!;
    byte* _runFirst;
    PendingValue[] _runValues = new PendingValue[16];
    int _runValueCount;

    /// <summary>Applies every command in order, then empties the buffer. Main thread, with no job running.</summary>
    /// <remarks>
    /// Consecutive adds and removes on the same entity (an entity parked or assembled by a list of such commands)
    /// move it once, straight to the archetype the last of them leaves it in, instead of once per command through
    /// every archetype in between; the added values are then written in recording order.
    /// </remarks>
    public void Apply(World world)
    {
        int total = Count;
        if (total == 0) { _segment = 0; return; }
        if (_made.Length < _deferred) _made = new Entity[Math.Max(_deferred, _made.Length * 2)];
        _made.AsSpan(0, _deferred).Clear();
        _world = world;
        _skipped = _failed = 0;
        try
        {
            if (OnlyStream() is { OutOfOrder: false } only)
            {
                // One thread recorded everything in key order (the usual case for direct recording and for one job
                // writing ascending chunk keys): play the blocks as they stand, without gathering records at all.
                foreach (var block in only.Blocks)
                {
                    fixed (byte* data = block.Data)
                        for (int offset = 0; offset < block.Fill; offset += Length((Header*)(data + offset)))
                            Play(block, data + offset);
                }
            }
            else
            {
                var records = Gather(total);
                if (!InOrder(records)) StableSort(records, _scratch);
                foreach (ref readonly var record in records)
                {
                    var block = _blocks[record.Block];
                    fixed (byte* data = &block.Data[record.Offset]) Play(block, data);
                }
            }
            EndRun();
        }
        finally
        {
            _runLength = 0;
            _world = null!;
            _runFirstBlock = null!;
        }
        if (_skipped > 0) Log.Warning($"Command buffer: skipped {_skipped} command(s) on entities that no longer exist");
        if (_failed > 1) Log.Warning($"Command buffer: {_failed} command(s) failed in all");
        Clear();
    }

    static int Length(Header* header) => sizeof(Header) + ((header->Size + 7) & ~7);

    Stream? OnlyStream()
    {
        Stream? only = null;
        foreach (var stream in _streams)
        {
            if (stream == null || stream.Commands == 0) continue;
            if (only != null) return null;
            only = stream;
        }
        return only;
    }

    /// <summary>One record per command, stream by stream in recording order.</summary>
    Span<Record> Gather(int total)
    {
        if (_sorted.Length < total)
        {
            _sorted = new Record[Math.Max(total, _sorted.Length * 2)];
            _scratch = new Record[_sorted.Length];
        }
        int n = 0;
        foreach (var stream in _streams)
        {
            if (stream == null) continue;
            foreach (var block in stream.Blocks)
            {
                fixed (byte* data = block.Data)
                {
                    for (int offset = 0; offset < block.Fill; offset += Length((Header*)(data + offset)))
                    {
                        var header = (Header*)(data + offset);
                        _sorted[n++] = new Record { SortKey = header->SortKey, Segment = header->Segment, Block = block.Id, Offset = offset };
                    }
                }
            }
        }
        return _sorted.AsSpan(0, total);
    }

    /// <summary>Records gathered from one thread with ascending keys are often in order already; then there is nothing to sort.</summary>
    static bool InOrder(ReadOnlySpan<Record> records)
    {
        for (int i = 1; i < records.Length; i++)
            if (Before(records[i], records[i - 1])) return false;
        return true;
    }

    void Play(Block block, byte* data)
    {
        var header = (Header*)data;
        if (header->Entity.Index < 0) header->Entity = _made[-header->Entity.Index - 1];
        var entity = header->Entity;
        if (_runLength > 0 && entity != _runEntity) EndRun();
        if (!_world.Exists(entity)) { _skipped++; return; }
        if (JoinsRun(header))
        {
            // A run of one plays as a single command; the mask is worked out only once a second command joins.
            if (_runLength == 0)
            {
                _runEntity = entity;
                _runFirstBlock = block;
                _runFirst = data;
            }
            else
            {
                if (_runLength == 1)
                {
                    _runMask = _world.MaskOf(entity);
                    _runValueCount = 0;
                    Join((Header*)_runFirst);
                }
                Join(header);
            }
            _runLength++;
            return;
        }
        EndRun();
        PlayOne(block, header);
    }

    void Join(Header* header)
    {
        if (header->Op == Op.Remove) _runMask.Clear(header->TypeId);
        else
        {
            _runMask.Set(header->TypeId);
            if (_runValueCount == _runValues.Length) Array.Resize(ref _runValues, _runValues.Length * 2);
            _runValues[_runValueCount++] = new PendingValue(header->TypeId, (nint)((byte*)header + sizeof(Header)));
        }
    }

    /// <summary>Adds of value components and tags, and removes of anything, change only which archetype the entity is in.</summary>
    static bool JoinsRun(Header* header)
        => header->Op == Op.Remove || (header->Op == Op.Add && ComponentRegistry.Get(header->TypeId).Kind is ComponentKind.Value or ComponentKind.Tag);

    void EndRun()
    {
        int length = _runLength;
        if (length == 0) return;
        _runLength = 0;
        if (length == 1) PlayOne(_runFirstBlock, (Header*)_runFirst);
        else
        {
            try { _world.ApplyMove(_runEntity, _runMask, _runValues.AsSpan(0, _runValueCount)); }
            catch (InvalidOperationException e) { Fail((Header*)_runFirst, e, length); }
        }
    }

    void PlayOne(Block block, Header* header)
    {
        try { Execute(block, header, (byte*)header + sizeof(Header)); }
        catch (InvalidOperationException e) { Fail(header, e, 1); }
    }

    void Fail(Header* header, InvalidOperationException e, int commands)
    {
        if (_failed == 0) Log.Warning($"Command buffer: {header->Op} on {header->Entity} failed: {e.Message}");
        _failed += commands;
    }

    void Execute(Block block, Header* header, byte* payload)
    {
        var world = _world;
        var entity = header->Entity;
        switch (header->Op)
        {
            case Op.Add: world.AddRaw(entity, header->TypeId, payload); break;
            case Op.Set: world.SetRaw(entity, header->TypeId, payload); break;
            case Op.Remove: world.RemoveRaw(entity, header->TypeId); break;
            case Op.AddBuffer: world.AddBufferRaw(entity, header->TypeId); break;
            case Op.Append: world.AppendRaw(entity, header->TypeId, payload); break;
            case Op.SetEnabled: world.SetEnabledRaw(entity, header->TypeId, header->Flag); break;
            case Op.SetManaged: world.SetManagedRaw(entity, header->TypeId, ObjectAt(block, header)); break;
            case Op.SetName: world.SetName(entity, (string?)ObjectAt(block, header)); break;
            case Op.Destroy: world.Destroy(entity); break;
            case Op.Instantiate:
                var standIn = *(Entity*)payload;
                _made[-standIn.Index - 1] = world.Instantiate(entity);
                break;
        }
    }

    static object? ObjectAt(Block block, Header* header) => header->ObjectIndex >= 0 ? block.Objects[header->ObjectIndex] : null;
}
