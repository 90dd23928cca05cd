namespace Tovel.Engine.UI;

/// <summary>The pointer entered the element (or one of its children).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>The pointer left the element and all its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>A button went down over the element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>A button that went down over the element came up (wherever the pointer is).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A button went down and up over the element without becoming a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer moved past the drag threshold with a button held.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The button of a drag came up.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The wheel turned over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>The element became the selected one.</summary>
public interface ISelectHandler { void OnSelect(BaseEventData e); }

/// <summary>The element stopped being the selected one.</summary>
public interface IDeselectHandler { void OnDeselect(BaseEventData e); }

/// <summary>A navigation direction was pressed while the element is selected.</summary>
public interface IMoveHandler { void OnMove(AxisEventData e); }

/// <summary>Enter or the gamepad's confirm button while the element is selected.</summary>
public interface ISubmitHandler { void OnSubmit(BaseEventData e); }

/// <summary>Escape or the gamepad's back button while the element is selected.</summary>
public interface ICancelHandler { void OnCancel(BaseEventData e); }
