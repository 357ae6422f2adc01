namespace FakeEngine.Velnix;

/// <summary>A type named like an engine type under the framework's namespace, as older data wrote it.</summary>
public sealed class Transform;
