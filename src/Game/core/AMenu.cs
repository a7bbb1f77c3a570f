namespace CouchMonsters;

/// <summary>Base of every menu: shown by activating its object (and so its children), hidden by deactivating it.</summary>
public abstract class AMenu : BVBehaviour
{
    /// <summary>Shows the menu. Overrides add their own set-up and call this.</summary>
    public virtual void Display() => SceneObject.SetActive(true);

    /// <summary>Hides the menu; its routines and delayed calls stop. Overrides add their own tear-down and call this.</summary>
    public virtual void Hide() => SceneObject.SetActive(false);
}
