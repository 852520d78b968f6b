namespace Whirlwind.Engine;

/// <summary>Marks a non-public field as authored data: content binds it and copies of templates carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
