namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    private KeyInput? _keys;

    /// <summary>The desktop's keyboard and mouse wheel, as this frame sees them. Created on first use.</summary>
    public KeyInput Keys => _keys ??= GetService(static r => new KeyInput(r));
}
