namespace Tovel.Rules;

/// <summary>The looks of the pointer cursor.</summary>
public enum CursorEvent
{
    normal = 0,
    hover = 1,
    click = 2,
    draggable = 3,
    drag = 4,
}
