using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Whirlwind.Engine;

/// <summary>
/// How a component type's authored fields are copied from one instance to another. Fields of plain data (values with no
/// reference inside: numbers, vectors, colours, enums) are copied by one compiled assignment each, so a template copy or a
/// recycled pooled copy boxes nothing; every other field goes through <see cref="SerializableFields.CopyValue"/>.
/// </summary>
internal sealed class FieldCopyPlan
{
    private static readonly ConcurrentDictionary<Type, FieldCopyPlan> Plans = new();
    private static readonly MethodInfo ContainsReferences = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    /// <summary>Copies every plain-data field at once; null when the type has none.</summary>
    public Action<object, object>? CopyPlain { get; }

    /// <summary>The authored fields that hold references (or values holding references), copied one by one.</summary>
    public FieldInfo[] Others { get; }

    private FieldCopyPlan(Type type)
    {
        var plain = new List<FieldInfo>();
        var others = new List<FieldInfo>();
        foreach (var f in SerializableFields.For(type))
            (IsPlainData(f.FieldType) ? plain : others).Add(f);
        Others = others.ToArray();
        if (plain.Count == 0) return;
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var typedSource = Expression.Convert(source, type);
        var typedTarget = Expression.Convert(target, type);
        var assignments = new Expression[plain.Count];
        for (int i = 0; i < plain.Count; i++)
            assignments[i] = Expression.Assign(Expression.Field(typedTarget, plain[i]), Expression.Field(typedSource, plain[i]));
        CopyPlain = Expression.Lambda<Action<object, object>>(Expression.Block(assignments), source, target).Compile();
    }

    /// <summary>The plan for <paramref name="type"/>, made on first use.</summary>
    public static FieldCopyPlan For(Type type) => Plans.GetOrAdd(type, static t => new FieldCopyPlan(t));

    // A value with no reference inside is copied exactly by assignment; a deep copy would give the same bits.
    private static bool IsPlainData(Type type)
        => type.IsValueType && !type.IsByRefLike && !(bool)ContainsReferences.MakeGenericMethod(type).Invoke(null, null)!;
}
