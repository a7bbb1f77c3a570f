namespace CouchMonsters;

/// <summary>
/// Marks a string that names content (a sound, a template, a resource, an animator parameter): a field or
/// property whose value is such a name (or an array or list of them), a parameter that receives one, or a
/// static method that returns the names of a family. The content lint in the game's tests finds every mark
/// by reflection, over the built scene, every registered template and every data table, and fails on a
/// name that does not resolve; it also fails when a field that is not marked reaches a marked parameter.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter | AttributeTargets.Method, Inherited = true)]
public abstract class ContentNameAttribute : Attribute
{
    /// <summary>What kind of content the name is looked up in, for the lint's messages ("sound", "template in FX").</summary>
    public abstract string Describe();
}
