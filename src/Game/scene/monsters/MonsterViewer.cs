/*
 * Shows species models and portraits for inspection, as asked for through Attach. The portrait
 * grid is built at once inside Attach, while the models wait until LateUpdate finds a map in play.
 * LateUpdate then seats the first species on the couches and, if asked, stands one before the
 * camera; _shown keeps it from repeating this for the same map. Models and portraits both come
 * from MonsterModels, addressed by species index.
 */
using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at the species: seats the first N species' models on the couches of the map in play
/// (<c>--monsters N</c>), stands one species close before the camera in a state of its animator
/// (<c>--monster I --pose Attack</c>), or covers the screen with the portraits of all species (<c>--portraits</c>).
/// </summary>
public sealed class MonsterViewer : Behaviour
{
    public int seated;
    public int closeUp = -1;
    public string pose = MonsterAnimations.IDLE;
    public bool portraits;

    private Map? _shown;

    public static MonsterViewer? Attach(int? seatedCount, int? closeUpIndex, string? poseName, bool showPortraits)
    {
        // Only null counts as not asked for: a seated count of 0 still creates a viewer, while a
        // pose name alone does not.
        if (seatedCount is null && closeUpIndex is null && !showPortraits) return null;
        var viewer = new SceneObject("MonsterViewer").AddComponent<MonsterViewer>();
        // Keeps the loop index in Seat within the table's range: a count of 80 becomes 59, and -3
        // becomes 0.
        viewer.seated = Math.Clamp(seatedCount ?? 0, 0, SpeciesTable.COUNT);
        viewer.closeUp = closeUpIndex ?? -1;
        viewer.pose = string.IsNullOrWhiteSpace(poseName) ? MonsterAnimations.IDLE : poseName;
        viewer.portraits = showPortraits;
        if (showPortraits) viewer.PortraitSheet();
        return viewer;
    }

    protected override void LateUpdate()
    {
        var map = BVBehaviour.game != null ? BVBehaviour.game.map : null;
        if (map == null || map == _shown) return;
        // Marked before the work, so a close-up that finds no main camera is not tried again until
        // the map changes.
        _shown = map;
        Seat(map);
        if (closeUp >= 0) CloseUp();
    }

    private void Seat(Map map)
    {
        for (int i = 0; i < seated; i++)
        {
            var spot = map.monsterSpots.Find("couch" + i.ToString(CultureInfo.InvariantCulture));
            // Couch names are taken in order from couch0, so the first missing one ends the
            // seating; a missing model only leaves its own couch empty.
            if (spot == null) break;
            var model = MonsterModels.Build(i, spot);
            if (model == null) continue;
            // As the game's catalogue does: every seated species' portrait is asked for at once.
            MonsterModels.Portrait(i);
            var s = MonsterModels.Species[i];
            // Ten growth steps on top of the base size, capped at maxSize: 0.6 + 0.025 * 10 gives
            // 0.85, while 0.9 + 0.25 is held to a cap of 1.
            model.Transform.LocalScale = new Vector3(MathF.Min(s.maxSize, s.scale + s.growthRate * 10f));
        }
    }

    private void CloseUp()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var t = camera.Transform;
        // Dropping the height keeps the 1.9 units ahead horizontal however the camera is tilted;
        // the holder then stands at height 0.
        var flat = Vector3.Normalize(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        var holder = new SceneObject("CloseUp").Transform;
        holder.Position = new Vector3(t.Position.X, 0f, t.Position.Z) + flat * 1.9f;
        holder.Rotation = Rotation.LookRotation(-flat) * Rotation.Euler(0f, -25f, 0f);
        var model = MonsterModels.Build(closeUp, holder);
        if (model == null) return;
        model.CastShadow = true;
        t.Rotation = Rotation.LookRotation(holder.Position + new Vector3(0f, 0.45f, 0f) - t.Position);
        // "Selected" is shown by the outline and plays nothing. Other names go to the animator as
        // states, with DOWN also setting the KNOCK_OUT flag first.
        if (pose == "Selected") model.outline!.Enabled = true;
        else if (model.animator != null)
        {
            if (pose == MonsterAnimations.DOWN) model.animator.SetBool(MonsterAnimations.KNOCK_OUT, true);
            model.animator.Play(pose, 0.35f);
        }
    }

    // The portraits of every species in a grid over the screen, each with its index and name.
    private void PortraitSheet()
    {
        var canvasObject = new SceneObject("PortraitSheet");
        canvasObject.AddComponent<UIRect>();
        canvasObject.AddComponent<Canvas>();
        const int columns = 6;
        const float cell = 200f, gap = 8f;
        for (int i = 0; i < SpeciesTable.COUNT; i++)
        {
            int row = i / columns, column = i % columns;
            var o = new SceneObject("Portrait" + i, canvasObject.Transform);
            var r = o.AddComponent<UIRect>();
            r.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            r.Pivot = new Vector2(0.5f, 1f);
            // Columns are centred on the screen's middle: column 0 lies at -2.5 * 208 = -520 and
            // column 5 at +520. Rows step down by 230, the 200 of the cell plus 30 for its label.
            r.AnchoredPosition = new Vector2((column - (columns - 1) * 0.5f) * (cell + gap), -20f - row * (cell + 30f));
            r.SizeDelta = new Vector2(cell, cell);
            o.AddComponent<Image>().Sprite = MonsterModels.Portrait(i);
            var label = new SceneObject("Label", o.Transform);
            var lr = label.AddComponent<UIRect>();
            lr.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            // With its pivot at the top and its anchors on the cell's bottom edge, the label hangs
            // in the 30 units left between rows.
            lr.Pivot = new Vector2(0.5f, 1f);
            lr.SizeDelta = new Vector2(cell + 20f, 30f);
            var text = label.AddComponent<Text>();
            text.Content = i.ToString(CultureInfo.InvariantCulture) + " " + MonsterModels.Species[i].name;
            text.Size = 24f;
            text.Alignment = TextAlignment.MiddleCenter;
            text.Color = new Color(0.15f, 0.15f, 0.2f);
        }
    }
}
