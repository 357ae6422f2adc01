namespace Wordvale.Engine.Templates;

/// <summary>
/// Keeps a public field or property out of templates: run-time state that has a public setter
/// for code but is not a setting. Fields may use <see cref="NonSerializedAttribute"/> instead.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotSerializedAttribute : Attribute;
