namespace Emberfall.Engine.UI;

// Components implement these to take pointer events. The press goes to the topmost element under the
// pointer that takes events; the nearest object from there up to the canvas that has a handler takes it,
// and keeps the pointer (drags, release) until it lifts.

/// <summary>A pointer went down on this object's element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The pointer that pressed this object moved, wherever it is now.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>The pointer that pressed this object lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>The pointer that pressed this object lifted over it again.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
