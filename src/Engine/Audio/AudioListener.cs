namespace CouchMonsters.Engine;

/// <summary>
/// The ears of the scene, usually on the camera: positional sources are heard from its position, panned by its
/// right-hand direction. With several enabled, the last one enabled is used; with none, positional sources
/// play at their flat volume.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => Runtime.Audio.AddListener(this);

    protected override void OnDisable() => Runtime.Audio.RemoveListener(this);

    internal override void OnRemoved()
    {
        base.OnRemoved();
        SceneObject.Runtime.Audio.RemoveListener(this);
    }
}
