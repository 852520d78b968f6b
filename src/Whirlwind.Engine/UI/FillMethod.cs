namespace Whirlwind.Engine;

/// <summary>How a filled <see cref="Image"/> grows with its fill amount.</summary>
public enum FillMethod { Radial360, Horizontal, Vertical }
