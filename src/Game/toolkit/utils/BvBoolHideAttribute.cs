namespace Brenvik.Kelstra;

/// <summary>Marks a setting hidden in the editor while the named boolean field equals the given value; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class BvBoolHideAttribute(string conditionalSourceField, bool hideWhenEqualToValue) : Attribute
{
    public string ConditionalSourceField { get; } = conditionalSourceField;

    public bool HideWhenEqualToValue { get; } = hideWhenEqualToValue;
}
