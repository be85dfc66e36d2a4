namespace Foamstrike.Engine.UI;

/// <summary>A component on a UI element that wants to know when the pointer goes down on it.</summary>
public interface IPointerPressedHandler
{
    void OnPointerPressed(PointerEventData data);
}
