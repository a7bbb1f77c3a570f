using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// Species for tests: the real template assembly around the smallest model a monster needs (a body and an
/// animation controller with the parameters the game sets), and catalogues of them.
/// </summary>
public static class MonsterFixtures
{
    private static readonly AnimatorController Controller = MakeController();

    public static Monster Template(int index, float scale = 1f, float maxSize = 1f, bool legendary = false)
    {
        var model = SceneObject.CreateTemplate("TestModel");
        var body = new SceneObject("Body", model.Transform);
        body.AddComponent<MeshFilter>().Mesh = MeshBuilder.Build("ball", b => b.Sphere(0.5f, 8, 6));
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);
        model.AddComponent<Animator>().Controller = Controller;
        return MonsterTemplates.Assemble(model, new MonsterAuthoring(index, Color.White, IsLegendary: legendary, Scale: scale, MaxSize: maxSize));
    }

    public static MonsterAdopt Entry(int index, float scale = 1f, bool legendary = false) => new()
    {
        index = index,
        monster = Template(index, scale, legendary: legendary),
        color = new Color(0.1f * (index % 10), 0.5f, 0.5f),
        isLegendary = legendary,
        isEvolution = index % 2 == 1 && index < 56,
    };

    /// <summary>A catalogue with one entry per index, put in place of the scene's before the first frame.</summary>
    public static MonsterAdopt[] Catalogue(params int[] indices)
    {
        var entries = new MonsterAdopt[indices.Length];
        for (int i = 0; i < indices.Length; i++) entries[i] = Entry(indices[i], legendary: indices[i] >= 56);
        return entries;
    }

    /// <summary>Effect templates under the names the monsters spawn, so spawns can be counted.</summary>
    public static Dictionary[] Effects(params string[] names)
    {
        var table = new Dictionary[names.Length];
        for (int i = 0; i < names.Length; i++) table[i] = new Dictionary(names[i], SceneObject.CreateTemplate(names[i]));
        return table;
    }

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("TestMonster");
        c.AddParameter(Monster.ANIM_KNOCK_OUT, AnimatorParameterType.Bool);
        c.AddParameter(Monster.ANIM_ATTACK, AnimatorParameterType.Trigger);
        c.AddParameter(Monster.ANIM_WALK, AnimatorParameterType.Bool);
        c.AddParameter(Monster.ANIM_HURT, AnimatorParameterType.Trigger);
        c.AddParameter(Monster.ANIM_SPECIAL, AnimatorParameterType.Trigger);
        c.AddState("Idle", new AnimationClip("Idle", loop: true).Animate("Body", TransformChannel.LocalScale, (0f, Vector3.One), (1f, Vector3.One)));
        return c;
    }
}
