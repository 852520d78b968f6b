/*
 * Reaches instance fields by name through reflection, public or not, starting at the object's
 * runtime type and climbing its base types until one declares the name. Set returns its target so
 * that calls can be chained, and an unknown name throws in both methods.
 */
using System.Reflection;

namespace Whirlwind.Game.Tests.Support;

/// <summary>Sets authored (serialized, possibly private) fields the way content would, for scenes built in code.</summary>
public static class UiAuthoring
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            // DeclaredOnly limits each lookup to one type; reflection on a derived type does not
            // return a base class's private fields, hence the climb.
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null) continue;
            f.SetValue(target, value);
            return target;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }

    public static TValue Get<TValue>(this object target, string field)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return (TValue)f.GetValue(target)!;
        }
        throw new MissingFieldException(target.GetType().Name, field);
    }
}
