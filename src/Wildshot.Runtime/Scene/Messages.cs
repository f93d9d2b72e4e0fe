/*
 * Delivers a message by finding a matching method on each component through reflection and
 * invoking it. Send picks the objects from the scope, Deliver goes through the components of one
 * object, and Choose selects the overload that fits the argument, converting it where TryConvert
 * can. The result is the number of components that had a fitting method, whether or not the call
 * succeeded.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Wildshot.Runtime;

/// <summary>
/// Named messages: a call by method name (letter case ignored, so "dorecoil" reaches DoRecoil) with at most one argument to the components of an object,
/// of the object and its ancestors, or of the object and its descendants. Method lookups are cached
/// per component type and name. The name matches a method's name ignoring letter case, so "dorecoil"
/// reaches DoRecoil.
/// </summary>
internal static class Messages
{
    /// <summary>
    /// The name is stored as the caller spelled it, so "dorecoil" and "DoRecoil" take separate
    /// entries holding the same methods.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Candidates = new();

    public static int Send(SceneObject target, string method, object? argument, MessageScope scope, bool requireReceiver)
    {
        // An inactive target ends the send here, without a warning even when a receiver is
        // required.
        if (!target.ActiveInHierarchy)
            return 0;
        int received = 0;
        switch (scope)
        {
            case MessageScope.Object:
                received = Deliver(target, method, argument);
                break;
            case MessageScope.ObjectAndAncestors:
                // The parent is read after delivery, so a receiver that moves its object changes
                // the rest of the walk.
                for (Transform? t = target.Transform; t is not null; t = t.Parent)
                    received += Deliver(t.Object, method, argument);
                break;
            case MessageScope.ObjectAndDescendants:
                foreach (SceneObject o in target.SelfAndDescendants())
                {
                    if (o.ActiveInHierarchy)
                        received += Deliver(o, method, argument);
                }
                break;
        }
        if (received == 0 && requireReceiver)
            target.Engine?.Log.Warning("message", $"'{method}' sent to '{target.Name}' ({scope}) found no receiver.");
        return received;
    }

    private static int Deliver(SceneObject obj, string method, object? argument)
    {
        int received = 0;
        foreach (Component c in obj.Components.ToArray())
        {
            // Tested for each component because an earlier receiver may have removed this one or
            // deactivated the object.
            if (c.IsRemoved || !obj.ActiveInHierarchy)
                continue;
            MethodInfo? m = Choose(Candidates.GetOrAdd((c.GetType(), method), Find), argument, out object?[]? args);
            if (m is null)
                continue;
            // Counted before the call, so a receiver that throws does not also cause the "no
            // receiver" warning.
            received++;
            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException e)
            {
                Engine? engine = obj.Engine;
                // Reflection wraps the receiver's exception; the inner one is rethrown with its
                // stack trace intact. An object without an engine has no log, so there it is
                // thrown too.
                if (engine is null || engine.RethrowComponentErrors)
                    ExceptionDispatchInfo.Throw(e.InnerException ?? e);
                engine.Log.Error("message", $"{c}.{method} failed: {e.InnerException}");
            }
        }
        return received;
    }

    private static MethodInfo[] Find((Type Type, string Name) key)
    {
        // Reflection does not return private methods declared on a base type, so such a method is
        // not reached through a derived component. One-parameter methods sort ahead of
        // parameterless ones.
        return key.Type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => string.Equals(m.Name, key.Name, StringComparison.OrdinalIgnoreCase) && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
            .OrderByDescending(m => m.GetParameters().Length)
            .ToArray();
    }

    /// <summary>
    /// A null argument prefers a parameterless method. Otherwise the first one-parameter method
    /// that accepts the argument wins, and a parameterless one is the fallback, dropping the
    /// argument: "abc" sent to Hit(int) and Hit() calls Hit().
    /// </summary>
    private static MethodInfo? Choose(MethodInfo[] candidates, object? argument, out object?[]? args)
    {
        args = null;
        if (argument is null)
        {
            MethodInfo? none = Array.Find(candidates, m => m.GetParameters().Length == 0);
            if (none is not null)
                return none;
        }
        MethodInfo? parameterless = null;
        foreach (MethodInfo m in candidates)
        {
            ParameterInfo[] parameters = m.GetParameters();
            if (parameters.Length == 0)
            {
                parameterless ??= m;
                continue;
            }
            if (TryConvert(argument, parameters[0].ParameterType, out object? converted))
            {
                args = [converted];
                return m;
            }
        }
        return parameterless;
    }

    private static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = null;
        if (value is null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null)
                return true;
            // Null for a plain value type becomes its default, so an int parameter receives 0.
            converted = Activator.CreateInstance(type);
            return true;
        }
        if (type.IsInstanceOfType(value))
        {
            converted = value;
            return true;
        }
        // Enums are not primitive, so a number is not converted to an enum parameter. The
        // invariant culture reads "2.5" alike on every machine, and 300 for a byte parameter
        // overflows and counts as no match.
        if (value is IConvertible && (type.IsPrimitive || type == typeof(decimal)))
        {
            try
            {
                converted = Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                return false;
            }
        }
        return false;
    }
}
