using System.Globalization;
using Whirlwind.Engine;

namespace Components.UI.View;

/// <summary>Writes "STAGE n" into the text on its object, from the scene's <see cref="StageCounter"/>.</summary>
public class StageLabel : Component
{
    /// <summary>Written before the number.</summary>
    public string prefix = "STAGE ";

    private Text? _text;
    private StageCounter? _counter;
    private int _shown = int.MinValue;

    /// <summary>Creation hook: the text and the counter.</summary>
    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _counter = SceneObject.Scene?.FindFirst<StageCounter>();
        Refresh();
    }

    /// <summary>Enable hook: shows the current stage straight away.</summary>
    protected override void OnEnable() => Refresh();

    /// <summary>Frame tick: rewrites the text only when the stage changed.</summary>
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (!_counter.IsPresent()) _counter = SceneObject.Scene?.FindFirst<StageCounter>();
        if (!_counter.IsPresent() || !_text.IsPresent() || _counter!.Number == _shown) return;
        _shown = _counter.Number;
        _text!.text = prefix + _shown.ToString(CultureInfo.InvariantCulture);
    }
}
