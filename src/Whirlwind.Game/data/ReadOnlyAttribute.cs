namespace Data;

/// <summary>Shows an authored field as read-only in editing tools; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute { }
