using Whirlwind.Engine;

namespace Whirlwind.Testing;

/// <summary>Sets and reads authored fields (public, or private marked serialized) by their names, as content does, for scenes built in code.</summary>
public static class AuthoredFields
{
    public static void Set(object target, string field, object? value) => Named(target, field).SetValue(target, value);

    public static T Get<T>(object target, string field) => (T)Named(target, field).GetValue(target)!;

    private static System.Reflection.FieldInfo Named(object target, string field)
        => SerializableFields.Named(target.GetType(), field)
           ?? throw new ArgumentException($"{target.GetType().Name} has no authored field '{field}'.");
}
