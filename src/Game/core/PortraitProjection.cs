using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The projection of the game's first-person camera, chosen for a tall phone screen: a fixed view across
/// (<see cref="HORIZONTAL_FOV"/>), so the couches and the street fill the width of a narrow window, with
/// the vertical view that follows from the window's shape, kept between <see cref="MIN_VERTICAL_FOV"/> (wide
/// windows) and <see cref="MAX_VERTICAL_FOV"/> (very tall ones, where the edges would stretch).
/// </summary>
public static class PortraitProjection
{
    /// <summary>Degrees seen across the screen.</summary>
    public const float HORIZONTAL_FOV = 56f;

    public const float MIN_VERTICAL_FOV = 60f;

    public const float MAX_VERTICAL_FOV = 100f;

    public const float NEAR_CLIP = 0.05f;

    public const float FAR_CLIP = 300f;

    /// <summary>The vertical field of view, in degrees, for a window of this width over height.</summary>
    public static float VerticalFov(float aspect)
    {
        if (aspect <= 0f) aspect = 1f;
        float halfAcross = HORIZONTAL_FOV * 0.5f * MathF.PI / 180f;
        float vertical = 2f * MathF.Atan(MathF.Tan(halfAcross) / aspect) * 180f / MathF.PI;
        return Math.Clamp(vertical, MIN_VERTICAL_FOV, MAX_VERTICAL_FOV);
    }

    /// <summary>Sets the camera's field of view for its current shape, and its clip planes.</summary>
    public static void Apply(Camera camera)
    {
        camera.NearClip = NEAR_CLIP;
        camera.FarClip = FAR_CLIP;
        Fit(camera);
    }

    /// <summary>Follows a change of the window's shape; cheap when nothing changed.</summary>
    public static void Fit(Camera camera)
    {
        float fov = VerticalFov(camera.Aspect);
        if (camera.FieldOfView != fov) camera.FieldOfView = fov;
    }
}
