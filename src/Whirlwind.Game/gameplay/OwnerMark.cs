using Whirlwind.Engine;

namespace Components.GamePlay;

/// <summary>
/// Shows a mark at a tornado's base (a ring in the tornado's colour) when the player launched it, so that the player's
/// tornados stand out from the bots'. The mark's object stays hidden for everyone else's tornados.
/// </summary>
public class OwnerMark : Component
{
    /// <summary>The tornado whose owner decides.</summary>
    public Tornado? tornado;
    /// <summary>The mark's object, hidden in the template.</summary>
    public SceneObject? mark;
    /// <summary>The mark's renderer, painted in the tornado's colour.</summary>
    public MeshRenderer? markRenderer;
    /// <summary>The tornado's renderer that wears its colour (the launcher's colour is its main colour).</summary>
    public MeshRenderer? colorRenderer;

    /// <summary>True once the mark shows.</summary>
    public bool IsShown => mark.IsPresent() && mark!.ActiveSelf;

    /// <summary>First-frame hook: the launcher has given the tornado its owner and colour by now.</summary>
    protected override void Start()
    {
        if (!tornado.IsPresent() || !mark.IsPresent()) return;
        bool players = CatchInfo.IsPlayer(tornado!.owner);
        if (players && markRenderer.IsPresent() && colorRenderer.IsPresent())
        {
            var color = colorRenderer!.Material.Color;
            var material = markRenderer!.Material;
            material.Color = color.WithAlpha(material.Color.A);
        }
        mark!.SetActive(players);
    }
}
