namespace Foamstrike.Engine.UI;

/// <summary>A component on a UI element that wants to know when a press that began on it ends.</summary>
public interface IPointerReleasedHandler
{
    void OnPointerReleased(PointerEventData data);
}
