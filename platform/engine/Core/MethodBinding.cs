using System.Collections.Concurrent;
using System.Reflection;
using Wordvale.Engine.Log;

namespace Wordvale.Engine.Core;

/// <summary>
/// A call wired in a template: a method of a component, by name, with an optional constant
/// argument. Buttons hold lists of these for their click.
/// </summary>
public sealed class MethodBinding
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    public Component? Target { get; set; }

    public string Method { get; set; } = "";

    /// <summary>A constant handed to the method: null, a string, a number, a bool, or an engine object.</summary>
    public object? Argument { get; set; }

    /// <summary>Calls the method; a missing target or method is logged, and what it throws reaches the caller.</summary>
    public void Invoke()
    {
        if (Target is null || !Target.IsAlive)
        {
            EngineLog.Warning($"Binding to '{Method}' has no live target.");
            return;
        }
        var method = Resolve(Target.GetType(), Method, Argument?.GetType());
        if (method is null)
        {
            EngineLog.Error($"{Target.GetType().Name} has no public method '{Method}' taking {(Argument is null ? "nothing" : Argument.GetType().Name)}.");
            return;
        }
        var parameters = method.GetParameters();
        var args = parameters.Length == 0 ? [] : new[] { ConvertArgument(Argument, parameters[0].ParameterType) };
        try
        {
            method.Invoke(Target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>The method the binding would call, or null; loaders use it to reject bad bindings early.</summary>
    public static MethodInfo? Resolve(Type type, string name, Type? argumentType) =>
        Methods.GetOrAdd((type, name, argumentType), static key =>
        {
            var (t, n, arg) = key;
            var candidates = t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == n).ToList();
            if (arg is null)
            {
                return candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
                    ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && !m.GetParameters()[0].ParameterType.IsValueType);
            }
            // An overload taking the argument as it is wins over one that converts it (a string
            // goes to Open(string) rather than to Open(SomeEnum)).
            return candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsAssignableFrom(arg))
                ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && Accepts(m.GetParameters()[0].ParameterType, arg));
        });

    private static bool Accepts(Type parameter, Type argument) =>
        parameter.IsAssignableFrom(argument)
        || IsNumber(parameter) && IsNumber(argument)
        || parameter.IsEnum && (argument == typeof(string) || IsNumber(argument));

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short) || t == typeof(byte);

    private static object? ConvertArgument(object? value, Type target)
    {
        if (value is null || target.IsInstanceOfType(value))
        {
            return value;
        }
        if (target.IsEnum)
        {
            return value is string s ? Enum.Parse(target, s) : Enum.ToObject(target, value);
        }
        return Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
