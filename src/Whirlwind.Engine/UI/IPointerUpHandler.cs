namespace Whirlwind.Engine;

/// <summary>Receives the pointer event raised when the pointer that went down over the element was released.</summary>
public interface IPointerUpHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerUp(PointerEventData eventData);
}
