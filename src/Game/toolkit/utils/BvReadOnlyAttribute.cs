namespace Brenvik.Kelstra;

/// <summary>Marks a setting shown read-only in the editor; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BvReadOnlyAttribute : Attribute
{
}
