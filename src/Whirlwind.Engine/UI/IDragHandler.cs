namespace Whirlwind.Engine;

/// <summary>Receives the pointer event raised when the pointer that went down over the element moved.</summary>
public interface IDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnDrag(PointerEventData eventData);
}
