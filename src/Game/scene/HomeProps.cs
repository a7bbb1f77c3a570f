using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// What the player throws at home: the candy (a round sweet in a twisted wrapper, small enough for the hand) and the
/// sparkle burst where a monster eats it. Both go into the catalogue's tables under the names the home state asks for.
/// </summary>
public static class HomeProps
{
    private static readonly Color CANDY_PINK = Color.FromHex("#FF5FA2");
    private static readonly Color WRAPPER = Color.FromHex("#FFE36E");

    private static SceneObject? _candy, _candyEffect;

    /// <summary>Adds the candy to <paramref name="catalogue"/>'s templates and its burst to the effects.</summary>
    public static void Register(ResourcesManager catalogue)
    {
        catalogue.templates = [.. catalogue.templates, new Dictionary(PlayerHomeState.CANDY, Candy())];
        catalogue.FX = [.. catalogue.FX, new Dictionary(PlayerHomeState.CANDY_EFFECT, CandyEffect())];
    }

    public static SceneObject Candy()
    {
        if (_candy != null) return _candy;
        var root = SceneObject.CreateTemplate(PlayerHomeState.CANDY);
        var mesh = MeshBuilder.Build("Candy", b =>
        {
            b.Sphere(0.05f, 16, 10, null, CANDY_PINK);
            b.Torus(0.051f, 0.011f, 16, 6, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Color.White);
            b.Cone(0.04f, 0.055f, 10, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.1f, 0f, 0f), WRAPPER);
            b.Cone(0.04f, 0.055f, 10, Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.1f, 0f, 0f), WRAPPER);
        });
        root.AddComponent<MeshFilter>().Mesh = mesh;
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White, "Candy");
        return _candy = root;
    }

    public static SceneObject CandyEffect()
    {
        if (_candyEffect != null) return _candyEffect;
        var root = SceneObject.CreateTemplate(PlayerHomeState.CANDY_EFFECT);
        root.AddComponent<ParticleEmitter>().OneBurst(18, 0.6f, 0.1f, 1.6f, 0.07f, 0.5f, 0.4f, CANDY_PINK);
        return _candyEffect = root;
    }
}
