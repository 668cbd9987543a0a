namespace TileLegion.Engine.Ecs;

/// <summary>Where the entity being processed sits: its handle, its index in the query and its chunk's index.</summary>
public readonly record struct EntityContext(Entity Entity, int IndexInQuery, int ChunkIndex);

// The per-arity walks live in ForEach.g.cs, written by the content builder's "foreach" step. Their shape:
// each per-entity walk (all rows, or the rows an enabled-bit filter passes) is its own non-inlined method working on
// a local copy of the job. With nothing else live around the loop the JIT keeps the column refs and the job's fields
// in registers; inlined into the query's chunk loop, the column pointers were spilled and reloaded for every entity.
// Bumping one ref per column replaces the row * size multiply per column and row. The job is copied back after each
// chunk, so its state carries over from chunk to chunk and back to the caller. The filtered walk writes out its own
// loop over the row-mask words: the chunk view's row enumerator carries the whole view and its counters through the
// loop and measured slower.
