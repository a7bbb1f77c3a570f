using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.EngineDemo;

/// <summary>Turns its object about an axis at a steady speed.</summary>
public sealed class Spin : Behaviour
{
    public Vector3 DegreesPerSecond = new(0f, 45f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Bobs its object up and down around where it started, with a squash at the bottom.</summary>
public sealed class Bob : Behaviour
{
    public float Height = 0.4f;
    public float Speed = 2f;
    public float Phase;

    private Vector3 _start;

    protected override void Start() => _start = Transform.LocalPosition;

    protected override void Update()
    {
        float t = (float)Time.GameTime * Speed + Phase;
        float up = MathF.Abs(MathF.Sin(t));
        Transform.LocalPosition = _start + new Vector3(0f, up * Height, 0f);
        float squash = 1f + (1f - up) * (1f - up) * 0.08f;
        Transform.LocalScale = new Vector3(squash, 1f / squash, squash);
    }
}

/// <summary>Circles its object around a centre in the ground plane.</summary>
public sealed class Orbit : Behaviour
{
    public Vector3 Centre;
    public float Radius = 2f;
    public float Speed = 1f;
    public float Phase;

    protected override void Update()
    {
        float a = (float)Time.GameTime * Speed + Phase;
        Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
    }
}
