using System.Numerics;
using System.Runtime.CompilerServices;

namespace CouchMonsters.Engine.Tests.UI;

/// <summary>
/// A list whose rows are buttons made for each opening and destroyed on closing, the way a menu of the team is: once
/// destroyed, a row and whatever its press handler holds are free to be collected, whatever the layout laid out before.
/// </summary>
public class LayoutReleaseTests : UIFixture
{
    [Fact]
    public void DestroyedRowsOfAListAndWhatTheirHandlersHoldAreNotKeptByTheLayout()
    {
        var list = Element("list", CanvasObject.Transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(500, 0));
        list.SceneObject.AddComponent<ListLayout>();
        Step();

        var gone = OpenAndClose(list.Transform, rows: 6);
        // Opened again with fewer rows: the layout's tree is smaller than the one it laid out before.
        Element("only row", list.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 50));
        Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.TryGetTarget(out _), "a destroyed row, or what its press handler held, is still reachable"));
    }

    // Rows made, laid out and destroyed here, so that no local of the test keeps them; each press handler holds a payload.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference<object>> OpenAndClose(Transform list, int rows)
    {
        var weak = new List<WeakReference<object>>();
        var made = new List<SceneObject>();
        for (int i = 0; i < rows; i++)
        {
            var button = MakeButton($"row{i}", Vector2.Zero, Vector2.Zero, new Vector2(0, 50), list);
            var payload = new byte[1024];
            button.OnClick.AddListener(() => payload[0]++);
            weak.Add(new WeakReference<object>(button.SceneObject));
            weak.Add(new WeakReference<object>(payload));
            made.Add(button.SceneObject);
        }
        Step();
        foreach (var row in made) EngineObject.Destroy(row);
        Step();
        return weak;
    }
}
