namespace Whirlwind.Engine;

/// <summary>Whether an <see cref="Image"/> is drawn whole or only up to its fill amount.</summary>
public enum ImageType { Simple, Filled }
