using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A pickup lying on the ground: it pops out of its source with a random push, and when the player walks into
/// it, it sparkles, gives what its <see cref="itemType"/> says (<see cref="Player.AddItem"/>) and goes. It is
/// collected once, even when the player's colliders reach it twice in one step.
/// </summary>
public class Droppable : BVBehaviour
{
    /// <summary>Scale of the horizontal push.</summary>
    public static readonly float JUMP_POWER = 65f;

    /// <summary>The upward push.</summary>
    public static readonly float UP_POWER = 100f;

    /// <summary>Bound of the random horizontal factors.</summary>
    public static readonly float RANGE = 1f;

    [SoundName] public const string PICK_UP_SOUND = "PickUp";

    /// <summary>Extra data: the skin number of a skin item.</summary>
    public int index;

    /// <summary>What collecting it gives.</summary>
    public ItemType itemType;

    /// <summary>How far below the ground a pickup may sink before it is put back on it.</summary>
    public const float FALL_LIMIT = -2f;

    private static readonly int GROUND_MASK = LayerMask.Of(Surfaces.GROUND_LAYER, Surfaces.FLOOR_LAYER);

    private bool _collected;

    /// <summary>True once the player has picked it up.</summary>
    public bool collected => _collected;

    protected override void Awake()
    {
        base.Awake();
        float rx = GameRandom.Shared.Range(-RANGE, RANGE);
        float rz = GameRandom.Shared.Range(-RANGE, RANGE);
        var body = GetComponent<Rigidbody>();
        if (body != null && !body.IsKinematic) body.AddForce(new Vector3(rx * JUMP_POWER, UP_POWER, rz * JUMP_POWER), ForceMode.Force);
    }

    protected override void FixedUpdate()
    {
        if (Transform.Position.Y >= FALL_LIMIT) return;
        var p = Transform.Position;
        var top = new Vector3(p.X, 50f, p.Z);
        if (!Physics.Raycast(top, -Vector3.UnitY, out var hit, 200f, GROUND_MASK))
        {
            // The ground it lay on was switched off (a fight's rewards left in an arena the player walked out of):
            // put back over nothing it would only fall again, so it goes.
            Log.Info($"A {itemType} pickup lost the ground under it at ({p.X:0.0}, {p.Z:0.0}); it is removed.");
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        // Squeezed through the ground by a hard push: back on top of the ground where it went through, at rest, so
        // the reward can still be picked up.
        Transform.Position = new Vector3(p.X, hit.Point.Y + 0.3f, p.Z);
        var body = GetComponent<Rigidbody>();
        if (body != null && !body.IsKinematic) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        Log.Warn($"A {itemType} pickup fell through the ground at ({p.X:0.0}, {p.Z:0.0}); it is put back on it.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.TAG)) return;
        Collect();
    }

    /// <summary>The player takes it: the sound, the kind's sparkle, the item given, the pickup gone. Only the first call counts.</summary>
    public void Collect()
    {
        if (_collected) return;
        _collected = true;
        bvManager.soundManager.PlayEffect(PICK_UP_SOUND, 1f, GameRandom.Shared.Range(0.8f, 1.2f));
        // A kind without its sparkle is logged by the catalogue and collected without one.
        var effect = resourcesManager.GetFX(EffectName(itemType));
        if (effect != null) Instantiate(effect, Transform.Position + Vector3.UnitY * 0.25f, Quaternion.Identity, game.trash);
        player.AddItem(this);
        SceneObject.SetActive(false);
    }

    /// <summary>The sparkle of a kind of pickup: the kind's name followed by "DroppableEffect".</summary>
    public static string EffectName(ItemType type) => EFFECT_NAMES[(int)type < EFFECT_NAMES.Length && type >= 0 ? (int)type : 0];

    /// <summary>Every kind's sparkle, "CandyDroppableEffect" to "SkinDroppableEffect".</summary>
    [TemplateName(nameof(ResourcesManager.FX))]
    public static IEnumerable<string> EffectNames() => EFFECT_NAMES;

    // Built once, so collecting builds no string.
    private static readonly string[] EFFECT_NAMES = MakeEffectNames();

    private static string[] MakeEffectNames()
    {
        var names = new string[(int)ItemType.COUNT];
        for (int i = 0; i < names.Length; i++) names[i] = ((ItemType)i).ToString() + "DroppableEffect";
        return names;
    }
}
