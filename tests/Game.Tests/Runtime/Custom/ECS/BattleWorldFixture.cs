/*
 * Gives battle tests a complete world without a window, together with scripted player progress.
 * BattleWorld installs the tables, creates the world, bakes the templates, runs one update and
 * then connects Progress and Sounds. A test calls StartBattle, queues spawns or removals, and
 * calls Frame to have them carried out; Live, Row and Attribute read the result. Tables are
 * installed globally, so a later BattleWorld replaces those of an earlier one.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

/// <summary>The player's progress as assembly reads it, scripted by a test: treasures, talents, drops and comrades.</summary>
public sealed class ScriptedAssemblyData : IEntityAssemblyData
{
    public readonly List<TreasureBonusRef> ModifierTreasures = new();
    public readonly List<TreasureBonusRef> SkillTreasures = new();
    /// <summary>
    /// Keyed by treasure id and bonus index; a pair that is not listed reads as 0.
    /// </summary>
    public readonly Dictionary<(int Treasure, int Bonus), float> Values = new();
    public int Talents;
    public Treasure Drop = Treasure.None;
    public int Comrades;

    /// <summary>
    /// Adds up over the whole battle and never goes down, so tests can tell a repeated spawn from a
    /// unit that is still alive.
    /// </summary>
    public void SpawnComrade(int count) => Comrades += count;
    /// <summary>
    /// The group is ignored: every group drops whatever the test put in Drop.
    /// </summary>
    public Treasure GetTreasureFromTreasureGroup(int group) => Drop;
    /// <summary>
    /// Profession and entity id are ignored here, so any filtering by kind of unit that a test sees
    /// was done by the caller.
    /// </summary>
    public IReadOnlyList<TreasureBonusRef> GetModifierAttributeTreasures(ProfessionalType type, int entityId) => ModifierTreasures;
    public IReadOnlyList<TreasureBonusRef> GetSkillTreasures(ProfessionalType type, int entityId) => SkillTreasures;
    public int GetNextStudyTalentIndex() => Talents;
    public float GetTreasureValue(int treasureId, int bonusIndex) => Values.GetValueOrDefault((treasureId, bonusIndex));
}

/// <summary>
/// A headless battle world on the shipped (or edited) tables and templates, set up and with the battle switched on
/// as the bridge does at a battle's start, stepped at a fixed 1/60 s.
/// </summary>
public sealed class BattleWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public readonly World World;
    public readonly ScriptedAssemblyData Progress = new();
    public readonly List<int> Sounds = new();

    public BattleWorld(ConfigFixture? tables = null, EntityTemplateFile? templates = null)
    {
        (tables ?? ConfigFixture.Shipped()).Install();
        // The tables are installed before this point, so the world is built on the edited values
        // and not on earlier ones.
        World = ECSWorld.Create();
        EntityPoolAuthroing.Bake(World, templates ?? EntityTemplateFile.Load(Path.Combine(ConfigFixture.RepoRoot, EntityPoolAuthroing.TemplatePath)));
        // This update runs before the two hooks below are set, so Progress and Sounds record
        // nothing from setup.
        World.Update(Step);
        World.GetSystem<EntitySpawnSystem>().AssemblyData = Progress;
        World.GetSystem<EntitySpawnAudioSystem>().Play = Sounds.Add;
    }

    public EntityMultiplyThreadBufferCacheComponentData Requests => World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();

    public EntityManagerSystem Manager => World.GetSystem<EntityManagerSystem>();

    /// <summary>Switches every battle group on, as a battle's start does.</summary>
    public BattleWorld StartBattle()
    {
        // Until this has run, a test should not expect queued units to be assembled and animated
        // by Frame.
        foreach (var group in new SystemGroup[]
        {
            World.GetSystem<EntityPoolGroup>(), World.GetSystem<EntityTransformSyncGroup>(), World.GetSystem<EntityLogicGroup>(),
            World.GetSystem<EntityStateGroup>(), World.GetSystem<EntityAnimationGroup>(),
        }) group.Enabled = true;
        World.GetSystem<PlayerInputSystem>().Enabled = true;
        return this;
    }

    /// <summary>
    /// Asserting here makes a refused request fail at its source and not later as a missing unit.
    /// </summary>
    public void Queue(EntitySpawnBuffer request) => Assert.True(Requests.QueueSpawn(request));

    public void Queue(int entityId, EntityTeam team, int lv = 1, Vector3 position = default)
        => Queue(EntityUtil.Spawn_UnitEntity(entityId, position, team, lv));

    /// <summary>
    /// Reads the pool row from the entity's InstanceData, so the entity must still be live. It
    /// disappears with the next Frame.
    /// </summary>
    public void UnSpawn(Entity entity)
        => Assert.True(Requests.QueueUnSpawn(new EntityUnSpawnBuffer { PrefabId = World.Get<InstanceData>(entity).PrefabId, Entity = entity }));

    public void Frame() => World.Update(Step);

    /// <summary>Live entities made from entity config <paramref name="entityId"/>, in query order.</summary>
    public Entity[] Live(int entityId)
        => World.Query().WithAll<InstanceData>().Build().GetEntities().Where(e => World.Get<InstanceData>(e).EntityId == entityId).ToArray();

    /// <summary>
    /// Counts whatever has InstanceData, so effects and damage numbers are included along with
    /// units.
    /// </summary>
    public Entity[] AllLive() => World.Query().WithAll<InstanceData>().Build().GetEntities();

    public EntityPrefabBuffer Row(int prefabId)
    {
        foreach (var row in World.GetBuffer<EntityPrefabBuffer>(World.GetSingletonEntity<EntityPoolTag>()))
            if (row.PrefabId == prefabId) return row;
        // Throwing keeps a mistyped id from passing as a default row.
        throw new InvalidOperationException($"no pool row {prefabId}");
    }

    public double Attribute(Entity entity, AttributeType type)
    {
        // Returns the BaseValue of the first match, which leaves modifiers out. A missing type
        // throws here, whereas EntityUtil.GetAttributeValue gives 0.
        foreach (var a in World.GetBuffer<EntityAttributeValueBuffer>(entity))
            if (a.Type == type) return a.BaseValue;
        throw new InvalidOperationException($"{entity} has no {type}");
    }

    public void Dispose() => World.Dispose();
}
