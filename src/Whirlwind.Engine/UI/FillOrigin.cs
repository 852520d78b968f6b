namespace Whirlwind.Engine;

/// <summary>Where a filled <see cref="Image"/> starts: for radial fills the angle, for bar fills the side.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }
