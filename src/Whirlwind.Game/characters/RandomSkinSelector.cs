using Whirlwind.Engine;

namespace Components.GamePlay.Player;

/// <summary>Dresses the character in a random colour (never the first) and a random hat on its first frame.</summary>
public class RandomSkinSelector : Component
{
    private SkinComponent? _skinComponent;

    /// <summary>First-frame hook: draws a colour from the second on, a hat from the selected one on, and applies both.</summary>
    protected override void Start()
    {
        _skinComponent = GetComponent<SkinComponent>();
        var skin = _skinComponent!;
        // Colour 0 is kept for the hand-picked skin; a random one is never it.
        int colorIndex = SharedRandom.Range(1, skin.SkinsColors.Count);
        int hatIndex = SharedRandom.Range(skin.SelectedHatIndex, skin.HatsTemplates.Count);
        skin.UpdateSkin(colorIndex, hatIndex);
    }
}
