using System.Numerics;

namespace Whirlwind.Engine;

/// <summary>
/// A horizontal bar showing <see cref="Value"/> between <see cref="minValue"/> and <see cref="maxValue"/>, drawn by the host in its
/// <see cref="UIRect"/>. The value is always kept within the range. With <see cref="interactable"/> the pointer drags it.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>The value at the left end.</summary>
    public float minValue;
    /// <summary>The value at the right end.</summary>
    public float maxValue = 1f;
    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers;
    /// <summary>The pointer sets the value when set; a display otherwise.</summary>
    public bool interactable;
    /// <summary>Colour of the empty track.</summary>
    public Color backgroundColor = new(0f, 0f, 0f, 0.45f);
    /// <summary>Colour of the filled part.</summary>
    public Color fillColor = new(1f, 0.8f, 0.2f);
    /// <summary>Draws a round knob at the fill's end.</summary>
    public bool showHandle;
    /// <summary>Colour of the knob.</summary>
    public Color handleColor = Color.White;
    [SerializeField] private float value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value, kept within [<see cref="minValue"/>, <see cref="maxValue"/>].</summary>
    public float Value
    {
        get => Constrain(value);
        set
        {
            var v = Constrain(value);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (Value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => Drag(eventData);

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => Drag(eventData);

    private void Drag(PointerEventData e)
    {
        if (!interactable) return;
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        var r = rect.GetScreenRect(e.screenSize);
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((e.position.X - r.X) / r.Width, 0f, 1f);
    }

    private float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>The knob's centre in window pixels for a window of <paramref name="screenSize"/>.</summary>
    public Vector2 HandleScreenPosition(Vector2 screenSize)
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return Vector2.Zero;
        var r = rect.GetScreenRect(screenSize);
        return new Vector2(r.X + r.Width * NormalizedValue, r.Y + r.Height * 0.5f);
    }
}
