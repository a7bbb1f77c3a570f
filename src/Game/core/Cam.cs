using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The first-person camera rig, reachable as <see cref="BVBehaviour.cam"/>; registers itself when created.
/// The camera's parent holds it at the eyes and the parent's parent is the shake pivot; the rig hangs under
/// the player, so turning the player turns the view. Offers the game's few camera moves: back to the eyes, to
/// the fighting area's special-attack spot, a shake, and the day and night background.
/// </summary>
public class Cam : BVBehaviour
{
    public const float GO_TO_PLAYER_DURATION = 1.5f;
    public const float GO_TO_SPECIAL_DURATION = 1.35f;
    public const float NIGHT_DURATION = 1.25f;
    public const float DAY_DURATION = 1.5f;

    /// <summary>The camera's local position at the eyes, relative to its parent.</summary>
    public static readonly Vector3 EYE_POSITION = new(0f, 0.25f, 0f);

    public static readonly Color DAY_COLOR = new(0.37254903f, 0.8392157f, 1f, 1f);
    public static readonly Color NIGHT_COLOR = Color.Black;

    /// <summary>The engine camera.</summary>
    public Camera bvCamera = null!;

    /// <summary>The day background; the map in play sets its own sky here.</summary>
    [NotCopied] public Color dayColor = DAY_COLOR;

    private Tween _background;

    /// <summary>The node that shakes: the camera's parent's parent (the camera's parent, or the camera, on a smaller rig).</summary>
    public Transform shakePivot
    {
        get
        {
            var eyes = bvCamera.Transform.Parent;
            return eyes?.Parent ?? eyes ?? bvCamera.Transform;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        cam = this;
        if (bvCamera != null) PortraitProjection.Apply(bvCamera);
    }

    protected override void LateUpdate()
    {
        if (bvCamera != null) PortraitProjection.Fit(bvCamera);
    }

    /// <summary>On the way back to the home screen: day background (over its usual 1.5 s) and the camera back at the eyes at once.</summary>
    public void Reset()
    {
        DayMode();
        ResetToPlayerSpot();
    }

    /// <summary>Completes every move and shake and puts the camera at the eyes, looking straight ahead.</summary>
    public void ResetToPlayerSpot()
    {
        shakePivot.KillTweens(true);
        var camera = bvCamera.Transform;
        camera.KillTweens(true);
        camera.SetLocalPositionAndRotation(EYE_POSITION, Quaternion.Identity);
    }

    /// <summary>Flies the camera back to the eyes over 1.5 s; <paramref name="action"/> runs once, when it has turned back.</summary>
    public void GoToPlayerSpot(Action? action)
    {
        shakePivot.KillTweens(true);
        var camera = bvCamera.Transform;
        camera.KillTweens(true);
        camera.TweenLocalPosition(EYE_POSITION, GO_TO_PLAYER_DURATION);
        camera.TweenLocalRotation(Quaternion.Identity, GO_TO_PLAYER_DURATION).OnComplete(action);
    }

    /// <summary>Flies the camera to the fighting area's special-attack spot over 1.35 s.</summary>
    public void GoToSpecialAttackSpot()
    {
        var camera = bvCamera.Transform;
        camera.KillTweens(true);
        var spot = game.map?.fightingArea?.specialAttackSpot;
        if (spot == null)
        {
            Log.Warn("Cam: the map in play has no special-attack spot; the camera stays where it is.");
            return;
        }
        camera.TweenPosition(spot.Position, GO_TO_SPECIAL_DURATION);
        camera.TweenRotation(spot.Rotation, GO_TO_SPECIAL_DURATION);
    }

    /// <summary>Ends a running shake at rest, then shakes the pivot for <paramref name="duration"/> seconds, fading out.</summary>
    public void Shake(float strength, float duration)
    {
        var pivot = shakePivot;
        pivot.KillTweens(true);
        pivot.ShakePosition(duration, strength, 10, 90f, snapping: false, fadeOut: true);
    }

    public void NightMode() => TweenBackground(NIGHT_COLOR, NIGHT_DURATION);

    public void DayMode() => TweenBackground(dayColor, DAY_DURATION);

    // The background tween belongs to this rig, not to the camera's node, so completing the camera's moves
    // leaves it running for its full time.
    private void TweenBackground(Color color, float duration)
    {
        _background.Kill();
        var camera = bvCamera;
        _background = Tween.To(() => camera.BackgroundColor, c => camera.BackgroundColor = c, color, duration).SetTarget(this);
    }
}
