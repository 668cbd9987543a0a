/*
 * Builds the battle's template, pool and obstacle entities in an ECS world from a parsed template
 * file. Bake creates the pool entity, has BakeTemplate make one entity per template, then links
 * them through the pool's prefab rows. Obstacles become separate entities that the pool does not
 * reference. The returned pool entity is the entry point to the templates.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>
/// Turns the battle's template file into entities: the pool entity with one pool row per template, one template
/// entity per row with its drawable paths and baked clips, and one entity per obstacle outline. The bootstrap
/// (<see cref="EntityBakeDoneSystem"/>) waits for the pool entity and prepares the templates from there.
/// </summary>
public static class EntityPoolAuthroing
{
    /// <summary>Where the game reads its battle templates.</summary>
    public const string TemplatePath = "Assets/AssetBundleRes/Main/Battle/Templates.json";

    /// <summary>Seconds a clip change cross-fades over.</summary>
    public const float DefaultBlendSeconds = 0.2f;

    public static Entity Bake(World world, EntityTemplateFile file)
    {
        var pool = world.CreateEntity();
        world.Add(pool, new EntityPoolTag());
        world.SetManaged(pool, new EntityAnimationRendererAssetDictComponentData());
        var templates = new List<Entity>(file.PrefabPool.Count);
        foreach (var template in file.PrefabPool) templates.Add(BakeTemplate(world, template));
        var rows = world.AddBuffer<EntityPrefabBuffer>(pool);
        // Row i pairs the id of PrefabPool[i] with templates[i], so both lists must keep the same
        // order. The total, free and use counts start at 0 because baking makes no instances.
        for (int i = 0; i < templates.Count; i++)
            rows.Add(new EntityPrefabBuffer { PrefabId = file.PrefabPool[i].PrefabId, Prefab = templates[i] });
        foreach (var outline in file.Obstacles)
        {
            var obstacle = world.CreateEntity();
            world.SetName(obstacle, "Obstacle");
            world.Add(obstacle, LocalTransform.Identity);
            var points = world.AddBuffer<EntityObstacleBufer>(obstacle);
            // Outlines are flat: X and Z come from the file, height is set to 0, and the points
            // keep their file order.
            foreach (var p in outline) points.Add(new EntityObstacleBufer { Point = new Vector3(p.X, 0f, p.Z) });
        }
        return pool;
    }

    static Entity BakeTemplate(World world, EntityTemplate template)
    {
        var entity = world.CreateEntity();
        world.Add(entity, LocalTransform.Identity);
        // Without a mesh path there is nothing to draw, so no path component is added. Figure is
        // true only for the exact, case-sensitive kinds "hero" and "monster".
        if (template.MeshPath.Length > 0)
            world.SetManaged(entity, new EntityAnimationRendererPathComponentData
            {
                MeshPath = template.MeshPath, MatPath = template.MatPath, Figure = template.Kind is "hero" or "monster",
            });
        // Only a template with neither mesh nor clips stops here with a bare transform. A mesh
        // without clips still gets the animation buffers and components, just with an empty clip
        // list.
        if (template.MeshPath.Length == 0 && template.AnimationConfigs.Length == 0) return entity;
        var clips = world.AddBuffer<EntityAnimationConfigBuffer>(entity);
        foreach (var c in template.AnimationConfigs) clips.Add(new EntityAnimationConfigBuffer(c.AnimationId, c.AnimationLoop, c.StartLine, c.EndLine, c.TotalSec));
        var events = world.AddBuffer<EntityAnimationEventConfigBuffer>(entity);
        foreach (var e in template.EventConfigs)
            events.Add(new EntityAnimationEventConfigBuffer { AnimationId = e.AnimationId, EventId = e.EventId, NormalizeTriggerTime = e.NormalizeTriggerTime });
        var sizes = world.AddBuffer<EntityAnimationConfigComponentData>(entity);
        foreach (var s in template.TexConfigs) sizes.Add(new EntityAnimationConfigComponentData { Width = s.Width, Height = s.Height });
        world.AddBuffer<EntityAnimationTriggerEventBuffer>(entity);
        world.AddBuffer<EntityAnimationWaitTriggerEventBuffer>(entity);
        // CurrentAnimationId is left at 0, which is why the starting clip is looked up by id 0 and
        // not taken from the first list position.
        world.Add(entity, new EntityAnimationRuntimeComponentData { Speed = 1f, Duration = DefaultBlendSeconds, CurrentConfig = FirstClip(template) });
        world.Add(entity, new EntityAnimationInstanceComponentData { scale = template.Scale, lerpValue = 1f });
        world.Add(entity, new EntityModelScaleComponentData { Scale = template.Scale });
        return entity;
    }

    static EntityAnimationConfigBuffer FirstClip(EntityTemplate template)
    {
        foreach (var c in template.AnimationConfigs)
            if (c.AnimationId == 0) return new EntityAnimationConfigBuffer(c.AnimationId, c.AnimationLoop, c.StartLine, c.EndLine, c.TotalSec);
        // Null is the default value, so its AnimationId is also 0; its empty row range and zero
        // TotalSec, not its id, set it apart from a real clip 0.
        return EntityAnimationConfigBuffer.Null;
    }
}
