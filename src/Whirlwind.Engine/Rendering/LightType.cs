namespace Whirlwind.Engine;

/// <summary>Kinds of light; the window host draws one directional light.</summary>
public enum LightType { Directional }
