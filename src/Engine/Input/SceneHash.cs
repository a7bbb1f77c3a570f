using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// A fingerprint of where everything in a runtime stands: every active object's name, place and turn, in scene order.
/// It depends on nothing but those values (not on the process's string hashing), so two runs of one recording, in one
/// process or in two, give the same hashes frame for frame exactly when they play the same session. Computing it
/// allocates nothing.
/// </summary>
public static class SceneHash
{
    private const ulong Basis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Runtime runtime)
    {
        ulong hash = Basis;
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Add(ref hash, roots[i].Transform);
        return hash;
    }

    /// <summary>Writes one line per active object (its path, place and turn, each float as its exact bits), for comparing two runs' scenes line by line.</summary>
    public static void Describe(Runtime runtime, TextWriter output)
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Describe(roots[i].Transform, "", output);
    }

    private static void Add(ref ulong hash, Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var name = o.Name;
        for (int i = 0; i < name.Length; i++) Mix(ref hash, name[i]);
        Add(ref hash, t.Position);
        var r = t.Rotation;
        Add(ref hash, new Vector3(r.X, r.Y, r.Z));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(r.W));
        for (int i = 0; i < t.ChildCount; i++) Add(ref hash, t.GetChild(i));
        // The end of a child list, so that moving an object from one parent to the next changes the hash.
        Mix(ref hash, 0xFFFFu);
    }

    private static void Add(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Mix(ref ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (value >> (i * 8)) & 0xFF;
            hash *= Prime;
        }
    }

    private static void Describe(Transform t, string parent, TextWriter output)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        string path = parent.Length == 0 ? o.Name : parent + "/" + o.Name;
        var p = t.Position;
        var r = t.Rotation;
        output.Write(path);
        output.Write(' ');
        output.Write(string.Join(' ', Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(r.X), Bits(r.Y), Bits(r.Z), Bits(r.W)));
        output.Write('\n');
        for (int i = 0; i < t.ChildCount; i++) Describe(t.GetChild(i), path, output);

        static string Bits(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }
}
