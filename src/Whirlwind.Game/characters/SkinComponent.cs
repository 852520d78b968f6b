using Whirlwind.Engine;

namespace Components.GamePlay.Player;

/// <summary>
/// A character's look: one colour for body, head and tornados, and an optional hat on the head. Applies the
/// selected colour and hat on its first frame.
/// </summary>
public class SkinComponent : Component
{
    /// <summary>The id of the characters' colour property.</summary>
    public static readonly int ColorProperty = Shader.PropertyToID("Color_a1f24d16aa8a4123935ed7f0b8a08666");

    [SerializeField] private MeshRenderer? characterBodyRenderer = null;
    // Its object is also where hats go.
    [SerializeField] private MeshRenderer? characterHeadRenderer = null;
    /// <summary>The available colours.</summary>
    public List<Color> SkinsColors = new();
    /// <summary>The available hats; an empty entry means no hat.</summary>
    public List<SceneObject?> HatsTemplates = new();
    [SerializeField] private Shooter? shooter = null;
    /// <summary>Colour applied on the first frame.</summary>
    public int SelectedSkinIndex;
    /// <summary>Hat applied on the first frame; also the lowest hat a random skin draws.</summary>
    public int SelectedHatIndex;

    /// <summary>First-frame hook: applies the selected colour and hat.</summary>
    protected override void Start()
    {
        if (SelectedSkinIndex > SkinsColors.Count - 1)
            throw new Exception("[SkinComponent] selectedSkinIndex > skinsData.Count - 1");
        UpdateSkin(SelectedSkinIndex, SelectedHatIndex);
    }

    /// <summary>Applies colour <paramref name="colorIndex"/> and hat <paramref name="hatIndex"/>; earlier hats stay.</summary>
    public void UpdateSkin(int colorIndex, int hatIndex)
    {
        // Both look-ups first: an index outside its list stops the whole skin before anything is applied.
        var color = SkinsColors[colorIndex];
        var hat = HatsTemplates[hatIndex];
        if (hat.IsPresent()) Instantiate(hat!, characterHeadRenderer!.Transform);
        shooter!.UpdateColor(color);
        // Each renderer paints its own copy, so characters that share a material keep their own colours.
        characterHeadRenderer!.Material.SetColor(ColorProperty, color);
        characterBodyRenderer!.Material.SetColor(ColorProperty, color);
    }
}
