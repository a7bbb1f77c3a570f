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
        Release();
        SceneObject.GetComponentsInChildren(_renderers);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].OutlineCount++;
    }

    protected override void OnEnable()
    {
        Refresh();
        OutlineList.Of(SceneObject.Runtime).Add(this);
    }

    protected override void OnDisable()
    {
        Release();
        OutlineList.Of(SceneObject.Runtime).Remove(this);
    }

    private void Release()
    {
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].OutlineCount > 0) _renderers[i].OutlineCount--;
        _renderers.Clear();
    }
}
