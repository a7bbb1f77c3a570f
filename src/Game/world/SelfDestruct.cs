namespace CouchMonsters;

/// <summary>Destroys its object <see cref="delay"/> seconds (game time) after it starts: a one-shot effect that cleans up after itself.</summary>
public class SelfDestruct : BVBehaviour
{
    public float delay = 1f;

    protected override void Start()
    {
        base.Start();
        InvokeCallback(delay, () => Destroy(SceneObject));
    }
}
