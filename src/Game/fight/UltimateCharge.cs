using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// One flying charge of the ultimate mini-game: a small body in the canvas's plane that a force throws up and
/// gravity brings down; touching it catches it. It leaves when it falls back below the screen.
/// </summary>
public class UltimateCharge : BVBehaviour
{
    /// <summary>Mass of the charge's body, in the canvas's units.</summary>
    public float mass = 1f;

    /// <summary>Gravity, canvas units per second squared.</summary>
    public float gravity = 2500f;

    /// <summary>A force acts for one physics step, as a push does.</summary>
    public const float PUSH_TIME = 0.02f;

    [NotCopied] private Vector2 _velocity;
    [NotCopied] private UIRect? _rect;
    [NotCopied] private bool _caught;

    protected override void Awake()
    {
        base.Awake();
        _rect = GetComponent<UIRect>();
        GetComponent<Button>()?.OnClick.AddListener(Touch);
    }

    public void AddForce(Vector2 force) => _velocity += force * PUSH_TIME / mass;

    protected override void Update()
    {
        if (_rect == null) return;
        float dt = Time.DeltaTime;
        _velocity.Y -= gravity * dt;
        _rect.AnchoredPosition += _velocity * dt;
        if (_velocity.Y < 0f && _rect.AnchoredPosition.Y < -200f) Destroy(SceneObject);
    }

    /// <summary>The player touched the charge: it counts once, bursts and goes.</summary>
    public void Touch()
    {
        if (_caught) return;
        _caught = true;
        game.menuUltimate.AddCharge();
        Destruct();
    }

    private void Destruct()
    {
        var menu = game.menuUltimate;
        var effect = resourcesManager.GetFX(MenuUltimate.CHARGE_EFFECT);
        if (effect != null) Instantiate(effect, Transform.Position, Quaternion.Identity, menu.trash);
        Destroy(SceneObject);
    }
}
