namespace CouchMonsters.Engine;

public enum LightType { Directional }

/// <summary>
/// A light shining along its object's forward. Only directional lights exist: the scene's key light.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;

    public Color Color = new(1f, 0.96f, 0.88f);

    public float Intensity = 1f;

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Of(SceneObject.Runtime).Add(this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Runtime).Remove(this);
}
