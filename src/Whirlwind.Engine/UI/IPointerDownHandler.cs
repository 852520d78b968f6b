namespace Whirlwind.Engine;

/// <summary>Receives the pointer event raised when the pointer went down over the element.</summary>
public interface IPointerDownHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerDown(PointerEventData eventData);
}
