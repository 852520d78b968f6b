namespace Components.UI.View.Screen;

/// <summary>A screen without behaviour of its own: it sets no type, so its type comes from scene data, and it has no first-frame work.</summary>
public class GameScreen : UIScreen
{
}
