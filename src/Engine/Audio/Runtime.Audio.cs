namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    private AudioSystem? _audio;

    /// <summary>The voices and the listener of this runtime; made on first use.</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(this);
}
