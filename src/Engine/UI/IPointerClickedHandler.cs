namespace Foamstrike.Engine.UI;

/// <summary>A component on a UI element that wants clicks: press and release on the same element.</summary>
public interface IPointerClickedHandler
{
    void OnPointerClicked(PointerEventData data);
}
