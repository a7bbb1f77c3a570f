using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>Queries on the current runtime's navigation mesh.</summary>
public static class NavMesh
{
    /// <summary>The point of the mesh nearest to <paramref name="point"/> within <paramref name="maxDistance"/>; false (and an empty hit) when there is none.</summary>
    public static bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
        => NavigationSystem.For(Runtime.Current).Grid.SamplePosition(point, maxDistance, out hit);

    /// <summary>Finds a straightened path between two points into <paramref name="corners"/>; false when the start is off the mesh.</summary>
    public static bool CalculatePath(Vector3 start, Vector3 end, List<Vector3> corners)
        => NavigationSystem.For(Runtime.Current).Grid.FindPath(start, end, corners, out _);

    /// <summary>Builds the mesh again from the scene's enabled areas and obstacles.</summary>
    public static void Rebuild() => NavigationSystem.For(Runtime.Current).Rebuild();
}
