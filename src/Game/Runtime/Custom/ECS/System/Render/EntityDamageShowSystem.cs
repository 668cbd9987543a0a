using cfg;
using System.Numerics;
using System.Runtime.InteropServices;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// Floats the damage numbers up and away from the unit that was hit, lays each out as glyphs of the number atlas and
/// hands a number back to its pool once its time is up.
/// </summary>
[InGroup(typeof(EntityAnimationGroup)), RunsAfter(typeof(EntityAnimationCollectionSystem))]
public sealed class EntityDamageShowSystem : WorldSystem
{
    /// <summary>Texels of one glyph record.</summary>
    public const int TexelsPerRecord = 2;
    /// <summary>Glyphs a frame can hold, about 131,000 numbers of eight glyphs.</summary>
    public const int GlyphCapacity = 1 << 20;

    /// <summary>
    /// The ground direction that points right on screen: the battle camera looks up the lane along +x, so numbers
    /// drift and read along +z.
    /// </summary>
    public static readonly Vector3 ScreenRight = Vector3.UnitZ;

    BoundedList<DamageShowData> _trulyDatas = null!;
    Query _numbers = null!;

    /// <summary>One glyph: 8 floats, uploaded as two four-float texels.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct DamageShowData
    {
        public Vector3 Pos;
        /// <summary>Cell of the number atlas.</summary>
        public float Value;
        public float scale;
        public float isCritical;
        public float symbol;
        public float None;
    }

    /// <summary>This frame's glyphs; glyphs of different numbers may come in any order.</summary>
    public ReadOnlySpan<DamageShowData> Glyphs => _trulyDatas.AsSpan();

    protected override void OnCreate()
    {
        _trulyDatas = new BoundedList<DamageShowData>(GlyphCapacity);
        _numbers = Query().WithAll<InstanceData, EntityTeamComponentData, EntityDamageShowData>().Build();
    }

    protected override void OnUpdate()
    {
        // numbers age and end whether or not they can be drawn, so a missing atlas never keeps them alive
        _trulyDatas.Clear();
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        _numbers.RunParallel(new EntityDamageShowSystemJob
        {
            DeltaTime = Time.DeltaTime,
            UnSpawn = requests.UnSpawnpawnBuffer.GetParallelWriter(),
            Glyphs = _trulyDatas.GetParallelWriter(),
        }).Complete();
    }

    /// <summary>Atlas cell of the magnitude suffix after <paramref name="groups"/> further three-digit groups: K, M, B, then on.</summary>
    public static int SuffixGlyph(int groups) => groups switch { 1 => 20, 2 => 22, 3 => 11, _ => groups + 6 };

    /// <summary>
    /// Writes the glyphs of a damage value: the leading group of digits, then the magnitude suffix and the next three
    /// digits with the suffix of theirs (1,234,567 reads "1M234K"). At most eight glyphs; none for a negative value or
    /// one that is not a number, which the damage rules never produce.
    /// </summary>
    public static int Layout(double value, Span<int> glyphs)
    {
        if (!(value >= 0)) return 0;
        Span<byte> digits = stackalloc byte[320];
        int n = Digits(Math.Floor(value), digits);
        int l = (n + 2) / 3 - 1, m = n % 3 == 0 ? 3 : n % 3, count = 0;
        for (int i = 0; i < m; i++) glyphs[count++] = digits[i];
        if (l >= 1)
        {
            glyphs[count++] = SuffixGlyph(l);
            for (int i = m; i < m + 3; i++) glyphs[count++] = digits[i];
        }
        if (l >= 2) glyphs[count++] = SuffixGlyph(l - 1);
        return count;
    }

    /// <summary>Decimal digits of a whole non-negative number, most significant first; at least one.</summary>
    static int Digits(double whole, Span<byte> digits)
    {
        if (whole < 1e18)
        {
            ulong v = (ulong)whole;
            int count = 0;
            do { digits[count++] = (byte)(v % 10); v /= 10; } while (v > 0);
            digits[..count].Reverse();
            return count;
        }
        string text = new BigInteger(whole).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < text.Length; i++) digits[i] = (byte)(text[i] - '0');
        return text.Length;
    }

    /// <summary>Ages, moves and lays out each number; ends it when its time is up.</summary>
    public struct EntityDamageShowSystemJob : IChunkJob
    {
        public float DeltaTime;
        public BoundedList<EntityUnSpawnBuffer>.ParallelWriter UnSpawn;
        public BoundedList<DamageShowData>.ParallelWriter Glyphs;

        public readonly void Execute(in ChunkView chunk)
        {
            var entities = chunk.Entities;
            var instances = chunk.GetSpan<InstanceData>();
            var teams = chunk.GetSpan<EntityTeamComponentData>();
            var numbers = chunk.GetSpan<EntityDamageShowData>();
            Span<int> glyphs = stackalloc int[8];
            // a number's glyphs are claimed together: one claim per glyph on the list every worker writes to was
            // most of this walk's time on several workers
            Span<DamageShowData> laid = stackalloc DamageShowData[8];
            foreach (var row in chunk)
            {
                int r = row.Row;
                ref var number = ref numbers[r];
                if (!Advance(ref number, teams[r].Team, DeltaTime))
                {
                    UnSpawn.TryAdd(new EntityUnSpawnBuffer { PrefabId = instances[r].PrefabId, Entity = entities[r] });
                    continue;
                }
                int count = Layout(number.Value, glyphs);
                float step = 0.2f * Math.Clamp(number.Scale, 1f, 3f);
                for (int i = 0; i < count; i++)
                    laid[i] = new DamageShowData
                    {
                        Pos = number.CurrentPos + ScreenRight * (step * i) + new Vector3(0f, 2f, 0f),
                        Value = glyphs[i],
                        scale = number.Scale,
                        isCritical = number.IsCritical ? 1f : 0f,
                    };
                Glyphs.TryAddRange(laid[..count]);
            }
        }

        /// <summary>
        /// One frame of a number's flight: it grows to three times its size, drifts away from the unit's side (left over
        /// a player unit) and rises and falls on a parabola that peaks at 0.35 s; false once its time is up.
        /// </summary>
        public static bool Advance(ref EntityDamageShowData number, EntityTeam team, float dt)
        {
            float t = number.CurShowTime += dt;
            number.Scale = Math.Clamp(number.Scale + 10f * dt, 0f, 3f);
            number.CurrentPos = number.Pos + ScreenRight * (team == EntityTeam.Team1 ? -t : t) + new Vector3(0f, 17.5f * t - 25f * t * t, 0f);
            return t < EntityDamageShowData.ShowTime;
        }
    }
}
