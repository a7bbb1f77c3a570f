namespace CouchMonsters.Engine;

/// <summary>
/// Highlights the object: every mesh renderer on it and its children is drawn with a coloured rim of
/// <see cref="Width"/> world units around its silhouette while the outline is enabled. Switch it with
/// <see cref="Behaviour.Enabled"/> (selection of a monster, a targeted trainer).
/// </summary>
public sealed class Outline : Behaviour
{
    public Color Color = new(1f, 0.85f, 0.2f);

    public float Width = 0.03f;

    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>The renderers the rim is drawn around, found when the outline is enabled.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Looks for the object's renderers again (after renderers were added to it or its children).</summary>
    public void Refresh()
    {
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers);
    }

    protected override void OnEnable()
    {
        Refresh();
        OutlineList.Of(SceneObject.Runtime).Add(this);
    }

    protected override void OnDisable() => OutlineList.Of(SceneObject.Runtime).Remove(this);
}
