namespace CouchMonsters.Engine;

/// <summary>
/// Marks a non-public field as part of a template: copies made with Instantiate take its value.
/// Public fields are copied without it; other non-public fields start from the type's own initial
/// values in a copy, like run-time state should.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;

/// <summary>Marks a public field that a copy must not take (it starts from the type's initial value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
