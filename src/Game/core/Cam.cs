namespace CouchMonsters;

/// <summary>The camera rig, reachable as <see cref="BVBehaviour.cam"/>; registers itself when created.</summary>
public class Cam : BVBehaviour
{
    protected override void Awake()
    {
        base.Awake();
        cam = this;
    }
}
