using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>The answer of a nearest-point query on the navigation mesh.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, bool Hit);
