namespace Whirlwind.Engine;

/// <summary>Receives the pointer event raised when the pointer went down and up over the element.</summary>
public interface IPointerClickHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerClick(PointerEventData eventData);
}
