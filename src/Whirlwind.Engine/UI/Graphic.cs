namespace Whirlwind.Engine;

/// <summary>Something the host draws in a <see cref="UIRect"/>: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint of what is drawn.</summary>
    public Color color = Color.White;
    /// <summary>Catches pointer events (hiding what lies under it) when set.</summary>
    public bool raycastTarget = true;
}
