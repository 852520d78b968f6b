using Whirlwind.Engine;

namespace Components.GamePlay.Player;

/// <summary>Paints a marker (the ring under the player) in the character's selected skin colour, keeping the marker's own alpha.</summary>
public class SkinMark : Component
{
    /// <summary>The character's skin, whose selected colour the marker wears.</summary>
    public SkinComponent? skin;
    /// <summary>The marker's renderer.</summary>
    public MeshRenderer? markRenderer;

    /// <summary>First-frame hook: the selected colour, read from the list so that it does not matter which first-frame hook runs first.</summary>
    protected override void Start()
    {
        if (!skin.IsPresent() || !markRenderer.IsPresent()) return;
        int index = skin!.SelectedSkinIndex;
        if (index < 0 || index >= skin.SkinsColors.Count) return;
        var material = markRenderer!.Material;
        material.Color = skin.SkinsColors[index].WithAlpha(material.Color.A);
    }
}
