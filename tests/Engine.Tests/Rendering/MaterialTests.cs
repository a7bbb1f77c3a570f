/*
 * Checks how renderers share materials, how a material works out its texture offset and queue, and
 * how the render world notices changes to static renderers. SharedMaterial gives the material in
 * common use, while reading Material gives the renderer its own instance, and the tests tell the
 * two apart by changing colours on one side and reading them on the other.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Rendering;

public class MaterialTests : TestScene
{
    private static MeshRenderer MakeRenderer(string name, Material shared)
    {
        var go = new SceneObject(name);
        go.AddComponent<MeshFilter>().Mesh = MeshBuilder.Build("cube", b => b.Box(Vector3.One));
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void SharedMaterialChangesForAllUntilOneRendererTakesItsInstance()
    {
        var shared = new Material(Color.Red);
        var a = MakeRenderer("a", shared);
        var b = MakeRenderer("b", shared);

        shared.Color = Color.Green;
        Assert.Equal(Color.Green, a.SharedMaterial!.Color);
        Assert.Equal(Color.Green, b.SharedMaterial!.Color);

        // Reading Material is enough to give this renderer its own instance, which also replaces
        // its SharedMaterial; the other renderer keeps the common one.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Equal(Color.Green, b.SharedMaterial.Color);
        Assert.NotSame(shared, a.SharedMaterial);
        // The instance is made once: later accesses change the same copy.
        Assert.Same(a.Material, a.Material);

        shared.Color = Color.White;
        Assert.Equal(Color.Blue, a.Material.Color);
        Assert.Equal(Color.White, b.SharedMaterial.Color);
    }

    [Fact]
    public void ACopyOfAnObjectSharesTheMaterialUntilItTakesItsOwn()
    {
        var a = MakeRenderer("a", new Material(Color.Red));
        // Taking the instance before copying shows that the copy shares even that one, until its
        // own Material is read.
        var own = a.Material;

        var copy = EngineObject.Instantiate(a.SceneObject, null, true).GetComponent<MeshRenderer>()!;
        Assert.Same(own, copy.SharedMaterial);

        copy.Material.Color = Color.Yellow;
        Assert.Equal(Color.Red, own.Color);
    }

    [Fact]
    public void TextureOffsetScrollsWithGameTimeAndWraps()
    {
        var m = new Material { TextureOffset = new Vector2(0.25f, 0f), TextureScroll = new Vector2(0.5f, -0.25f) };

        // X is 0.25 + 0.5 * 3 = 1.75, which wraps to 0.75. Y is -0.25 * 3 = -0.75, which wraps up
        // to 0.25, so negative offsets also land between 0 and 1.
        var at = m.OffsetAt(3.0);

        Assert.Equal(0.75f, at.X, 4);
        Assert.Equal(0.25f, at.Y, 4);
    }

    [Fact]
    public void TransparentMaterialsQueueAfterOpaqueOnesUnlessSet()
    {
        var m = new Material();
        Assert.Equal(Material.OpaqueQueue, m.RenderQueue);
        m.Transparent = true;
        Assert.Equal(Material.TransparentQueue, m.RenderQueue);
        // A queue set by hand wins over the one that follows from Transparent, and Clone carries
        // it along.
        m.RenderQueue = 2500;
        Assert.Equal(2500, m.Clone().RenderQueue);
    }

    [Fact]
    public void StaticSetChangesAreReportedSoMergedGeometryIsRebuilt()
    {
        var world = RenderWorld.Of(Runtime);
        var r = MakeRenderer("wall", new Material());
        // Disabled before it becomes static, so that enabling it below is the moment it joins the
        // static set.
        r.Enabled = false;
        r.Static = true;
        int before = world.StaticVersion;

        r.Enabled = true;
        Assert.True(world.StaticVersion > before);
        int joined = world.StaticVersion;

        // This gives a static renderer a new material instance with another colour, and the
        // version must rise for that as well.
        r.Material.Color = Color.Blue;
        Assert.True(world.StaticVersion > joined);
        Assert.Contains(r, world.Renderers);

        EngineObject.DestroyImmediate(r.SceneObject);
        Assert.DoesNotContain(r, world.Renderers);
    }
}
