namespace Components.UI.View.Screen;

/// <summary>A screen without behaviour of its own; its type comes from scene data.</summary>
public class GameScreen : UIScreen
{
    protected override void Start() { }
}
