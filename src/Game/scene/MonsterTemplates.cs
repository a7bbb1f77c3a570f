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
/// Puts each species' monster template together from its model: the <see cref="Monster"/> with the species'
/// authoring values, the navigation agent, a collider for the selection rays, the model's outline, the stats
/// bar over the head, the mouth spot and the special-attack effect; and the adoption catalogue of all 59 species, whose templates are
/// made on first need (a fresh install needs none on its first frame). Templates take part in no lifecycle
/// until the game copies them.
/// </summary>
public static class MonsterTemplates
{
    public const string MOUTH_SPOT = "MouthSpot";

    /// <summary>The layer of monsters' colliders, which the selection rays hit.</summary>
    public const int LAYER = 8;

    /// <summary>How far over the knocked-out stars the bar floats.</summary>
    public const float BAR_OVER_HEAD = 0.3f;

    /// <summary>The size of a monster hidden on its couch, as a share of its base size.</summary>
    public const float HIDE_SHARE = 0.4f;

    /// <summary>The catalogue of every species in index order, each entry making its template when first asked.</summary>
    public static MonsterAdopt[] Catalogue()
    {
        var species = MonsterModels.Species;
        var entries = new MonsterAdopt[species.Length];
        for (int i = 0; i < species.Length; i++)
        {
            var s = species[i];
            entries[i] = new MonsterAdopt(Species)
            {
                index = s.index,
                image = MonsterModels.Portrait(s.index),
                color = s.color,
                isEvolution = s.isEvolution,
                isLegendary = s.isLegendary,
            };
        }
        return entries;
    }

    /// <summary>The template of species <paramref name="index"/> around its model; null (with a log line) for an unknown species.</summary>
    public static Monster? Species(int index)
    {
        var body = MonsterModels.Body(index);
        if (body == null) return null;
        var root = SceneObject.CreateTemplate("Monster" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var model = MonsterModels.Build(index, root.Transform)!;
        var s = body.Species;
        var values = new MonsterAuthoring(s.index, s.color, s.isEvolution, s.isLegendary, s.scale, s.fightScale, s.enemyScale,
            s.growthRate, s.maxSize, body.StarsAt.Y + BAR_OVER_HEAD);
        var monster = Finish(root, model.SceneObject, values, model.outline, model.mouthSpot, knockStars: false, s.plan.body);
        monster.monsterIcon = MonsterModels.Portrait(index);
        return monster;
    }

    /// <summary>
    /// A template holding <paramref name="model"/> (copied under it, so the model may be shared) with everything
    /// a monster needs. The model stands on its origin, facing +Z, about a metre tall at size 1.
    /// </summary>
    public static Monster Assemble(SceneObject model, MonsterAuthoring values)
    {
        var root = SceneObject.CreateTemplate("Monster" + values.Index);
        var body = EngineObject.Instantiate(model, root.Transform);
        body.Name = "Model";
        var outline = root.AddComponent<Outline>();
        outline.Enabled = false;
        return Finish(root, body, values, outline, body.Transform.FindDeep(MOUTH_SPOT), knockStars: true, BodyShape.Blob);
    }

    private static Monster Finish(SceneObject root, SceneObject body, MonsterAuthoring values, Outline? outline, Transform? mouth, bool knockStars, BodyShape shape)
    {
        root.Layer = LAYER;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 3.5f;
        agent.StoppingDistance = 0.5f;
        agent.Enabled = false;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.45f;
        collider.Height = MathF.Max(values.BarHeight * 0.85f, 0.9f);
        collider.Center = new Vector3(0f, collider.Height * 0.5f, 0f);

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
        // Hidden on its couch a monster curls up small, but stays big enough for the aim to find it and show it again.
        monster.hideScale = values.Scale * HIDE_SHARE;
        monster.outline = outline;
        monster.meshes = body.GetComponentsInChildren<MeshRenderer>(true);
        monster.mouthSpot = mouth ?? MouthSpot(root.Transform, values.BarHeight);
        monster.statsBar = StatsBarBuilder.Build(root.Transform, values.BarHeight, knockStars);
        monster.specialTemplate = SpecialTemplates.For(values.Index, shape, values.IsLegendary);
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
