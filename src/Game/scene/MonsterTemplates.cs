using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The authoring values a species gives its monster template.</summary>
public readonly record struct MonsterAuthoring(
    int Index,
    Color Color,
    bool IsEvolution = false,
    bool IsLegendary = false,
    float Scale = 1f,
    float FightScale = 1f,
    float EnemyScale = 0.25f,
    float GrowthRate = 0.025f,
    float MaxSize = 1f,
    float BarHeight = 1.6f);

/// <summary>
/// Puts a species' monster template together from its model: the <see cref="Monster"/> with the species'
/// authoring values, the navigation agent, a collider for the selection rays, the outline, the stats bar over
/// the head, and the mouth spot (the model's "MouthSpot" when it has one). Templates take part in no
/// lifecycle until the game copies them.
/// </summary>
public static class MonsterTemplates
{
    public const string MOUTH_SPOT = "MouthSpot";

    /// <summary>The layer of monsters' colliders, which the selection rays hit.</summary>
    public const int LAYER = 8;

    /// <summary>
    /// A template holding <paramref name="model"/> (copied under it, so the model may be shared) with everything
    /// a monster needs. The model stands on its origin, facing +Z, about a metre tall at size 1.
    /// </summary>
    public static Monster Assemble(SceneObject model, MonsterAuthoring values)
    {
        var root = SceneObject.CreateTemplate("Monster" + values.Index);
        root.Layer = LAYER;
        var body = EngineObject.Instantiate(model, root.Transform);
        body.Name = "Model";

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 3.5f;
        agent.StoppingDistance = 0.5f;
        agent.Enabled = false;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.45f;
        collider.Height = values.BarHeight * 0.8f;
        collider.Center = new Vector3(0f, values.BarHeight * 0.4f, 0f);

        var outline = root.AddComponent<Outline>();
        outline.Enabled = false;

        var monster = root.AddComponent<Monster>();
        monster.index = values.Index;
        monster.monsterColor = values.Color;
        monster.isEvolution = values.IsEvolution;
        monster.isLegendary = values.IsLegendary;
        monster.scale = values.Scale;
        monster.fightScale = values.FightScale;
        monster.enemyScale = values.EnemyScale;
        monster.growthRate = values.GrowthRate;
        monster.maxSize = values.MaxSize;
        monster.outline = outline;
        monster.mouthSpot = body.Transform.FindDeep(MOUTH_SPOT) ?? MouthSpot(root.Transform, values.BarHeight);
        monster.statsBar = StatsBarBuilder.Build(root.Transform, values.BarHeight);
        return monster;
    }

    // A model without its own mouth spot gets one in front of the face.
    private static Transform MouthSpot(Transform root, float height)
    {
        var spot = new SceneObject(MOUTH_SPOT, root).Transform;
        spot.LocalPosition = new Vector3(0f, height * 0.6f, 0.35f);
        return spot;
    }
}
