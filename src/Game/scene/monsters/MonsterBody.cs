using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The bones of every monster model, in the order of the meshes' bone indices.</summary>
public enum MonsterBone
{
    Pivot, Body, Head, Eyes, ArmL, ArmR, LegL, LegR, Tail, WingL, WingR, EarL, EarR, Stars,
}

/// <summary>
/// A species' model as data, made from its body plan without touching the scene (so it can be built on any
/// thread): the two skinned meshes, where each bone rests, and the measures the clips need. Units are metres
/// of a monster of size 1: it stands on the origin, faces +Z and is about 0.9 tall and at most 0.8 wide.
/// </summary>
public sealed class MonsterBody
{
    public const int BONES = (int)MonsterBone.Stars + 1;

    /// <summary>The bone hierarchy: each bone's parent (-1 for the model's own object).</summary>
    public static readonly int[] Parents =
    [
        -1, (int)MonsterBone.Pivot, (int)MonsterBone.Body, (int)MonsterBone.Head,
        (int)MonsterBone.Body, (int)MonsterBone.Body, (int)MonsterBone.Pivot, (int)MonsterBone.Pivot,
        (int)MonsterBone.Body, (int)MonsterBone.Body, (int)MonsterBone.Body, (int)MonsterBone.Head, (int)MonsterBone.Head,
        -1,
    ];

    public MonsterBody(Species species, Mesh body, Mesh details, Vector3[] rest, Vector3 mouth, float lieLift, float lieShift, Vector3 stars)
    {
        Species = species;
        BodyMesh = body;
        DetailMesh = details;
        FarBodyMesh = body;
        FarDetailMesh = details;
        FarthestBodyMesh = body;
        FarthestDetailMesh = details;
        Rest = rest;
        Mouth = mouth;
        LieLift = lieLift;
        LieShift = lieShift;
        StarsAt = stars;
    }

    public Species Species { get; }

    public Mesh BodyMesh { get; }

    public Mesh DetailMesh { get; }

    /// <summary>
    /// The same two meshes with about half the segments, skinned to the same bones, for a monster seen from afar
    /// (the trainers' monsters on the street); the near meshes when none were made.
    /// </summary>
    public Mesh FarBodyMesh { get; private set; } = null!;

    public Mesh FarDetailMesh { get; private set; } = null!;

    /// <summary>The two meshes with fewer segments still, for the far end of the street.</summary>
    public Mesh FarthestBodyMesh { get; private set; } = null!;

    public Mesh FarthestDetailMesh { get; private set; } = null!;

    /// <summary>Beyond this camera distance, in metres, a monster is drawn from its far meshes.</summary>
    public const float LOD_DISTANCE = 6f;

    /// <summary>Beyond this camera distance, in metres, a monster is drawn from its farthest meshes (a figure of a few dozen pixels).</summary>
    public const float FARTHEST_DISTANCE = 14f;

    internal void SetFar(Mesh body, Mesh details, Mesh farthestBody, Mesh farthestDetails)
    {
        FarBodyMesh = body;
        FarDetailMesh = details;
        FarthestBodyMesh = farthestBody;
        FarthestDetailMesh = farthestDetails;
    }

    /// <summary>Each bone's rest position in model space.</summary>
    public Vector3[] Rest { get; }

    /// <summary>The mouth spot in model space.</summary>
    public Vector3 Mouth { get; }

    /// <summary>How far the pivot rises, and moves along X, when the monster lies knocked out on its side.</summary>
    public float LieLift { get; }

    public float LieShift { get; }

    /// <summary>Where the stars circle while the monster lies knocked out, in model space.</summary>
    public Vector3 StarsAt { get; }

    public static string Path(MonsterBone bone)
    {
        int b = (int)bone;
        string path = bone.ToString();
        for (int p = Parents[b]; p >= 0; p = Parents[p]) path = ((MonsterBone)p) + "/" + path;
        return path;
    }

    /// <summary>A bone's rest position relative to its parent bone.</summary>
    public Vector3 LocalRest(MonsterBone bone)
    {
        int b = (int)bone, p = Parents[b];
        return p < 0 ? Rest[b] : Rest[b] - Rest[p];
    }

    /// <summary>The inverse rest placement of each bone, which the meshes carry.</summary>
    public static Matrix4x4[] BindPoses(Vector3[] rest)
    {
        var poses = new Matrix4x4[rest.Length];
        for (int i = 0; i < rest.Length; i++) poses[i] = Matrix4x4.CreateTranslation(-rest[i]);
        return poses;
    }
}
