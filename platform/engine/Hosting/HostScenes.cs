using Wordvale.Engine.Core;

namespace Wordvale.Engine.Hosting;

/// <summary>
/// Names the type through which an add-on assembly offers scenes that a host opens by name
/// (demonstrations, tours), so the host needs no compile-time knowledge of them.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class HostScenesAttribute(Type source) : Attribute
{
    /// <summary>A type with a public parameterless constructor that implements <see cref="IHostScenes"/>.</summary>
    public Type Source { get; } = source;
}

/// <summary>Scenes an add-on builds in code, each by the name a host opens it under.</summary>
public interface IHostScenes
{
    IEnumerable<KeyValuePair<string, Action<GameEngine>>> Scenes();
}
