using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>A texture that scrolls with game time (water, a conveyor, a sign).</summary>
public class MaterialStream : BVBehaviour
{
    /// <summary>Which of the renderer's materials scrolls (our renderers carry one).</summary>
    public int materialIndex;

    /// <summary>Texture units per second.</summary>
    public Vector2 scrollSpeed;

    private Material? _material;

    protected override void OnEnable()
    {
        base.OnEnable();
        Init();
    }

    /// <summary>Finds the material to scroll.</summary>
    public void Init()
    {
        var renderer = GetComponent<MeshRenderer>();
        _material = renderer != null && materialIndex == 0 ? renderer.Material : null;
    }

    protected override void Update()
    {
        if (_material == null) return;
        float t = Time.GameTime;
        _material.TextureOffset = new Vector2(t * scrollSpeed.X, t * scrollSpeed.Y);
    }
}
