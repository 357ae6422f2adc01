namespace Wordvale.Engine.Templates;

/// <summary>
/// Lets templates set a non-public field or property, and live copies carry it over.
/// Behaviours keep their editor-set values private; this marks which ones.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SerializedAttribute : Attribute;
