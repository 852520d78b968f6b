namespace Whirlwind.Engine;

/// <summary>Which axes a <see cref="JoystickBase"/> reports.</summary>
public enum AxisOptions { Both, Horizontal, Vertical }
