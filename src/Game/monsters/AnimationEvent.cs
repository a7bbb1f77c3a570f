using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Hears the events of the player's throw animations (the hand takes the candy, the hand lets go) and of walking
/// animations (a foot lands: a footstep of the ground under it). Sits on the object whose animator plays the clips.
/// </summary>
public class AnimationEvent : BVBehaviour
{
    public const float FOOTSTEP_VOLUME = 0.1f;

    /// <summary>How far above the object's origin (its feet) the ground ray starts, so ground it stands on is met.</summary>
    public const float FOOT_RAY_LIFT = 0.25f;

    private static readonly int GROUND_MASK = LayerMask.Of(Surfaces.GROUND_LAYER, Surfaces.FLOOR_LAYER);

    // Every footstep name made once: [surface][variant - 1].
    private static readonly string[][] FOOTSTEPS = MakeFootsteps();

    /// <summary>The hand takes a candy.</summary>
    public void CreateCandy() => player.stateManager.homeState.ActivateCandy();

    /// <summary>The hand lets go of the candy.</summary>
    public void DropCandy() => player.stateManager.homeState.DropCandy();

    /// <summary>The hand takes a cookie (in a fight).</summary>
    public void CreateCookie() => player.stateManager.fightState.ActivateCookie();

    /// <summary>The hand lets go of the cookie.</summary>
    public void DropCookie() => player.stateManager.fightState.DropCookie();

    /// <summary>A foot lands: one of the four sounds of the ground's surface, quietly; silent on other ground.</summary>
    public void FootstepSound()
    {
        var random = GameRandom.Shared;
        int n = random.Range(1, Surfaces.FOOTSTEP_VARIANTS + 1);
        float pitch = random.Range(0.8f, 1.2f);
        var up = Transform.Up;
        if (!Physics.Raycast(Transform.Position + up * FOOT_RAY_LIFT, -up, out var hit, float.PositiveInfinity, GROUND_MASK)) return;
        var name = FootstepName(hit.Collider.SceneObject.Tag, n);
        if (name == null) return;
        bvManager.soundManager.PlayEffect(name, FOOTSTEP_VOLUME, pitch);
    }

    /// <summary>The footstep sound <paramref name="variant"/> of the ground tagged <paramref name="tag"/>; none for any other tag.</summary>
    public static string? FootstepName(string? tag, int variant)
    {
        if (string.IsNullOrEmpty(tag) || variant < 1 || variant > Surfaces.FOOTSTEP_VARIANTS) return null;
        var all = Surfaces.All;
        for (int i = 0; i < all.Length; i++)
            if (string.Equals(all[i], tag, StringComparison.Ordinal)) return FOOTSTEPS[i][variant - 1];
        return null;
    }

    private static string[][] MakeFootsteps()
    {
        var all = Surfaces.All;
        var names = new string[all.Length][];
        for (int i = 0; i < all.Length; i++)
        {
            names[i] = new string[Surfaces.FOOTSTEP_VARIANTS];
            for (int v = 0; v < Surfaces.FOOTSTEP_VARIANTS; v++) names[i][v] = Surfaces.FootstepSound(all[i], v + 1);
        }
        return names;
    }
}
