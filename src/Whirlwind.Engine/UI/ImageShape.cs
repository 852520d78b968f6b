namespace Whirlwind.Engine;

/// <summary>Outline an <see cref="Image"/> is drawn in.</summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Ring }
