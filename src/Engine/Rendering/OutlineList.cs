/*
 * Holds outlines in the order they were added, each at most once; an outline joins in OnEnable and
 * leaves in OnDisable, through Of.
 */
namespace CouchMonsters.Engine;

/// <summary>The enabled outlines of a runtime, for the platform.</summary>
public sealed class OutlineList
{
    private readonly List<Outline> _items = [];

    public IReadOnlyList<Outline> Items => _items;

    public static OutlineList Of(Runtime runtime) => runtime.GetService(static _ => new OutlineList());

    internal void Add(Outline o)
    {
        if (!_items.Contains(o)) _items.Add(o);
    }

    internal void Remove(Outline o) => _items.Remove(o);
}
