namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    private ResourceLibrary? _resources;

    /// <summary>The resources this runtime loads from: the "resources" folder beside the executable unless set otherwise.</summary>
    public ResourceLibrary Resources
    {
        get => _resources ??= new ResourceLibrary();
        set => _resources = value;
    }
}
