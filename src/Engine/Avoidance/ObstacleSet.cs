using System.Numerics;

namespace TileLegion.Engine.Avoidance;

/// <summary>One corner of an obstacle outline and the edge that leaves it.</summary>
public readonly record struct ObstacleVertex(
    Vector2 Point,
    /// <summary>Unit direction of the edge to <see cref="Next"/>.</summary>
    Vector2 Direction,
    int Next,
    int Previous,
    bool IsConvex,
    int Polygon);

/// <summary>An obstacle outline: a run of vertices closed into a loop.</summary>
public readonly record struct ObstaclePolygon(
    int FirstVertex,
    int VertexCount,
    Vector2 Min,
    Vector2 Max,
    int LayerOccupation,
    bool CollisionEnabled);

/// <summary>
/// The fixed obstacles agents walk around: closed polygons on the ground plane. An outline's solid side is on the
/// left of its edges, so a counter-clockwise outline (x right, z up) blocks its inside. Polygons are only ever
/// added; a step uses the set as it was when the step was scheduled.
/// </summary>
public sealed class ObstacleSet
{
    /// <summary>Every layer; obstacles occupy all of them unless told otherwise.</summary>
    public const int AllLayers = -1;

    readonly List<ObstacleVertex> _vertices = new();
    readonly List<ObstaclePolygon> _polygons = new();

    /// <summary>Grows by one with every added polygon; steps use it to notice changes.</summary>
    public int Version { get; private set; }

    public int PolygonCount => _polygons.Count;

    public int VertexCount => _vertices.Count;

    public ObstaclePolygon GetPolygon(int index) => _polygons[index];

    public ObstacleVertex GetVertex(int index) => _vertices[index];

    /// <summary>
    /// Adds a closed outline. With <paramref name="reversed"/> the points are taken last to first, which turns
    /// a clockwise outline into one that blocks its inside. Repeated consecutive points are dropped; an outline
    /// left with fewer than two distinct points is refused (returns -1), since it has no edge to avoid.
    /// Returns the polygon's index.
    /// </summary>
    public int AddPolygon(ReadOnlySpan<Vector2> points, bool reversed = false,
        int layerOccupation = AllLayers, bool collisionEnabled = true)
    {
        Span<Vector2> ordered = points.Length <= 256 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        int n = 0;
        for (int k = 0; k < points.Length; k++)
        {
            var p = reversed ? points[points.Length - 1 - k] : points[k];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException("obstacle points must be finite", nameof(points));
            if (n > 0 && ordered[n - 1] == p) continue;
            ordered[n++] = p;
        }
        while (n > 1 && ordered[n - 1] == ordered[0]) n--;
        if (n < 2) return -1;

        int first = _vertices.Count;
        int polygon = _polygons.Count;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var prev = ordered[(i + n - 1) % n];
            var here = ordered[i];
            var next = ordered[(i + 1) % n];
            // A two-point outline is a wall with two faces; both of its ends are convex.
            bool convex = n == 2 || VelocityProgram.Cross(here - prev, next - here) >= 0f;
            _vertices.Add(new ObstacleVertex(
                here, Vector2.Normalize(next - here),
                first + (i + 1) % n, first + (i + n - 1) % n, convex, polygon));
            min = Vector2.Min(min, here);
            max = Vector2.Max(max, here);
        }
        _polygons.Add(new ObstaclePolygon(first, n, min, max, layerOccupation, collisionEnabled));
        Version++;
        return polygon;
    }

    internal void CopyTo(List<ObstacleVertex> vertices, List<ObstaclePolygon> polygons)
    {
        vertices.Clear();
        vertices.AddRange(_vertices);
        polygons.Clear();
        polygons.AddRange(_polygons);
    }
}
