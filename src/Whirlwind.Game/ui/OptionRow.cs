using Whirlwind.Engine;

namespace Components.UI.View.Options;

/// <summary>One row of the options screen: a caption, the value, and buttons that step it down and up.</summary>
public class OptionRow : Component
{
    /// <summary>Which option this row shows.</summary>
    public OptionKind option;
    /// <summary>The row's caption.</summary>
    public Text? label;
    /// <summary>Shows the value.</summary>
    public Text? value;
    /// <summary>Steps the value down.</summary>
    public Button? less;
    /// <summary>Steps the value up.</summary>
    public Button? more;

    /// <summary>Called with −1 or +1 when the row is stepped.</summary>
    public event Action<OptionRow, int>? Stepped;

    private Action? _onLess, _onMore;

    /// <summary>Creation hook: the buttons step the row.</summary>
    protected override void Awake()
    {
        _onLess = () => Step(-1);
        _onMore = () => Step(+1);
        if (less.IsPresent()) less!.AddListener(_onLess);
        if (more.IsPresent()) more!.AddListener(_onMore);
    }

    /// <summary>Steps the value by <paramref name="direction"/> (−1 down, +1 up), as its buttons do.</summary>
    public void Step(int direction) => Stepped?.Invoke(this, Math.Sign(direction));

    /// <summary>Shows <paramref name="text"/> as the value.</summary>
    public void Show(string text)
    {
        if (value.IsPresent()) value!.text = text;
    }

    /// <summary>Destruction hook: lets go of the buttons.</summary>
    protected override void OnDestroy()
    {
        if (less.IsPresent() && _onLess is not null) less!.RemoveListener(_onLess);
        if (more.IsPresent() && _onMore is not null) more!.RemoveListener(_onMore);
    }
}
