/*
 * Follows the per-renderer outline count and the runtime's outline list while outlines on a parent
 * and its child are added, disabled, destroyed and enabled again. The steps build on each other,
 * so their order matters.
 */
using System.Numerics;

namespace CouchMonsters.Engine.Tests.Rendering;

public class OutlineTests : TestScene
{
    [Fact]
    public void SwitchingAnOutlineMarksAndUnmarksTheRenderersOfItsObjectAndChildren()
    {
        var mesh = MeshBuilder.Build("ball", b => b.Sphere(0.5f));
        var body = new SceneObject("monster");
        body.AddComponent<MeshFilter>().Mesh = mesh;
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        // Passing the body's transform makes the ear its child, which is what brings the ear's
        // renderer under the body's outline.
        var ear = new SceneObject("ear", body.Transform);
        ear.AddComponent<MeshFilter>().Mesh = mesh;
        var earRenderer = ear.AddComponent<MeshRenderer>();
        var list = OutlineList.Of(Runtime);

        var outline = body.AddComponent<Outline>();
        Assert.Equal(2, outline.Renderers.Count);
        Assert.Equal(1, bodyRenderer.OutlineCount);
        Assert.Equal(1, earRenderer.OutlineCount);
        Assert.Contains(outline, list.Items);

        // A second highlight on the ear alone (a targeted part) stacks with the first.
        var earOutline = ear.AddComponent<Outline>();
        Assert.Equal(2, earRenderer.OutlineCount);

        // Disabling takes away only this outline's share: the ear goes from 2 to 1 because its own
        // outline still counts.
        outline.Enabled = false;
        Assert.Equal(0, bodyRenderer.OutlineCount);
        Assert.Equal(1, earRenderer.OutlineCount);
        Assert.DoesNotContain(outline, list.Items);

        EngineObject.DestroyImmediate(ear);
        Assert.DoesNotContain(earOutline, list.Items);
        // The ear was destroyed while this outline was off, so enabling it must leave the body's
        // renderer alone in the list.
        outline.Enabled = true;
        Assert.Single(outline.Renderers);
        Assert.Equal(1, bodyRenderer.OutlineCount);
    }
}
