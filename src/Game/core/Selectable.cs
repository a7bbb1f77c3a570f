using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Something that can be highlighted with an outline (monsters, trainers, the nurse, articles, boxes).</summary>
public class Selectable : BVBehaviour
{
    /// <summary>Renderers of the object, set by the scene; not read here.</summary>
    public Behaviour[] meshes = [];

    /// <summary>The highlight; found among the object and its children when the scene did not set it.</summary>
    public Outline? outline;

    protected override void Awake()
    {
        base.Awake();
        FindOutline();
    }

    /// <summary>Turns the outline on.</summary>
    public virtual void Select()
    {
        FindOutline();
        if (outline != null) outline.Enabled = true;
    }

    /// <summary>Turns the outline off.</summary>
    public virtual void Deselect()
    {
        if (outline != null) outline.Enabled = false;
    }

    private void FindOutline()
    {
        if (outline == null) outline = GetComponentInChildren<Outline>(true);
    }
}
